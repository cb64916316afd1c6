using System.Globalization;
using System.Text.Json;

namespace Valence.Chemistry;

/// <summary>One compound of content/data/compounds.json.</summary>
public sealed record CompoundEntry(
    int Id,
    string Name,
    string Formula,
    string Written,
    int NumMoleculesToMake,
    (float R, float G, float B, float A) Color,
    IReadOnlyDictionary<string, string>? Names = null)
{
    /// <summary>The name in a language of the word table ("FRA", "RUS", …); English, or where the file gives none.</summary>
    public string NameIn(string lang) => Names != null && Names.TryGetValue(lang, out var n) ? n : Name;

    /// <summary>The formula as it is printed, with subscript digits: "H₂SO₄".</summary>
    public string Printed => ChemicalFormula.WithSubscripts(Written);
}

/// <summary>The checked compound table, in id order.</summary>
public sealed class CompoundTable(IReadOnlyList<CompoundEntry> compounds)
{
    public IReadOnlyList<CompoundEntry> Compounds { get; } = compounds;

    public int Count => Compounds.Count;

    public CompoundEntry this[int id] => Compounds[id];
}

/// <summary>
/// The rules of content/data/compounds.json (format in content/README.md). The catch game needs exactly one
/// entry per row of its compound schedule, each formula made only of what that row's running spawners drop
/// (<c>drops</c>, by compound id), and the molecule maker needs formulas of at most eight atoms.
/// </summary>
public static class CompoundsFile
{
    public const string FileName = "compounds.json";

    /// <summary>The longest formula the molecule maker's build area can hold.</summary>
    public const int MaxAtoms = 8;

    /// <summary>A Relaxed target above this could not be reached within one game's clock.</summary>
    public const int MaxMoleculesToMake = 10;

    static readonly string[] Fields = ["id", "name", "names", "formula", "written", "numMoleculesToMake", "color"];

    /// <summary>The languages a compound's name can be given in besides English (its <c>name</c>).</summary>
    public static readonly string[] NameLanguages = [.. Languages.Codes.Where(c => c != Languages.English)];

