using System.Numerics;
using Valence.CatchGame;
using Valence.Host;
using Valence.Services;

namespace Valence.Content;

/// <summary>
/// The pictures of the 13 elements of the catch game and the molecule maker, in element-index order (H, O, N, NA,
/// CL, C, S, CA, CU, P, SI, MG, K): balls in the CPK colours chemistry teachers use (Jmol's table), the symbol
/// in black or white, whichever reads better, and a thin dark outline.
/// </summary>
public static class ElementArt
{
    /// <summary>CPK colours by element index (the catch game's order), from the one table of <see cref="ElementFacts"/>.</summary>
    public static readonly Color[] Cpk =
        [.. ElementSymbols.Written.Select(symbol => ElementFacts.CpkColour(ElementFacts.IndexOf(symbol)))];

    public static readonly Color Outline = Color.FromHex("#1E293B");

    /// <summary>Black or white, whichever reads better on the fill.</summary>
    public static Color TextOn(Color fill) => fill.Luminance > 0.4f ? Color.FromHex("#111111") : Color.White;

    /// <summary>The ball of one element, <paramref name="diameter"/> world units across.</summary>
    public static Picture Ball(int elementIndex, float diameter = 0.8f)
    {
        var fill = Cpk[elementIndex];
        string symbol = ElementSymbols.Written[elementIndex];
        float r = diameter / 2;
        return new Picture("element" + symbol, new Vector2(diameter, diameter),
            new CircleShape(Vector2.Zero, r, fill, Outline, MathF.Max(0.025f, diameter * 0.04f)),
            new CircleShape(new Vector2(-r * 0.35f, r * 0.35f), r * 0.22f, new Color(1, 1, 1, 0.35f)),
            new TextShape(symbol, new Vector2(0, -diameter * 0.02f), diameter * (symbol.Length == 1 ? 0.56f : 0.46f), TextOn(fill), Bold: true));
    }

    /// <summary>The 13 balls in element-index order.</summary>
    public static Picture[] Balls(float diameter = 0.8f)
    {
        var list = new Picture[ElementSymbols.Count];
        for (int i = 0; i < list.Length; i++) list[i] = Ball(i, diameter);
        return list;
    }
}

/// <summary>The compound table's pictures and its component, for every scene that shows compounds.</summary>
public static class CompoundArt
{
    public static readonly Vector2 FormulaSize = new(4.6f, 2.2f);

    public static readonly Color FormulaInk = Color.FromHex("#1E293B");

    /// <summary>
    /// The formula picture of a compound: the formula with real subscripts (H₂SO₄), and under it a row of its atoms
    /// as element balls, in the order the formula is written.
    /// </summary>
    public static Picture FormulaPicture(CompoundEntry c)
    {
        var shapes = new List<Shape>
        {
            new TextShape(c.Printed, new Vector2(0, 0.45f), 1.0f, FormulaInk, Bold: true),
        };
        var atoms = AtomsInWrittenOrder(c.Written);
        float d = atoms.Count > 6 ? 0.46f : 0.56f;
        float step = d * 1.08f;
        float x0 = -(atoms.Count - 1) * step / 2;
        for (int i = 0; i < atoms.Count; i++)
        {
            var fill = ElementArt.Cpk[atoms[i]];
            var at = new Vector2(x0 + i * step, -0.55f);
            shapes.Add(new CircleShape(at, d / 2, fill, ElementArt.Outline, 0.025f));
            string sym = ElementSymbols.Written[atoms[i]];
            shapes.Add(new TextShape(sym, at - new Vector2(0, d * 0.02f), d * (sym.Length == 1 ? 0.56f : 0.46f), ElementArt.TextOn(fill), Bold: true));
        }
        return new Picture("formula" + c.Id, FormulaSize, [.. shapes]);
    }

    public static Picture[] FormulaPictures(CompoundTable table)
    {
        var list = new Picture[table.Count];
        for (int i = 0; i < list.Length; i++) list[i] = FormulaPicture(table[i]);
        return list;
    }

    /// <summary>Element indices of a written formula, one per atom, in writing order ("H2SO4": H H S O O O O).</summary>
    public static List<int> AtomsInWrittenOrder(string written)
    {
        var atoms = new List<int>();
        var groupStart = new Stack<int>();
        int i = 0;
        while (i < written.Length)
        {
            char ch = written[i];
            if (ch == '(') { groupStart.Push(atoms.Count); i++; continue; }
            if (ch == ')')
            {
                i++;
                int n = ReadCount(written, ref i);
                int from = groupStart.Pop();
                var group = atoms.GetRange(from, atoms.Count - from);
                for (int k = 1; k < n; k++) atoms.AddRange(group);
                continue;
            }
            int start = i++;
            while (i < written.Length && char.IsLower(written[i])) i++;
            int e = Array.IndexOf(ElementSymbols.Written, written[start..i]);
            int count = ReadCount(written, ref i);
            for (int k = 0; k < count; k++) atoms.Add(e);
        }
        return atoms;
    }

    private static int ReadCount(string s, ref int i)
    {
        int start = i;
        while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
        return i == start ? 1 : int.Parse(s.AsSpan(start, i - start), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Adds the scene's compound table to an object, filled from the checked table (the shipped one by default).</summary>
    public static CompoundsData AddCompoundsData(GameObject go, CompoundTable? table = null)
    {
        table ??= CompoundsFile.Shipped;
        var data = new CompoundsData
        {
            maxNumCompounds = table.Count,
            compoundNameArray = NamesIn(table, GameData.currentLang),
            compoundFormulaArray = table.Compounds.Select(c => c.Formula).ToArray(),
            compoundPrintedArray = table.Compounds.Select(c => c.Printed).ToArray(),
            numMoleculesToMake = table.Compounds.Select(c => c.NumMoleculesToMake).ToArray(),
            compoundColors = table.Compounds.Select(c => new Color(c.Color.R, c.Color.G, c.Color.B, c.Color.A)).ToArray(),
        };
        return go.Add(data);
    }

    /// <summary>The compounds' names in a language, by id.</summary>
    public static string[] NamesIn(CompoundTable table, string lang) => table.Compounds.Select(c => c.NameIn(lang)).ToArray();

    /// <summary>Adds a formula picture (a sprite and its <see cref="FormulaScript"/>) to an object.</summary>
    public static FormulaScript AddFormulaScript(GameObject go, int layer = Layers.Ui, int order = 0, CompoundTable? table = null)
    {
        table ??= CompoundsFile.Shipped;
        go.Add(new SpriteRenderer { Layer = layer, Order = order });
        return go.Add(new FormulaScript { formulaSprites = FormulaPictures(table) });
    }
}
