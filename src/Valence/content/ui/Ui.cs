using System.Numerics;
using Valence.Host;

namespace Valence.Content;

/// <summary>The game's look: colours shared by every scene.</summary>
public static class Theme
{
    public static readonly Color BackgroundTop = Color.FromHex("#1B2A49");
    public static readonly Color BackgroundBottom = Color.FromHex("#1F6F8B");
    public static readonly Color Accent = Color.FromHex("#3B82F6");
    public static readonly Color AccentEdge = Color.FromHex("#1E40AF");
    public static readonly Color Secondary = Color.FromHex("#F59E0B");
    public static readonly Color SecondaryEdge = Color.FromHex("#B45309");
    public static readonly Color Good = Color.FromHex("#22C55E");
    public static readonly Color Bad = Color.FromHex("#EF4444");
    public static readonly Color Panel = Color.FromHex("#F8FAFC");
    public static readonly Color PanelEdge = Color.FromHex("#94A3B8");
    public static readonly Color PanelText = Color.FromHex("#1E293B");
    public static readonly Color Text = Color.White;
    public static readonly Color TextShadow = new(0, 0, 0, 0.45f);
}

/// <summary>Builders for the common pieces of a screen: backgrounds, panels, labels and buttons.</summary>
public static class Ui
{
    public static Vector2 Px(float w, float h) => new(w / Camera.PixelsPerUnit, h / Camera.PixelsPerUnit);

    /// <summary>A full-screen gradient background.</summary>
    public static GameObject Background(Engine e, Color top, Color bottom, string name = "background")
    {
        var go = e.Create(name);
        var size = new Vector2(Camera.ScreenWidth, Camera.ScreenHeight) / Camera.PixelsPerUnit;
        var pic = new Picture(name, size, new GradientRectShape(Vector2.Zero, size, top, bottom));
        go.Add(new SpriteRenderer { Picture = pic, Layer = Layers.Background });
        return go;
    }

    public static GameObject Background(Engine e) => Background(e, Theme.BackgroundTop, Theme.BackgroundBottom);

    /// <summary>A rounded panel picture of the given world size.</summary>
    public static Picture PanelPicture(string name, Vector2 size, Color fill, Color? edge = null, float roundness = 0.12f) =>
        new(name, size, new RectShape(Vector2.Zero, size, fill, roundness, edge ?? Theme.PanelEdge, 0.03f));

    public static GameObject Panel(Engine e, string name, Vector3 position, Vector2 size, GameObject? parent = null, Color? fill = null, int order = 0)
    {
        var go = e.Create(name, parent);
        go.Position = position;
        go.Add(new Image { Picture = PanelPicture(name, size, fill ?? Theme.Panel), Order = order });
        return go;
    }

    /// <summary>A label centred at position with a box it must fit (shrinking when it must).</summary>
    public static Label Label(Engine e, string name, string text, Vector3 position, float fontPx, Vector2 box,
        GameObject? parent = null, Color? color = null, bool bold = false, TextAlign align = TextAlign.Center, int order = 5)
    {
        var go = e.Create(name, parent);
        go.Position = position;
        return go.Add(new Label
        {
            Text = text,
            FontSize = fontPx,
            BoxSize = box,
            Color = color ?? Theme.Text,
            Bold = bold,
            Alignment = align,
            Order = order,
        });
    }

    public static Picture ButtonPicture(string name, Vector2 size, Color fill, Color edge) =>
        new(name, size,
            new RectShape(new Vector2(0, -0.04f), size, edge, 0.45f),
            new RectShape(new Vector2(0, 0.02f), size - new Vector2(0, 0.06f), fill, 0.45f));

    /// <summary>A button with a text label; the label is a child named name + "Text".</summary>
    public static Button Button(Engine e, string name, string text, Vector3 position, Vector2 size, Action onClick,
        GameObject? parent = null, Color? fill = null, Color? edge = null, float fontPx = 26, int order = 10)
    {
        var go = e.Create(name, parent);
        go.Position = position;
        go.Add(new Image { Picture = ButtonPicture(name, size, fill ?? Theme.Accent, edge ?? Theme.AccentEdge), Order = order });
        var b = go.Add(new Button());
        b.AddListener(onClick);
        if (text.Length > 0)
            Label(e, name + "Text", text, position + new Vector3(0, 0.02f, 0), fontPx, size - Px(24, 10), go, Theme.Text, bold: true, order: order + 1);
        return b;
    }

    /// <summary>A round icon button (back, restart, settings) whose picture is drawn by the caller.</summary>
    public static Button IconButton(Engine e, string name, Picture icon, Vector3 position, Action onClick, GameObject? parent = null, int order = 10)
    {
        var go = e.Create(name, parent);
        go.Position = position;
        go.Add(new Image { Picture = icon, Order = order });
        var b = go.Add(new Button());
        b.AddListener(onClick);
        return b;
    }

    /// <summary>A round back-arrow picture.</summary>
    public static Picture BackIcon(float diameter = 1.0f)
    {
        float r = diameter / 2;
        return new Picture("backIcon", new Vector2(diameter, diameter),
            new CircleShape(Vector2.Zero, r, Theme.Accent, Theme.AccentEdge, 0.05f),
            new PolygonShape(new[] { new Vector2(-r * 0.5f, 0), new Vector2(0, r * 0.42f), new Vector2(0, -r * 0.42f) }, Color.White),
            new RectShape(new Vector2(r * 0.15f, 0), new Vector2(r * 0.6f, r * 0.26f), Color.White));
    }
}
