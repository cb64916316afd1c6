using System.Diagnostics;
using Valence.CatchGame;
using Valence.Chemistry;
using Valence.Content;
using Valence.Host;
using Valence.Services;

namespace Valence;

/// <summary>
/// Plays each game's first moments unseen, on the warm-up thread, while the player looks at the menu: every game and
/// level screen is built in an engine of its own and run for a few frames, the way the player's first visit will run
/// it. The code a first visit runs for the first time (generic collections over the game's own values, lambdas,
/// iterators, the physics library, static constructors, type loading) is then compiled and loaded before the player
/// clicks, instead of in the middle of the visit's first frame. Compiling every method ahead cannot reach most of it.
/// <para>
/// Nothing of it can be seen or heard, and it touches nothing of the player's: its engine has no window, silent
/// audio, a log of its own and copies in memory of the settings and progress (taken on the game's thread before it
/// starts), and the services' cross-scene state (engine, language, levels chosen, the catch game's run-wide flags) is
/// its thread's own (<see cref="GameServices.Apart"/>). A fault in a rehearsed scene stays in its own log; the game's
/// log gets one line at the end.
/// </para>
/// </summary>
public sealed class Rehearsal
{
    /// <summary>Set to 1, the window plays no rehearsal (a developer's aid to measure the game without one).</summary>
    public const string OffVariable = "VALENCE_NO_REHEARSAL";

    /// <summary>The game's log line after a rehearsal starts with this.</summary>
    public const string LinePrefix = "Rehearsal:";

    // Frames run after each load or press: the switch itself and the few frames after it.
    private const int FramesAfter = 4;
    private const float FrameTime = 1f / 60f;

    private readonly GameContent content;
    private readonly KeyValueStore settings;
    private readonly ProgressStore progress;
    private readonly string language;
    private readonly DevLog log = new();

    private Rehearsal(GameContent content, KeyValueStore settings, ProgressStore progress, string language)
    {
        this.content = content;
        this.settings = settings;
        this.progress = progress;
        this.language = language;
    }

    /// <summary>Whether the window plays one (unless the developer's aid turns it off).</summary>
    public static bool Wanted => Environment.GetEnvironmentVariable(OffVariable) != "1";

    /// <summary>
    /// Takes what the rehearsal needs from the running game: call it on the game's thread (it copies the player's
    /// settings, progress and language there, so the rehearsal never reads them while the game changes them).
    /// </summary>
    public static Rehearsal Of(Engine game, GameContent content) =>
        new(content, game.Store.CopyInMemory(new DevLog()), GameServices.Progress.CopyInMemory(new DevLog()), GameData.currentLang);

    /// <summary>The rehearsal's own log (what its scenes wrote; never the game's).</summary>
    public DevLog Log => log;

    /// <summary>The scenes built, in order (a level screen's game is its scene again), after <see cref="Run"/>.</summary>
    public IReadOnlyList<string> Built => built;
    private readonly List<string> built = new();

    /// <summary>The buttons pressed, in order, after <see cref="Run"/>.</summary>
    public IReadOnlyList<string> Pressed => pressed;
    private readonly List<string> pressed = new();

    // Buttons the rehearsal looked for and did not find (a renamed button: it then rehearses less).
    private readonly List<string> missed = new();

    /// <summary>
    /// Plays it, on any thread but the game's, and returns the one line for the game's log. Never throws: a fault
    /// ends the rehearsal early and is named in the line.
    /// </summary>
    public string Run()
    {
        var watch = Stopwatch.StartNew();
        string? stopped = null;
        try
        {
            using (GameServices.Apart()) Play();
        }
        catch (Exception e)
        {
            stopped = $"{e.GetType().Name}: {e.Message.Split('\n')[0].Trim()}";
        }
        var line = $"{LinePrefix} {built.Count} scenes built and {pressed.Count} buttons pressed unseen in {watch.ElapsedMilliseconds} ms";
        if (missed.Count > 0) line += $", no button {string.Join(", ", missed)}";
        if (stopped != null) return line + $", stopped by {stopped}";
        if (log.ErrorCount > 0 && log.Lines.FirstOrDefault(l => l.StartsWith("error: ", StringComparison.Ordinal)) is { } fault)
        {
            // Its first line only (the rest is where it was thrown); the rehearsal's own log keeps the whole.
            int at = fault.IndexOf(" at ", StringComparison.Ordinal);
            line += $", {log.ErrorCount} fault(s), the first: {(at > 0 ? fault[7..at] : fault[7..])}";
        }
        return line;
    }

