/*
 * Checks the shipped compound table and the parser that guards it. Tests on good data take the
 * table from TestContent.Shipped and compare it with formulas, target sets and schedule rows
 * written out here, in places by turning a formula into one count per element, indexed by
 * ElementSymbols. Tests on bad data start from the raw shipped text, spoil it in memory and expect
 * CompoundsFile.Parse to throw a ContentException that names the place. They therefore depend on
 * the spelling and layout of the shipped JSON, and on ids that run from 0 in table order.
 */
using Valence.CatchGame;
using Valence.Chemistry;
using Valence.Content;

namespace Valence.Tests.CatchGame;

public class CompoundsFileTests
{
    /// <summary>
    /// Raw text rather than the parsed table, so that a test can spoil it before parsing. The file
    /// is read again on each use, and edits to the returned string never reach the disk.
    /// </summary>
    static string ShippedJson => File.ReadAllText(Path.Combine(GameContentFiles.ShippedDir, CompoundsFile.FileName));

    [Fact]
    public void Shipped_table_has_the_19_compounds_in_schedule_order()
    {
        var table = TestContent.Shipped.Compounds;
        Assert.Equal(19, table.Count);
        // Position and id have to agree because compounds are looked up by position: table[9] is
        // taken to be the compound with id 9.
        for (int i = 0; i < table.Count; i++) Assert.Equal(i, table[i].Id);
        Assert.Equal("H,H,O", table[0].Formula);
        Assert.Equal("H₂O", table[0].Printed);
    }

    // Written independently of the data file: the formula a chemistry teacher expects for each name.
    [Theory]
    [InlineData("Water", "H2O")]
    [InlineData("Ammonia", "NH3")]
    [InlineData("Sodium chloride", "NaCl")]
    [InlineData("Carbon dioxide", "CO2")]
    [InlineData("Nitrous oxide", "N2O")]
    [InlineData("Calcium chloride", "CaCl2")]
    [InlineData("Methane", "CH4")]
    [InlineData("Copper(II) sulfate", "CuSO4")]
    [InlineData("Calcium carbonate", "CaCO3")]
    [InlineData("Sulfuric acid", "H2SO4")]
    [InlineData("Nitric acid", "HNO3")]
    [InlineData("Sodium hydroxide", "NaOH")]
    [InlineData("Magnesium sulfate", "MgSO4")]
    [InlineData("Calcium sulfate", "CaSO4")]
    [InlineData("Sodium carbonate", "Na2CO3")]
    [InlineData("Silicon dioxide", "SiO2")]
    [InlineData("Carbonic acid", "H2CO3")]
    [InlineData("Phosphoric acid", "H3PO4")]
    [InlineData("Potassium nitrate", "KNO3")]
    public void Every_compound_has_its_real_formula(string name, string formula)
    {
        // Assert.Single fails both when the name is missing and when two entries share it, and
        // otherwise hands back the one match.
        var entry = Assert.Single(TestContent.Shipped.Compounds.Compounds, c => c.Name == name);
        Assert.Equal(formula, entry.Written);
        // The expected counts come from the formula given in the test row, not from the entry, so
        // a wrong atom list in the data can't confirm itself. For water, "H2O" and "H,H,O" must
        // both give 2 at the index of H, 1 at that of O and 0 elsewhere.
        var expected = FormulaWriting.TryCount(formula, out _)!;
        var counted = new int[ElementSymbols.Count];
        foreach (var s in entry.Formula.Split(',')) counted[ElementSymbols.IndexOf(s)]++;
        Assert.Equal(expected, counted);
    }

    [Fact]
    public void Every_compound_is_named_in_every_language_of_the_game()
    {
        foreach (var c in TestContent.Shipped.Compounds.Compounds)
        {
            // Comparing with true makes an entry with no names at all fail like one that lacks a
            // single language, instead of ending in a null reference.
            Assert.All(CompoundsFile.NameLanguages, lang => Assert.True(c.Names?.ContainsKey(lang) == true, $"{c.Name} has no {lang} name"));
            // English is held to the entry's own Name, which is also the text the other tests
            // search by.
            Assert.Equal(c.Name, c.NameIn("ENG"));
        }
        // One real text is pinned, because the loop above would still pass if the names were
        // stored under the wrong languages.
        Assert.Equal("Серная кислота", TestContent.Shipped.Compounds[9].NameIn("RUS"));
    }

