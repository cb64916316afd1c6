using System.Numerics;

namespace Valence.Host;

/// <summary>
/// What a backend draws with. Positions and sizes are world units (the backend maps them through the main camera);
/// font sizes are virtual-screen pixels.
/// </summary>
public interface ICanvas
{
    void DrawPicture(Picture picture, Vector2 center, Vector2 scale, float rotationDegrees, Color tint);

    /// <summary>Draws one line of text whose left end of the baseline box (top-left corner) is at topLeft.</summary>
    void DrawText(string text, Vector2 topLeft, float fontSizePx, Color color, bool bold);

    /// <summary>
    /// Draws text shrunk for a moment (its button held down) to <paramref name="scale"/> of its own size: a backend
    /// that makes glyphs per size may draw those of the own size scaled, instead of making a size for the moment.
    /// </summary>
    void DrawTextScaled(string text, Vector2 topLeft, float fontSizePx, float scale, Color color, bool bold) =>
        DrawText(text, topLeft, fontSizePx * scale, color, bold);

    /// <summary>Width of one line of text in virtual pixels.</summary>
    float MeasureText(string text, float fontSizePx, bool bold);

    void DrawLine(Vector2 from, Vector2 to, float width, Color color);

    void DrawCircle(Vector2 center, float radius, Color color);

    /// <summary>Draws a picture that the backend renders itself (the 3D view) into a world rectangle.</summary>
    void DrawCustom(ICustomDrawable drawable, Vector2 center, Vector2 size);
}

/// <summary>Something a backend draws itself, such as a 3D view rendered into a texture.</summary>
public interface ICustomDrawable
{
    /// <summary>The backend calls this with itself, so the drawable can ask for what only that backend offers.</summary>
    void Render(object backend, Vector2 sizePx);
}

/// <summary>A canvas that draws nothing and measures text with a fixed average advance (the headless backend).</summary>
public sealed class NullCanvas : ICanvas
{
    public static readonly NullCanvas Instance = new();
    public int PicturesDrawn { get; private set; }
    public int TextsDrawn { get; private set; }

    public void DrawPicture(Picture picture, Vector2 center, Vector2 scale, float rotationDegrees, Color tint) => PicturesDrawn++;
    public void DrawText(string text, Vector2 topLeft, float fontSizePx, Color color, bool bold) => TextsDrawn++;
    public float MeasureText(string text, float fontSizePx, bool bold) => text.Length * fontSizePx * (bold ? 0.62f : 0.56f);
    public void DrawLine(Vector2 from, Vector2 to, float width, Color color) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawCustom(ICustomDrawable drawable, Vector2 center, Vector2 size) { }
}

/// <summary>Debug lines drawn for one frame only.</summary>
public sealed class DebugDraw
{
    private readonly List<(Vector2 A, Vector2 B, Color C)> lines = new();

    public bool Visible { get; set; }

    public int Count => lines.Count;

    public void Line(Vector2 a, Vector2 b, Color color)
    {
        if (lines.Count < 4096) lines.Add((a, b, color));
    }

    internal void BeginFrame() => lines.Clear();

    internal void Draw(ICanvas canvas)
    {
        if (!Visible) return;
        foreach (var (a, b, c) in lines) canvas.DrawLine(a, b, 0.03f, c);
    }
}