    private void Play()
    {
        var engine = new Engine(new EngineOptions
        {
            Seed = 1,
            Log = log,
            Store = settings,
            Audio = new SilentAudio(),
            Platform = new RecordingPlatform(log),
            Rehearsal = true,
        });
        GameSetup.Configure(engine, content);
        // As the player's run stands once the menu is up: their language, their progress (so a card not seen yet shows
        // as it will for them), the splash gone.
        GameServices.State.Progress = progress;
        GameData.currentLang = language;
        GameScript.isSplashScreenShownOnce = true;
        GameScript.isMenuActive = true;

        // By the buttons the player will press, so what a press runs (the menu's and every game's way back) is
        // compiled too; a button not found is visited round (the rehearsal then compiles less).
        Visit(engine, SceneCatalog.Main);
        Go(engine, "gameModeButton2", SceneCatalog.MoleculeMaker);
        Go(engine, "backButton", SceneCatalog.Main);
        Go(engine, "gameModeButtonCovalent", SceneCatalog.Covalent);
        Press(engine, "levelButton1");
        Settle(engine);
        Go(engine, "backButton", SceneCatalog.Main);
        Go(engine, "equationButton", SceneCatalog.Equations);
        Press(engine, "levelButton1");
        Settle(engine);
        Go(engine, "backButton", SceneCatalog.Main);
        Press(engine, "playButton");
        Settle(engine);
        Go(engine, "backButton", SceneCatalog.Main);
    }

    /// <summary>Presses a button that leads to a scene; where it does not (not found, or elsewhere), goes there all the same.</summary>
    private void Go(Engine engine, string button, string scene)
    {
        int loads = engine.Scenes.LoadCount;
        Press(engine, button);
        if (engine.Scenes.LoadCount == loads || engine.Scenes.ActiveName != scene) Visit(engine, scene);
    }

    // Frames a game is played on once started: what comes up after its first moments runs too (the equation game's
    // atom tally once the first equation has slid in, the catch game's first elements out of their dispensers).
    private const int SettleFrames = 90;

    private void Settle(Engine engine)
    {
        for (int i = 0; i < SettleFrames; i++) Frame(engine);
    }

    /// <summary>Loads a scene as a press in the menu does, at the end of a frame, and plays its first frames.</summary>
    private void Visit(Engine engine, string scene)
    {
        engine.Scenes.Load(scene);
        Frames(engine);
    }

    /// <summary>Taps a button by its object's name and plays the frames after it; a card that opens is gone on from.</summary>
    private void Press(Engine engine, string name)
    {
        if (engine.Find(name) == null)
        {
            missed.Add(name);
            return;
        }
        pressed.Add(name);
        var at = ScriptPlayer.ObjectPoint(engine, name);
        engine.Input.Post(InputEvent.Move(at));
        engine.Input.Post(InputEvent.Down());
        Frame(engine);
        engine.Input.Post(InputEvent.Up());
        Frames(engine);
    }

    private void Frames(Engine engine)
    {
        for (int i = 0; i < FramesAfter; i++) Frame(engine);
        // A how-to card the player has not seen opens over the game: go on from it, as the player will.
        if (engine.Find("howToOkButton") is { ActiveInHierarchy: true }) Press(engine, "howToOkButton");
    }

    /// <summary>One frame as the window runs it: the step, a new scene started at once, the draw (into nothing).</summary>
    private void Frame(Engine engine)
    {
        int loads = engine.Scenes.LoadCount;
        engine.Step(FrameTime);
        if (engine.Scenes.LoadCount != loads)
        {
            engine.StartLoaded();
            built.Add(engine.Scenes.ActiveName);
        }
        engine.Draw(NullCanvas.Instance);
    }
}
