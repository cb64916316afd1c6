using System.Globalization;
using System.Numerics;
using Valence.Host;
using Valence.Services;

namespace Valence.Covalent;

/// <summary>
/// The covalent bonds game. One molecule at a time is shown with its name and atoms; the player drags from atom to
/// atom to draw bond lines (again between the same pair for double and triple bonds) and presses the check button,
/// which compares the lines with the molecule's bond rules. Correct bonds add time and turn the button into
/// "next"; wrong bonds take time off. The clock counts down; when it passes zero the same button restarts the scene.
/// The reference panel pauses the clock.
/// </summary>
public class CovalentGameScript : Component
{
    /// <summary>The game's element order.</summary>
    public enum Mole_Enum
    {
        CALCIUM = 0,
        CARBON = 1,
        CHLORINE = 2,
        COPPER = 3,
        HYDROGEN = 4,
        IRON = 5,
        MAGNESIUM = 6,
        NITROGEN = 7,
        OXYGEN = 8,
        PHOSPHOROUS = 9,
        POTASSIUM = 10,
        SILICA = 11,
        SODIUM = 12,
        SULPHUR = 13,
        FLUORINE = 14,
        BROMINE = 15,
        IODINE = 16,
    }

    /// <summary>One bond rule: a pair of elements, in either order, and the number of lines between them.</summary>
    public record struct BondCount
    {
        public Mole_Enum mole_1;
        public Mole_Enum mole_2;
        public int numBonds;

        public BondCount(Mole_Enum mole_1, Mole_Enum mole_2, int numBonds)
        {
            this.mole_1 = mole_1;
            this.mole_2 = mole_2;
            this.numBonds = numBonds;
        }
    }

    /// <summary>The bond rules of one molecule: one entry per bonded atom pair.</summary>
    public record struct BondInfo
    {
        public BondCount[] bonds;

        public BondInfo(BondCount[] bonds)
        {
            this.bonds = bonds;
        }
    }

    // ---- authored settings ----
    public LineSegmentScript activeLine = null!;
    public GameObject linesContainer = null!;
    public GameObject lineGroupContainer = null!;
    public Template lineTemplate = null!;
    public Template lineGroupTemplate = null!;
    public GameObject moleculesContainer = null!;
    /// <summary>The parts of the scene that make each molecule's atoms (built after the load; the one dealt is built when dealt).</summary>
    public Engine.ScenePart[]? moleculeAtoms;
    public string[] moleculeNames = [];
    public Label moleculeNameText = null!;
    public int currentMoleID;
    public GameDialogScript infoDialog = null!;
    public GameObject? referencePanel;
    public Label checkButtonTxt = null!;
    public Label gameTimerText = null!;
    public float maxGameTime = 60;
    public float timePenalty = 5;
    public float extraTimeAdded = 3;
    public GameObject tutorHand = null!;
    public SoundManager sfxManager = null!;
    public string[] elementShortNames = [];
    public BondInfo[] bondInfos = [];
    /// <summary>The structure of each molecule, by molecule index: the check's answer key. A molecule without one
    /// is judged by its bond rules alone.</summary>
    public BondGraph[] structures = [];

    // ---- state of a scene load ----
    private int[] moleculeOrder = [];
    private MoleculeScript[] molecules = [];
    private float gameTimer;
    private bool isGameOver;
    private bool isWaitingForNextClick;
    private bool isRefPanelShowing;
    private bool isHeld;
    private bool isDrawLineStarted;
    private Vector2 lineStartPos;
    private Vector2 lineEndPos;
    private int numMoleculesSelected;
    private MoleculeScript molecule1 = null!;
    private MoleculeScript? molecule2;
    private readonly bool isTutorialShowing = true;
    private Tween? tutorTween;
    // Atoms the last check found where the molecule has none like them; they stay marked until the bonds change.
    private readonly HashSet<int> flaggedAtoms = new();
    private MoleculeScript? keyboardFirst;

    // The clock label is rebuilt only when the shown second or the word changes, so a frame allocates nothing.
    private int shownSeconds = int.MinValue;
    private string? shownTimeWord;

