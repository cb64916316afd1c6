using Valence.Host;

namespace Valence.Services;

/// <summary>
/// The engine behind the game's static services. <see cref="LangData.GetWord"/> and <see cref="GameData"/> are static,
/// as the game's scripts call them from anywhere; they reach the host through the engine bound here.
/// </summary>
/// <remarks>
/// <see cref="GameSetup.Configure"/> calls <see cref="Start"/> for every engine it sets up (the game's own run and every
/// headless test), so scene code never needs to call it. Service components (<see cref="SoundManager"/>,
/// <see cref="LanguageSelect"/>, <see cref="LangDataChanger"/>) also bind their engine when they wake, so a scene built
/// by hand on a bare engine works too.
/// </remarks>
public static class GameServices
{
    private static readonly ServiceState shared = new();

    // A rehearsal's own state, on the thread that plays it (null on every other thread, the game's own included).
    [ThreadStatic] private static ServiceState? apart;

    /// <summary>The state the services work on from this thread: the game's, or a rehearsal's own on its thread.</summary>
    internal static ServiceState State => apart ?? shared;

    /// <summary>The engine the static services work on; fails when none has been bound yet.</summary>
    public static Engine Engine =>
        State.Engine ?? throw new InvalidOperationException("the game services have no engine yet: call GameServices.Start(engine) first");

    /// <summary>Whether an engine has been bound.</summary>
    public static bool HasEngine => State.Engine != null;

    /// <summary>
    /// A new start of the game on <paramref name="e"/>: binds it and puts the services' cross-scene state back to its
    /// start values (<see cref="GameData.currentLang"/> "ENG", <see cref="GameData.IS_LANG_CHANGED_FROM_SETTINGS"/>
    /// false, no shared <see cref="LangData"/> yet). The persistent store keeps what it holds.
    /// </summary>
    public static void Start(Engine e)
    {
        var state = State;
        state.Engine = e;
        state.Progress = ProgressStore.Beside(e.Store, e.Log);
        GameData.ResetForNewRun();
        LangData.instance = null;
    }

    /// <summary>
    /// The player's records, collection and seen cards: progress.json beside the engine's settings file, opened by
    /// <see cref="Start"/> (in memory when the settings are, or when no start has bound an engine yet).
    /// </summary>
    public static ProgressStore Progress
    {
        get
        {
            var state = State;
            return state.Progress ??= state.Engine is { } e ? ProgressStore.Beside(e.Store, e.Log) : ProgressStore.InMemory(new DevLog());
        }
    }

    /// <summary>Binds <paramref name="e"/> without resetting anything (a component waking on its engine).</summary>
    internal static void Bind(Engine e)
    {
        var state = State;
        if (!ReferenceEquals(state.Engine, e)) state.Progress = null;
        state.Engine = e;
    }

    /// <summary>
    /// Gives this thread services of its own, apart from the game's, until the scope is disposed: a rehearsal plays
    /// scenes on it while the game plays on, and neither sees the other's engine, language, level or progress.
    /// Scopes do not nest.
    /// </summary>
    internal static Scope Apart()
    {
        if (apart != null) throw new InvalidOperationException("this thread already has services of its own");
        apart = new ServiceState();
        return new Scope();
    }

    /// <summary>Ends <see cref="Apart"/> on the thread that began it.</summary>
    internal readonly struct Scope : IDisposable
    {
        public void Dispose() => apart = null;
    }
}

/// <summary>
/// What the game's static services hold across scene loads: the bound engine and its progress, the language, the
/// shared word table, the levels chosen and the catch game's run-wide flags. The game has one; a rehearsal has its own.
/// </summary>
internal sealed class ServiceState
{
    public Engine? Engine;
    public ProgressStore? Progress;
    public string CurrentLang = GameData.DEFAULT_LANG;
    public bool LangChangedFromSettings;
    public LangData? Words;
    public readonly Dictionary<string, int> Levels = new(StringComparer.Ordinal);
    public bool SplashShownOnce;
    public int CurrentCompoundId = -2;
    public bool MenuActive;
}
