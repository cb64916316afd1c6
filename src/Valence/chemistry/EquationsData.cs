using System.Text.Json;

namespace Valence.Chemistry;

/// <summary>One authored equation: its compounds in writing order and their right coefficients.</summary>
public sealed class EquationEntry
{
    public EquationEntry(string id, string kind, IReadOnlyList<ChemicalFormula> reactants,
        IReadOnlyList<ChemicalFormula> products, IReadOnlyList<int> coefficients, int level = 1, bool reversible = false,
        IReadOnlyList<string>? states = null)
    {
        States = states;
        Reversible = reversible;
        Level = level;
        Id = id;
        Kind = kind;
        Reactants = reactants;
        Products = products;
        Coefficients = coefficients;
    }

    public string Id { get; }

    /// <summary>The state symbols ("s", "l", "g", "aq") of the compounds in picker order, or null when the equation gives none.</summary>
    public IReadOnlyList<string>? States { get; }

    /// <summary>The state symbol of the compound at <paramref name="index"/>, or null.</summary>
    public string? StateOf(int index) => States is { } s && index < s.Count ? s[index] : null;

    /// <summary>The state symbols a compound may carry.</summary>
    public static readonly string[] StateSymbols = ["s", "l", "g", "aq"];

    /// <summary>A reversible reaction, written with ⇌ instead of →.</summary>
    public bool Reversible { get; }

    /// <summary>The level of the game the equation is played in: 1, 2 or 3.</summary>
    public int Level { get; }

    /// <summary>The kind of reaction as the file names it ("synthesis", "combustion", ...); for teachers, not for play.</summary>
    public string Kind { get; }

    public IReadOnlyList<ChemicalFormula> Reactants { get; }

    public IReadOnlyList<ChemicalFormula> Products { get; }

    /// <summary>Right coefficient of every compound, reactants first, in the order the pickers stand.</summary>
    public IReadOnlyList<int> Coefficients { get; }

    public int CompoundCount => Reactants.Count + Products.Count;

    /// <summary>The compound at picker position <paramref name="index"/>.</summary>
    public ChemicalFormula Compound(int index) =>
        index < Reactants.Count ? Reactants[index] : Products[index - Reactants.Count];

    /// <summary>The equation in one line, "2H2 + O2 → 2H2O", for logs and tests.</summary>
    public override string ToString()
    {
        string Side(IReadOnlyList<ChemicalFormula> side, int offset) => string.Join(" + ",
            side.Select((f, i) => Coefficients[offset + i] == 1 ? f.Text : $"{Coefficients[offset + i]}{f.Text}"));
        return $"{Side(Reactants, 0)} {(Reversible ? "⇌" : "→")} {Side(Products, Reactants.Count)}";
    }
}

/// <summary>
/// The rules of content/data/equations.json (format in content/README.md). Every equation must parse,
/// balance atom for atom, use the smallest whole coefficients, and keep each coefficient within what a
/// picker can show; otherwise the file is refused with one line.
/// </summary>
public static class EquationsData
{
    public const string FileName = "equations.json";

    /// <summary>The smallest coefficient a picker holds.</summary>
    public const int MinCoefficient = 1;

    /// <summary>The largest: a picker shows the number pictures 2 to 9.</summary>
    public const int MaxCoefficient = 9;