    // ---- read by tests and tools ----
    internal IReadOnlyList<int> MoleculeOrder => moleculeOrder;
    internal IReadOnlyList<MoleculeScript> Molecules => molecules;
    internal int CurrentMolecule => moleculeOrder[currentMoleID];
    internal bool IsGameOver => isGameOver;
    internal bool IsWaitingForNextClick => isWaitingForNextClick;
    internal bool IsRefPanelShowing => isRefPanelShowing;

    /// <summary>A card over the game holds it still: the clock stops and no bond can be drawn.</summary>
    public bool IsHeld => isHeld;
    internal bool IsDrawLineStarted => isDrawLineStarted;
    internal IReadOnlyCollection<int> FlaggedAtoms => flaggedAtoms;

    internal float GameTimer
    {
        get => gameTimer;
        set => gameTimer = value;
    }

    protected override void Start()
    {
        activeLine.GameObject.SetActive(false);
        score = GetComponent<ScoreKeeper>();
        score?.Begin();
        int n = moleculesContainer.Children.Count;
        moleculeOrder = new int[n];
        for (int i = 0; i < n; i++)
        {
            moleculeOrder[i] = i;
        }
        // Every molecule moves to another place: a random cyclic order.
        for (int i = 0; i < n - 1; i++)
        {
            int j = Random.Range(i + 1, n);
            (moleculeOrder[i], moleculeOrder[j]) = (moleculeOrder[j], moleculeOrder[i]);
        }
        foreach (int entry in moleculeOrder)
        {
            Log.Write("shuff moleculeOrder: " + entry);
        }
        getCurrentMolecules();
        gameTimer = maxGameTime;
        checkButtonTxt.Text = LangData.GetWord("game_eqnbtncheck");
    }

    protected override void Update()
    {
        if (isGameOver)
        {
            return;
        }
        if (!isRefPanelShowing && !isHeld)
        {
            gameTimer -= Time.DeltaTime;
            if (gameTimer < 0)
            {
                isGameOver = true;
                gameTimer = 0;
                showGameOver();
            }
            ShowClock();
            if (isGameOver)
            {
                return;
            }
        }
        if (!isDrawLineStarted || isRefPanelShowing || isHeld)
        {
            return;
        }
        lineEndPos = Input.PointerWorld;
        updateLine();
        if (!Input.GetMouseButtonUp(0))
        {
            return;
        }

        isDrawLineStarted = false;
        activeLine.GameObject.SetActive(false);
        if (isTutorialShowing)
        {
            tutorHand.SetActive(false);
            tutorTween?.Kill();
            tutorTween = null;
        }
        if (numMoleculesSelected <= 1)
        {
            ResetMolecules();
        }
        if (molecule2 != null && molecule2.isSelected)
        {
            Log.Write("inside molecule " + numMoleculesSelected);
            Log.Write("add new Line ");
            adddNewLine();
        }
        else
        {
            Log.Write("outside molecule");
        }
        ResetMolecules();
        numMoleculesSelected = 0;
    }

    // ---- operations of the scene's buttons ----

