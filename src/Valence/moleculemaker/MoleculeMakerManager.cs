using System.Collections;
using Valence.CatchGame;
using Valence.Host;
using Valence.Services;

namespace Valence.MoleculeMaker;

/// <summary>
/// Runs the molecule maker. At the start it draws one of the eight target sets, names the four targets and gives
/// the nine element buttons their symbols in shuffled order. Every tile that settles in the build area is counted,
/// and the counts are compared with the targets; a match makes that molecule (sound, particles, its formula shown
/// for 3 s, the build area emptied, its label greyed). The fourth molecule completes the game.
/// </summary>
public partial class MoleculeMakerManager : Component
{
    /// <summary>The colour of the label of a target that has been made.</summary>
    public static readonly Color MadeTargetColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>How long a made molecule's formula stays in view.</summary>
    public const float FormulaShowSeconds = 3.0f;

    /// <summary>Molecules to make for the game to be complete.</summary>
    public const int MoleculesToComplete = 4;

    /// <summary>The animation parameter of the formula panel: 1 slides it into view, −1 out.</summary>
    public const string AnimDirection = "animdirection";

    // ---- authored settings ----

    /// <summary>The four target labels, in target order.</summary>
    public Label[] findObjectsTexts = [];

    /// <summary>The scene's compound table.</summary>
    public CompoundsData? compData;

    /// <summary>The restart control: hidden at start, shown at completion.</summary>
    public GameObject? RestartButton;

    /// <summary>The congratulation label: hidden at start, shown at completion.</summary>
    public Label? CongratsText;

    /// <summary>The build area.</summary>
    public CompoundMakerScript? CompoundMakerArea;

    /// <summary>The formula panel; its object also carries the animation with "animdirection".</summary>
    public FormulaScript? FormulaCompoundSprite;

    /// <summary>The nine element buttons, in button order.</summary>
    public ElementCreatorButtonScript[] ElementButtons = [];

    /// <summary>Played once for every molecule made.</summary>
    public ParticleEffect? moleculeFormParticleFX;

    // ---- state ----

    /// <summary>Compound ids of the four targets, in label order.</summary>
    public int[] findObjindexArray = new int[4];

    private Dictionary<string, int> elementsIndex = new(StringComparer.Ordinal);

    /// <summary>Settled tiles per element index since the build area was last emptied.</summary>
    private readonly List<int> elementCount = new(ElementKinds);

    private int maxNumElements;

    /// <summary>Molecules made since the scene was loaded.</summary>
    public int NumMoleculesCreated;

    private SoundManager? soundManager;

    // The game's score and records, on the controller's own object; none in a bare test scene.
    private ScoreKeeper? score;

    // False when no target set can be played with this scene's table: tiles are still taken in, never matched.
    private bool targetsReady;

    private readonly string[] targetNames = new string[4];
    private readonly string[] targetFormulas = new string[4];
    private readonly Action<string> logLine;

    public MoleculeMakerManager() => logLine = line => Log.Write(line);

    /// <summary>The set of targets drawn at the start (0 to 7), or −1 when none could be played.</summary>
    public int TargetSet { get; private set; } = -1;

    /// <summary>The counts of settled tiles, by element index.</summary>
    public IReadOnlyList<int> ElementCounts => elementCount;

    protected override void Start()
    {
        soundManager = GetComponent<SoundManager>();
        score = GetComponent<ScoreKeeper>();
        score?.Begin();
        elementsIndex = BuildElementsIndex();
        RestartButton?.SetActive(false);
        CongratsText?.GameObject.SetActive(false);
        maxNumElements = ElementKinds;
        for (int i = 0; i < maxNumElements; i++)
        {
            elementCount.Add(0);
        }
        CompoundMakerArea?.SetManager(this);
        LoadTextsToHUD();
    }

    /// <summary>Draws the target set, names the targets and gives the buttons their shuffled symbols.</summary>
    private void LoadTextsToHUD()
    {
        int r = Random.Range(0, targetSets.Length);
        r = PlayableSet(r);
        TargetSet = r;
        targetsReady = r >= 0;
        if (!targetsReady)
        {
            return;
        }

        Array.Copy(targetSets[r], findObjindexArray, findObjindexArray.Length);
        int labels = TargetCount;
        for (int i = 0; i < labels; i++)
        {
            int id = findObjindexArray[i];
            targetNames[i] = compData!.compoundNameArray[id];
            targetFormulas[i] = compData.compoundFormulaArray[id];
            findObjectsTexts[i].Text = targetNames[i];
        }

        string[] symbols = (string[])buttonSets[r].Clone();
        ShuffleButtonSymbols(symbols, Random.Range);
        int buttons = Math.Min(ElementButtons.Length, symbols.Length);
        for (int i = 0; i < buttons; i++)
        {
            ElementButtons[i].SetElementID(symbols[i]);
        }
    }

