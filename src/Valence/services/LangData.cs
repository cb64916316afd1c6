using Valence.Host;

namespace Valence.Services;

/// <summary>
/// The word table in seven languages, shared by every scene. Ask <see cref="GetWord"/> for the text of a key in the
/// current language (<see cref="GameData.currentLang"/>); the keys and texts are those of <see cref="WordTable"/>.
/// </summary>
/// <remarks>
/// The one shared instance lives on a host object named "LanguageData", made by the first word request and kept across
/// every later scene load. The component does no work when its scene starts or per frame.
/// </remarks>
public sealed class LangData : Component
{
    /// <summary>Name of the host object that carries the shared instance.</summary>
    public const string OBJECT_NAME = "LanguageData";

    /// <summary>The shared instance, or null until the first request.</summary>
    public static LangData? instance { get => GameServices.State.Words; set => GameServices.State.Words = value; }

    /// <summary>English words by key (also the words of "ENG" and of any unknown code).</summary>
    public Dictionary<string, string> words_EN = new();

    /// <summary>French words by key ("FRA").</summary>
    public Dictionary<string, string> words_FR = new();

    /// <summary>Portuguese words by key ("POR").</summary>
    public Dictionary<string, string> words_PR = new();

    /// <summary>Spanish words by key ("SPA").</summary>
    public Dictionary<string, string> words_SP = new();

    /// <summary>Italian words by key ("ITA").</summary>
    public Dictionary<string, string> words_IT = new();

    /// <summary>Russian words by key ("RUS").</summary>
    public Dictionary<string, string> words_RU = new();

    /// <summary>German words by key ("GER").</summary>
    public Dictionary<string, string> words_GE = new();

    /// <summary>
    /// The shared instance. The first call (and the first after its object has gone) creates the "LanguageData"
    /// object, fills the table and keeps the object across scene loads.
    /// </summary>
    public static LangData GetInstance()
    {
        Engine engine = GameServices.Engine;
        if (instance != null && !instance.GameObject.IsDestroyed && instance.Engine == engine)
        {
            return instance;
        }
        GameObject go = engine.Create(OBJECT_NAME);
        instance = go.AddComponent<LangData>();
        instance.init();
        return instance;
    }

    /// <summary>
    /// The text of <paramref name="key"/> in the current language, exactly as stored. A key that is not in the table
    /// fails with <see cref="KeyNotFoundException"/>; there is no fallback to another language.
    /// </summary>
    public static string GetWord(string key)
    {
        LangData data = GetInstance();
        Dictionary<string, string> words = GameData.currentLang switch
        {
            "FRA" => data.words_FR,
            "GER" => data.words_GE,
            "ITA" => data.words_IT,
            "POR" => data.words_PR,
            "RUS" => data.words_RU,
            "SPA" => data.words_SP,
            _ => data.words_EN,
        };
        return words[key];
    }

    private void init()
    {
        words_EN = new Dictionary<string, string>();
        words_FR = new Dictionary<string, string>();
        words_PR = new Dictionary<string, string>();
        words_SP = new Dictionary<string, string>();
        words_IT = new Dictionary<string, string>();
        words_RU = new Dictionary<string, string>();
        words_GE = new Dictionary<string, string>();
        foreach (WordRow row in WordTable.Rows)
        {
            words_EN.Add(row.Key, row.English);
            words_FR.Add(row.Key, row.French);
            words_PR.Add(row.Key, row.Portuguese);
            words_SP.Add(row.Key, row.Spanish);
            words_IT.Add(row.Key, row.Italian);
            words_RU.Add(row.Key, row.Russian);
            words_GE.Add(row.Key, row.German);
        }
        Engine.KeepAcrossLoads(GameObject);
    }
}
