using System.Globalization;
using System.Numerics;
using Valence.Host;
using Valence.Services;

namespace Valence.Equations;

/// <summary>
/// Runs the equation balancing game: shows the scene's equations one at a time in a shuffled order, each sliding in
/// from the left; the check button compares the pickers with the right coefficients ("Correct", a sound and particles,
/// then "Next >" slides the equation out to the right and the next one in) or costs 5 s of the clock ("Wrong !!").
/// The clock runs down from <see cref="maxGameTime"/>; at zero the status shows "Time's Up!" and nothing more can be
/// checked. After the last equation the status shows "Game Over!" and the clock stops.
/// </summary>
/// <remarks>
/// States: Entering (button hidden) → Answering ("Check ?") → Solved ("Next >") → Leaving (hidden) → Entering the next;
/// Time up (hidden, for good) from any of them; Game over after the last equation has been moved on from.
/// </remarks>
public class EqnBalanceManager : Component
{
    private const float SlideDistance = 4f;
    private const float SlideTime = 1f;
    private const float WrongPenalty = 5f;
    private const float TutorialTime = 10f;

    // The scene's equations in authored order, each built when first needed: the first shown at the start, each
    // next one once the one before it has slid in. A level's load so builds one card, not all of them at once.
    private EquationScript[] list = [];
    private Func<int, EquationScript>? build;
    private int unbuilt;

    /// <summary>The equations of the scene, in authored order (those not built yet are built now).</summary>
    public EquationScript[] equations
    {
        get
        {
            for (int i = 0; unbuilt > 0 && i < list.Length; i++) EquationAt(i);
            return list;
        }
        set
        {
            list = value;
            build = null;
            unbuilt = 0;
        }
    }

    /// <summary>Gives the scene's <paramref name="count"/> equations as a builder of each by its index, built when first needed.</summary>
    public void BuildsEquations(int count, Func<int, EquationScript> builder)
    {
        list = new EquationScript[count];
        build = builder;
        unbuilt = count;
    }

    private EquationScript EquationAt(int i)
    {
        if (list[i] is { } built) return built;
        var made = list[i] = build!(i);
        unbuilt--;
        if (isHeld)
            foreach (var prefix in made.prefixes) prefix.isEnabled = false;
        return made;
    }

    /// <summary>Status line above the equation.</summary>
    public Label? eqnStatusText;

    /// <summary>Label of the check button.</summary>
    public Label? buttonText;

    /// <summary>The check button; pressing it calls <see cref="CheckCurrentEqnStatus"/>.</summary>
    public GameObject? checkButton;

    /// <summary>The check button's background, whose colour changes.</summary>
    public Image? checkBtnImage;

    /// <summary>Shows the game clock.</summary>
    public Label? gameTimerText;

    /// <summary>Game clock at scene start, in seconds.</summary>
    public float maxGameTime = 60f;

    /// <summary>Played on every right answer.</summary>
    public ParticleEffect? winParticles;

    /// <summary>Button colour restored when the game moves on to the next equation.</summary>
    public Color whiteColor = Color.White;

    /// <summary>Button colour after a right check, while the button moves on.</summary>
    public Color nextBtnColor = Color.White;

    /// <summary>The atom tally under the card, or null where the scene has none.</summary>
    public EquationTally? tally;

    private int[] eqnOrderArray = [];
    private int currentEqnID;
    private bool isHeld;
    private float gameTimer;
    private bool isEquationCorrect;
    private SoundManager? soundManager;

    // The game's score and records, on the controller's own object; none in a bare test scene.
    private ScoreKeeper? score;

    /// <summary>The collection's keys of the equations, by index into <see cref="equations"/>.</summary>
    public string[] equationKeys = [];

    private string CurrentItem(EquationScript equation)
    {
        int i = Array.IndexOf(list, equation);
        return i >= 0 && i < equationKeys.Length ? equationKeys[i] : ProgressStore.EquationItem(equation.GameObject.Name);
    }

    private bool isTimeUp;
    private bool isGameOver;
    private Action? onShowComplete;
    private Action? onHideComplete;

