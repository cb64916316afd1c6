using System.Numerics;
using Valence.CatchGame;
using Valence.Chemistry;
using Valence.Host;
using Valence.Services;

namespace Valence.Content;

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
            var at = new Vector2(x0 + i * step, -0.55f);
            shapes.AddRange(ElementArt.BallShapes(ElementSymbols.Written[atoms[i]], at, d / 2, 0.025f, highlight: false));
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
    public static List<int> AtomsInWrittenOrder(string written) =>
        [.. ChemicalFormula.Parse(written).AtomsInWritingOrder().Select(ElementSymbols.IndexOfWritten)];

    /// <summary>Adds the scene's compound table to an object, filled from the checked table.</summary>
    public static CompoundsData AddCompoundsData(GameObject go, CompoundTable table)
    {
        var data = new CompoundsData
        {
            maxNumCompounds = table.Count,
            compoundNameArray = NamesIn(table, GameData.currentLang),
            compoundFormulaArray = table.Compounds.Select(c => c.Formula).ToArray(),
            compoundPrintedArray = table.Compounds.Select(c => c.Printed).ToArray(),
            compoundWrittenArray = table.Compounds.Select(c => c.Written).ToArray(),
            numMoleculesToMake = table.Compounds.Select(c => c.NumMoleculesToMake).ToArray(),
            compoundColors = table.Compounds.Select(c => new Color(c.Color.R, c.Color.G, c.Color.B, c.Color.A)).ToArray(),
        };
        return go.Add(data);
    }

    /// <summary>The compounds' names in a language, by id.</summary>
    public static string[] NamesIn(CompoundTable table, string lang) => table.Compounds.Select(c => c.NameIn(lang)).ToArray();

    /// <summary>Adds a formula picture (a sprite and its <see cref="FormulaScript"/>) to an object.</summary>
    public static FormulaScript AddFormulaScript(GameObject go, CompoundTable content, int layer = Layers.Ui, int order = 0)
    {
        var table = content;
        go.Add(new SpriteRenderer { Layer = layer, Order = order });
        return go.Add(new FormulaScript { formulaSprites = FormulaPictures(table) });
    }
}