    /// <summary>The check button: checks the bonds, loads the next molecule or restarts, by state.</summary>
    public void CheckForBonds()
    {
        if (isGameOver)
        {
            sfxManager.PlaySFX(SoundManager.SFX_CLICK);
            Engine.Scenes.Load(Engine.Scenes.ActiveName);
            return;
        }
        if (isWaitingForNextClick)
        {
            sfxManager.PlaySFX(SoundManager.SFX_CLICK);
            isWaitingForNextClick = false;
            checkButtonTxt.Text = LangData.GetWord("game_eqnbtncheck");
            loadNextMolecule();
            return;
        }

        Log.Write("Check for bonds");
        var groups = lineGroupContainer.Children;
        int g = groups.Count;
        BondCount[] rules = bondInfos[moleculeOrder[currentMoleID]].bonds;
        if (g == 0)
        {
            sfxManager.PlaySFX(SoundManager.SFX_ERROR);
            infoDialog.ShowDialog(LangData.GetWord("game_nobonds"), "", false, 2);
            return;
        }
        if (g > rules.Length)
        {
            Log.Write("Too much Bonds");
            if (moleculeOrder[currentMoleID] < structures.Length)
            {
                flaggedAtoms.UnionWith(DrawnGraph().AtomsUnlike(structures[moleculeOrder[currentMoleID]]));
                RefreshAtoms();
            }
            sfxManager.PlaySFX(SoundManager.SFX_ERROR);
            infoDialog.ShowDialog(LangData.GetWord("game_bondsmismatch"), "-" + Show(timePenalty) + " s", false, 2);
            gameTimer -= timePenalty;
            score?.Wrong(CurrentItem, gameTimer);
            return;
        }

        int numMatchesFound = 0;
        var taken = new bool[g];
        foreach (BondCount rule in rules)
        {
            for (int j = 0; j < g; j++)
            {
                if (taken[j])
                {
                    continue;
                }
                var group = groups[j].GetComponent<LineGroupScript>()!;
                Log.Write("Linegroup " + j + "-" + group.Describe());
                if (group.CheckIfBondElementsMatch(elementShortNames[(int)rule.mole_1], elementShortNames[(int)rule.mole_2]))
                {
                    Log.Write("Molecule Match");
                    if (group.getBondCount() == rule.numBonds)
                    {
                        taken[j] = true;
                        Log.Write("Bond Count Match");
                        numMatchesFound++;
                        break;
                    }
                }
            }
        }

        int m = moleculeOrder[currentMoleID];
        bool sameMolecule = numMatchesFound == rules.Length;
        if (sameMolecule && m < structures.Length)
        {
            // The right bonds between the right elements are not enough: each must join the atoms the molecule's
            // own bonds join (both H of hydrogen peroxide on one O has every bond kind right and is no molecule).
            var drawn = DrawnGraph();
            sameMolecule = drawn.IsIsomorphicTo(structures[m]);
            if (!sameMolecule)
            {
                Log.Write("Structure mismatch");
                flaggedAtoms.UnionWith(drawn.AtomsUnlike(structures[m]));
            }
        }
        else if (m < structures.Length)
        {
            flaggedAtoms.UnionWith(DrawnGraph().AtomsUnlike(structures[m]));
        }
        RefreshAtoms();

        if (sameMolecule)
        {
            sfxManager.PlaySFX(SoundManager.SFX_COMPOUNDMADE);
            infoDialog.ShowDialog(LangData.GetWord("game_eqnstatcorrect"), "+ " + Show(extraTimeAdded) + " s", true, 2);
            gameTimer += extraTimeAdded;
            isWaitingForNextClick = true;
            checkButtonTxt.Text = LangData.GetWord("game_eqnbtnnext");
            score?.Made(CurrentItem, gameTimer);
        }
        else
        {
            sfxManager.PlaySFX(SoundManager.SFX_ERROR);
            infoDialog.ShowDialog(LangData.GetWord("game_bondsmismatch"), "-" + Show(timePenalty) + " s", false, 2);
            gameTimer -= timePenalty;
            score?.Wrong(CurrentItem, gameTimer);
        }
        Log.Write("numMatchesFound = " + numMatchesFound);
    }

    /// <summary>Removes every bond line and line group. Every group present now is visited, although the
    /// removals take effect only at the end of the frame.</summary>
    public void ClearBonds(bool playSFX)
    {
        if (playSFX)
        {
            sfxManager.PlaySFX(SoundManager.SFX_CLICK);
        }
        Log.Write("ClearBonds");
        var groups = lineGroupContainer.Children;
        int count = groups.Count;
        for (int i = 0; i < count; i++)
        {
            var group = groups[i];
            group.GetComponent<LineGroupScript>()?.RemoveChildren();
            Engine.Destroy(group);
        }
        flaggedAtoms.Clear();
        RefreshAtoms();
    }

    /// <summary>Holds the game still while a card is over it, and lets it go on.</summary>
    public void Hold(bool held) => isHeld = held;

    public void ShowRefPanel()
    {
        sfxManager.PlaySFX(SoundManager.SFX_CLICK);
        isRefPanelShowing = true;
        referencePanel?.SetActive(true);
    }

    public void HideRefPanel()
    {
        sfxManager.PlaySFX(SoundManager.SFX_CLICK);
        isRefPanelShowing = false;
        referencePanel?.SetActive(false);
    }

    public void GoBackToMenuScreen()
    {
        Engine.Scenes.Load("DuzivAvadIzuvi");
    }

