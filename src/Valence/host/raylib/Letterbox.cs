using System.Numerics;

namespace Valence.Host.RaylibHost;

/// <summary>
/// Where the virtual screen sits in a window: scaled uniformly to fit, centred, with bars on the two other sides.
/// The pointer is mapped back through the same scale and offset.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset)
{
    public static Letterbox For(float windowWidth, float windowHeight, float virtualWidth = Camera.ScreenWidth, float virtualHeight = Camera.ScreenHeight)
    {
        if (!(windowWidth > 0) || !(windowHeight > 0)) return new Letterbox(1, Vector2.Zero);
        float scale = MathF.Min(windowWidth / virtualWidth, windowHeight / virtualHeight);
        var offset = new Vector2((windowWidth - virtualWidth * scale) / 2f, (windowHeight - virtualHeight * scale) / 2f);
        return new Letterbox(scale, offset);
    }

    /// <summary>A window point (window pixels) as a virtual-screen point; points on the bars fall outside the screen.</summary>
    public Vector2 ToVirtual(Vector2 windowPoint) => (windowPoint - Offset) / Scale;

    public Vector2 ToWindow(Vector2 virtualPoint) => virtualPoint * Scale + Offset;
}
