using System.Numerics;

namespace Valence.Host;

/// <summary>
/// A control the keyboard can reach that is not a <see cref="Button"/>: an atom, a coefficient picker, an element
/// button. Enter or Space on it calls <see cref="Activate"/>; keys it takes while focused go to <see cref="OnKey"/>.
/// </summary>
public class Focusable : Component
{
    /// <summary>Its area in the world; none: its sprite's bounds.</summary>
    public Func<Rect>? AreaOf { get; set; }

    public Action? Activate { get; set; }

    /// <summary>Offered the arrows and digits pressed while it has the focus; true when it took the key.</summary>
    public Func<Key, bool>? OnKey { get; set; }

    /// <summary>Whether it can be focused now (besides being shown).</summary>
    public Func<bool>? CanFocus { get; set; }

    /// <summary>Controls of one group (the atoms of a molecule): from one of them, the arrows move only among them.</summary>
    public string? Group { get; set; }

    /// <summary>The scene's main control: the focus goes to it when it appears.</summary>
    public bool IsMainControl { get; set; }

    public Rect Area => AreaOf?.Invoke() ?? GetComponent<SpriteRenderer>()?.Bounds ?? Rect.FromCenter(GameObject.Position2, Vector2.Zero);
}

/// <summary>
/// The keyboard's focus over the scene's controls (shown buttons that take presses and <see cref="Focusable"/>s, each
/// not covered by a button drawn above it). Tab and Shift+Tab walk them in reading order (rows from the top, left to
/// right in a row), the arrows move to the nearest control that way (the next in reading order where none is), Enter
/// or Space presses the focused one. The ring shows from the first key that moves or presses and hides at a press of
/// the pointer; the first key that finds it hidden only shows it, except that Enter or Space on the main control
/// presses it at once. The focus starts on the scene's main control and goes to a main control when one appears (a
/// restart button, a new scene's); when the focused control goes and none comes, the ring hides until the next key.
/// </summary>
public sealed class KeyboardFocus
{
    /// <summary>Controls whose centres are this close in height (world units) are one row.</summary>
    public const float RowTolerance = 0.45f;

    private readonly struct Item(Component owner, Rect area, string? group, bool main)
    {
        public readonly Component Owner = owner;
        public readonly Rect Area = area;
        public readonly string? Group = group;
        public readonly bool Main = main;
        public Vector2 Center => Area.Center;
    }

    private readonly List<Item> items = new();
    private readonly List<Item> byHeight = new();
    private Component? focused;
    private Component? lastMain;
    private long arrowsClaimedFrame = -10;
    private bool keyboardMode; // the last to move or press was a key, not the pointer

    /// <summary>The control with the focus, if any (a <see cref="Button"/> or a <see cref="Focusable"/>).</summary>
    public Component? Focused => focused;

    public bool RingVisible { get; private set; }

    /// <summary>While set, the ring is not drawn (an overlay covers the scene).</summary>
    public bool Hidden { get; set; }

    /// <summary>The scene's game takes the arrows this frame and the next (the catch game steers with them).</summary>
    public void ClaimArrows(Engine engine) => arrowsClaimedFrame = engine.Time.FrameCount;

    /// <summary>Puts the focus on a control (shown if it can take it).</summary>
    public void FocusOn(Component control)
    {
        focused = control;
        RingVisible = keyboardMode = true;
    }

    /// <summary>The controls the focus can reach now, in reading order (the order Tab walks).</summary>
    public IReadOnlyList<Component> Reachable(Engine engine)
    {
        Gather(engine);
        return items.Select(i => i.Owner).ToList();
    }

    /// <summary>The controls the focus can reach now, in reading order (names of their objects).</summary>
    public IReadOnlyList<string> ReachableNames(Engine engine)
    {
        Gather(engine);
        return items.Select(i => i.Owner.GameObject.Name).ToList();
    }

