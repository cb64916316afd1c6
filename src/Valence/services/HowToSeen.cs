namespace Valence.Services;

/// <summary>
/// Which games' "how to play" cards the player has seen: a card shows by itself until it has been seen once. The
/// flags are kept in memory for the run; this class is the one place that reads and writes them, so that they can be
/// kept with the player's progress instead.
/// </summary>
public static class HowToSeen
{
    private static readonly HashSet<string> seen = new(StringComparer.Ordinal);

    /// <summary>Whether the card of <paramref name="game"/> ("catch", "maker", "covalent", "equations") was seen.</summary>
    public static bool HasSeen(string game) => seen.Contains(game);

    /// <summary>Notes that the card of <paramref name="game"/> was seen.</summary>
    public static void MarkSeen(string game) => seen.Add(game);

    /// <summary>A new run: no card seen yet.</summary>
    internal static void ResetForNewRun() => seen.Clear();
}
