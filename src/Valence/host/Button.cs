using System.Numerics;

namespace Valence.Host;

/// <summary>
/// A control that invokes its bound operations when pressed and released on it. Its area is <see cref="Size"/>
/// (world units) or else its object's sprite. It brightens under the pointer, shrinks a little while held and greys
/// out while it does not take presses. Only the topmost button under the pointer takes a press.
/// </summary>
public class Button : Component
{
    private readonly List<Action> listeners = new(1);
    private bool interactable = true;

    /// <summary>Hit area in world units; zero takes the sprite's bounds.</summary>
    public Vector2 Size { get; set; }

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; if (!value && Buttons.Pressed == this) Buttons.Pressed = null; }
    }

    /// <summary>Whether the keyboard's focus can rest on it (a full-screen tap area or a blocker is not a control to focus).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>The scene's main control (PLAY, the check button): the focus goes to it when it appears.</summary>
    public bool IsMainControl { get; set; }

    internal bool HasListeners => listeners.Count > 0;

    public bool IsHovered { get; internal set; }
    public bool IsHeld { get; internal set; }

    public void AddListener(Action action) => listeners.Add(action);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>The button's area in the world.</summary>
    public Rect Area
    {
        get
        {
            if (Size != Vector2.Zero)
            {
                var s = GameObject.LossyScale;
                return Rect.FromCenter(GameObject.Position2, new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)));
            }
            return GameObject.GetComponent<SpriteRenderer>()?.Bounds ?? Rect.FromCenter(GameObject.Position2, Vector2.Zero);
        }
    }

    internal (int Layer, int Order, long Seq) DrawKey
    {
        get
        {
            var r = GameObject.GetComponent<Renderer>();
            return r == null ? (Layers.Ui, 0, Sequence) : (r.Layer, r.Order, r.Sequence);
        }
    }

    /// <summary>Invokes every bound operation (what a press and release does), each guarded on its own.</summary>
    public void Press()
    {
        foreach (var l in listeners.ToArray()) Engine.Guard(GameObject, Name + ".OnClick", l);
    }

    protected override void LateUpdate()
    {
        float scale = IsHeld ? 0.94f : 1f;
        float bright = !interactable ? 0.6f : IsHeld ? 0.85f : IsHovered ? 1.1f : 1f;
        GameObject.FeedbackScale = scale;
        GameObject.FeedbackBrightness = bright;
    }

    protected override void OnDisable()
    {
        IsHeld = IsHovered = false;
        GameObject.FeedbackScale = 1f;
        GameObject.FeedbackBrightness = 1f;
    }
}

/// <summary>Routes the pointer to buttons once per frame, before components update.</summary>
internal static class Buttons
{
    [ThreadStatic] internal static Button? Pressed;

    internal static void Process(Engine engine)
    {
        var input = engine.Input;
        var p = input.PointerWorld;
        Button? top = null;
        (int, int, long) topKey = default;
        foreach (var b in engine.ButtonsList)
        {
            b.IsHovered = false;
            if (!b.IsActiveAndEnabled) { b.IsHeld = false; continue; }
            if (!b.Area.Contains(p)) continue;
            var k = b.DrawKey;
            if (top == null || k.CompareTo(topKey) > 0) { top = b; topKey = k; }
        }
        if (Pressed is { } held && (held.GameObject.Engine != engine)) Pressed = null;
        if (input.GetMouseButtonDown(0))
        {
            Pressed = top is { Interactable: true } ? top : null;
        }
        if (Pressed != null)
        {
            Pressed.IsHeld = input.GetMouseButton(0) && Pressed == top;
            if (input.GetMouseButtonUp(0))
            {
                var b = Pressed;
                Pressed = null;
                b.IsHeld = false;
                if (b == top && b.Interactable && b.IsActiveAndEnabled) b.Press();
            }
            else if (!Pressed.IsActiveAndEnabled) Pressed = null;
        }
        if (top != null && !input.GetMouseButton(0) && top.Interactable) top.IsHovered = true;
    }
}
