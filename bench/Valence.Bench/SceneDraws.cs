using System.Globalization;
using System.Numerics;
using System.Text;
using Valence.Host;

namespace Valence.Bench;

/// <summary>
/// Writes down what one frame of a scene draws, as the plain raylib steps a program without the engine would take to
/// draw the same screen: every picture taken apart into its shapes (gradients, blocks, rounded panels, circles, rings,
/// polygons, lines, texts) in virtual-screen pixels with the tint multiplied in, every label as its text. The bare
/// window (bench/Valence.BareWindow --scene) reads the list and draws it each frame with raylib's own shape and text
/// calls. One step a line, fields separated by tabs; colours are straight (not premultiplied) 0-255 RGBA.
/// <code>
/// push X Y DEG            a picture's turn about its centre (pop ends it)
/// grad X Y W H RGBA RGBA  rect X Y W H RGBA  rrect X Y W H ROUND RGBA  rrectlines X Y W H ROUND THICK RGBA
/// rectlines X Y W H THICK RGBA  circle X Y R RGBA  ring X Y R0 R1 RGBA  poly RGBA X Y X Y ...
/// line X Y X Y W RGBA     text B|R SIZE X Y RGBA TEXT   (X Y the text's top-left corner)
/// frame N                 the steps of frame N follow (a list of many frames plays them in turn)
/// </code>
/// Text is placed as the game places it, with the font's own advances (the window's canvas measures the same way).
/// </summary>
internal sealed class SceneDraws : ICanvas
{
    private readonly Camera camera;
    private readonly StringBuilder sb = new();
    public int Steps { get; private set; }
    /// <summary>Draws this list cannot stand for (the 3D view), counted so the bench can refuse a scene with one.</summary>
    public int Custom { get; private set; }

    public SceneDraws(Camera camera) => this.camera = camera;

    public string Listing => sb.ToString();

    /// <summary>Starts the steps of the next frame.</summary>
    public void Frame(long n) => Line("frame", n);

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string C(Color c) =>
        string.Join(' ', new[] { c.R, c.G, c.B, c.A }.Select(v => Math.Clamp((int)(v * 255f + 0.5f), 0, 255).ToString(CultureInfo.InvariantCulture)));

    private void Line(params object[] fields)
    {
        sb.AppendJoin('\t', fields.Select(f => f switch { float v => F(v), Color c => C(c), _ => f.ToString() })).Append('\n');
        Steps++;
    }

    public void DrawPicture(Picture picture, Vector2 center, Vector2 scale, float rotationDegrees, Color tint)
    {
        if (tint.A <= 0) return; // the window's canvas draws nothing visible for it either; a bare program would skip it
        var c = camera.WorldToScreen(center);
        float kx = scale.X * Camera.PixelsPerUnit, ky = scale.Y * Camera.PixelsPerUnit;
        bool turned = rotationDegrees != 0;
        // Turned pictures are drawn about their centre; others straight at their place.
        var o = turned ? Vector2.Zero : c;
        if (turned) Line("push", c.X, c.Y, -rotationDegrees);
        Vector2 P(Vector2 v) => new(o.X + v.X * kx, o.Y - v.Y * ky);
        float k = MathF.Abs(kx);
        foreach (var shape in picture.Shapes)
        {
            switch (shape)
            {
                case CircleShape s:
                {
                    var p = P(s.Center);
                    float r = s.Radius * k;
                    Line("circle", p.X, p.Y, r, s.Fill * tint);
                    if (s.Outline is { } oc && s.OutlineWidth > 0) Line("ring", p.X, p.Y, MathF.Max(0, r - s.OutlineWidth * k), r, oc * tint);
                    break;
                }
                case RingShape s:
                {
                    var p = P(s.Center);
                    Line("ring", p.X, p.Y, s.InnerRadius * k, s.OuterRadius * k, s.Fill * tint);
                    break;
                }
                case RectShape s:
                {
                    var (x, y, w, h) = Box(P(s.Center), s.Size, kx, ky);
                    if (s.Roundness > 0) Line("rrect", x, y, w, h, s.Roundness, s.Fill * tint);
                    else Line("rect", x, y, w, h, s.Fill * tint);
                    if (s.Outline is { } oc && s.OutlineWidth > 0)
                    {
                        if (s.Roundness > 0) Line("rrectlines", x, y, w, h, s.Roundness, s.OutlineWidth * k, oc * tint);
                        else Line("rectlines", x, y, w, h, s.OutlineWidth * k, oc * tint);
                    }
                    break;
                }
                case GradientRectShape s:
                {
                    var (x, y, w, h) = Box(P(s.Center), s.Size, kx, ky);
                    var (top, bottom) = ky < 0 ? (s.Bottom, s.Top) : (s.Top, s.Bottom);
                    Line("grad", x, y, w, h, top * tint, bottom * tint);
                    break;
                }
                case PolygonShape s when s.Points.Length >= 3:
                    Line(["poly", s.Fill * tint, .. s.Points.SelectMany(v => { var p = P(v); return new object[] { p.X, p.Y }; })]);
                    break;
                case LineShape s:
                {
                    var a = P(s.From);
                    var b = P(s.To);
                    Line("line", a.X, a.Y, b.X, b.Y, MathF.Max(1f, s.Width * k), s.Color * tint);
                    break;
                }
                case TextShape s:
                {
                    float size = s.Size * k;
                    if (size < 1) break;
                    float w = MeasureText(s.Text, size, s.Bold);
                    var p = P(s.Position);
                    float x = s.Align switch { TextAlign.Left => p.X, TextAlign.Right => p.X - w, _ => p.X - w / 2 };
                    Text(s.Text, new Vector2(x, p.Y - size / 2), size, s.Color * tint, s.Bold);
                    break;
                }
            }
        }
        if (turned) Line("pop");
    }

    private static (float X, float Y, float W, float H) Box(Vector2 c, Vector2 size, float kx, float ky)
    {
        float w = MathF.Abs(size.X * kx), h = MathF.Abs(size.Y * ky);
        return (c.X - w / 2, c.Y - h / 2, w, h);
    }

    private void Text(string text, Vector2 topLeftPx, float sizePx, Color color, bool bold)
    {
        if (text.Length == 0 || sizePx <= 0.5f || color.A <= 0) return;
        Line("text", bold ? "B" : "R", sizePx, topLeftPx.X, topLeftPx.Y, color, text.Replace('\t', ' ').Replace('\n', ' '));
    }

    public void DrawText(string text, Vector2 topLeft, float fontSizePx, Color color, bool bold) =>
        Text(text, camera.WorldToScreen(topLeft), fontSizePx, color, bold);

    public float MeasureText(string text, float fontSizePx, bool bold) => FontMetrics.For(bold).Measure(text, fontSizePx);

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color)
    {
        var a = camera.WorldToScreen(from);
        var b = camera.WorldToScreen(to);
        Line("line", a.X, a.Y, b.X, b.Y, MathF.Max(1f, width * Camera.PixelsPerUnit), color);
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        var c = camera.WorldToScreen(center);
        Line("circle", c.X, c.Y, radius * Camera.PixelsPerUnit, color);
    }

    public void DrawCustom(ICustomDrawable drawable, Vector2 center, Vector2 size) => Custom++;
}