    private static readonly Key[] Arrows = [Key.Left, Key.Right, Key.Up, Key.Down];
    private static readonly Key[] MovingKeys = [Key.Tab, Key.Enter, Key.Space, Key.Left, Key.Right, Key.Up, Key.Down];
    private static readonly Key[] OwnKeys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9];

    internal void Process(Engine engine)
    {
        var input = engine.Input;
        if (input.GetMouseButtonDown(0)) RingVisible = keyboardMode = false;
        bool tab = input.GetKeyPressed(Key.Tab);
        bool press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        bool arrowsFree = engine.Time.FrameCount - arrowsClaimedFrame > 1;
        bool arrows = arrowsFree && (input.GetKeyPressed(Key.Left) || input.GetKeyPressed(Key.Right) || input.GetKeyPressed(Key.Up) || input.GetKeyPressed(Key.Down));
        bool own = focused is Focusable { OnKey: not null } && AnyPressed(input, OwnKeys);
        bool anyKey = tab || press || arrows || own;
        if (!RingVisible && !keyboardMode && !anyKey)
        {
            if (focused != null && !focused.IsActiveAndEnabled) focused = null;
            return;
        }

        Gather(engine);
        Component? main = null;
        foreach (var it in items) if (it.Main) { main = it.Owner; break; }
        if (!RingVisible && !anyKey)
        {
            // Played from the keyboard, the ring hid when its control went; a main control that appears brings it back.
            if (main != null && main != lastMain)
            {
                focused = main;
                RingVisible = true;
            }
            lastMain = main;
            return;
        }
        bool jumped = false;
        if (!RingVisible) focused = main ?? (IndexOf(focused) >= 0 ? focused : null); // the pointer was in charge: start over at the main control
        else if (main != null && main != lastMain && focused != main)
        {
            // A new main control appeared (a new scene's, a dialog's): the key finds the focus there and only shows it.
            focused = main;
            jumped = true;
        }
        lastMain = main;
        int at = IndexOf(focused);
        if (at < 0 && RingVisible && main == null && !anyKey)
        {
            // The control with the focus went (PLAY, as a game starts) and no main control came: the ring hides
            // rather than land on a control the player did not choose; the next key shows it again.
            focused = null;
            RingVisible = false;
            return;
        }
        if (at < 0)
        {
            focused = main ?? (items.Count > 0 ? items[0].Owner : null);
            at = IndexOf(focused);
        }
        if (at < 0) return;
        if (jumped)
        {
            foreach (var k in MovingKeys) input.UseKey(k);
            return;
        }

        if (tab)
        {
            input.UseKey(Key.Tab);
            if (!Show()) return;
            int step = input.GetKey(Key.Shift) ? -1 : 1;
            focused = items[(at + step + items.Count) % items.Count].Owner;
            return;
        }
        if (focused is Focusable { OnKey: { } onKey })
        {
            foreach (var k in OwnKeys)
            {
                if (!input.GetKeyPressed(k)) continue;
                if (k is Key.Left or Key.Right or Key.Up or Key.Down && !arrowsFree) continue;
                bool took;
                try { took = onKey(k); }
                catch (Exception e) { engine.ReportFault(focused, "OnKey", e); took = true; }
                if (!took) continue;
                input.UseKey(k);
                RingVisible = keyboardMode = true;
                return;
            }
        }
        if (arrows)
        {
            var dir = input.GetKeyPressed(Key.Left) ? new Vector2(-1, 0) : input.GetKeyPressed(Key.Right) ? new Vector2(1, 0)
                : input.GetKeyPressed(Key.Up) ? new Vector2(0, 1) : new Vector2(0, -1);
            foreach (var k in Arrows) input.UseKey(k);
            if (!Show()) return;
            focused = Toward(at, dir);
            return;
        }
        if (press)
        {
            input.UseKey(Key.Enter);
            input.UseKey(Key.Space);
            // With the ring hidden, Enter presses the main control at once (PLAY, check); any other control it only shows.
            bool unseen = !RingVisible && !IsMain(focused);
            RingVisible = keyboardMode = true;
            if (!unseen) Activate(engine, focused!);
        }
    }

    private bool IsMain(Component? c)
    {
        foreach (var it in items) if (it.Owner == c) return it.Main;
        return false;
    }

    /// <summary>Shows the ring; false when it was hidden (the key only showed it).</summary>
    private bool Show()
    {
        keyboardMode = true;
        if (RingVisible) return true;
        RingVisible = true;
        return false;
    }

    private static bool AnyPressed(Input input, Key[] keys)
    {
        foreach (var k in keys) if (input.GetKeyPressed(k)) return true;
        return false;
    }

    private static void Activate(Engine engine, Component c)
    {
        if (c is Button b) b.Press();
        else if (c is Focusable { Activate: { } act } f) engine.Guard(f.GameObject, "Focusable.Activate", act);
    }

    private int IndexOf(Component? c)
    {
        if (c == null) return -1;
        for (int i = 0; i < items.Count; i++) if (items[i].Owner == c) return i;
        return -1;
    }

    /// <summary>The nearest control from item at in direction dir (same group, if it has one); else the next in reading order.</summary>
    private Component Toward(int at, Vector2 dir)
    {
        var from = items[at];
        var c = from.Center;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < items.Count; i++)
        {
            if (i == at) continue;
            var it = items[i];
            if (from.Group != null && it.Group != from.Group) continue;
            var v = it.Center - c;
            float along = Vector2.Dot(v, dir);
            if (along <= 0.05f) continue;
            float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            float score = along + 2 * across;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        if (best >= 0) return items[best].Owner;
        int step = dir.X > 0 || dir.Y < 0 ? 1 : -1;
        for (int i = at + step; i >= 0 && i < items.Count; i += step)
            if (from.Group == null || items[i].Group == from.Group) return items[i].Owner;
        return from.Owner;
    }

    // ---- what can be focused ----

    private void Gather(Engine engine)
    {
        items.Clear();
        var buttons = engine.ButtonsList;
        foreach (var b in buttons)
        {
            if (!b.IsActiveAndEnabled || !b.Interactable || !b.Focusable || !b.HasListeners) continue;
            var area = b.Area;
            if (area.Width <= 0 || area.Height <= 0 || Covered(buttons, b, area.Center, b.DrawKey)) continue;
            items.Add(new Item(b, area, null, b.IsMainControl));
        }
        foreach (var f in engine.FocusablesList)
        {
            if (!f.IsActiveAndEnabled) continue;
            bool can;
            try { can = f.CanFocus?.Invoke() ?? true; }
            catch (Exception e) { engine.ReportFault(f, "CanFocus", e); can = false; }
            if (!can) continue;
            var area = f.Area;
            if (Covered(buttons, null, area.Center, KeyOf(f))) continue;
            items.Add(new Item(f, area, f.Group, f.IsMainControl));
        }
        SortReadingOrder();
    }

    private static (int, int, long) KeyOf(Component c)
    {
        var r = c.GameObject.GetComponent<Renderer>();
        return r == null ? (Layers.Ui, 0, c.Sequence) : (r.Layer, r.Order, r.Sequence);
    }

    /// <summary>Whether a shown button drawn above the control takes presses at its centre (a panel's veil, a dialog).</summary>
    private static bool Covered(List<Button> buttons, Button? self, Vector2 p, (int, int, long) key)
    {
        foreach (var o in buttons)
        {
            if (o == self || !o.IsActiveAndEnabled) continue;
            if (o.DrawKey.CompareTo(key) <= 0 || !o.Area.Contains(p)) continue;
            return true;
        }
        return false;
    }

    private static readonly Comparison<Item> ByHeight = static (a, b) =>
    {
        int c = b.Center.Y.CompareTo(a.Center.Y);
        return c != 0 ? c : a.Center.X.CompareTo(b.Center.X);
    };

    private void SortReadingOrder()
    {
        // Rows from the top; a row takes every control whose centre is within the tolerance of its first one.
        items.Sort(ByHeight);
        byHeight.Clear();
        byHeight.AddRange(items);
        items.Clear();
        int start = 0;
        while (start < byHeight.Count)
        {
            float top = byHeight[start].Center.Y;
            int end = start + 1;
            while (end < byHeight.Count && top - byHeight[end].Center.Y <= RowTolerance) end++;
            int first = items.Count;
            for (int i = start; i < end; i++) items.Add(byHeight[i]);
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items).Slice(first, end - start).Sort(ByX);
            start = end;
        }
    }

    // A cached delegate: sorting a row allocates nothing (a comparer object would be wrapped in a new delegate each time).
    private static readonly Comparison<Item> ByX = static (a, b) => a.Center.X.CompareTo(b.Center.X);

    // ---- the ring ----

    private static readonly Color RingDark = new(0.06f, 0.09f, 0.16f, 0.9f);
    private static readonly Color RingBright = Color.FromHex("#FACC15");

    internal void Draw(ICanvas canvas)
    {
        if (Hidden || !RingVisible || focused == null || !focused.IsActiveAndEnabled) return;
        var a = focused is Button b ? b.Area : ((Focusable)focused).Area;
        if (a.Width <= 0 || a.Height <= 0) return;
        const float margin = 0.09f;
        if (MathF.Abs(a.Width - a.Height) < 0.05f * a.Width)
        {
            // A round control (an atom, an element, an icon button): a round ring.
            float radius0 = a.Width / 2 + margin;
            CircleOutline(canvas, a.Center, radius0, 0.13f, RingDark);
            CircleOutline(canvas, a.Center, radius0, 0.07f, RingBright);
            return;
        }
        var r = new Rect(a.X - margin, a.Y - margin, a.Width + 2 * margin, a.Height + 2 * margin);
        float radius = MathF.Min(0.22f, MathF.Min(r.Width, r.Height) / 2);
        RoundedOutline(canvas, r, radius, 0.13f, RingDark);
        RoundedOutline(canvas, r, radius, 0.07f, RingBright);
    }

    private static void CircleOutline(ICanvas canvas, Vector2 c, float radius, float width, Color color)
    {
        const int steps = 40;
        var prev = c + new Vector2(radius, 0);
        for (int i = 1; i <= steps; i++)
        {
            float t = MathF.Tau * i / steps;
            var p = c + radius * new Vector2(MathF.Cos(t), MathF.Sin(t));
            canvas.DrawLine(prev, p, width, color);
            canvas.DrawCircle(p, width / 2, color);
            prev = p;
        }
    }

    private static void RoundedOutline(ICanvas canvas, Rect r, float radius, float width, Color color)
    {
        float x0 = r.X + radius, x1 = r.XMax - radius, y0 = r.Y + radius, y1 = r.YMax - radius;
        canvas.DrawLine(new Vector2(x0, r.YMax), new Vector2(x1, r.YMax), width, color);
        canvas.DrawLine(new Vector2(x0, r.Y), new Vector2(x1, r.Y), width, color);
        canvas.DrawLine(new Vector2(r.X, y0), new Vector2(r.X, y1), width, color);
        canvas.DrawLine(new Vector2(r.XMax, y0), new Vector2(r.XMax, y1), width, color);
        Corner(canvas, new Vector2(x1, y1), radius, 0, width, color);
        Corner(canvas, new Vector2(x0, y1), radius, MathF.PI / 2, width, color);
        Corner(canvas, new Vector2(x0, y0), radius, MathF.PI, width, color);
        Corner(canvas, new Vector2(x1, y0), radius, 3 * MathF.PI / 2, width, color);
    }

    private static void Corner(ICanvas canvas, Vector2 c, float radius, float start, float width, Color color)
    {
        const int steps = 6;
        var prev = c + radius * new Vector2(MathF.Cos(start), MathF.Sin(start));
        canvas.DrawCircle(prev, width / 2, color);
        for (int i = 1; i <= steps; i++)
        {
            float t = start + MathF.PI / 2 * i / steps;
            var p = c + radius * new Vector2(MathF.Cos(t), MathF.Sin(t));
            canvas.DrawLine(prev, p, width, color);
            canvas.DrawCircle(p, width / 2, color);
            prev = p;
        }
    }
}