    /// <summary>Checks the text of a file; <paramref name="fileLabel"/> names it in the message.</summary>
    public static IReadOnlyList<EquationEntry> Parse(string json, string fileLabel)
    {
        using var doc = ContentFile.ParseJson(json, fileLabel);
        {
            var list = ContentFile.RootList(doc, fileLabel, "equations");
            if (list.GetArrayLength() == 0)
            {
                throw ContentFile.Refuse(fileLabel, "root", "equations", "holds no equation; the game needs at least one");
            }

            var entries = new List<EquationEntry>();
            var ids = new HashSet<string>(StringComparer.Ordinal);
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                var entry = ReadEntry(item, index, fileLabel);
                if (!ids.Add(entry.Id))
                {
                    throw Fail(fileLabel, index, entry.Id, "id", "is used by an earlier entry");
                }
                entries.Add(entry);
                index++;
            }
            return entries;
        }
    }

    private static readonly string[] Fields = ["id", "kind", "level", "reversible", "reactants", "products", "states", "coefficients"];

    private static EquationEntry ReadEntry(JsonElement item, int index, string file)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            throw Fail(file, index, null, null, "must be an object");
        }

        string? id = null;
        if (!item.TryGetProperty("id", out var idElement) || idElement.ValueKind != JsonValueKind.String
            || string.IsNullOrWhiteSpace(idElement.GetString()))
        {
            throw Fail(file, index, null, "id", "must be a non-empty string");
        }
        id = idElement.GetString()!;
        ContentFile.CheckFields(item, file, ContentFile.EntryName("equations", index, id), null, Fields);

        var kind = "";
        if (item.TryGetProperty("kind", out var kindElement))
        {
            if (kindElement.ValueKind != JsonValueKind.String)
            {
                throw Fail(file, index, id, "kind", "must be a string");
            }
            kind = kindElement.GetString()!;
        }

        int level = ContentFile.ReadLevel(item, file, ContentFile.EntryName("equations", index, id));

        bool reversible = false;
        if (item.TryGetProperty("reversible", out var reversibleElement))
        {
            if (reversibleElement.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw Fail(file, index, id, "reversible", "must be true or false");
            }
            reversible = reversibleElement.GetBoolean();
        }

        var reactants = ReadSide(item, "reactants", index, id, file);
        var products = ReadSide(item, "products", index, id, file);
        var count = reactants.Count + products.Count;

        if (!item.TryGetProperty("coefficients", out var coefElement) || coefElement.ValueKind != JsonValueKind.Array)
        {
            throw Fail(file, index, id, "coefficients", "must be an array of whole numbers");
        }
        if (coefElement.GetArrayLength() != count)
        {
            throw Fail(file, index, id, "coefficients",
                $"has {coefElement.GetArrayLength()} numbers but the equation has {count} compounds");
        }
        var coefficients = new int[count];
        var i = 0;
        foreach (var c in coefElement.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Number || !c.TryGetInt32(out var value))
            {
                throw Fail(file, index, id, $"coefficients[{i}]", "must be a whole number");
            }
            if (value < MinCoefficient || value > MaxCoefficient)
            {
                throw Fail(file, index, id, $"coefficients[{i}]",
                    $"is {value}; a picker holds {MinCoefficient} to {MaxCoefficient}");
            }
            coefficients[i++] = value;
        }

        string[]? states = null;
        if (item.TryGetProperty("states", out var statesElement))
        {
            if (statesElement.ValueKind != JsonValueKind.Array || statesElement.GetArrayLength() != count)
            {
                throw Fail(file, index, id, "states", $"must be a list of {count} state symbols, one per compound (s, l, g or aq)");
            }
            states = new string[count];
            int k = 0;
            foreach (var st in statesElement.EnumerateArray())
            {
                if (st.ValueKind != JsonValueKind.String || Array.IndexOf(EquationEntry.StateSymbols, st.GetString()) < 0)
                {
                    throw Fail(file, index, id, $"states[{k}]", "must be s, l, g or aq");
                }
                states[k++] = st.GetString()!;
            }
        }

        var entry = new EquationEntry(id, kind, reactants, products, coefficients, level, reversible, states);
        var imbalance = Imbalance(entry);
        if (imbalance is not null)
        {
            throw Fail(file, index, id, "coefficients", $"do not balance {entry}: {imbalance}");
        }
        if (BalanceDimensions(entry) > 1)
        {
            throw Fail(file, index, id, "coefficients",
                $"are not the only way to balance {entry}: its atoms balance in more than one proportion, so a player could balance it otherwise and be told it is wrong");
        }
        var divisor = coefficients.Aggregate(0, Gcd);
        if (divisor > 1)
        {
            throw Fail(file, index, id, "coefficients",
                $"are not the smallest whole numbers: all are divisible by {divisor}");
        }
        return entry;
    }

    private static List<ChemicalFormula> ReadSide(JsonElement item, string field, int index, string id, string file)
    {
        if (!item.TryGetProperty(field, out var side) || side.ValueKind != JsonValueKind.Array || side.GetArrayLength() == 0)
        {
            throw Fail(file, index, id, field, "must be a non-empty array of formula strings");
        }
        var formulas = new List<ChemicalFormula>();
        var i = 0;
        foreach (var f in side.EnumerateArray())
        {
            if (f.ValueKind != JsonValueKind.String)
            {
                throw Fail(file, index, id, $"{field}[{i}]", "must be a formula string such as \"H2O\"");
            }
            var text = f.GetString();
            if (!ChemicalFormula.TryParse(text, out var formula, out var error))
            {
                throw Fail(file, index, id, $"{field}[{i}]", $"\"{text}\" does not parse: {error}");
            }
            formulas.Add(formula);
            i++;
        }
        return formulas;
    }

    /// <summary>Null when every element has as many atoms on the left as on the right; else the elements that differ.</summary>
    public static string? Imbalance(EquationEntry entry)
    {
        var left = Count(entry.Reactants, entry.Coefficients, 0);
        var right = Count(entry.Products, entry.Coefficients, entry.Reactants.Count);
        var faults = left.Keys.Union(right.Keys)
            .Order(StringComparer.Ordinal)
            .Where(e => left.GetValueOrDefault(e) != right.GetValueOrDefault(e))
            .Select(e => $"{e} {left.GetValueOrDefault(e)} on the left, {right.GetValueOrDefault(e)} on the right")
            .ToList();
        return faults.Count == 0 ? null : string.Join("; ", faults);
    }

    /// <summary>
    /// How many independent ways the compounds of the equation balance (the dimension of the solutions of
    /// "atoms on the left = atoms on the right"). A single reaction has exactly one: every balancing is a
    /// multiple of the smallest one.
    /// </summary>
    public static int BalanceDimensions(EquationEntry entry)
    {
        var elements = new SortedSet<string>(StringComparer.Ordinal);
        for (var c = 0; c < entry.CompoundCount; c++)
        {
            elements.UnionWith(entry.Compound(c).Atoms.Keys);
        }
        var rows = elements.Select(e => Enumerable.Range(0, entry.CompoundCount)
            .Select(c => (long)entry.Compound(c).Atoms.GetValueOrDefault(e) * (c < entry.Reactants.Count ? 1 : -1))
            .ToArray()).ToList();
        return entry.CompoundCount - Rank(rows, entry.CompoundCount);
    }

    /// <summary>Rank of a small integer matrix by row reduction, keeping rows divided by their common factor.</summary>
    private static int Rank(List<long[]> rows, int columns)
    {
        var rank = 0;
        for (var col = 0; col < columns && rank < rows.Count; col++)
        {
            var pivot = rows.FindIndex(rank, r => r[col] != 0);
            if (pivot < 0)
            {
                continue;
            }
            (rows[rank], rows[pivot]) = (rows[pivot], rows[rank]);
            var p = rows[rank];
            for (var r = rank + 1; r < rows.Count; r++)
            {
                var row = rows[r];
                if (row[col] == 0)
                {
                    continue;
                }
                var a = p[col];
                var b = row[col];
                long common = 0;
                for (var k = 0; k < columns; k++)
                {
                    row[k] = row[k] * a - p[k] * b;
                    common = Gcd(common, Math.Abs(row[k]));
                }
                if (common > 1)
                {
                    for (var k = 0; k < columns; k++)
                    {
                        row[k] /= common;
                    }
                }
            }
            rank++;
        }
        return rank;
    }

    private static Dictionary<string, long> Count(IReadOnlyList<ChemicalFormula> side, IReadOnlyList<int> coefficients, int offset)
    {
        var atoms = new Dictionary<string, long>(StringComparer.Ordinal);
        for (var i = 0; i < side.Count; i++)
        {
            foreach (var (element, n) in side[i].Atoms)
            {
                atoms[element] = atoms.GetValueOrDefault(element) + (long)n * coefficients[offset + i];
            }
        }
        return atoms;
    }

    private static int Gcd(int a, int b) => (int)Gcd((long)a, b);

    private static long Gcd(long a, long b)
    {
        while (b != 0)
        {
            (a, b) = (b, a % b);
        }
        return a;
    }

    private static ContentException Fail(string file, int index, string? id, string? field, string problem) =>
        ContentFile.Refuse(file, ContentFile.EntryName("equations", index, id), field, problem);
}
