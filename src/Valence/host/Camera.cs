using System.Numerics;

namespace Valence.Host;

/// <summary>
/// The main camera: orthographic, centred at the origin, half-height 5 world units over a 1280 x 720 virtual screen,
/// so 72 virtual pixels per world unit. Screen pixels have their origin top-left with y down; world has y up.
/// </summary>
public sealed class Camera
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 720;
    public const float HalfHeight = 5f;
    public const float PixelsPerUnit = ScreenHeight / (2 * HalfHeight);

    public Vector2 Center { get; set; }

    public float HalfWidth => ScreenWidth / PixelsPerUnit / 2f;

    public Vector2 ScreenToWorld(Vector2 px) =>
        new(Center.X + (px.X - ScreenWidth / 2f) / PixelsPerUnit, Center.Y + (ScreenHeight / 2f - px.Y) / PixelsPerUnit);

    public Vector2 WorldToScreen(Vector2 w) =>
        new(ScreenWidth / 2f + (w.X - Center.X) * PixelsPerUnit, ScreenHeight / 2f - (w.Y - Center.Y) * PixelsPerUnit);
}
