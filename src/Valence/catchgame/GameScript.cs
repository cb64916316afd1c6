using System.Numerics;
using Valence.Chemistry;
using Valence.Host;
using Valence.Host.Physics;
using Valence.Services;

namespace Valence.CatchGame;

/// <summary>
/// The controller of the main scene, which is both the menu and the compound catch game. It prepares the menu when
/// the scene starts, starts a game in the current mode, runs the clock and the formula display each frame, takes the
/// flask's verdicts, ends and restarts games, switches the mode, loads the other games and opens two web pages.
/// The compound schedule (which compound comes next and how the spawners are set up for it) is in the other half
/// of this class.
/// </summary>
public partial class GameScript : Component
{
    public enum GAMETYPE { RapidMode = 0, RelaxedMode = 1 }

    // ---- kept for the whole run (a scene load does not reset them) ----

    /// <summary>The splash was dismissed once in this run.</summary>
    public static bool isSplashScreenShownOnce { get => GameServices.State.SplashShownOnce; set => GameServices.State.SplashShownOnce = value; }

    /// <summary>The compound to make now; −2 until the first game of the run.</summary>
    public static int currentCompoundID { get => GameServices.State.CurrentCompoundId; set => GameServices.State.CurrentCompoundId = value; }

    /// <summary>Set when the splash is dismissed, cleared when a game starts (the back key then does nothing).</summary>
    public static bool isMenuActive { get => GameServices.State.MenuActive; set => GameServices.State.MenuActive = value; }

    /// <summary>Puts the run-wide state back to its start values (a new run of the game).</summary>
    public static void ResetForNewRun()
    {
        isSplashScreenShownOnce = false;
        currentCompoundID = -2;
        isMenuActive = false;
    }

    // ---- authored ----

    public CompoundsData? compData;
    public Spawner? spawner1, spawner2, spawner3;
    public float maxGameTime = 60f;
    public int cheatElementID = -1;
    public GAMETYPE currentGameType = GAMETYPE.RapidMode;

    public Label? makeCompoundTxt, numCompoundTxt, gameTimerText, gameModeText;

    /// <summary>Under the "Game Over" words: why the game ended (the wrong atom, or the clock).</summary>
    public Label? gameOverReasonText;

    public GameObject? menuTopButtonsPanel, gameTitle, langButton, gameModeButton, gameModeButton2, gameModeButtonCovalent,
        splashBG, splashTitle, flaskMoveHandler, backButton;

    public Button? playButton, compoundsButton, restartButton;

    public ParticleEffect? compoundMadeFx;
    public SpriteRenderer? compoundWater;
    public FormulaScript? formulaScript;
    public Animator? anim_CompoundFormula;

    /// <summary>The store page for rating. A desktop build has none, so it is empty and nothing opens.</summary>
    public string GOOGLEPLAY_URL = "";

    /// <summary>A page about chemical compounds.</summary>
    public string INFO_PAGE_URL = "https://en.wikipedia.org/wiki/Chemical_compound";

    public SoundManager? soundManager;

    /// <summary>Shows the page's address when the machine cannot open it.</summary>
    public AddressNotice? addressNotice;

    /// <summary>The "?" shown with the back button during a game.</summary>
    public GameObject? playHelpButton;

    /// <summary>The catch game's how-to card.</summary>
    public Valence.Content.HowToCard? howTo;

    /// <summary>The game's score and records, on the controller's own object; none in a bare test scene.</summary>
    private ScoreKeeper? score;

    // ---- this scene load ----

    internal bool isGameStarted;
    internal bool isGameOver;
    internal float gameTimer;
    internal int numMoleculesMade;
    internal bool isFormulaShowing;
    internal float formulaShowTimer;
    internal float MaxFormulaShowTime = 5f;

    private int shownSeconds = int.MinValue;
    private string shownTimeWord = "";