    // The drawn set if the table serves it; otherwise one line, and the next set that can be played.
    private int PlayableSet(int drawn)
    {
        if (compData == null)
        {
            Log.Error("MoleculeMakerManager: the scene has no compound table; no targets to make");
            return -1;
        }
        string? refusal = CheckTargetSet(drawn, "compound table", compData.maxNumCompounds, compData.compoundNameArray, compData.compoundFormulaArray);
        if (refusal == null)
        {
            return drawn;
        }
        for (int k = 1; k < targetSets.Length; k++)
        {
            int r = (drawn + k) % targetSets.Length;
            if (CheckTargetSet(r, "", compData.maxNumCompounds, compData.compoundNameArray, compData.compoundFormulaArray) == null)
            {
                Log.Error($"{refusal}; playing set {r} instead");
                return r;
            }
        }
        Log.Error($"{refusal}; no molecule maker set can be played");
        return -1;
    }

    private int TargetCount => Math.Min(findObjectsTexts.Length, findObjindexArray.Length);

    /// <summary>Called by the build area when a tile has settled in its slot: counts it and compares with the targets.</summary>
    internal void AddElementAndCheckForMatch(string elementID)
    {
        addElementToDictionary(elementID);
        CheckForMatch();
    }

    private void addElementToDictionary(string elementid) => elementCount[elementsIndex[elementid]] += 1;

    private void CheckForMatch()
    {
        if (!targetsReady)
        {
            return;
        }
        int labels = TargetCount;
        int k = FindFirstMatch(elementCount, new ArraySegment<string>(targetNames, 0, labels),
            new ArraySegment<string>(targetFormulas, 0, labels), elementsIndex, logLine);
        if (k >= 0)
        {
            MoleculeMade(k);
        }
    }

    private void MoleculeMade(int k)
    {
        soundManager?.PlaySFX(SoundManager.SFX_COMPOUNDMADE);
        Log.Write("moleculeCreated");
        moleculeFormParticleFX?.Play();
        if (FormulaCompoundSprite != null)
        {
            FormulaCompoundSprite.setCompoundSprite(findObjindexArray[k]);
            FormulaCompoundSprite.GetComponent<Animator>()?.SetInteger(AnimDirection, 1);
            StartRoutine(HideCompoundFormula(FormulaShowSeconds));
        }
        NumMoleculesCreated += 1;
        if (compData != null && findObjindexArray[k] is int made && made >= 0 && made < compData.compoundWrittenArray.Length)
        {
            score?.Made(ProgressStore.CompoundItem(compData.compoundWrittenArray[made]));
        }
        if (NumMoleculesCreated >= MoleculesToComplete)
        {
            score?.Finish(score.Elapsed);
            Log.Write("Game Completed");
            RestartButton?.SetActive(true);
            if (CongratsText != null)
            {
                CongratsText.GameObject.SetActive(true);
                // The German word ends in a line break, which would lift the line off its place.
                CongratsText.Text = LangData.GetWord("game_youareawesome").TrimEnd();
            }
        }
        clearAddedElements();
        ClearMoleculeIndex(k);
    }

    /// <summary>Waits, then slides the formula panel out. Every molecule starts its own; none is ever cancelled.</summary>
    private IEnumerator HideCompoundFormula(float time)
    {
        yield return new Wait(time);
        FormulaCompoundSprite?.GetComponent<Animator>()?.SetInteger(AnimDirection, -1);
    }

    private void ClearMoleculeIndex(int createdMoleculeIndex) => findObjectsTexts[createdMoleculeIndex].Color = MadeTargetColor;

    /// <summary>Empties the build area and sets every count back to 0.</summary>
    public void clearAddedElements()
    {
        CompoundMakerArea?.ClearAddedElements();
        for (int i = 0; i < elementCount.Count; i++)
        {
            elementCount[i] = 0;
        }
    }

    /// <summary>Loads this scene afresh (a new draw of targets).</summary>
    public void RestartScene() => Engine.Scenes.Load(Engine.Scenes.ActiveName);

    /// <summary>Back to the main menu.</summary>
    public void GoBackToMenuScreen() => Engine.Scenes.Load("DuzivAvadIzuvi");
}