    // The molecule maker's eight target sets and the nine button symbols of each.
    public static TheoryData<int, int[], string[]> TargetSets => new()
    {
        { 0, [0, 1, 2, 3], ["H", "O", "N", "NA", "CL", "C", "CA", "CU", "S"] },
        { 1, [4, 5, 6, 7], ["H", "O", "N", "NA", "CL", "C", "CA", "CU", "S"] },
        { 2, [8, 9, 2, 5], ["H", "O", "N", "NA", "CL", "C", "CA", "CU", "S"] },
        { 3, [2, 7, 9, 5], ["H", "O", "N", "NA", "CL", "C", "CA", "CU", "S"] },
        { 4, [6, 0, 8, 4], ["H", "O", "N", "NA", "CL", "C", "CA", "CU", "S"] },
        { 5, [10, 7, 12, 4], ["H", "O", "N", "NA", "CL", "C", "MG", "CU", "S"] },
        { 6, [11, 13, 1, 15], ["H", "O", "N", "NA", "CL", "C", "CA", "SI", "S"] },
        { 7, [17, 16, 18, 8], ["H", "O", "N", "P", "CL", "C", "CA", "K", "S"] },
    };

    /// <summary>
    /// Looks at which symbols a target needs, not how often: H,H,O asks only for an H and an O
    /// button. Formula symbols and button symbols are compared as they stand, so both have to use
    /// the same capitals, as in "NA" or "CL".
    /// </summary>
    [Theory]
    [MemberData(nameof(TargetSets))]
    public void Molecule_maker_targets_can_be_built_from_their_sets_buttons(int set, int[] ids, string[] buttons)
    {
        foreach (int id in ids)
        {
            var c = TestContent.Shipped.Compounds[id];
            var symbols = c.Formula.Split(',');
            Assert.True(symbols.Length <= CompoundsFile.MaxAtoms, $"set {set}: {c.Name} has {symbols.Length} atoms");
            Assert.All(symbols, s => Assert.True(buttons.Contains(s), $"set {set}: {c.Name} needs {s}, not on its buttons"));
        }
    }

    // The maker checks its targets in order and makes the first whose atoms the tiles equal, so a target whose atoms
    // all lie within another's would be made on the way to that other one.
    [Theory]
    [MemberData(nameof(TargetSets))]
    public void No_target_of_a_set_is_made_on_the_way_to_another(int set, int[] ids, string[] buttons)
    {
        // The shared rows carry three values, so the method has to accept the buttons although
        // only the ids matter here.
        _ = buttons;
        // Gives one count per known element, in the order of ElementSymbols, so that two compounds
        // can be compared place by place.
        int[] Count(int id)
        {
            var counts = new int[ElementSymbols.Count];
            foreach (var s in TestContent.Shipped.Compounds[id].Formula.Split(',')) counts[ElementSymbols.IndexOf(s)]++;
            return counts;
        }
        foreach (int a in ids)
        {
            // Both orders of a pair are visited, since a lying within b says nothing about b lying
            // within a.
            foreach (int b in ids)
            {
                // A compound always lies within itself, so comparing it with itself would fail
                // every set.
                if (a == b) continue;
                int[] small = Count(a), large = Count(b);
                // Within means that no element is needed more often by the small one than by the
                // large one. In set 2, sodium chloride against calcium chloride passes for Cl (1
                // against 2) but not for Na (1 against 0), so it is not within.
                bool within = small.Zip(large).All(p => p.First <= p.Second);
                Assert.False(within, $"set {set}: {TestContent.Shipped.Compounds[a].Name} is made on the way to {TestContent.Shipped.Compounds[b].Name}");
            }
        }
    }

    [Theory]
    [InlineData(0, "H O")]
    [InlineData(1, "H N")]
    [InlineData(2, "CL NA")]
    [InlineData(3, "C O")]
    [InlineData(6, "C H")]
    [InlineData(15, "C O SI")]
    public void Schedule_rows_drop_only_their_running_spawners_elements(int id, string elements)
    {
        // The symbols are joined in the order they are returned, so this also holds
        // RunningElements to the alphabetical order of the rows above, such as "CL NA" for
        // compound 2.
        Assert.Equal(elements, string.Join(" ", CompoundSchedule.RunningElements(id)));
        // Id 19 is one past the last row, 0 to 18, and has to give an empty result, not an
        // exception.
        Assert.Empty(CompoundSchedule.RunningElements(19));
    }