    /// <summary>Checks the text of a compounds file; <paramref name="fileName"/> names it in a refusal.</summary>
    /// <param name="drops">The catch game's elements on offer for each compound id, in capitals ("NA").</param>
    public static CompoundTable Parse(string json, string fileName, IReadOnlyList<IReadOnlyCollection<string>> drops)
    {
        using var doc = ContentFile.ParseJson(json, fileName);
        var list = ContentFile.RootList(doc, fileName, "compounds");
        int n = list.GetArrayLength();
        int expected = drops.Count;
        if (n != expected)
        {
            throw ContentFile.Refuse(fileName, "root", "compounds", $"{n} entries, the catch game's schedule needs exactly {expected} (ids 0 to {expected - 1})");
        }
        var entries = new List<CompoundEntry>(n);
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            entries.Add(ReadEntry(item, i, fileName, drops[i]));
            i++;
        }
        return new CompoundTable(entries);
    }

    static CompoundEntry ReadEntry(JsonElement item, int i, string file, IReadOnlyCollection<string> supplied)
    {
        string where = ContentFile.EntryName("compounds", i, null);
        if (item.ValueKind != JsonValueKind.Object) throw ContentFile.Refuse(file, where, null, "not an object");
        if (item.TryGetProperty("name", out var nm) && nm.ValueKind == JsonValueKind.String)
        {
            where = ContentFile.EntryName("compounds", i, nm.GetString());
        }
        foreach (var p in item.EnumerateObject())
        {
            if (Array.IndexOf(Fields, p.Name) < 0)
                throw ContentFile.Refuse(file, where, p.Name, $"unknown field (known: {string.Join(", ", Fields)})");
        }
        JsonElement Need(string field)
        {
            if (!item.TryGetProperty(field, out var v)) throw ContentFile.Refuse(file, where, field, "missing");
            return v;
        }
        ContentException Bad(string field, string why) => ContentFile.Refuse(file, where, field, why);

        var idEl = Need("id");
        if (idEl.ValueKind != JsonValueKind.Number || !idEl.TryGetInt32(out int id)) throw Bad("id", "not a whole number");
        if (id != i) throw Bad("id", $"is {id}, but entries must be in id order and this is entry {i}");

        var nameEl = Need("name");
        if (nameEl.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(nameEl.GetString())) throw Bad("name", "empty or not a text");
        string name = nameEl.GetString()!;

        Dictionary<string, string>? names = null;
        if (item.TryGetProperty("names", out var namesEl))
        {
            if (namesEl.ValueKind != JsonValueKind.Object) throw Bad("names", "must be an object of names by language code");
            names = new Dictionary<string, string>();
            foreach (var p in namesEl.EnumerateObject())
            {
                if (Array.IndexOf(NameLanguages, p.Name) < 0)
                    throw Bad("names", $"\"{p.Name}\" is not a language code (use {string.Join(" ", NameLanguages)}; English is \"name\")");
                if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.Value.GetString()))
                    throw Bad("names", $"the {p.Name} name is empty or not a text");
                names[p.Name] = p.Value.GetString()!;
            }
        }

        var formulaEl = Need("formula");
        if (formulaEl.ValueKind != JsonValueKind.String) throw Bad("formula", "not a text");
        string formula = formulaEl.GetString()!;
        var counts = new int[ElementSymbols.Count];
        string[] symbols = formula.Split(',');
        for (int k = 0; k < symbols.Length; k++)
        {
            string s = symbols[k];
            if (s.Length == 0)
                throw Bad("formula", $"\"{formula}\" has an empty symbol at place {k + 1} (symbols are joined by single \",\" with nothing around them)");
            int e = ElementSymbols.IndexOf(s);
            if (e < 0)
                throw Bad("formula", $"\"{s}\" is not an element symbol (use one of {string.Join(" ", ElementSymbols.All)})");
            counts[e]++;
        }
        if (symbols.Length > MaxAtoms) throw Bad("formula", $"{symbols.Length} atoms; the molecule maker builds at most {MaxAtoms}");
        foreach (string s in symbols)
        {
            if (!supplied.Contains(s))
                throw Bad("formula", $"needs \"{s}\", but the catch game's spawners for compound {i} drop only {string.Join(" ", supplied)}");
        }

        var writtenEl = Need("written");
        if (writtenEl.ValueKind != JsonValueKind.String) throw Bad("written", "not a text");
        string written = writtenEl.GetString()!;
        int[]? writtenCounts = FormulaWriting.TryCount(written, out string? writtenError);
        if (writtenCounts is null) throw Bad("written", $"\"{written}\": {writtenError}");
        if (!writtenCounts.AsSpan().SequenceEqual(counts))
            throw Bad("written", $"\"{written}\" does not have the atoms of the formula \"{formula}\"");

        var targetEl = Need("numMoleculesToMake");
        if (targetEl.ValueKind != JsonValueKind.Number || !targetEl.TryGetInt32(out int target)) throw Bad("numMoleculesToMake", "not a whole number");
        if (target < 1 || target > MaxMoleculesToMake) throw Bad("numMoleculesToMake", $"{target} is outside 1 to {MaxMoleculesToMake}");

        var colorEl = Need("color");
        if (colorEl.ValueKind != JsonValueKind.Array || colorEl.GetArrayLength() is not (3 or 4))
            throw Bad("color", "must be a list of 3 or 4 numbers (red, green, blue[, alpha]) in [0, 1]");
        var c = new float[] { 0, 0, 0, 1 };
        int ci = 0;
        foreach (var v in colorEl.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.Number) throw Bad("color", $"component {ci + 1} is not a number");
            double d = v.GetDouble();
            if (!(d >= 0 && d <= 1)) throw Bad("color", $"component {ci + 1} is {d.ToString(CultureInfo.InvariantCulture)}, outside [0, 1]");
            c[ci++] = (float)d;
        }
        return new CompoundEntry(id, name, formula, written, target, (c[0], c[1], c[2], c[3]), names);
    }
}

/// <summary>The catch game's and the molecule maker's view of a written formula ("H2SO4", "Ca(OH)2").</summary>
public static class FormulaWriting
{
    /// <summary>"H2SO4" → "H₂SO₄".</summary>
    public static string WithSubscripts(string written) => ChemicalFormula.WithSubscripts(written);

    /// <summary>Atoms per element index of <see cref="ElementSymbols"/> of a written formula, or null with the reason.</summary>
    public static int[]? TryCount(string written, out string? error)
    {
        if (!ChemicalFormula.TryParse(written, out var formula, out string why))
        {
            error = why;
            return null;
        }
        var counts = new int[ElementSymbols.Count];
        foreach (var (symbol, n) in formula.Atoms)
        {
            int e = ElementSymbols.IndexOfWritten(symbol);
            if (e < 0)
            {
                error = $"\"{symbol}\" is not one of the game's elements ({string.Join(" ", ElementSymbols.Written)})";
                return null;
            }
            counts[e] += n;
        }
        error = null;
        return counts;
    }
}
