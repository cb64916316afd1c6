using System.Numerics;

namespace Valence.Host.RaylibHost;

/// <summary>A canvas that draws nothing but rasterises the glyphs of every text it is given, inside pictures too.</summary>
internal sealed class GlyphProbe(FontSet fonts, Camera camera) : ICanvas
{
    /// <summary>The pictures drawn and seen (not under a later cover of the whole screen), so they can be rendered before the frame that shows them.</summary>
    public List<Picture> Pictures { get; } = new();

    /// <summary>
    /// For what is drawn out of sight, in no order: nothing is taken as covering, and a picture's own texts are left to
    /// whoever renders it; texts drawn on their own go to <see cref="Deferred"/> if it is set.
    /// </summary>
    public bool OutOfSight { get; init; }

    /// <summary>When set, the texts whose glyphs are not rasterised yet go here instead of being rasterised now.</summary>
    public List<(string Text, float Size, bool Bold)>? Deferred { get; set; }

    private void Prepare(string text, float sizePx, bool bold)
    {
        if (Deferred == null) fonts.Prepare(text, sizePx, bold);
        else if (!fonts.IsReady(text, sizePx, bold)) Deferred.Add((text, sizePx, bold));
    }

    public void DrawPicture(Picture picture, Vector2 center, Vector2 scale, float rotationDegrees, Color tint)
    {
        if (OutOfSight)
        {
            Pictures.Add(picture);
            return;
        }
        if (RaylibCanvas.Covers(camera, picture, center, scale, rotationDegrees, tint)) Pictures.Clear(); // hidden: rendered later, a few a frame
        Pictures.Add(picture);
        foreach (var shape in picture.Shapes)
            if (shape is TextShape t && TextPx(picture, t) is var px && px >= 1) Prepare(t.Text, px, t.Bold);
    }

    /// <summary>The pixel size a picture's text is rasterised at: its size at the texels per unit of the picture's texture (under 1, it is not drawn).</summary>
    internal static float TextPx(Picture picture, TextShape text) => text.Size * Camera.PixelsPerUnit * RaylibCanvas.SupersampleOf(picture);

    public void DrawText(string text, Vector2 topLeft, float fontSizePx, Color color, bool bold)
    {
        if (!OutOfSight || Deferred != null) Prepare(text, fontSizePx, bold);
    }
    public void DrawTextScaled(string text, Vector2 topLeft, float fontSizePx, float scale, Color color, bool bold)
    {
        if (!OutOfSight || Deferred != null) Prepare(text, fontSizePx, bold);
    }

    public float MeasureText(string text, float fontSizePx, bool bold) => text.Length == 0 ? 0 : fonts.Measure(text, fontSizePx, bold);
    public void DrawLine(Vector2 from, Vector2 to, float width, Color color) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawCustom(ICustomDrawable drawable, Vector2 center, Vector2 size) { }
}
