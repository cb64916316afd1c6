namespace Valence.Host;

/// <summary>The frame's clock. <see cref="DeltaTime"/> is seconds since the last frame, capped at 1/3 s.</summary>
public sealed class GameTime
{
    public const float MaxDelta = 1f / 3f;

    public float DeltaTime { get; private set; }

    /// <summary>Game seconds since the engine started.</summary>
    public double Time { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(float rawDelta)
    {
        if (float.IsNaN(rawDelta) || rawDelta < 0) rawDelta = 0;
        DeltaTime = Math.Min(rawDelta, MaxDelta);
        Time += DeltaTime;
        FrameCount++;
    }
}
