/*
 * Turns the text of the molecules file into MoleculeDefinition objects, or stops at the first
 * broken rule with an exception made by Refuse. Parse walks the list, and ParseMolecule reads each
 * entry's names, atoms and bonds before it compares them with one another. Bonds point to atoms by
 * their place in the atom list, and atoms point to elements by their place in
 * ElementFacts.Symbols, so both orders carry meaning. The definition itself checks nothing; its
 * members lean on what the parser has already ensured.
 */
using System.Text.Json;

namespace Valence.Chemistry;

/// <summary>One atom of a molecule drawing: its element (index in the game's element order) and place.</summary>
/// <param name="Element">Index into <see cref="ElementFacts.Symbols"/>.</param>
/// <param name="X">Horizontal position in world units, relative to the molecule's centre.</param>
/// <param name="Y">Vertical position in world units (y up), relative to the molecule's centre.</param>
/// <param name="Position3D">Optional place in a 3D ball-and-stick model (x, y, z), or null.</param>
public sealed record MoleculeAtom(int Element, float X, float Y, float[]? Position3D)
{
    /// <summary>
    /// Looked up on each read with no range check, so an index outside the table throws here.
    /// ParseAtoms refuses a symbol it can't find before it builds an atom.
    /// </summary>
    public string Symbol => ElementFacts.Symbols[Element];
}

/// <summary>A bond of the Lewis structure between two atom indices, of order 1, 2 or 3.</summary>
public sealed record MoleculeBond(int From, int To, int Order);

/// <summary>One molecule as the teacher wrote it: formula, names, atoms and bonds.</summary>
public sealed class MoleculeDefinition
{
    /// <summary>
    /// Keeps the given collections as they are, neither copied nor checked. Code that builds a
    /// molecule without the parser must itself supply an "ENG" name and bonds whose indices fit the
    /// atom list.
    /// </summary>
    public MoleculeDefinition(string formula, IReadOnlyDictionary<string, string> names,
        IReadOnlyList<MoleculeAtom> atoms, IReadOnlyList<MoleculeBond> bonds, int level = 1)
    {
        Level = level;
        Formula = formula;
        Names = names;
        Atoms = atoms;
        Bonds = bonds;
    }

    /// <summary>Plain formula as written in the file, for example "CH3OH".</summary>
    public string Formula { get; }

    /// <summary>The level of the covalent game the molecule is played in: 1, 2 or 3.</summary>
    public int Level { get; }

    /// <summary>The bond lines a player draws: the sum of the bond orders.</summary>
    public int BondLines => Bonds.Sum(b => b.Order);

    /// <summary>Display names by language code; "ENG" is always present.</summary>
    public IReadOnlyDictionary<string, string> Names { get; }

    /// <summary>
    /// The order is part of the data: a bond's From and To are positions in this list, so sorting
    /// or removing atoms would make the bonds join the wrong ones.
    /// </summary>
    public IReadOnlyList<MoleculeAtom> Atoms { get; }

    /// <summary>
    /// From the parser, each pair of atoms appears at most once, whichever way round it is written,
    /// and no bond joins an atom to itself.
    /// </summary>
    public IReadOnlyList<MoleculeBond> Bonds { get; }

    /// <summary>The name in the given language, English where the file has none for it.</summary>
    public string NameIn(string languageCode) =>
        Names.TryGetValue(languageCode, out var name) ? name : Names["ENG"];

    /// <summary>The formula with subscript digits, for example "CH₃OH".</summary>
    public string DisplayFormula => ChemicalFormula.WithSubscripts(Formula);

    /// <summary>
    /// The bond rules that the check compares with: one (element, element, order) per bond of the
    /// structure, in the file's bond order. They come from the drawing, so the two cannot disagree.
    /// </summary>
    public IReadOnlyList<(int Mole1, int Mole2, int NumBonds)> BondRules()
    {
        // Equal rules are kept, not merged: water with O as atom 0 and single bonds 0-1 and 0-2
        // gives (O, H, 1) twice, as element indices.
        var rules = new (int, int, int)[Bonds.Count];
        for (int i = 0; i < Bonds.Count; i++)
        {
            var bond = Bonds[i];
            // The element of From comes first and the pair isn't sorted, so a bond written from H
            // to O gives (H, O, 1), a different tuple from (O, H, 1).
            rules[i] = (Atoms[bond.From].Element, Atoms[bond.To].Element, bond.Order);
        }
        return rules;
    }