    // Each broken file is refused with one line that names the file, the entry and the field.
    [Theory]
    [InlineData("\"formula\": \"H,H,O\"", "\"formula\": \"H,XX,O\"", "compounds[0] (Water): field formula: \"XX\" is not an element symbol")]
    [InlineData("\"formula\": \"H,H,O\"", "\"formula\": \"H,,H,O\"", "compounds[0] (Water): field formula: \"H,,H,O\" has an empty symbol at place 2")]
    [InlineData("\"formula\": \"H,H,O\"", "\"formula\": \"h,h,o\"", "compounds[0] (Water): field formula: \"h\" is not an element symbol")]
    [InlineData("\"formula\": \"H,H,O\"", "\"formula\": \"H,H,O,\"", "compounds[0] (Water): field formula: \"H,H,O,\" has an empty symbol at place 4")]
    [InlineData("\"formula\": \"N,H,H,H\"", "\"formula\": \"N,H,H,O\"", "compounds[1] (Ammonia): field formula: needs \"O\", but the catch game's spawners for compound 1 drop only H N")]
    [InlineData("\"formula\": \"H,H,O\"", "\"formula\": \"H,H,O,H,H,O,H,H,O\"", "compounds[0] (Water): field formula: 9 atoms")]
    [InlineData("[0.30, 0.65, 1.00, 0.85]", "[0.30, 1.65, 1.00, 0.85]", "compounds[0] (Water): field color: component 2 is 1.65, outside [0, 1]")]
    [InlineData("[0.30, 0.65, 1.00, 0.85]", "[0.30, -0.1, 1.00]", "compounds[0] (Water): field color: component 2 is -0.1, outside [0, 1]")]
    [InlineData("[0.30, 0.65, 1.00, 0.85]", "[0.30, 0.65]", "compounds[0] (Water): field color: must be a list of 3 or 4 numbers")]
    [InlineData("\"written\": \"H2O\"", "\"written\": \"H2O2\"", "compounds[0] (Water): field written: \"H2O2\" does not have the atoms of the formula \"H,H,O\"")]
    [InlineData("\"written\": \"H2O\"", "\"written\": \"H2Xy\"", "compounds[0] (Water): field written: \"H2Xy\": \"Xy\" at 3 is not an element symbol")]
    [InlineData("\"written\": \"H2O\"", "\"written\": \"H99999999999O\"", "compounds[0] (Water): field written: \"H99999999999O\": the number at 2 is larger than 999")]
    [InlineData("\"numMoleculesToMake\": 2", "\"numMoleculesToMake\": 0", "compounds[0] (Water): field numMoleculesToMake: 0 is outside 1 to 10")]
    [InlineData("\"numMoleculesToMake\": 2", "\"numMoleculesToMake\": 2.5", "compounds[0] (Water): field numMoleculesToMake: not a whole number")]
    [InlineData("\"name\": \"Water\"", "\"name\": \"  \"", "compounds[0]: field name: empty or not a text")]
    [InlineData("\"id\": 1,  \"name\": \"Ammonia\"", "\"id\": 7,  \"name\": \"Ammonia\"", "compounds[1] (Ammonia): field id: is 7, but entries must be in id order")]
    [InlineData("\"color\": [0.30, 0.65, 1.00, 0.85]", "\"colour\": [0.30, 0.65, 1.00, 0.85]", "compounds[0] (Water): field colour: unknown field")]
    [InlineData(", \"color\": [0.30, 0.65, 1.00, 0.85]", "", "compounds[0] (Water): field color: missing")]
    [InlineData("\"RUS\": \"Вода\"", "\"RU\": \"Вода\"", "compounds[0] (Water): field names: \"RU\" is not a language code")]
    [InlineData("\"RUS\": \"Вода\"", "\"RUS\": \" \"", "compounds[0] (Water): field names: the RUS name is empty")]
    [InlineData("\"names\": { \"FRA\": \"Eau\", \"POR\": \"Água\", \"SPA\": \"Agua\", \"ITA\": \"Acqua\", \"RUS\": \"Вода\", \"GER\": \"Wasser\" }", "\"names\": \"Eau\"", "compounds[0] (Water): field names: must be an object")]
    [InlineData("\"compounds\": [", "\"compounds\": [[", "is not valid JSON")]
    [InlineData("\"compounds\"", "\"things\"", "root: field things: is not a known field")]
    public void A_broken_entry_is_refused_with_one_line(string find, string replace, string expected)
    {
        string json = ShippedJson;
        // Guards the replacement below: if the data file is reworded or laid out differently, the
        // test stops here and shows the text it could not find.
        Assert.Contains(find, json);
        // The path is only a label for the message, as the text is already in memory.
        // CompoundSchedule.Drops brings in what the spawners can drop, which the row with the
        // oxygen in ammonia relies on.
        var e = Assert.Throws<ContentException>(() => CompoundsFile.Parse(ReplaceFirst(json, find, replace), "data/compounds.json", CompoundSchedule.Drops));
        Assert.StartsWith("data/compounds.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Tries one entry too few and one too many. The surplus entry is a copy of the last with its
    /// id changed from 18 to 19, so the ids stay in order and the count is what the message has to
    /// report.
    /// </summary>
    [Theory]
    [InlineData(18)]
    [InlineData(20)]
    public void A_table_without_exactly_one_entry_per_schedule_row_is_refused(int count)
    {
        // Picks out the entries by how their lines begin, which works as long as each entry of the
        // shipped file sits on a single line.
        var lines = ShippedJson.Split('\n').Where(l => l.TrimStart().StartsWith("{ \"id\"")).ToList();
        while (lines.Count > count) lines.RemoveAt(lines.Count - 1);
        while (lines.Count < count) lines.Add(lines[^1].Replace("\"id\": 18", $"\"id\": {lines.Count}"));
        // Every line loses its trailing comma and gets one back, because the last entry of a list
        // has none while one that is now followed by another needs it. The final trim removes the
        // comma left before the closing bracket.
        string json = "{ \"compounds\": [" + string.Join("\n", lines.Select(l => l.TrimEnd().TrimEnd(',') + ",")).TrimEnd(',') + "] }";
        var e = Assert.Throws<ContentException>(() => CompoundsFile.Parse(json, "compounds.json", CompoundSchedule.Drops));
        Assert.Equal($"compounds.json: root: field compounds: {count} entries, the catch game's schedule needs exactly 19 (ids 0 to 18)", e.Message);
    }

    [Fact]
    public void A_missing_file_is_refused_with_one_line()
    {
        // The folder is absent as well as the file, and that too has to arrive as a
        // ContentException, with "-" where other messages name a field.
        string path = Path.Combine(Path.GetTempPath(), "valence-no-such-dir", "compounds.json");
        var e = Assert.Throws<ContentException>(() => GameContentFiles.ReadFile(path));
        Assert.StartsWith(path + ": file: field -: cannot be read", e.Message);
    }

    [Theory]
    [InlineData("H2SO4", "H₂SO₄")]
    [InlineData("Ca(OH)2", "Ca(OH)₂")]
    [InlineData("NaCl", "NaCl")]
    public void Written_formulas_print_with_subscripts_and_count_groups(string written, string printed)
    {
        Assert.Equal(printed, FormulaWriting.WithSubscripts(written));
        var counts = FormulaWriting.TryCount(written, out var error);
        Assert.Null(error);
        // Writes the group out by hand: "Ca(OH)2" becomes "CaO2H2", and both must count Ca 1, O 2,
        // H 2. Formulas without the group are left unchanged by the replacement.
        Assert.Equal(FormulaWriting.TryCount(written.Replace("(OH)2", "O2H2"), out _), counts);
    }

    /// <summary>
    /// Changes the first match only, so that a text which recurs in later entries is spoiled just
    /// in the earliest one, the entry the expected message names. The text must occur: an index of
    /// -1 would make the slice throw.
    /// </summary>
    static string ReplaceFirst(string s, string find, string replace)
    {
        int i = s.IndexOf(find, StringComparison.Ordinal);
        return s[..i] + replace + s[(i + find.Length)..];
    }
}
