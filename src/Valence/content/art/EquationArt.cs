using System.Numerics;
using Valence.Chemistry;
using Valence.Equations;
using Valence.Host;

namespace Valence.Content;

/// <summary>
/// The pictures of the equation game, all drawn in code: formulas with real subscripts, the coefficient picker's
/// box and its number pictures 2 to 9, the "+" between compounds, the reaction arrow and the hint arrow; and the
/// layout of one equation written in a row from its data.
/// </summary>
public static class EquationArt
{
    /// <summary>Height of a formula's letters in world units (58 virtual pixels).</summary>
    public const float FormulaSize = 0.8f;

    private const float SubscriptScale = 0.6f;
    private const float SubscriptDrop = 0.27f;

    /// <summary>The picker's box: wide enough for one digit, tall enough to take a finger.</summary>
    public static readonly Vector2 PickerSize = new(0.84f, 1.04f);

    /// <summary>Space between a picker and its formula.</summary>
    public const float PickerGap = 0.1f;

    /// <summary>Width of the "+" and the space on each side of it.</summary>
    public const float PlusWidth = 0.42f;
    public const float PlusGap = 0.3f;

    /// <summary>Length of the reaction arrow and the space on each side of it.</summary>
    public const float ArrowWidth = 1.15f;
    public const float ArrowGap = 0.32f;

    /// <summary>The card behind an equation: this much room around the row, this tall.</summary>
    public const float CardPadding = 0.45f;
    public const float CardHeight = 2.3f;

    public static readonly Color Ink = Color.FromHex("#1E293B");
    public static readonly Color CardFill = Color.FromHex("#F8FAFC");
    public static readonly Color CardEdge = Color.FromHex("#94A3B8");
    public static readonly Color PickerFill = Color.FromHex("#DBEAFE");
    public static readonly Color PickerEdge = Color.FromHex("#3B82F6");
    public static readonly Color NumberInk = Color.FromHex("#1E40AF");
    public static readonly Color HintFill = Color.FromHex("#F59E0B");
    public static readonly Color HintEdge = Color.FromHex("#B45309");

    private static FontMetrics Font => FontMetrics.Regular;

    /// <summary>Width of a formula's picture in world units.</summary>
    public static float FormulaWidth(ChemicalFormula formula)
    {
        float w = 0;
        foreach (var piece in formula.Pieces)
        {
            w += PieceWidth(piece);
        }
        return w;
    }

    private static float PieceWidth(ChemicalFormula.Piece piece) => piece.Kind switch
    {
        ChemicalFormula.PieceKind.Subscript => Font.Measure(piece.Text, FormulaSize * SubscriptScale),
        ChemicalFormula.PieceKind.Dot => Font.Measure("·", FormulaSize) + 0.12f,
        _ => Font.Measure(piece.Text, FormulaSize),
    };

    /// <summary>
    /// A formula written from its pieces: symbols, brackets and hydrate multipliers on the base line, counts as
    /// smaller, lowered subscripts (Al₂(SO₄)₃), the hydrate dot raised to the middle of the letters.
    /// </summary>
    public static Picture Formula(ChemicalFormula formula)
    {
        var shapes = new List<Shape>(formula.Pieces.Count);
        float width = AddFormula(shapes, formula, 0);
        return new Picture("formula " + formula.Text, new Vector2(width, FormulaSize * 1.6f), [.. shapes]);
    }

    /// <summary>The size of a state symbol, (aq), against the formula's letters, and the room before it.</summary>
    public const float StateScale = 0.5f, StateGap = 0.05f;

    /// <summary>The width of a compound of an equation: its formula and, when the equation gives one, its state symbol.</summary>
    public static float CompoundWidth(EquationEntry entry, int compound) =>
        FormulaWidth(entry.Compound(compound)) + (entry.StateOf(compound) is { } state ? StateGap + Font.Measure(StateText(state), FormulaSize * StateScale) : 0);

    private static string StateText(string state) => "(" + state + ")";