    /// <summary>The sum of bond orders at each atom: how many bonds each atom forms.</summary>
    public int[] BondsPerAtom()
    {
        // Each bond counts at both of its ends, so the sums add up to twice BondLines. For CO2
        // with C first and two double bonds the result is [4, 2, 2], while BondLines is 4.
        var sums = new int[Atoms.Count];
        foreach (var bond in Bonds)
        {
            sums[bond.From] += bond.Order;
            sums[bond.To] += bond.Order;
        }
        return sums;
    }
}

/// <summary>
/// The rules of content/data/molecules.json (format in content/README.md). A file that breaks a rule is refused
/// with a <see cref="ContentException"/>: one line naming the file, the entry and the field.
/// </summary>
public static class MoleculesFile
{
    public const string FileName = "molecules.json";

    /// <summary>Atoms must lie within this distance of the molecule's centre, horizontally.</summary>
    public const float MaxAbsX = 4.5f;

    /// <summary>Atoms must lie within this distance of the molecule's centre, vertically.</summary>
    public const float MaxAbsY = 2.5f;

    /// <summary>Two atom centres closer than this would overlap on screen.</summary>
    public const float MinAtomDistance = 1.6f;

    /// <summary>
    /// Works on text already loaded; fileName serves only to name the source in refusals. The
    /// result keeps the order of the file.
    /// </summary>
    public static IReadOnlyList<MoleculeDefinition> Parse(string json, string fileName = FileName)
    {
        var document = ContentFile.ParseJson(json, fileName);
        // The JSON elements are valid only until the document is disposed. The molecules hold
        // copied strings and numbers, so the list can outlive this block.
        using (document)
        {
            var list = ContentFile.RootList(document, fileName, "molecules");
            if (list.GetArrayLength() == 0)
            {
                throw Refuse(fileName, "root", "molecules", "must hold at least one molecule");
            }

            var molecules = new List<MoleculeDefinition>();
            // Maps each formula to the index of its first entry, which the refusal of a repeat
            // names. The match is on exact text, so two spellings with the same atoms, such as
            // "C2H6O" and "CH3OCH3", count as different.
            var seen = new Dictionary<string, int>(StringComparer.Ordinal);
            int index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                // The entry is parsed in full before the test for a repeat, so a repeated entry
                // with another fault is refused for that fault.
                var molecule = ParseMolecule(entry, index, fileName);
                if (seen.TryGetValue(molecule.Formula, out int first))
                {
                    throw Refuse(fileName, EntryName(index, molecule.Formula), "formula", $"repeats molecules[{first}]");
                }
                seen[molecule.Formula] = index;
                molecules.Add(molecule);
                index++;
            }
            return molecules;
        }
    }

    private static MoleculeDefinition ParseMolecule(JsonElement entry, int index, string fileName)
    {
        // Until the formula has been read, a refusal can name the entry by its index only.
        string entryName = EntryName(index, null);
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw Refuse(fileName, entryName, "-", "must be an object");
        }
        // A lenient first look, just to give later refusals a better entry name. A missing or
        // non-text formula passes through here and is refused by RequireString below.
        if (entry.TryGetProperty("formula", out var f) && f.ValueKind == JsonValueKind.String && f.GetString() is { Length: > 0 } shown)
        {
            entryName = EntryName(index, shown);
        }
        CheckFields(entry, fileName, entryName, null, ["formula", "level", "names", "atoms", "bonds"]);
        int level = ContentFile.ReadLevel(entry, fileName, entryName);

        string formula = RequireString(entry, "formula", fileName, entryName);
        var names = ParseNames(entry, fileName, entryName);
        var atoms = ParseAtoms(entry, fileName, entryName);
        // Needs the atom count to check its indices, so the atoms must be parsed first. The two
        // checks that follow index arrays by these values without testing them again.
        var bonds = ParseBonds(entry, atoms.Count, fileName, entryName);
        CheckConnected(atoms.Count, bonds, fileName, entryName);
        CheckFormula(formula, atoms, fileName, entryName);
        return new MoleculeDefinition(formula, names, atoms, bonds, level);
    }

    private static Dictionary<string, string> ParseNames(JsonElement entry, string fileName, string entryName)
    {
        if (!entry.TryGetProperty("names", out var namesElement) || namesElement.ValueKind != JsonValueKind.Object)
        {
            throw Refuse(fileName, entryName, "names", "must be an object of names by language code, with at least \"ENG\"");
        }
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in namesElement.EnumerateObject())
        {
            string field = "names." + property.Name;
            if (!Languages.IsKnown(property.Name))
            {
                throw Refuse(fileName, entryName, field, "is not a language code (" + string.Join(", ", Languages.Codes) + ")");
            }
            if (property.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(property.Value.GetString()))
            {
                throw Refuse(fileName, entryName, field, "must be a non-empty text");
            }
            names[property.Name] = property.Value.GetString()!;
        }
        // NameIn falls back to this entry with a plain indexer, so a molecule without it would
        // throw when asked for a language it lacks.
        if (!names.ContainsKey(Languages.English))
        {
            throw Refuse(fileName, entryName, "names." + Languages.English, "is missing");
        }
        return names;
    }

    private static List<MoleculeAtom> ParseAtoms(JsonElement entry, string fileName, string entryName)
    {
        if (!entry.TryGetProperty("atoms", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw Refuse(fileName, entryName, "atoms", "must be a list of atoms");
        }
        // Also lets CheckConnected mark atom 0 without testing for an empty list.
        if (list.GetArrayLength() < 2)
        {
            throw Refuse(fileName, entryName, "atoms", $"must hold at least two atoms (found {list.GetArrayLength()})");
        }
        var atoms = new List<MoleculeAtom>();
        int i = 0;
        foreach (var atom in list.EnumerateArray())
        {
            string field = $"atoms[{i}]";
            if (atom.ValueKind != JsonValueKind.Object)
            {
                throw Refuse(fileName, entryName, field, "must be an object");
            }
            CheckFields(atom, fileName, entryName, field, ["element", "x", "y", "pos3d"]);
            string symbol = RequireString(atom, "element", fileName, entryName, field + ".element");
            int element = ElementFacts.IndexOf(symbol);
            if (element < 0)
            {
                throw Refuse(fileName, entryName, field + ".element",
                    $"unknown element \"{symbol}\" (known: {string.Join(", ", ElementFacts.Symbols)})");
            }
            float x = RequireNumber(atom, "x", fileName, entryName, field + ".x");
            float y = RequireNumber(atom, "y", fileName, entryName, field + ".y");
            // The limits themselves are allowed: x = 4.5 passes and x = -4.6 is refused. The same
            // holds for y at 2.5.
            if (Math.Abs(x) > MaxAbsX)
            {
                throw Refuse(fileName, entryName, field + ".x", $"must lie within -{MaxAbsX} and {MaxAbsX} (found {Show(x)})");
            }
            if (Math.Abs(y) > MaxAbsY)
            {
                throw Refuse(fileName, entryName, field + ".y", $"must lie within -{MaxAbsY} and {MaxAbsY} (found {Show(y)})");
            }
            // Stays null only when the field is left out. A "pos3d" written as JSON null is not an
            // array, so ParsePosition3D refuses it.
            float[]? position3D = null;
            if (atom.TryGetProperty("pos3d", out var p3))
            {
                position3D = ParsePosition3D(p3, fileName, entryName, field + ".pos3d");
            }
            // Compares the new atom with those already accepted, so each pair is tested once and
            // the later atom is the one refused. An offset of (1.2, 1.0) is about 1.56 long and
            // too close; (1.2, 1.1) is about 1.63 and passes.
            for (int other = 0; other < atoms.Count; other++)
            {
                float dx = atoms[other].X - x, dy = atoms[other].Y - y;
                if (MathF.Sqrt(dx * dx + dy * dy) < MinAtomDistance)
                {
                    throw Refuse(fileName, entryName, field, $"lies closer than {MinAtomDistance} to atoms[{other}]");
                }
                // Two atoms at one point of the 3D model leave its bond with no direction and its view with no size.
                if (position3D != null && atoms[other].Position3D is { } p &&
                    p[0] == position3D[0] && p[1] == position3D[1] && p[2] == position3D[2])
                {
                    throw Refuse(fileName, entryName, field + ".pos3d", $"is the same point as atoms[{other}].pos3d");
                }
            }
            // Added only after its checks, one for each array item, so an atom's list position
            // equals its position in the file, which the bonds count by.
            atoms.Add(new MoleculeAtom(element, x, y, position3D));
            i++;
        }
        return atoms;
    }

    private static float[] ParsePosition3D(JsonElement value, string fileName, string entryName, string field)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3)
        {
            throw Refuse(fileName, entryName, field, "must be a list of three numbers (x, y, z)");
        }
        var result = new float[3];
        int k = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The kind is tested first because GetSingle throws on anything but a number. A number
            // too large for a float, such as 1e50, reads as infinity and is caught by the second
            // test.
            if (item.ValueKind != JsonValueKind.Number || !float.IsFinite(item.GetSingle()))
            {
                throw Refuse(fileName, entryName, field, "must be a list of three numbers (x, y, z)");
            }
            result[k++] = item.GetSingle();
        }
        return result;
    }

    private static List<MoleculeBond> ParseBonds(JsonElement entry, int atomCount, string fileName, string entryName)
    {
        if (!entry.TryGetProperty("bonds", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw Refuse(fileName, entryName, "bonds", "must be a list of bonds");
        }
        // An empty list passes this method, but CheckConnected then refuses it, since there are at
        // least two atoms.
        var bonds = new List<MoleculeBond>();
        int i = 0;
        foreach (var bond in list.EnumerateArray())
        {
            string field = $"bonds[{i}]";
            if (bond.ValueKind != JsonValueKind.Object)
            {
                throw Refuse(fileName, entryName, field, "must be an object");
            }
            CheckFields(bond, fileName, entryName, field, ["from", "to", "order"]);
            // The three numbers are read before any range is tested, so a missing or non-whole
            // "order" is reported ahead of a bad "from".
            int from = RequireInt(bond, "from", fileName, entryName, field + ".from");
            int to = RequireInt(bond, "to", fileName, entryName, field + ".to");
            int order = RequireInt(bond, "order", fileName, entryName, field + ".order");
            if (from < 0 || from >= atomCount)
            {
                throw Refuse(fileName, entryName, field + ".from", $"atom index {from} is out of range 0 to {atomCount - 1}");
            }
            if (to < 0 || to >= atomCount)
            {
                throw Refuse(fileName, entryName, field + ".to", $"atom index {to} is out of range 0 to {atomCount - 1}");
            }
            if (from == to)
            {
                throw Refuse(fileName, entryName, field + ".to", $"bonds atom {from} to itself");
            }
            if (order is < 1 or > 3)
            {
                throw Refuse(fileName, entryName, field + ".order", $"must be 1, 2 or 3 (found {order})");
            }
            for (int other = 0; other < bonds.Count; other++)
            {
                var b = bonds[other];
                // Direction doesn't matter: 0-1 and 1-0 are the same pair. A double bond is one
                // entry of order 2; two single entries would make BondRules give two rules of
                // order 1 instead.
                if ((b.From == from && b.To == to) || (b.From == to && b.To == from))
                {
                    throw Refuse(fileName, entryName, field, $"joins the same atoms as bonds[{other}]; write one bond with its order");
                }
            }
            bonds.Add(new MoleculeBond(from, to, order));
            i++;
        }
        return bonds;
    }

    /// <summary>
    /// Spreads a mark from atom 0 along the bonds until a pass adds nothing, so bonds may come in
    /// any order. With 2-3, 1-2, 0-1 the passes reach atom 1, then 2, then 3, and a fourth ends the
    /// loop. Each pass that grows marks at least one more atom, so it must end.
    /// </summary>
    private static void CheckConnected(int atomCount, List<MoleculeBond> bonds, string fileName, string entryName)
    {
        var reached = new bool[atomCount];
        reached[0] = true;
        bool grew = true;
        while (grew)
        {
            grew = false;
            foreach (var bond in bonds)
            {
                // Differs when exactly one end is reached; two unreached ends must wait for a
                // later pass.
                if (reached[bond.From] != reached[bond.To])
                {
                    reached[bond.From] = reached[bond.To] = true;
                    grew = true;
                }
            }
        }
        // Gives -1 when all atoms are reached, otherwise the lowest unreached index, which the
        // refusal names.
        int loose = Array.IndexOf(reached, false);
        if (loose >= 0)
        {
            throw Refuse(fileName, entryName, "bonds", $"leave atoms[{loose}] unconnected to atoms[0]");
        }
    }

    /// <summary>
    /// Counts atoms per element twice, from the formula and from the drawing, and demands equal
    /// counts. "CH3OH" needs 1 C, 4 H and 1 O; a drawing with three H is refused as 4 against 3.
    /// </summary>
    private static void CheckFormula(string formula, List<MoleculeAtom> atoms, string fileName, string entryName)
    {
        if (!ChemicalFormula.TryParse(formula, out var parsed, out string why))
        {
            throw Refuse(fileName, entryName, "formula", $"\"{formula}\" is not a formula: {why}");
        }
        var fromFormula = new int[ElementFacts.Count];
        foreach (var (symbol, count) in parsed.Atoms)
        {
            int element = ElementFacts.IndexOf(symbol);
            if (element < 0)
            {
                throw Refuse(fileName, entryName, "formula", $"names unknown element \"{symbol}\"");
            }
            fromFormula[element] += count;
        }
        var fromAtoms = new int[ElementFacts.Count];
        foreach (var atom in atoms)
        {
            fromAtoms[atom.Element]++;
        }
        // Runs over the whole element table, not just the formula's symbols, so an atom whose
        // element the formula leaves out is found too, as 0 against its count.
        for (int e = 0; e < ElementFacts.Count; e++)
        {
            if (fromFormula[e] != fromAtoms[e])
            {
                throw Refuse(fileName, entryName, "formula",
                    $"\"{formula}\" has {fromFormula[e]} {ElementFacts.Symbols[e]} but the atoms have {fromAtoms[e]}");
            }
        }
    }

    private static void CheckFields(JsonElement obj, string fileName, string entryName, string? prefix, string[] allowed) =>
        ContentFile.CheckFields(obj, fileName, entryName, prefix, allowed);

    /// <summary>
    /// Refuses text of spaces alone, but returns accepted text untrimmed. The field argument gives
    /// the full path for nested values; without it the plain name is shown.
    /// </summary>
    private static string RequireString(JsonElement obj, string name, string fileName, string entryName, string? field = null)
    {
        if (!obj.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
        {
            throw Refuse(fileName, entryName, field ?? name, "must be a non-empty text");
        }
        return value.GetString()!;
    }

    private static float RequireNumber(JsonElement obj, string name, string fileName, string entryName, string field)
    {
        if (!obj.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.Number)
        {
            throw Refuse(fileName, entryName, field, "must be a number");
        }
        float number = value.GetSingle();
        if (!float.IsFinite(number))
        {
            throw Refuse(fileName, entryName, field, "must be a finite number");
        }
        return number;
    }

    /// <summary>
    /// TryGetInt32 fails on a fraction such as 1.5 and on values beyond the int range, so both get
    /// this refusal and not an exception from the JSON library.
    /// </summary>
    private static int RequireInt(JsonElement obj, string name, string fileName, string entryName, string field)
    {
        if (!obj.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int number))
        {
            throw Refuse(fileName, entryName, field, "must be a whole number");
        }
        return number;
    }

    private static string EntryName(int index, string? formula) => ContentFile.EntryName("molecules", index, formula);

    private static string Show(float value) => ContentFile.Show(value);

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the path ends
    /// there. A field of "-" means the entry as a whole and is passed on as null.
    /// </summary>
    private static ContentException Refuse(string fileName, string entry, string field, string problem) =>
        ContentFile.Refuse(fileName, entry, field == "-" ? null : field, problem);
}