    // ---- operations for the atoms and line groups ----

    /// <summary>An atom reports that the held pointer entered it. Returns true when it is the drag's first atom.</summary>
    public bool OnMoleculeSelected(MoleculeScript atom)
    {
        if (!isDrawLineStarted)
        {
            activeLine.GameObject.SetActive(true);
            isDrawLineStarted = true;
            lineStartPos = atom.getPosVec2();
            lineEndPos = atom.getPosVec2();
            updateLine();
            molecule1 = atom;
        }
        else
        {
            molecule2 = atom;
        }
        bool first = numMoleculesSelected == 0;
        numMoleculesSelected++;
        return first;
    }

    /// <summary>
    /// The keyboard's Enter on an atom: the first chooses it (its ring lights), Enter on another then draws one bond
    /// between the two, as a drag from the first to the second would (again for a double bond, again for a triple);
    /// Enter on the chosen atom lets it go.
    /// </summary>
    public void ChooseAtomByKeyboard(MoleculeScript atom)
    {
        if (isGameOver || isRefPanelShowing || isDrawLineStarted || Array.IndexOf(molecules, atom) < 0)
        {
            return;
        }
        if (keyboardFirst == null)
        {
            keyboardFirst = atom;
            atom.outerRing.SetActive(true);
            return;
        }
        var first = keyboardFirst;
        keyboardFirst = null;
        first.ResetMolecule();
        if (first == atom)
        {
            return;
        }
        if (isTutorialShowing)
        {
            tutorHand.SetActive(false);
            tutorTween?.Kill();
            tutorTween = null;
        }
        molecule1 = first;
        molecule2 = atom;
        Log.Write("add new Line ");
        adddNewLine();
        molecule2 = null;
    }

    /// <summary>The atom chosen by the keyboard, waiting for the second one.</summary>
    internal MoleculeScript? KeyboardChoice => keyboardFirst;

    public Vector2 GetMolePosition(int id)
    {
        var p = molecules[id].GameObject.Position;
        return new Vector2(p.X, p.Y);
    }

    // ---- internal steps ----

    private void getCurrentMolecules()
    {
        int m = moleculeOrder[currentMoleID];
        moleculeNameText.Text = moleculeNames[m];
        if (moleculeAtoms != null && m < moleculeAtoms.Length) Engine.BuildNow(moleculeAtoms[m]);
        var node = moleculesContainer.Children[m];
        node.SetActive(true);
        var atoms = node.Children;
        molecules = new MoleculeScript[atoms.Count];
        for (int i = 0; i < atoms.Count; i++)
        {
            var atom = atoms[i].GetComponent<MoleculeScript>()!;
            atom.id = i;
            atom.gameManager = this;
            molecules[i] = atom;
        }
        flaggedAtoms.Clear();
        RefreshAtoms();
        var first = molecules[0].GameObject.Position;
        Log.Write("molecules[0].transform.position = " + Show(first));
        tutorHand.Position = first;
        var second = molecules[1].GameObject.Position;
        Log.Write("molecules[1].transform.position = " + Show(second));
        tutorTween = Engine.Tweens.Move(tutorHand, second, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong);
    }

    private void loadNextMolecule()
    {
        moleculesContainer.Children[moleculeOrder[currentMoleID]].SetActive(false);
        ClearBonds(false);
        keyboardFirst = null;
        currentMoleID++;
        if (currentMoleID >= moleculeOrder.Length)
        {
            currentMoleID = 0;
        }
        getCurrentMolecules();
    }

    private void showGameOver()
    {
        sfxManager.PlaySFX(SoundManager.SFX_GAMEOVER);
        checkButtonTxt.Text = LangData.GetWord("game_restarttext");
        infoDialog.ShowDialog(LangData.GetWord("game_eqntimeup"), "", false, 200);
        infoDialog.EnableCheckBtn();
        score?.Finish(0);
    }

    // The game's score and records, on the controller's own object; none in a bare test scene.
    private ScoreKeeper? score;

    /// <summary>The collection's keys of the molecules, by molecule index (the molecule's formula when none is given).</summary>
    public string[] moleculeKeys = [];