    /// <summary>A compound's formula and its small state symbol after it, together centred on x.</summary>
    private static void AddCompound(List<Shape> shapes, EquationEntry entry, int compound, float centerX)
    {
        float whole = CompoundWidth(entry, compound), formula = FormulaWidth(entry.Compound(compound));
        float left = centerX - whole / 2;
        AddFormula(shapes, entry.Compound(compound), left + formula / 2);
        if (entry.StateOf(compound) is { } state)
        {
            shapes.Add(new TextShape(StateText(state), new Vector2(left + formula + StateGap, -SubscriptDrop * FormulaSize), FormulaSize * StateScale, Ink, TextAlign.Left));
        }
    }

    /// <summary>Adds the shapes of a formula centred on x = <paramref name="centerX"/>; returns its width.</summary>
    private static float AddFormula(List<Shape> shapes, ChemicalFormula formula, float centerX)
    {
        float width = FormulaWidth(formula);
        float x = centerX - width / 2;
        foreach (var piece in formula.Pieces)
        {
            float w = PieceWidth(piece);
            switch (piece.Kind)
            {
                case ChemicalFormula.PieceKind.Subscript:
                    shapes.Add(new TextShape(piece.Text, new Vector2(x, -SubscriptDrop * FormulaSize), FormulaSize * SubscriptScale, Ink, TextAlign.Left));
                    break;
                case ChemicalFormula.PieceKind.Dot:
                    shapes.Add(new CircleShape(new Vector2(x + w / 2, 0.02f), FormulaSize * 0.065f, Ink));
                    break;
                default:
                    shapes.Add(new TextShape(piece.Text, new Vector2(x, 0), FormulaSize, Ink, TextAlign.Left));
                    break;
            }
            x += w;
        }
        return width;
    }

    /// <summary>
    /// The picture of a whole equation but its pickers: the card, the formulas, the "+" signs and the arrow, at the
    /// places of <paramref name="parts"/>. One picture keeps an equation a handful of objects.
    /// </summary>
    public static Picture EquationCard(EquationEntry entry, IReadOnlyList<Part> parts, float cardWidth)
    {
        var shapes = new List<Shape>
        {
            new RectShape(new Vector2(0, -0.06f), new Vector2(cardWidth, CardHeight), new Color(0, 0, 0, 0.25f), 0.18f),
            new RectShape(Vector2.Zero, new Vector2(cardWidth, CardHeight), CardFill, 0.18f, CardEdge, 0.03f),
        };
        foreach (var part in parts)
        {
            switch (part.Kind)
            {
                case PartKind.Formula:
                    AddCompound(shapes, entry, part.Compound, part.X);
                    break;
                case PartKind.Plus:
                    const float bar = 0.09f;
                    shapes.Add(new RectShape(new Vector2(part.X, 0), new Vector2(PlusWidth, bar), Ink));
                    shapes.Add(new RectShape(new Vector2(part.X, 0), new Vector2(bar, PlusWidth), Ink));
                    break;
                case PartKind.Arrow:
                    if (entry.Reversible) AddEquilibriumArrows(shapes, part.X);
                    else AddArrow(shapes, part.X);
                    break;
            }
        }
        return new Picture("equation " + entry.Id, new Vector2(cardWidth, CardHeight), [.. shapes]);
    }

    /// <summary>The reaction arrow centred on x: a shaft and a head, pointing right.</summary>
    private static void AddArrow(List<Shape> shapes, float x)
    {
        const float head = 0.34f, bar = 0.09f;
        float shaft = ArrowWidth - head * 0.8f;
        float left = x - ArrowWidth / 2, right = x + ArrowWidth / 2;
        shapes.Add(new RectShape(new Vector2(left + shaft / 2, 0), new Vector2(shaft, bar), Ink));
        shapes.Add(new PolygonShape([new Vector2(right, 0), new Vector2(right - head, head / 2), new Vector2(right - head, -head / 2)], Ink));
    }

