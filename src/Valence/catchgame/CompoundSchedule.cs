namespace Valence.CatchGame;

/// <summary>
/// What a new compound does to one spawner. <see cref="Run"/> says whether the spawner runs for the compound;
/// when <see cref="ElementID"/> is set, the element and both timings are rewritten (Relaxed values, before the
/// Rapid scaling); a cell with no element leaves the spawner's symbol and timings as they were.
/// </summary>
public readonly record struct SpawnerSetting(bool Run, string? ElementID, float SpawnInterval, float SpawnOpenInterval)
{
    public bool Rewrites => ElementID is not null;

    public static SpawnerSetting On(string elementID, float spawnInterval, float spawnOpenInterval) =>
        new(true, elementID, spawnInterval, spawnOpenInterval);

    /// <summary>Switched off; symbol and timings left as they were.</summary>
    public static SpawnerSetting OffUnchanged => new(false, null, 0, 0);

    /// <summary>Switched off, but rewritten so that it is ready for a later compound.</summary>
    public static SpawnerSetting OffSetTo(string elementID, float spawnInterval, float spawnOpenInterval) =>
        new(false, elementID, spawnInterval, spawnOpenInterval);

    public override string ToString() =>
        (Run ? "" : Rewrites ? "off; set to " : "off, unchanged") +
        (Rewrites ? FormattableString.Invariant($"{ElementID}, {SpawnInterval} / {SpawnOpenInterval}") : "");
}

/// <summary>
/// The catch game's fixed per-compound set-up of its three spawners, keyed by compound id: which spawners run,
/// which element each makes, its countdown and how long it holds the element behind the gate. Relaxed values;
/// Rapid mode multiplies every timing by <see cref="RapidScale"/>.
/// </summary>
public static class CompoundSchedule
{
    public const float RapidScale = 0.6f;

    /// <summary>Every new compound pauses all three spawners this long.</summary>
    public const float NewCompoundDelay = 4f;

    static SpawnerSetting On(string e, float i, float o) => SpawnerSetting.On(e, i, o);
    static readonly SpawnerSetting Off = SpawnerSetting.OffUnchanged;

    /// <summary>Rows for compound ids 0 to 18; each row holds the settings of spawner 1, 2 and 3.</summary>
    public static readonly SpawnerSetting[][] Rows =
    [
        /* 0 */ [On("H", 2.5f, 1.25f), On("O", 4.25f, 0.75f), Off],
        /* 1 */ [On("H", 2.25f, 1.05f), SpawnerSetting.OffSetTo("O", 4.25f, 2.55f), On("N", 3.75f, 1.25f)],
        /* 2 */ [On("NA", 2.25f, 1.05f), Off, On("CL", 3.5f, 1.75f)],
        /* 3 */ [Off, On("C", 2.25f, 2.05f), On("O", 3.55f, 1.25f)],
        /* 4 */ [On("N", 3.25f, 2.05f), On("O", 4.25f, 2.55f), On("H", 3.75f, 1.25f)],
        /* 5 */ [On("CA", 3.25f, 2.05f), On("CL", 2.25f, 1.75f), On("H", 3.25f, 1.25f)],
        /* 6 */ [On("C", 4.25f, 2.05f), On("H", 2.25f, 1.75f), On("H", 3.75f, 1.25f)],
        /* 7 */ [On("S", 5.25f, 2.05f), On("CU", 4.25f, 1.75f), On("O", 2.75f, 1.25f)],
        /* 8 */ [On("CA", 4.25f, 2.05f), On("O", 2.25f, 1.75f), On("C", 3.75f, 1.25f)],
        /* 9 */ [On("S", 4.25f, 3.05f), On("O", 2.25f, 2.55f), On("H", 3.75f, 1.25f)],
        /* 10 */ [On("N", 4.25f, 3.05f), On("O", 2.25f, 2.55f), On("H", 3.75f, 1.25f)],
        /* 11 */ [On("NA", 4.25f, 3.05f), On("O", 2.25f, 2.55f), On("H", 2.75f, 1.25f)],
        /* 12 */ [On("MG", 4.25f, 3.05f), On("S", 2.25f, 2.55f), On("O", 1.75f, 1.25f)],
        /* 13 */ [On("CA", 4.25f, 3.05f), On("O", 1.75f, 1.25f), On("S", 2.25f, 2.55f)],
        /* 14 */ [On("C", 4.25f, 3.05f), On("NA", 2.25f, 2.55f), On("O", 1.75f, 1.25f)],
        /* 15 */ [On("C", 4.25f, 3.05f), On("SI", 2.25f, 2.55f), On("O", 1.75f, 1.25f)],
        /* 16 */ [On("C", 4.25f, 3.05f), On("O", 1.75f, 1.25f), On("H", 2.25f, 2.55f)],
        /* 17 */ [On("P", 4.25f, 3.05f), On("O", 1.75f, 1.25f), On("H", 2.25f, 2.55f)],
        /* 18 */ [On("K", 4.25f, 3.05f), On("O", 1.75f, 1.25f), On("N", 2.25f, 2.55f)],
    ];

    public static bool HasRow(int compoundID) => compoundID >= 0 && compoundID < Rows.Length;

    /// <summary>What each row's running spawners drop, by compound id: the compound table's rule of supply.</summary>
    public static IReadOnlyList<IReadOnlyCollection<string>> Drops { get; } =
        [.. Enumerable.Range(0, Rows.Length).Select(RunningElements)];

    /// <summary>The symbols that the running spawners of a compound's row make (only those can be caught).</summary>
    public static IReadOnlyCollection<string> RunningElements(int compoundID)
    {
        var set = new SortedSet<string>(StringComparer.Ordinal);
        if (!HasRow(compoundID)) return set;
        foreach (var cell in Rows[compoundID])
        {
            if (cell.Run && cell.ElementID is { } e) set.Add(e);
        }
        return set;
    }

    /// <summary>
    /// Fills the Rapid list with 0 .. n − 1 and shuffles it: entry i swaps with an entry drawn over [i + 1, n − 1).
    /// The last step draws from an empty range and so always swaps the last two entries; the result is one cycle
    /// through all positions, and the first compound of a Rapid game is never the first or the last of the table.
    /// </summary>
    /// <param name="range">The shared integer draw over [min, max), giving min for an empty range.</param>
    public static void FillRapidOrder(int[] list, Func<int, int, int> range)
    {
        for (int i = 0; i < list.Length; i++) list[i] = i;
        int n = list.Length;
        for (int i = 0; i < n - 1; i++)
        {
            int j = range(i + 1, n - 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
