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
    /// <summary>Right and wrong as text on the dark backgrounds (lighter than <see cref="Good"/> and <see cref="Bad"/>, to read well).</summary>
    public static readonly Color RightText = Color.FromHex("#4ADE80");
    public static readonly Color WrongText = Color.FromHex("#F87171");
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

    // ---- the pieces every game screen shares, with one size, colour and place ----

    /// <summary>The back button's place: the top left corner.</summary>
    public static readonly Vector3 BackAt = new(-8.15f, 4.3f, 0);
    public const float BackDiameter = 0.95f;

    /// <summary>The "?" button's place: beside the back button.</summary>
    public static readonly Vector3 HelpAt = new(-7.0f, 4.3f, 0);

    /// <summary>The title: centred on the top bar, in a box that keeps clear of the corner buttons and the clock.</summary>
    public static readonly Vector3 TitleAt = new(0, 4.3f, 0);
    public static readonly Vector2 TitleBox = new(8.6f, 0.9f);
    public const float TitlePx = 40;

    /// <summary>The clock: right-aligned on the top bar, ending left of the top right corner's button.</summary>
    public static readonly Vector3 ClockAt = new(5.75f, 4.3f, 0);
    public static readonly Vector2 ClockBox = new(2.9f, 0.8f);
    public const float ClockPx = 32;
    public static readonly Color ClockColor = Theme.Secondary;

    /// <summary>The top right corner, for a scene's own icon button (the covalent game's reference panel).</summary>
    public static readonly Vector3 CornerAt = new(8.15f, 4.3f, 0);

    /// <summary>The clear and check buttons: one above the other in the bottom right corner.</summary>
    public static readonly Vector3 ClearAt = new(6.6f, -2.45f, 0);
    public static readonly Vector3 CheckAt = new(6.6f, -3.85f, 0);
    public static readonly Vector2 ActionSize = new(3.7f, 1.0f);
    public const float ActionPx = 30;
    public static readonly Color CheckColor = Theme.Accent;
    public static readonly Color ClearColor = Theme.Secondary;

    /// <summary>The screen's back button in its corner.</summary>
    public static Button BackButton(Engine e, Action onClick, GameObject? parent = null) =>
        IconButton(e, "backButton", BackIcon(BackDiameter), BackAt, onClick, parent);

    /// <summary>The "?" button beside the back button, which brings the how-to card back.</summary>
    public static Button HelpButton(Engine e, Action onClick, GameObject? parent = null) =>
        IconButton(e, "helpButton", HelpIcon(BackDiameter), HelpAt, onClick, parent);

    /// <summary>The screen's title on the top bar, named "title".</summary>
    public static Label Title(Engine e, string text, GameObject? parent = null, string name = "title")
    {
        var title = Label(e, name, text, TitleAt, TitlePx, TitleBox, parent, bold: true);
        title.Shadow = Theme.TextShadow;
        return title;
    }

    /// <summary>The game clock on the top bar, named "gameTimerText".</summary>
    public static Label Clock(Engine e, GameObject? parent = null)
    {
        var clock = Label(e, "gameTimerText", "", ClockAt, ClockPx, ClockBox, parent, ClockColor, bold: true, align: TextAlign.Right);
        clock.Shadow = Theme.TextShadow;
        return clock;
    }

    /// <summary>The clear button ("clearButton") in its place.</summary>
    public static Button ClearButton(Engine e, string text, Action onClick, GameObject? parent = null) =>
        Button(e, "clearButton", text, ClearAt, ActionSize, onClick, parent, ClearColor, Theme.SecondaryEdge, ActionPx);

    /// <summary>
    /// The check button ("checkButton") in its place: a white picture tinted with <see cref="CheckColor"/>, so that a
    /// game may tint it otherwise for a while (the equation game's "Next >").
    /// </summary>
    public static Button CheckButton(Engine e, string text, Action onClick, GameObject? parent = null)
    {
        var b = Button(e, "checkButton", text, CheckAt, ActionSize, onClick, parent, Color.White, new Color(0.72f, 0.72f, 0.72f), ActionPx);
        b.GameObject.GetComponent<Image>()!.Color = CheckColor;
        return b;
    }

    /// <summary>A round "?" picture in the back button's colours.</summary>
    public static Picture HelpIcon(float diameter = 1.0f)
    {
        float r = diameter / 2;
        return new Picture("helpIcon", new Vector2(diameter, diameter),
            new CircleShape(Vector2.Zero, r, Theme.Accent, Theme.AccentEdge, 0.05f),
            new TextShape("?", new Vector2(0, -r * 0.02f), r * 1.25f, Color.White, TextAlign.Center, Bold: true));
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
