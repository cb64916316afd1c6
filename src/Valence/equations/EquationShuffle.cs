namespace Valence.Equations;

/// <summary>
/// The order in which the equation game plays its equations. Entry i is swapped with an entry drawn over
/// [i + 1, n − 1): the upper end is exclusive, so the last step (an empty range, which draws n − 1) always
/// swaps the last two entries, and the equation authored last is always played second to last.
/// </summary>
public static class EquationShuffle
{
    /// <summary>Shuffles <paramref name="array"/> in place; <paramref name="range"/> draws an int over [min, max), min for an empty range.</summary>
    public static void Shuffle(int[] array, Func<int, int, int> range)
    {
        var n = array.Length;
        for (var i = 0; i <= n - 2; i++)
        {
            var b = range(i + 1, n - 1);
            (array[i], array[b]) = (array[b], array[i]);
        }
    }
}