    // While a card is over the game: the spawners' switches and the falling elements' bodies as they were.
    private bool isHeld;
    private readonly List<(Spawner Spawner, bool Active)> heldSpawners = new(3);
    private readonly List<(RigidBody Body, BodyKind Kind, Vector2 Velocity)> heldBodies = new();

    public const string MODE_RAPID_TEXT = "Mode:Rapid";
    public const string MODE_RELAXED_TEXT = "Mode:Relaxed";

    protected override void Start()
    {
        gameTimer = maxGameTime;
        soundManager = GetComponent<SoundManager>();
        score = GetComponent<ScoreKeeper>();
        SetUpForMenu();
        if (isSplashScreenShownOnce)
        {
            Show(splashBG, false);
            Show(splashTitle, false);
        }
        initRapidModeElements();
    }

    /// <summary>
    /// Puts the game's own parts as the menu shows them (clock, flask and restart button hidden, dispensers still,
    /// counters empty): at the start, and again for each part the scene builds after its load, once it is there.
    /// </summary>
    public void SetUpForMenu()
    {
        Show(gameTimerText, false);
        Show(flaskMoveHandler, false);
        setEnableSpawners(false);
        if (makeCompoundTxt != null) makeCompoundTxt.Text = "";
        if (numCompoundTxt != null) numCompoundTxt.Text = "";
        Show(restartButton, false);
    }

    // ---- operations for the scene's controls ----

    public void StartGame()
    {
        Engine.BuildRest(); // a game needs its field: what the scene left for later is built now if it is not yet
        Show(backButton, true);
        Show(playHelpButton, true);
        Show(langButton, false);
        Show(gameModeButton, false);
        Show(gameModeButton2, false);
        Show(gameModeButtonCovalent, false);
        PlaySFX(SoundManager.SFX_CLICK);
        Show(flaskMoveHandler, true);
        isGameStarted = true;
        isMenuActive = false;
        Show(menuTopButtonsPanel, false);
        Show(gameTitle, false);
        Show(playButton, false);
        Show(compoundsButton, false);
        setEnableSpawners(true);
        numMoleculesMade = 0;
        gameTimer = maxGameTime;
        if (score != null)
        {
            score.level = currentGameType == GAMETYPE.RelaxedMode ? "relaxed" : "rapid";
            score.seconds = currentGameType == GAMETYPE.RelaxedMode ? ScoreSeconds.TimeTaken : ScoreSeconds.None;
            score.Begin();
        }
        if (currentGameType == GAMETYPE.RelaxedMode)
        {
            Show(gameTimerText, false);
            MaxFormulaShowTime = 6;
        }
        else
        {
            MaxFormulaShowTime = 5;
            currentRapidID = -1;
            Show(gameTimerText, true);
        }
        if (cheatElementID >= 0) currentCompoundID = cheatElementID;
        if (currentCompoundID == -2) currentCompoundID = -1;
        else currentCompoundID -= 1;
        showNextCompound();
    }

    public void ToggleGameMode()
    {
        if (currentGameType == GAMETYPE.RelaxedMode)
        {
            currentGameType = GAMETYPE.RapidMode;
            if (gameModeText != null) gameModeText.Text = MODE_RAPID_TEXT;
        }
        else
        {
            currentGameType = GAMETYPE.RelaxedMode;
            if (gameModeText != null) gameModeText.Text = MODE_RELAXED_TEXT;
        }
    }

    public void LoadMoleculeMakerScene() => Engine.Scenes.Load("makemolecule");

    public void LoadCovalentScene() => Engine.Scenes.Load("CovalentGame");

    public void LoadEquationBalanceScene() => Engine.Scenes.Load("equationbalance");

    public void ShowRatingPage()
    {
        PlaySFX(SoundManager.SFX_CLICK);
        Engine.OpenUrl(GOOGLEPLAY_URL);
    }