    // The clock's texts by whole second, made once each, so the clock costs nothing per frame.
    private string[] timerTexts = [];
    private string? timerWord;

    /// <summary>The order of play: position → index into <see cref="equations"/>.</summary>
    internal IReadOnlyList<int> EqnOrder => eqnOrderArray;

    internal int CurrentEqnID => currentEqnID;

    internal float GameTimer => gameTimer;

    internal bool IsEquationCorrect => isEquationCorrect;

    /// <summary>Nothing can be checked any more: the clock ran out or every equation is done.</summary>
    internal bool IsFinished => isTimeUp || isGameOver;
    /// <summary>Whether the clock runs down now (not once time is up or every equation is done).</summary>
    internal bool ClockRunning => !isTimeUp && !isGameOver;

    /// <summary>The equation shown now, or null once the list has been played through.</summary>
    internal EquationScript? CurrentEquation =>
        currentEqnID < eqnOrderArray.Length ? EquationAt(eqnOrderArray[currentEqnID]) : null;

    protected override void Start()
    {
        onShowComplete = OnEquationShowComplete;
        onHideComplete = OnEquationHideComplete;
        soundManager = GetComponent<SoundManager>();
        score = GetComponent<ScoreKeeper>();
        score?.Begin();
        gameTimer = maxGameTime;
        checkButton?.SetActive(false);
        eqnOrderArray = new int[list.Length];
        for (int i = 0; i < eqnOrderArray.Length; i++)
        {
            eqnOrderArray[i] = i;
        }
        ShuffleArray(eqnOrderArray);
        ShowCurrentEquation();
    }

    protected override void Update()
    {
        if (isGameOver || isHeld)
        {
            return; // the clock stops once every equation is done, and while a card holds the game
        }
        gameTimer -= Time.DeltaTime;
        if (gameTimer < 0)
        {
            gameTimer = 0;
            showGameOver(true);
        }
        if (gameTimerText is not null)
        {
            gameTimerText.Text = TimerText((int)gameTimer);
        }
    }

    /// <summary>Holds the game still while a card is over it (the clock stops, the pickers take no taps), and lets it go on.</summary>
    public void Hold(bool held)
    {
        isHeld = held;
        foreach (var equation in list)
            if (equation != null)
                foreach (var prefix in equation.prefixes) prefix.isEnabled = !held;
    }

    public bool IsHeld => isHeld;

    /// <summary>The check button's press: checks the shown equation, or moves on after a right check.</summary>
    public void CheckCurrentEqnStatus()
    {
        // Nothing can be submitted while no button is offered: during a slide, after time is up, after the last equation.
        if (isTimeUp || isGameOver || checkButton is { ActiveSelf: false } || CurrentEquation is not { } equation)
        {
            return;
        }
        if (isEquationCorrect)
        {
            ShowNextEquation();
            return;
        }
        if (equation.CheckIfValuesAreCorrect())
        {
            SetStatus("game_eqnstatcorrect");
            isEquationCorrect = true;
            if (checkBtnImage is not null)
            {
                checkBtnImage.Color = nextBtnColor;
            }
            soundManager?.PlaySFX(SoundManager.SFX_COMPOUNDMADE);
            winParticles?.Play();
            score?.Made(CurrentItem(equation), gameTimer);
            if (buttonText is not null)
            {
                buttonText.Text = LangData.GetWord("game_eqnbtnnext");
            }
        }
        else
        {
            gameTimer -= WrongPenalty;
            SetStatus("game_eqnstatwrong");
            score?.Wrong(CurrentItem(equation), gameTimer);
            // Balanced with a common factor (4, 2, 4 for 2, 1, 2) is still wrong; the tally says why.
            if (equation.IsBalanced())
            {
                Log.Write("Balanced, not in the smallest whole numbers");
                tally?.ShowNotSmallest();
            }
        }
    }

    /// <summary>Returns to the menu.</summary>
    public void GoBackToMenuScreen() => Engine.Scenes.Load("DuzivAvadIzuvi");

