/*
 * Checks that molecule JSON either loads completely or is refused with a ContentException whose
 * message fits on one line. Messages follow the pattern file, entry, field, fault, and the tests
 * compare their exact wording, so rewording one in the loader breaks them. Nearly all faulty
 * inputs are the good water entry with one piece of text replaced, wrapped by File into a whole
 * document and passed to MoleculesFile.Parse.
 */
using Valence.Chemistry;
using Valence.Content;

namespace Valence.Tests.Covalent;

public class MoleculesFileTests
{
    /// <summary>
    /// The faulty entries are made by exact text replacement on this string, so its spacing and
    /// number format matter. If a search text no longer matched, Replace would return the good
    /// entry unchanged and the test would fail because nothing is thrown.
    /// </summary>
    private const string Water = """
        { "formula": "H2O", "names": { "ENG": "Water" },
          "atoms": [ { "element": "O", "x": 0, "y": 0.7 }, { "element": "H", "x": -1.7, "y": -0.7 }, { "element": "H", "x": 1.7, "y": -0.7 } ],
          "bonds": [ { "from": 0, "to": 1, "order": 1 }, { "from": 0, "to": 2, "order": 1 } ] }
        """;

    /// <summary>
    /// Places the entries in the root object in the given order, so the first argument becomes
    /// molecules[0] in error messages.
    /// </summary>
    private static string File(params string[] molecules) => "{ \"molecules\": [" + string.Join(",", molecules) + "] }";

    [Fact]
    public void A_good_file_loads_with_its_atoms_bonds_and_derived_rules()
    {
        var molecules = MoleculesFile.Parse(File(Water));

        var water = Assert.Single(molecules);
        Assert.Equal("H2O", water.Formula);
        Assert.Equal("H₂O", water.DisplayFormula);
        // The sample has only an ENG name, so asking for RUS must fall back to it.
        Assert.Equal("Water", water.NameIn("RUS"));
        Assert.Equal(["O", "H", "H"], water.Atoms.Select(a => a.Symbol));
        Assert.Equal(0.7f, water.Atoms[0].Y);
        int o = ElementFacts.IndexOf("O"), h = ElementFacts.IndexOf("H");
        // One rule per bond, holding the element indexes of both ends and the order. The two O-H
        // bonds give two equal rules, which must not be merged.
        Assert.Equal([(o, h, 1), (o, h, 1)], water.BondRules());
        // Listed in atom order: the oxygen takes part in both bonds, each hydrogen in one.
        Assert.Equal([2, 1, 1], water.BondsPerAtom());
    }