    public void ShowInfoPage()
    {
        PlaySFX(SoundManager.SFX_CLICK);
        addressNotice?.Watch(Engine.OpenUrl(INFO_PAGE_URL), INFO_PAGE_URL);
    }

    public void restartGame()
    {
        PlaySFX(SoundManager.SFX_CLICK);
        Engine.Scenes.Reload();
    }

    // ---- every frame ----

    protected override void Update()
    {
        // The card of the compound dealt next is made ahead, so the frame that slides it in has it at hand.
        if (formulaScript != null && compData != null) Engine.ShowsLater("nextFormula", isGameOver ? null : formulaScript.PictureOf(NextCompound()));
        if (isHeld) return;
        float dt = Time.DeltaTime;
        // The clock stops when a game is lost, so a game lost on a wrong atom keeps the time it was lost at.
        if (isGameStarted && !isFormulaShowing && !isGameOver)
        {
            gameTimer -= dt;
            if (gameTimer < 0)
            {
                gameTimer = 0;
                if (!isGameOver)
                {
                    SetText(gameOverReasonText, LangData.GetWord("game_eqntimeup"));
                    showGameOver();
                }
            }
            WriteClock();
        }
        if (isFormulaShowing)
        {
            formulaShowTimer += dt;
            if (formulaShowTimer > MaxFormulaShowTime)
            {
                isFormulaShowing = false;
                fadeGameText(true);
                anim_CompoundFormula?.SetInteger("animdirection", -1);
            }
        }
    }

    /// <summary>
    /// The back key when no panel or card is open over the scene: during or after a game it restarts the scene; on the
    /// splash, or on a menu reached by a restart, it quits; on the menu between the first dismissal of the splash and
    /// the first game it does nothing.
    /// </summary>
    public void OnBackKey()
    {
        if (isGameStarted) restartGame();
        else if (!isMenuActive) Engine.Quit();
    }

    /// <summary>"Time:42s": rewritten only when the shown second or the word changes, from texts made once per load.</summary>
    private void WriteClock()
    {
        if (gameTimerText == null) return;
        int seconds = (int)gameTimer;
        string word = LangData.GetWord("game_time");
        if (seconds == shownSeconds && ReferenceEquals(word, shownTimeWord)) return;
        if (!ReferenceEquals(word, shownTimeWord)) Array.Clear(clockTexts);
        shownSeconds = seconds;
        shownTimeWord = word;
        if (seconds >= clockTexts.Length) Array.Resize(ref clockTexts, seconds + 16);
        gameTimerText.Text = clockTexts[seconds] ??= word + ":" + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";
    }

    private string?[] clockTexts = new string?[64];

    // ---- the flask's verdicts ----

    public void moleculeCreated()
    {
        var data = Data;
        compoundMadeFx?.Play();
        if (compoundWater != null) compoundWater.Color = data.compoundColors[currentCompoundID];
        numMoleculesMade += 1;
        gameTimer += 5;
        score?.Made(ProgressStore.CompoundItem(data.compoundWrittenArray.ElementAtOrDefault(currentCompoundID) ?? data.compoundNameArray[currentCompoundID]),
            currentGameType == GAMETYPE.RapidMode ? gameTimer : null);
        if (currentGameType == GAMETYPE.RelaxedMode)
        {
            int target = data.numMoleculesToMake[currentCompoundID];
            SetText(numCompoundTxt, numMoleculesMade + "/" + target);
            if (numMoleculesMade >= target)
            {
                PlaySFX(SoundManager.SFX_GAMELEVELUP);
                Log.Write("Moledules Made");
                showNextCompound();
                return;
            }
            PlaySFX(SoundManager.SFX_COMPOUNDMADE);
        }
        else
        {
            SetText(numCompoundTxt, numMoleculesMade + " " + LangData.GetWord("game_molesmade"));
            showNextCompound();
            PlaySFX(SoundManager.SFX_COMPOUNDMADE);
        }
    }

