using Valence.Host;

namespace Valence.Services;

/// <summary>
/// The settings that outlive a run (in the host's persistent store) and the language state that outlives a scene load.
/// </summary>
/// <remarks>
/// Keys kept in the store, and nothing else:
/// <list type="table">
/// <item><term>"lang"</term><description>string, default "ENG": the chosen language code (<see cref="SetLanguage"/>, <see cref="InitLanguage"/>).</description></item>
/// <item><term>"SOUND"</term><description>integer, default 1: 1 is sound effects on, any other value off; 0 is written for off (the menu's sound button).</description></item>
/// <item><term>"tally"</term><description>integer, default 1: 1 shows the equation game's atom tally, any other value hides it; 0 is written for off (the settings panel's tally switch).</description></item>
/// <item><term>"israted"</term><description>integer, default 0: 1 when the game has been rated (<see cref="SetGameRated"/>, <see cref="IsRated"/>).</description></item>
/// </list>
/// Every write is flushed to storage at once.
/// </remarks>
public static class GameData
{
    /// <summary>Store key of the chosen language code.</summary>
    public const string LANG_KEY = "lang";

    /// <summary>Store key of the sound switch (the menu script's <c>SFX_PREF_ID</c>).</summary>
    public const string SOUND_KEY = "SOUND";

    /// <summary>Store key of the equation game's atom tally switch.</summary>
    public const string TALLY_KEY = "tally";

    /// <summary>Store key of the rating flag.</summary>
    public const string ISRATED_KEY = "israted";

    /// <summary>The language used when none has been stored.</summary>
    public const string DEFAULT_LANG = "ENG";

    /// <summary>The kind of every key the game keeps, for opening the store (a stored value of another kind is refused).</summary>
    public static IReadOnlyDictionary<string, StoreKind> StoreKinds { get; } = new Dictionary<string, StoreKind>
    {
        [LANG_KEY] = StoreKind.String,
        [SOUND_KEY] = StoreKind.Int,
        [TALLY_KEY] = StoreKind.Int,
        [ISRATED_KEY] = StoreKind.Int,
    };

    /// <summary>Opens the settings file the way the game reads it: a stored value of the wrong kind for its key sets the file aside like any other bad file.</summary>
    public static KeyValueStore OpenStore(string path, DevLog log) => KeyValueStore.Open(path, log, StoreKinds);

    /// <summary>
    /// The code of the language <see cref="LangData.GetWord"/> answers in: "ENG", "FRA", "POR", "SPA", "ITA", "RUS" or
    /// "GER"; any other value behaves as English. "ENG" at each start of the game until <see cref="InitLanguage"/> runs.
    /// </summary>
    public static string currentLang { get => GameServices.State.CurrentLang; set => GameServices.State.CurrentLang = value; }

    /// <summary>True from the moment the player picks another language until the main scene's settings panel has reopened (it clears the flag).</summary>
    public static bool IS_LANG_CHANGED_FROM_SETTINGS { get => GameServices.State.LangChangedFromSettings; set => GameServices.State.LangChangedFromSettings = value; }

    private static KeyValueStore Store => GameServices.Engine.Store;

    private static DevLog Log => GameServices.Engine.Log;

    /// <summary>Loads the stored language (default "ENG"), unchecked, into <see cref="currentLang"/>. Logs "currentLang is CODE".</summary>
    public static void InitLanguage()
    {
        currentLang = Store.GetString(LANG_KEY, DEFAULT_LANG);
        Log.Write("currentLang is " + currentLang);
    }

    /// <summary>Stores a language code and flushes; <see cref="currentLang"/> is left as it is. Logs "Save New Lang CODE".</summary>
    public static void SetLanguage(string langString)
    {
        Log.Write("Save New Lang " + langString);
        Store.SetString(LANG_KEY, langString);
        Store.Flush();
    }

    /// <summary>Whether the stored rating flag is exactly 1.</summary>
    public static bool IsRated() => Store.GetInt(ISRATED_KEY, 0) == 1;

    /// <summary>Stores the rating flag as 1 and flushes.</summary>
    public static void SetGameRated()
    {
        Store.SetInt(ISRATED_KEY, 1);
        Store.Flush();
    }

    /// <summary>Erases every stored setting and flushes. <see cref="currentLang"/> and <see cref="IS_LANG_CHANGED_FROM_SETTINGS"/> keep their values.</summary>
    public static void ClearSaveData()
    {
        Store.DeleteAll();
        Store.Flush();
    }

    /// <summary>The stored sound switch (default 1); sound effects are on exactly when it is 1.</summary>
    public static int GetSoundPref() => Store.GetInt(SOUND_KEY, 1);

    /// <summary>Whether sound effects are on by the stored switch: exactly when it is 1 (also when nothing is stored).</summary>
    public static bool IsSoundOn() => GetSoundPref() == 1;

    /// <summary>Stores the sound switch (1 on, 0 off) and flushes.</summary>
    public static void SetSoundPref(int value)
    {
        Store.SetInt(SOUND_KEY, value);
        Store.Flush();
    }

    /// <summary>Whether the equation game shows its atom tally: exactly when the stored switch is 1 (also when nothing is stored).</summary>
    public static bool IsTallyOn() => Store.GetInt(TALLY_KEY, 1) == 1;

    /// <summary>Stores the tally switch (1 on, 0 off) and flushes.</summary>
    public static void SetTallyPref(int value)
    {
        Store.SetInt(TALLY_KEY, value);
        Store.Flush();
    }

    internal static void ResetForNewRun()
    {
        currentLang = DEFAULT_LANG;
        IS_LANG_CHANGED_FROM_SETTINGS = false;
    }
}
