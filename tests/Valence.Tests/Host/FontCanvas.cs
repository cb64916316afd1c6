using System.Numerics;
using Valence.Content;
using Valence.Host;

namespace Valence.Tests.Host;

/// <summary>A canvas that draws nothing and measures texts with the shipped DejaVu advances, as the desktop does.</summary>
internal sealed class FontCanvas : ICanvas
{
    public void DrawPicture(Picture picture, Vector2 center, Vector2 scale, float rotationDegrees, Color tint) { }
    public void DrawText(string text, Vector2 topLeft, float fontSizePx, Color color, bool bold) { }
    public float MeasureText(string text, float fontSizePx, bool bold) => FontMetrics.For(bold).Measure(text, fontSizePx);
    public void DrawLine(Vector2 from, Vector2 to, float width, Color color) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawCustom(ICustomDrawable drawable, Vector2 center, Vector2 size) { }
}
