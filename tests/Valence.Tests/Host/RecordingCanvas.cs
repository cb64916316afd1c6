using System.Numerics;
using Valence.Host;

namespace Valence.Tests.Host;

/// <summary>
/// A canvas that keeps what is drawn on it: every picture where and how it was drawn, every text with its place and
/// size (and the shrink of a text drawn held). It measures texts with the shipped DejaVu advances, as the desktop
/// does, or with the measure it is given.
/// </summary>
internal sealed class RecordingCanvas(Func<string, float, float>? measure = null) : ICanvas
{
    /// <summary>A measure of every letter at half the font size: at 30 px a letter is 15 px wide.</summary>
    public static readonly Func<string, float, float> HalfSizeLetters = (text, size) => text.Length * size * 0.5f;

    public readonly List<(Picture Picture, Vector2 Center, Vector2 Scale, float Rotation, Color Tint)> Pictures = new();
    public readonly List<(string Text, Vector2 At, float Size, float Scale, bool Bold)> Texts = new();

    /// <summary>The distinct font sizes drawn, whole pixels, by weight.</summary>
    public IEnumerable<(float Size, bool Bold)> Sizes => Texts.Select(t => (MathF.Round(t.Size), t.Bold)).Distinct();

    public void Clear()
    {
        Pictures.Clear();
        Texts.Clear();
    }

    public void DrawPicture(Picture picture, Vector2 center, Vector2 scale, float rotationDegrees, Color tint) =>
        Pictures.Add((picture, center, scale, rotationDegrees, tint));
    public void DrawText(string text, Vector2 topLeft, float fontSizePx, Color color, bool bold) => Texts.Add((text, topLeft, fontSizePx, 1, bold));
    public void DrawTextScaled(string text, Vector2 topLeft, float fontSizePx, float scale, Color color, bool bold) =>
        Texts.Add((text, topLeft, fontSizePx, scale, bold));
    public float MeasureText(string text, float fontSizePx, bool bold) =>
        measure?.Invoke(text, fontSizePx) ?? FontMetrics.For(bold).Measure(text, fontSizePx);
    public void DrawLine(Vector2 from, Vector2 to, float width, Color color) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawCustom(ICustomDrawable drawable, Vector2 center, Vector2 size) { }
}
