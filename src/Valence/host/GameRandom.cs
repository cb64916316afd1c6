namespace Valence.Host;

/// <summary>
/// The one shared random generator. Integer draws are over [min, max) except that an empty range (min == max)
/// yields min; float draws are over [a, b] with both ends possible; <see cref="Value"/> lies in [0, 1].
/// </summary>
public sealed class GameRandom
{
    private Random rng;

    public GameRandom(int? seed = null) => rng = seed is int s ? new Random(s) : new Random();

    public void Reseed(int seed) => rng = new Random(seed);

    public int Range(int min, int max)
    {
        if (max <= min) return min; // empty (or reversed) range gives min
        return rng.Next(min, max);
    }

    public float Range(float a, float b)
    {
        if (b < a) (a, b) = (b, a);
        return a + (b - a) * Value;
    }

    /// <summary>A draw in [0, 1], both ends included.</summary>
    public float Value => (float)(rng.NextInt64(0, (1L << 24) + 1) / (double)(1L << 24));
}
