using System.Numerics;
using Valence.CatchGame;
using Valence.Chemistry;
using Valence.Host;

namespace Valence.Content;

/// <summary>The main menu's pictures, drawn in code: round icon buttons, the settings rows' symbols, the splash molecule.</summary>
public static class MenuArt
{
    public const float IconDiameter = 0.95f;

    private static readonly Color Ink = Color.White;

    /// <summary>A round button face of the given fill with a darker rim and a soft drop shadow.</summary>
    private static Picture Round(string name, float d, Color fill, Color edge, IEnumerable<Shape> symbol)
    {
        float r = d / 2;
        var p = new Picture(name, new Vector2(d, d),
            new CircleShape(new Vector2(0, -0.03f), r * 0.98f, new Color(0, 0, 0, 0.3f)),
            new CircleShape(new Vector2(0, 0.01f), r * 0.95f, fill, edge, 0.05f));
        p.Shapes.AddRange(symbol);
        p.Changed();
        return p;
    }

    /// <summary>A cog wheel: settings.</summary>
    public static Picture Gear(float d = IconDiameter) => Round("gearIcon", d, Theme.Accent, Theme.AccentEdge, GearShapes(d / 2, Ink, Theme.Accent));

    private static IEnumerable<Shape> GearShapes(float r, Color ink, Color hole)
    {
        const int teeth = 8;
        for (int k = 0; k < teeth; k++)
        {
            float a = k * MathF.Tau / teeth;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X) * (r * 0.12f);
            var inner = dir * (r * 0.3f);
            var outer = dir * (r * 0.6f);
            yield return new PolygonShape([inner - side, outer - side * 0.8f, outer + side * 0.8f, inner + side], ink);
        }
        yield return new CircleShape(Vector2.Zero, r * 0.45f, ink);
        yield return new CircleShape(Vector2.Zero, r * 0.18f, hole);
    }

    /// <summary>A lower-case i: the information page.</summary>
    public static Picture Info(float d = IconDiameter)
    {
        float r = d / 2;
        return Round("infoIcon", d, Theme.Accent, Theme.AccentEdge,
        [
            new CircleShape(new Vector2(0, r * 0.4f), r * 0.12f, Ink),
            new RectShape(new Vector2(0, -r * 0.14f), new Vector2(r * 0.22f, r * 0.62f), Ink, 0.3f),
            new RectShape(new Vector2(0, -r * 0.44f), new Vector2(r * 0.44f, r * 0.1f), Ink, 0.5f),
        ]);
    }

    /// <summary>A cross: closes a panel.</summary>
    public static Picture Close(float d = 0.8f)
    {
        float r = d / 2, k = r * 0.33f;
        return Round("closeIcon", d, Theme.Bad, Color.FromHex("#991B1B"),
        [
            new LineShape(new Vector2(-k, -k), new Vector2(k, k), r * 0.2f, Ink),
            new LineShape(new Vector2(-k, k), new Vector2(k, -k), r * 0.2f, Ink),
        ]);
    }

    /// <summary>A loudspeaker with sound waves (on) or with a cross (off).</summary>
    public static Picture Speaker(bool on, float d = 1.1f)
    {
        float r = d / 2;
        var shapes = new List<Shape>
        {
            new RectShape(new Vector2(-r * 0.36f, 0), new Vector2(r * 0.24f, r * 0.36f), Ink, 0.2f),
            new PolygonShape([new Vector2(-r * 0.26f, r * 0.18f), new Vector2(r * 0.04f, r * 0.44f), new Vector2(r * 0.04f, -r * 0.44f), new Vector2(-r * 0.26f, -r * 0.18f)], Ink),
        };
        if (on)
        {
            shapes.AddRange(Arc(new Vector2(r * 0.04f, 0), r * 0.26f, r * 0.26f, -50, 50, 6, r * 0.09f, Ink));
            shapes.AddRange(Arc(new Vector2(r * 0.04f, 0), r * 0.46f, r * 0.46f, -50, 50, 8, r * 0.09f, Ink));
        }
        else
        {
            float x = r * 0.42f, k = r * 0.17f;
            shapes.Add(new LineShape(new Vector2(x - k, -k), new Vector2(x + k, k), r * 0.1f, Ink));
            shapes.Add(new LineShape(new Vector2(x - k, k), new Vector2(x + k, -k), r * 0.1f, Ink));
        }
        return on
            ? Round("soundOnIcon", d, Theme.Good, Color.FromHex("#15803D"), shapes)
            : Round("soundOffIcon", d, Color.FromHex("#64748B"), Color.FromHex("#334155"), shapes);
    }

    /// <summary>A globe: the language row of the settings panel.</summary>
    public static Picture Globe(float d = 0.9f)
    {
        float r = d / 2;
        var ink = Theme.AccentEdge;
        var shapes = new List<Shape>
        {
            new CircleShape(Vector2.Zero, r, Color.FromHex("#DBEAFE")),
            new RingShape(Vector2.Zero, r * 0.9f, r, ink),
            new LineShape(new Vector2(-r * 0.95f, 0), new Vector2(r * 0.95f, 0), r * 0.08f, ink),
            new LineShape(new Vector2(0, -r * 0.95f), new Vector2(0, r * 0.95f), r * 0.08f, ink),
        };
        shapes.AddRange(Arc(Vector2.Zero, r * 0.45f, r * 0.95f, 0, 360, 20, r * 0.08f, ink));
        shapes.AddRange(Arc(new Vector2(0, r * 0.95f), r * 0.95f * 0.8f, r * 0.55f, 205, 335, 8, r * 0.07f, ink));
        shapes.AddRange(Arc(new Vector2(0, -r * 0.95f), r * 0.95f * 0.8f, r * 0.55f, 25, 155, 8, r * 0.07f, ink));
        return new Picture("globeIcon", new Vector2(d, d), [.. shapes]);
    }

    /// <summary>A musical note: the sound row of the settings panel.</summary>
    public static Picture Note(float d = 0.9f)
    {
        float r = d / 2;
        var ink = Theme.AccentEdge;
        return new Picture("noteIcon", new Vector2(d, d),
            new CircleShape(Vector2.Zero, r, Color.FromHex("#DBEAFE")),
            new RingShape(Vector2.Zero, r * 0.9f, r, ink),
            new CircleShape(new Vector2(-r * 0.2f, -r * 0.38f), r * 0.22f, ink),
            new RectShape(new Vector2(-r * 0.02f, r * 0.06f), new Vector2(r * 0.1f, r * 0.9f), ink),
            new PolygonShape([new Vector2(-r * 0.07f, r * 0.5f), new Vector2(r * 0.4f, r * 0.22f), new Vector2(r * 0.4f, r * 0.02f), new Vector2(-r * 0.07f, r * 0.28f)], ink));
    }

    /// <summary>Two counts either side of a bar ("2|2"): the equation game's atom tally row of the settings panel.</summary>
    public static Picture TallyIcon(float d = 0.9f)
    {
        float r = d / 2;
        var ink = Theme.AccentEdge;
        return new Picture("tallyIcon", new Vector2(d, d),
            new CircleShape(Vector2.Zero, r, Color.FromHex("#DBEAFE")),
            new RingShape(Vector2.Zero, r * 0.9f, r, ink),
            new TextShape("2", new Vector2(-r * 0.38f, 0), r * 0.8f, ink, TextAlign.Center, Bold: true),
            new RectShape(Vector2.Zero, new Vector2(r * 0.09f, r * 0.9f), ink),
            new TextShape("2", new Vector2(r * 0.38f, 0), r * 0.8f, ink, TextAlign.Center, Bold: true));
    }

    /// <summary>The tally switch: a green button with a tick while the tally is shown, a grey one with a cross while not.</summary>
    public static Picture TallySwitch(bool on, float d = 1.1f)
    {
        float r = d / 2;
        if (on)
        {
            return Round("tallyOnIcon", d, Theme.Good, Color.FromHex("#15803D"),
            [
                new LineShape(new Vector2(-r * 0.38f, 0), new Vector2(-r * 0.1f, -r * 0.3f), r * 0.14f, Ink),
                new LineShape(new Vector2(-r * 0.1f, -r * 0.3f), new Vector2(r * 0.4f, r * 0.32f), r * 0.14f, Ink),
            ]);
        }
        float k = r * 0.3f;
        return Round("tallyOffIcon", d, Color.FromHex("#64748B"), Color.FromHex("#334155"),
        [
            new LineShape(new Vector2(-k, -k), new Vector2(k, k), r * 0.12f, Ink),
            new LineShape(new Vector2(-k, k), new Vector2(k, -k), r * 0.12f, Ink),
        ]);
    }

    /// <summary>A water molecule of element balls joined by bonds, for the splash.</summary>
    public static Picture Water(float scale = 1f)
    {
        float oR = 0.75f * scale, hR = 0.5f * scale, bond = 1.35f * scale;
        float half = 104.5f / 2 * MathF.PI / 180;
        var h1 = new Vector2(-MathF.Sin(half), -MathF.Cos(half)) * bond;
        var h2 = new Vector2(MathF.Sin(half), -MathF.Cos(half)) * bond;
        var o = new Vector2(0, 0.45f * scale);
        var size = new Vector2(2 * (MathF.Abs(h1.X) + hR) + 0.2f, oR + hR + bond * MathF.Cos(half) + 0.9f * scale);
        var shapes = new List<Shape>
        {
            new LineShape(o, o + h1, 0.2f * scale, Color.FromHex("#E2E8F0")),
            new LineShape(o, o + h2, 0.2f * scale, Color.FromHex("#E2E8F0")),
        };
        shapes.AddRange(BallShapes(o + h1, hR, ElementSymbols.IndexOf("H")));
        shapes.AddRange(BallShapes(o + h2, hR, ElementSymbols.IndexOf("H")));
        shapes.AddRange(BallShapes(o, oR, ElementSymbols.IndexOf("O")));
        return new Picture("splashWater", size, [.. shapes]);
    }

    /// <summary>An element ball's shapes (as <see cref="ElementArt.Ball"/> draws it) at a place in a larger picture.</summary>
    public static IEnumerable<Shape> BallShapes(Vector2 at, float r, int element) =>
        ElementArt.BallShapes(ElementSymbols.Written[element], at, r, MathF.Max(0.025f, r * 0.08f));

    /// <summary>An elliptic arc as line segments (degrees, counter-clockwise from +x).</summary>
    private static IEnumerable<Shape> Arc(Vector2 c, float rx, float ry, float fromDeg, float toDeg, int segments, float width, Color color)
    {
        Vector2 At(float deg)
        {
            float a = deg * MathF.PI / 180;
            return c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        for (int i = 0; i < segments; i++)
        {
            float a0 = fromDeg + (toDeg - fromDeg) * i / segments;
            float a1 = fromDeg + (toDeg - fromDeg) * (i + 1) / segments;
            yield return new LineShape(At(a0), At(a1), width, color);
        }
    }

    /// <summary>
    /// The compound list's entry for one compound: a card tinted with its liquid colour, the formula with subscripts.
    /// Made once per compound and size in a run: every return to the menu builds the list again, and its cards' shapes
    /// were the most of what that build allocated.
    /// </summary>
    public static Picture CompoundCard(CompoundEntry c, Vector2 size)
    {
        if (Cards.TryGetValue(c, out var card) && card.Size == size) return card;
        card = NewCompoundCard(c, size);
        Cards.AddOrUpdate(c, card);
        return card;
    }

    // By compound, weakly: a table loaded for a test goes with its entries.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<CompoundEntry, Picture> Cards = new();

    private static Picture NewCompoundCard(CompoundEntry c, Vector2 size)
    {
        var tint = new Color(c.Color.R, c.Color.G, c.Color.B, 1f);
        var fill = Color.Lerp(Color.White, tint, 0.28f);
        var shapes = new List<Shape>
        {
            new RectShape(Vector2.Zero, size, fill, 0.25f, Color.Lerp(Theme.PanelEdge, tint, 0.4f), 0.03f),
            new TextShape(c.Printed, new Vector2(0.62f, size.Y * 0.2f), 0.5f, CompoundArt.FormulaInk, Bold: true),
        };
        // the atoms on the card's left, four to a row, each ball with its symbol: by colour alone calcium, chlorine
        // and magnesium are all green
        var atoms = CompoundArt.AtomsInWrittenOrder(c.Written);
        const float d = 0.33f, step = d * 1.06f;
        int rows = (atoms.Count + 3) / 4;
        float x0 = -size.X / 2 + 0.12f + d / 2, y0 = size.Y * 0.2f + (rows - 1) * step / 2;
        for (int i = 0; i < atoms.Count; i++)
        {
            int col = i % 4, row = i / 4;
            var at = new Vector2(x0 + col * step, y0 - row * step);
            shapes.AddRange(ElementArt.BallShapes(ElementSymbols.Written[atoms[i]], at, d / 2, 0.018f, highlight: false));
        }
        return new Picture("compoundCard" + c.Id, size, [.. shapes]);
    }
}