    /// <summary>The equilibrium sign ⇌ centred on x: a half-headed arrow to the right above one to the left.</summary>
    private static void AddEquilibriumArrows(List<Shape> shapes, float x)
    {
        const float head = 0.34f, bar = 0.07f, apart = 0.12f;
        float left = x - ArrowWidth / 2, right = x + ArrowWidth / 2;
        shapes.Add(new RectShape(new Vector2(x, apart), new Vector2(ArrowWidth, bar), Ink));
        shapes.Add(new PolygonShape([new Vector2(right, apart - bar / 2), new Vector2(right - head, apart + head * 0.55f), new Vector2(right - head, apart - bar / 2)], Ink));
        shapes.Add(new RectShape(new Vector2(x, -apart), new Vector2(ArrowWidth, bar), Ink));
        shapes.Add(new PolygonShape([new Vector2(left, -apart + bar / 2), new Vector2(left + head, -apart - head * 0.55f), new Vector2(left + head, -apart + bar / 2)], Ink));
    }

    /// <summary>The picker's box, in which its number shows.</summary>
    public static Picture PickerBox() =>
        new("picker", PickerSize, new RectShape(Vector2.Zero, PickerSize, PickerFill, 0.3f, PickerEdge, 0.05f));

    /// <summary>The number pictures of a picker: entry 0 shows 2, entry 7 shows 9.</summary>
    public static Picture[] Numbers()
    {
        var numbers = new Picture[EquationsData.MaxCoefficient - 1];
        for (int i = 0; i < numbers.Length; i++)
        {
            string digit = (i + 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
            numbers[i] = new Picture("number " + digit, PickerSize * 0.9f,
                new TextShape(digit, new Vector2(0, 0.02f), FormulaSize * 1.05f, NumberInk, Bold: true));
        }
        return numbers;
    }

    /// <summary>The hint arrow that points down at a picker.</summary>
    public static Picture HintArrow()
    {
        const float w = 0.56f, h = 0.62f, stem = 0.22f;
        return new Picture("hint arrow", new Vector2(w, h),
            new RectShape(new Vector2(0, h * 0.22f), new Vector2(stem + 0.08f, h * 0.56f + 0.08f), HintEdge),
            new PolygonShape([new Vector2(0, -h / 2 - 0.05f), new Vector2(-w / 2 - 0.06f, -0.02f), new Vector2(w / 2 + 0.06f, -0.02f)], HintEdge),
            new RectShape(new Vector2(0, h * 0.22f), new Vector2(stem, h * 0.56f), HintFill),
            new PolygonShape([new Vector2(0, -h / 2), new Vector2(-w / 2, 0), new Vector2(w / 2, 0)], HintFill));
    }

    /// <summary>What stands at one place of an equation's row.</summary>
    public enum PartKind { Picker, Formula, Plus, Arrow }

    /// <summary>One place of the row: its kind, the centre's x from the row's centre, its width, and for pickers and formulas the compound.</summary>
    public readonly record struct Part(PartKind Kind, float X, float Width, int Compound);

    /// <summary>
    /// The row of an equation, left to right: a picker before every compound, "+" between the compounds of a side,
    /// the arrow between the sides; centred on x = 0.
    /// </summary>
    public static List<Part> Layout(EquationEntry entry, out float width)
    {
        var parts = new List<(PartKind Kind, float Width, int Compound)>();
        for (int c = 0; c < entry.CompoundCount; c++)
        {
            if (c == entry.Reactants.Count)
            {
                parts.Add((PartKind.Arrow, ArrowWidth, -1));
            }
            else if (c > 0)
            {
                parts.Add((PartKind.Plus, PlusWidth, -1));
            }
            parts.Add((PartKind.Picker, PickerSize.X, c));
            parts.Add((PartKind.Formula, CompoundWidth(entry, c), c));
        }

        float Gap(PartKind left, PartKind right) =>
            left == PartKind.Picker ? PickerGap
            : left == PartKind.Arrow || right == PartKind.Arrow ? ArrowGap
            : PlusGap;

        width = 0;
        for (int i = 0; i < parts.Count; i++)
        {
            width += parts[i].Width + (i > 0 ? Gap(parts[i - 1].Kind, parts[i].Kind) : 0);
        }
        var placed = new List<Part>(parts.Count);
        float x = -width / 2;
        for (int i = 0; i < parts.Count; i++)
        {
            if (i > 0)
            {
                x += Gap(parts[i - 1].Kind, parts[i].Kind);
            }
            placed.Add(new Part(parts[i].Kind, x + parts[i].Width / 2, parts[i].Width, parts[i].Compound));
            x += parts[i].Width;
        }
        return placed;
    }
}
