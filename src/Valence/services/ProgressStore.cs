using Valence.Host;

namespace Valence.Services;

/// <summary>One game's result against the best of that game and mode or level.</summary>
/// <param name="Score">What this game scored: molecules, compounds or right checks.</param>
/// <param name="Seconds">The second figure of the score: the time left (covalent, equations) or the time to Complete (catch game, Relaxed); null when the game has none.</param>
/// <param name="BestScore">The best score before this game, or null when there was none.</param>
/// <param name="BestSeconds">The second figure of that best game.</param>
/// <param name="IsRecord">This game beat the best before it (the first game that scores anything is a record too).</param>
public sealed record ScoreResult(int Score, int? Seconds, int? BestScore, int? BestSeconds, bool IsRecord);

/// <summary>
/// What the player has achieved, kept in progress.json beside the settings file: the best score of each game and
/// mode or level, how many times each compound, molecule and equation was made or solved, and which how-to-play
/// cards have been seen. The file is written whole and atomically after every change, by the same store as the
/// settings, so a damaged file is set aside with one log line and play starts afresh; a settings store that lives in
/// memory gives a progress store in memory too.
/// </summary>
/// <remarks>
/// Keys, every value an integer: "best/GAME/LEVEL" and "bestsec/GAME/LEVEL" (a record and its seconds),
/// "made/ITEM" (a count), "seen/CARD" (1).
/// </remarks>
public sealed class ProgressStore
{
    public const string FileName = "progress.json";

    private const string BestPrefix = "best/";
    private const string BestSecondsPrefix = "bestsec/";
    private const string MadePrefix = "made/";
    private const string SeenPrefix = "seen/";

    private readonly KeyValueStore store;

    private ProgressStore(KeyValueStore store) => this.store = store;

    /// <summary>The progress file beside a settings file.</summary>
    public static string PathBeside(string settingsPath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settingsPath))!, FileName);

    /// <summary>Opens the progress file at <paramref name="path"/>; never throws for a bad or missing file.</summary>
    public static ProgressStore Open(string path, DevLog log) =>
        new(KeyValueStore.Open(path, log, maxBytes: MaxFileBytes, label: "Progress"));

    /// <summary>The largest progress file read: room for counts of some ten thousand compounds and equations.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>The progress beside <paramref name="settings"/>' file, or in memory when the settings are.</summary>
    public static ProgressStore Beside(KeyValueStore settings, DevLog log) =>
        settings.FilePath is { } path ? Open(PathBeside(path), log) : InMemory(log);

    public static ProgressStore InMemory(DevLog log) => new(KeyValueStore.InMemory(log));

    /// <summary>Progress in memory holding what this holds now; nothing done to it reaches this progress or its file.</summary>
    public ProgressStore CopyInMemory(DevLog log) => new(store.CopyInMemory(log));

    /// <summary>The file written, or null when progress lives in memory only.</summary>
    public string? FilePath => store.FilePath;

    // ---- records ----

    /// <summary>The best score of a game and mode or level, or null when none has been played to its end.</summary>
    public int? Best(string game, string level) =>
        store.HasKey(BestPrefix + game + "/" + level) ? store.GetInt(BestPrefix + game + "/" + level) : null;

    /// <summary>The seconds stored with that best score, or null.</summary>
    public int? BestSeconds(string game, string level) =>
        store.HasKey(BestSecondsPrefix + game + "/" + level) ? store.GetInt(BestSecondsPrefix + game + "/" + level) : null;

    /// <summary>
    /// Records a finished game: it is a record when its score beats the best, or equals it with better seconds
    /// (more time left, or with <paramref name="fewerSecondsBetter"/> a shorter time to Complete). A game that scored
    /// nothing is never a record. The file is written at once when the record changes.
    /// </summary>
    public ScoreResult Submit(string game, string level, int score, int? seconds = null, bool fewerSecondsBetter = false)
    {
        score = Math.Max(0, score);
        int? best = Best(game, level), bestSeconds = BestSeconds(game, level);
        bool better = best is not { } b || score > b ||
            (score == b && seconds is { } s && (bestSeconds is not { } bs || (fewerSecondsBetter ? s < bs : s > bs)));
        bool record = score > 0 && better;
        if (record)
        {
            store.SetInt(BestPrefix + game + "/" + level, score);
            if (seconds is { } sec) store.SetInt(BestSecondsPrefix + game + "/" + level, sec);
            store.Flush();
        }
        return new ScoreResult(score, seconds, best, bestSeconds, record);
    }

    // ---- the collection ----

    /// <summary>The collection's key of a compound of the catch game and the molecule maker, by its written formula.</summary>
    public static string CompoundItem(string written) => "compound:" + written;

    /// <summary>The collection's key of a molecule of the covalent game, by its formula.</summary>
    public static string MoleculeItem(string formula) => "molecule:" + formula;

    /// <summary>The collection's key of an equation, by its id.</summary>
    public static string EquationItem(string id) => "equation:" + id;

    /// <summary>How many times <paramref name="item"/> (a formula, or an equation's id) has been made or solved.</summary>
    public int MadeCount(string item) => store.GetInt(MadePrefix + item, 0);

    /// <summary>Counts one more of <paramref name="item"/> and writes the file.</summary>
    public void CountMade(string item)
    {
        int now = MadeCount(item);
        store.SetInt(MadePrefix + item, now == int.MaxValue ? now : now + 1);
        store.Flush();
    }

    /// <summary>Every item made at least once, with its count.</summary>
    public IReadOnlyDictionary<string, int> Collection() =>
        store.Entries.Where(e => e.Key.StartsWith(MadePrefix, StringComparison.Ordinal) && e.Value is int n && n > 0)
            .ToDictionary(e => e.Key[MadePrefix.Length..], e => (int)e.Value, StringComparer.Ordinal);

    // ---- how-to-play cards ----

    /// <summary>Whether the how-to-play card <paramref name="card"/> has been seen.</summary>
    public bool HasSeen(string card) => store.GetInt(SeenPrefix + card, 0) == 1;

    /// <summary>Marks the card as seen and writes the file (once: a card already seen writes nothing).</summary>
    public void MarkSeen(string card)
    {
        if (HasSeen(card)) return;
        store.SetInt(SeenPrefix + card, 1);
        store.Flush();
    }

    // ---- all of it ----

    /// <summary>"Reset progress": clears records, the collection and the seen cards, and writes the empty file.</summary>
    public void Reset()
    {
        store.DeleteAll();
        store.Flush();
    }
}