    private string CurrentItem
    {
        get
        {
            int m = moleculeOrder[currentMoleID];
            return m < moleculeKeys.Length ? moleculeKeys[m] : ProgressStore.MoleculeItem(moleculesContainer.Children[m].Name);
        }
    }

    private void adddNewLine()
    {
        sfxManager.PlaySFX(SoundManager.SFX_CLICK2);
        var lineObject = Engine.Instantiate(lineTemplate, Vector3.Zero, linesContainer);
        var line = lineObject.GetComponent<LineSegmentScript>()!;
        line.SetEndpoints(molecule1.getPosVec2(), molecule2!.getPosVec2());

        var group = CheckIfLinegroupExists();
        if (group == null)
        {
            var groupObject = Engine.Instantiate(lineGroupTemplate, Vector3.Zero, lineGroupContainer);
            group = groupObject.GetComponent<LineGroupScript>()!;
            group.gameManager = this;
            group.molecule1ID = molecule1.id;
            group.molecule2ID = molecule2.id;
            group.mole1 = molecule1;
            group.mole2 = molecule2;
        }
        group.addLine(line);
        flaggedAtoms.Clear();
        RefreshAtoms();
    }

    /// <summary>The line groups still standing (a cleared group lingers in the container until the frame ends).</summary>
    private IEnumerable<LineGroupScript> LiveGroups()
    {
        foreach (var child in lineGroupContainer.Children)
        {
            if (!child.PendingDestroy && !child.IsDestroyed && child.GetComponent<LineGroupScript>() is { } group)
            {
                yield return group;
            }
        }
    }

    /// <summary>The bonds drawn so far as a graph of the shown molecule's atoms.</summary>
    internal BondGraph DrawnGraph() =>
        new(molecules.Select(a => (int)a.currentElement).ToArray(),
            LiveGroups().Select(g => (g.molecule1ID, g.molecule2ID, g.getBondCount())));

    /// <summary>Gives every atom of the shown molecule its dots and ring for the bonds drawn now.</summary>
    private void RefreshAtoms()
    {
        var bonds = new int[molecules.Length];
        var angles = new List<float>[molecules.Length];
        for (int i = 0; i < molecules.Length; i++) angles[i] = new List<float>();
        foreach (var group in LiveGroups())
        {
            int a = group.molecule1ID, b = group.molecule2ID;
            if (a >= molecules.Length || b >= molecules.Length) continue;
            bonds[a] += group.getBondCount();
            bonds[b] += group.getBondCount();
            var d = molecules[b].getPosVec2() - molecules[a].getPosVec2();
            angles[a].Add(MathF.Atan2(d.Y, d.X));
            angles[b].Add(MathF.Atan2(-d.Y, -d.X));
        }
        for (int i = 0; i < molecules.Length; i++)
        {
            molecules[i].GetComponent<AtomDotsScript>()?.Show(bonds[i], angles[i], flaggedAtoms.Contains(i));
        }
    }

    private LineGroupScript? CheckIfLinegroupExists()
    {
        foreach (var child in lineGroupContainer.Children)
        {
            var group = child.GetComponent<LineGroupScript>();
            if (group != null && group.CheckIfMoleculeIdMatch(molecule1.id, molecule2!.id))
            {
                Log.Write("Existing Group Found.");
                return group;
            }
        }
        return null;
    }

    private void ResetMolecules()
    {
        keyboardFirst = null;
        foreach (var atom in molecules)
        {
            atom.ResetMolecule();
        }
    }

    private void updateLine()
    {
        activeLine.SetEndpoints(lineStartPos, lineEndPos);
    }

    private void ShowClock()
    {
        string word = LangData.GetWord("game_time");
        int seconds = (int)gameTimer;
        if (seconds == shownSeconds && ReferenceEquals(word, shownTimeWord))
        {
            return;
        }
        shownSeconds = seconds;
        shownTimeWord = word;
        gameTimerText.Text = word + ":" + seconds.ToString(CultureInfo.InvariantCulture) + "s";
    }

    private static string Show(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Show(Vector3 v) =>
        "(" + v.X.ToString("0.##", CultureInfo.InvariantCulture) + ", " + v.Y.ToString("0.##", CultureInfo.InvariantCulture)
        + ", " + v.Z.ToString("0.##", CultureInfo.InvariantCulture) + ")";
}