    /// <summary>
    /// Holds the game still while a card is over it, and lets it go on as it was: the clock and the formula's timer
    /// stop, the dispensers drop nothing, the elements in the air stand where they are and the flask does not steer.
    /// </summary>
    public void Hold(bool held)
    {
        if (held == isHeld) return;
        isHeld = held;
        var steer = flaskMoveHandler?.GetComponent<FlaskMoveScript>();
        if (steer != null) steer.Enabled = !held;
        if (held)
        {
            foreach (var s in new[] { spawner1, spawner2, spawner3 })
            {
                if (s == null) continue;
                heldSpawners.Add((s, s.spawnActive));
                s.spawnActive = false;
            }
            foreach (var ball in Engine.FindAllWithTag("balls"))
            {
                if (ball.GetComponent<RigidBody>() is not { } body || body.Kind == BodyKind.Static) continue;
                heldBodies.Add((body, body.Kind, body.Velocity));
                body.Velocity = Vector2.Zero;
                body.Kind = BodyKind.Kinematic;
            }
            return;
        }
        foreach (var (s, active) in heldSpawners)
            if (!s.GameObject.IsDestroyed) s.spawnActive = active && !isGameOver;
        heldSpawners.Clear();
        foreach (var (body, kind, velocity) in heldBodies)
        {
            if (body.GameObject.IsDestroyed) continue;
            body.Kind = kind;
            if (kind == BodyKind.Dynamic) body.Velocity = velocity;
        }
        heldBodies.Clear();
    }

    public bool IsHeld => isHeld;

    public void showGameOver()
    {
        isGameOver = true;
        score?.Finish();
        Log.Write("Show Game Over");
        setEnableSpawners(false);
        anim_CompoundFormula?.SetInteger("animdirection", 1);
        PlaySFX(SoundManager.SFX_GAMEOVER);
        Show(flaskMoveHandler, false);
        Show(restartButton, true);
    }

    /// <summary>
    /// The flask caught one atom too many of element <paramref name="element"/> (the compound needs
    /// <paramref name="needed"/> of it): the game ends, saying which atom and why ("Cu is not in CaCl₂", "CaCl₂ has
    /// only 2 Cl").
    /// </summary>
    public void showBadCombination(int element, int needed)
    {
        if (gameOverReasonText != null && currentCompoundID >= 0 && currentCompoundID < Data.compoundPrintedArray.Length)
        {
            string symbol = ElementSymbols.Written[element];
            string formula = Data.compoundPrintedArray[currentCompoundID];
            gameOverReasonText.Text = needed == 0
                ? string.Format(System.Globalization.CultureInfo.InvariantCulture, GameTexts.Get("catch_notin"), symbol, formula)
                : string.Format(System.Globalization.CultureInfo.InvariantCulture, GameTexts.Get("catch_toomany"), symbol, formula, needed);
        }
        showGameOver();
    }

    /// <summary>The current compound's formula, element symbols joined by ",".</summary>
    public string getFormula() => Data.compoundFormulaArray[currentCompoundID];

    public void fadeGameText(bool fade)
    {
        if (makeCompoundTxt == null) return;
        makeCompoundTxt.Color = makeCompoundTxt.Color.WithAlpha(fade ? 0.65f : 1.0f);
    }

    public void setEnableSpawners(bool enable)
    {
        if (spawner1 != null) spawner1.spawnActive = enable;
        if (spawner2 != null) spawner2.spawnActive = enable;
        if (spawner3 != null) spawner3.spawnActive = enable;
    }

    // ---- helpers ----

    private CompoundsData Data => compData ?? throw new InvalidOperationException($"{GameObject.Name} has no compound table");

    private void PlaySFX(int id) => soundManager?.PlaySFX(id);

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    private static void Show(GameObject? obj, bool shown) => obj?.SetActive(shown);

    private static void Show(Component? c, bool shown) => c?.GameObject.SetActive(shown);
}