    /// <summary>
    /// Shuffles in place: entry i is swapped with an entry drawn over [i + 1, n − 1). The bound is exclusive, so the
    /// last step (an empty range, which draws n − 1) always swaps the last two entries.
    /// </summary>
    public void ShuffleArray(int[] array) => EquationShuffle.Shuffle(array, Random.Range);

    private void ShowCurrentEquation()
    {
        if (CurrentEquation is not { } e)
        {
            showGameOver(false);
            return;
        }
        e.GameObject.SetActive(true);
        if (currentEqnID == 0)
        {
            e.ShowTutorial(TutorialTime);
        }
        SetStatus("game_eqnstatus");
        if (isTimeUp)
        {
            showGameOver(true); // the time-up text stays while the late equations still slide in
        }
        var rest = e.GameObject.Position;
        e.GameObject.Position = rest - new Vector3(SlideDistance, 0, 0);
        Engine.Tweens.Move(e.GameObject, rest, SlideTime).SetEase(Ease.OutBack).OnComplete(onShowComplete!);
    }

    private void OnEquationShowComplete()
    {
        if (buttonText is not null)
        {
            buttonText.Text = LangData.GetWord("game_eqnbtncheck");
        }
        checkButton?.SetActive(true);
        Log.Write("Equation show complete");
        // The next equation is built now, while the player works on this one, and its card marked to be made ahead.
        var next = currentEqnID + 1 < eqnOrderArray.Length ? EquationAt(eqnOrderArray[currentEqnID + 1]) : null;
        Engine.ShowsLater("nextEquation", next?.GameObject.GetComponent<SpriteRenderer>()?.Picture);
        if (isTimeUp)
        {
            checkButton?.SetActive(false); // the clock ran out during the entrance
        }
    }

    private void ShowNextEquation()
    {
        if (checkBtnImage is not null)
        {
            checkBtnImage.Color = whiteColor;
        }
        checkButton?.SetActive(false);
        isEquationCorrect = false;
        if (currentEqnID == eqnOrderArray.Length - 1)
        {
            showGameOver(false);
        }
        HideCurrentEquation();
    }

    private void HideCurrentEquation()
    {
        var e = CurrentEquation!;
        var p = e.GameObject.Position;
        Engine.Tweens.Move(e.GameObject, p + new Vector3(SlideDistance, 0, 0), SlideTime).SetEase(Ease.InBack).OnComplete(onHideComplete!);
    }

    private void OnEquationHideComplete()
    {
        // The equation that left is put away: four units to the right it would still lie under the next one,
        // and its pickers would take the taps meant for the next one's.
        CurrentEquation?.GameObject.SetActive(false);
        currentEqnID++;
        ShowCurrentEquation();
    }

    private void showGameOver(bool isTimeUp)
    {
        if (isTimeUp)
        {
            this.isTimeUp = true;
            SetStatus("game_eqntimeup");
            score?.Finish(0);
        }
        else
        {
            if (!isGameOver)
            {
                Log.Write("Game Over");
            }
            isGameOver = true;
            SetStatus("game_eqngameover");
            score?.Finish(gameTimer); // every equation of the game solved: the time left counts
        }
        checkButton?.SetActive(false);
    }

    private void SetStatus(string key)
    {
        if (eqnStatusText is not null)
        {
            eqnStatusText.Text = LangData.GetWord(key);
        }
        statusShown?.Invoke(key);
    }

    /// <summary>Told the word-table key of every status line shown (the scene marks right and wrong with it).</summary>
    public Action<string>? statusShown;

    private string TimerText(int seconds)
    {
        var word = LangData.GetWord("game_time");
        if (!ReferenceEquals(word, timerWord) || timerTexts.Length <= seconds)
        {
            timerWord = word;
            timerTexts = new string[Math.Max(seconds, (int)maxGameTime) + 1];
        }
        return timerTexts[seconds] ??= word + ":" + seconds.ToString(CultureInfo.InvariantCulture) + "s";
    }
}
