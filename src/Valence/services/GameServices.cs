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
    private static Engine? engine;
    private static ProgressStore? progress;

    /// <summary>The engine the static services work on; fails when none has been bound yet.</summary>
    public static Engine Engine =>
        engine ?? throw new InvalidOperationException("the game services have no engine yet: call GameServices.Start(engine) first");

    /// <summary>Whether an engine has been bound.</summary>
    public static bool HasEngine => engine != null;

    /// <summary>
    /// A new start of the game on <paramref name="e"/>: binds it and puts the services' cross-scene state back to its
    /// start values (<see cref="GameData.currentLang"/> "ENG", <see cref="GameData.IS_LANG_CHANGED_FROM_SETTINGS"/>
    /// false, no shared <see cref="LangData"/> yet). The persistent store keeps what it holds.
    /// </summary>
    public static void Start(Engine e)
    {
        engine = e;
        progress = ProgressStore.Beside(e.Store, e.Log);
        GameData.ResetForNewRun();
        LangData.instance = null;
    }

    /// <summary>
    /// The player's records, collection and seen cards: progress.json beside the engine's settings file, opened by
    /// <see cref="Start"/> (in memory when the settings are, or when no start has bound an engine yet).
    /// </summary>
    public static ProgressStore Progress =>
        progress ??= engine is { } e ? ProgressStore.Beside(e.Store, e.Log) : ProgressStore.InMemory(new DevLog());

    /// <summary>Binds <paramref name="e"/> without resetting anything (a component waking on its engine).</summary>
    internal static void Bind(Engine e)
    {
        if (!ReferenceEquals(engine, e)) progress = null;
        engine = e;
    }
}