    /// <summary>
    /// Each row pairs a faulty entry with a part of the message it must cause. Each edit should
    /// break one rule only, or another message may come first. In the closeness row, for example,
    /// the second hydrogen moves to (-1.6, -0.6), about 0.14 from the first at (-1.7, -0.7) and
    /// well under the minimum of 1.6.
    /// </summary>
    public static TheoryData<string, string> BadMolecules => new()
    {
        // atom index out of range
        { Water.Replace("\"to\": 2", "\"to\": 3"), "molecules.json: molecules[0] (H2O): field bonds[1].to: atom index 3 is out of range 0 to 2" },
        { Water.Replace("\"from\": 0, \"to\": 1", "\"from\": -1, \"to\": 1"), "molecules[0] (H2O): field bonds[0].from: atom index -1 is out of range" },
        // bond order outside 1 to 3
        { Water.Replace("\"to\": 1, \"order\": 1", "\"to\": 1, \"order\": 4"), "molecules[0] (H2O): field bonds[0].order: must be 1, 2 or 3 (found 4)" },
        { Water.Replace("\"to\": 1, \"order\": 1", "\"to\": 1, \"order\": 0"), "field bonds[0].order: must be 1, 2 or 3 (found 0)" },
        { Water.Replace("\"to\": 1, \"order\": 1", "\"to\": 1, \"order\": 1.5"), "field bonds[0].order: must be a whole number" },
        // fewer than two atoms
        { """{ "formula": "H", "names": { "ENG": "H" }, "atoms": [ { "element": "H", "x": 0, "y": 0 } ], "bonds": [] }""",
          "molecules[0] (H): field atoms: must hold at least two atoms (found 1)" },
        // unknown element, and case matters
        { Water.Replace("\"element\": \"O\"", "\"element\": \"Xx\""), "molecules[0] (H2O): field atoms[0].element: unknown element \"Xx\"" },
        { Water.Replace("\"element\": \"O\"", "\"element\": \"o\""), "field atoms[0].element: unknown element \"o\"" },
        // other faults a teacher can make
        { Water.Replace("\"from\": 0, \"to\": 2", "\"from\": 1, \"to\": 0"), "field bonds[1]: joins the same atoms as bonds[0]" },
        { Water.Replace("\"from\": 0, \"to\": 2", "\"from\": 2, \"to\": 2"), "field bonds[1].to: bonds atom 2 to itself" },
        { Water.Replace(", { \"from\": 0, \"to\": 2, \"order\": 1 }", ""), "field bonds: leave atoms[2] unconnected to atoms[0]" },
        { Water.Replace("\"H2O\"", "\"H3O\""), "field formula: \"H3O\" has 3 H but the atoms have 2" },
        { Water.Replace("\"H2O\"", "\"H99999999999O\""), "field formula: \"H99999999999O\" is not a formula: the number at 2 is larger than 999" },
        { Water.Replace("\"ENG\"", "\"RUS\""), "molecules[0] (H2O): field names.ENG: is missing" },
        { Water.Replace("\"ENG\": \"Water\"", "\"ENG\": \"Water\", \"XYZ\": \"W\""), "field names.XYZ: is not a language code" },
        { Water.Replace("\"x\": -1.7", "\"x\": -9"), "field atoms[1].x: must lie within -4.5 and 4.5 (found -9)" },
        { Water.Replace("\"x\": 1.7, \"y\": -0.7", "\"x\": -1.6, \"y\": -0.6"), "field atoms[2]: lies closer than 1.6 to atoms[1]" },
        { Water.Replace("\"order\": 1 }, {", "\"order\": 1, \"odrer\": 2 }, {"), "field bonds[0].odrer: is not a known field" },
        { Water.Replace("\"y\": 0.7 }", "\"y\": 0.7, \"pos3d\": [1, 2] }"), "field atoms[0].pos3d: must be a list of three numbers" },
        { Water.Replace("\"formula\": \"H2O\", ", ""), "molecules[0]: field formula: must be a non-empty text" },
    };

    [Theory]
    [MemberData(nameof(BadMolecules))]
    public void A_bad_molecule_is_refused_with_one_line_naming_file_entry_and_field(string molecule, string expected)
    {
        var error = Assert.Throws<ContentException>(() => MoleculesFile.Parse(File(molecule)));

        // Most rows give only the distinctive part of the message, so this looks for it anywhere;
        // the next check pins down the file and entry. That prefix stops at the index because an
        // entry without a formula has none to show in brackets.
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.StartsWith("molecules.json: molecules[0]", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    /// <summary>
    /// These faults lie above the level of a molecule's own fields, so the text goes to Parse
    /// without File. A dash stands in the message where no field can be named, and "root" where the
    /// fault is in the outermost value.
    /// </summary>
    [Theory]
    [InlineData("", "molecules.json: line 1: field -: is not valid JSON")]
    [InlineData("{ \"molecules\": [ { } ", "molecules.json: line 1: field -: is not valid JSON")]
    [InlineData("[]", "molecules.json: root: field -: must be an object")]
    [InlineData("{ \"molecule\": [] }", "molecules.json: root: field molecule: is not a known field")]
    [InlineData("{ \"molecules\": [] }", "molecules.json: root: field molecules: must hold at least one molecule")]
    [InlineData("{ \"molecules\": [ 3 ] }", "molecules.json: molecules[0]: field -: must be an object")]
    public void A_broken_file_is_refused_with_one_line(string json, string expected)
    {
        var error = Assert.Throws<ContentException>(() => MoleculesFile.Parse(json));

        Assert.StartsWith(expected, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void The_same_molecule_twice_is_refused_at_the_second_entry()
    {
        var error = Assert.Throws<ContentException>(() => MoleculesFile.Parse(File(Water, Water)));

        // Compares the whole message: the later entry carries the blame, and the earlier one is
        // named as the one it repeats.
        Assert.Equal("molecules.json: molecules[1] (H2O): field formula: repeats molecules[0]", error.Message);
    }

    [Fact]
    public void A_missing_file_is_refused_with_one_line_naming_it()
    {
        // The folder in the path is meant not to exist, so reading fails before there is any
        // content to parse.
        string path = Path.Combine(Path.GetTempPath(), "no-such-dir-valence", "molecules.json");
        var error = Assert.Throws<ContentException>(() => GameContentFiles.ReadFile(path));

        // Here the message starts with the full path given by the caller, not with the bare file
        // name used in parse errors.
        Assert.StartsWith(path + ": file: field -: cannot be read", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }
}
