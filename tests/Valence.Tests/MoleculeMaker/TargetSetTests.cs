/*
 * Pins down the molecule maker's static rules without building a scene: its set tables, the button
 * shuffle, the search for a matching target and the check of a compound table. Draws come from
 * seeded or fixed functions, so each run gives the same result. Matching tests turn symbols into a
 * count array through the shared Index, then read both the returned position and the collected
 * log, whose exact wording and order are part of what is tested.
 */
using Valence.MoleculeMaker;

namespace Valence.Tests.MoleculeMaker;

public class TargetSetTests
{
    // The shared draw over [min, max): an empty range gives min.
    private static Func<int, int, int> Draw(int seed)
    {
        // Created once per call and captured, so successive draws move along one repeatable
        // sequence instead of restarting it.
        var random = new Random(seed);
        return (min, max) => max <= min ? min : random.Next(min, max);
    }

    [Fact]
    public void Every_set_has_four_targets_and_nine_distinct_buttons_with_S_last()
    {
        Assert.Equal(8, MoleculeMakerManager.targetSets.Length);
        Assert.Equal(8, MoleculeMakerManager.buttonSets.Length);
        foreach (string[] buttons in MoleculeMakerManager.buttonSets)
        {
            Assert.Equal(9, buttons.Distinct().Count());
            Assert.Equal("S", buttons[8]);
            Assert.All(buttons, s => Assert.Contains(s, MoleculeMakerManager.elementSymbols));
        }
        Assert.All(MoleculeMakerManager.targetSets, t => Assert.Equal(4, t.Length));
    }

    [Fact]
    public void Shuffle_keeps_the_symbols_and_always_puts_S_on_button_7()
    {
        // One set per button position, gathering the symbols seen there over all the seeds.
        var seen = new HashSet<string>[9];
        for (int i = 0; i < 9; i++)
        {
            seen[i] = [];
        }
        for (int seed = 0; seed < 400; seed++)
        {
            // The remainder walks the eight rows in turn, so 400 seeds shuffle each row 50 times.
            string[] row = MoleculeMakerManager.buttonSets[seed % 8];
            // The shuffle works in place, so it gets a copy; otherwise the static table would stay
            // shuffled for later seeds and tests.
            string[] symbols = (string[])row.Clone();
            MoleculeMakerManager.ShuffleButtonSymbols(symbols, Draw(seed));
            // Sorted copies are compared, so a lost or doubled symbol fails while a changed order
            // does not.
            Assert.Equal(row.OrderBy(s => s), symbols.OrderBy(s => s));
            Assert.Equal("S", symbols[7]);
            for (int i = 0; i < 9; i++)
            {
                seen[i].Add(symbols[i]);
            }
        }
        // Every other button does get shuffled: button 8 takes whatever reached position 7,
        // and no entry keeps its own place.
        for (int i = 0; i < 9; i++)
        {
            if (i != 7)
            {
                Assert.True(seen[i].Count > 3, $"button {i} only ever showed {string.Join(",", seen[i])}");
            }
        }
    }

    [Fact]
    public void Shuffle_with_the_lowest_draws_is_a_single_rotation()
    {
        string[] symbols = ["a", "b", "c", "d", "e", "f", "g", "h", "S"];
        MoleculeMakerManager.ShuffleButtonSymbols(symbols, (min, max) => min);
        // Each symbol moves one place to the left and the first goes to the end: "a" from 0 to 8,
        // "S" from 8 to 7, which is where the shuffle must leave it.
        Assert.Equal(["b", "c", "d", "e", "f", "g", "h", "S", "a"], symbols);
    }

    /// <summary>
    /// Maps a symbol to its slot in the count arrays; the logs below show H at 0 and O at 1. The
    /// tests only read it.
    /// </summary>
    private static readonly Dictionary<string, int> Index = MoleculeMakerManager.BuildElementsIndex();

    private static int[] Counts(params string[] symbols)
    {
        // One slot for each of the 13 elements the matcher logs. No symbols leave all slots at
        // zero, H, O, H gives 2 at slot 0 and 1 at slot 1, and a symbol absent from Index throws.
        var counts = new int[13];
        foreach (string s in symbols)
        {
            counts[Index[s]]++;
        }
        return counts;
    }

    [Theory]
    [InlineData(new[] { "H", "O", "H" }, 1, true)]           // too much H for salt, then water, whatever the order
    [InlineData(new[] { "O", "H", "H" }, 1, true)]
    [InlineData(new string[0], -1, false)]                   // nothing settled: no excess, no match
    [InlineData(new[] { "NA" }, -1, true)]                   // short of salt, too much NA for water
    [InlineData(new[] { "H", "H", "H" }, -1, true)]          // excess of H against water
    [InlineData(new[] { "NA", "CL" }, 0, false)]
    [InlineData(new[] { "C", "O", "O" }, 2, true)]           // too much O for salt and water, then carbon dioxide
    public void Match_check_finds_the_target_whose_formula_the_counts_equal(string[] tiles, int expected, bool excess)
    {
        var log = new List<string>();
        int found = MoleculeMakerManager.FindFirstMatch(
            Counts(tiles), ["Salt", "Water", "Carbon dioxide"], ["NA,CL", "H,H,O", "C,O,O"], Index, log.Add);
        Assert.Equal(expected, found);
        Assert.Equal(excess, log.Contains("Too much elements"));
        // The two messages come in pairs, one pair for each target given up because of an excess.
        Assert.Equal(log.Count(l => l == "Too much elements"), log.Count(l => l == "Bad Combo"));
        // The first target is examined even when no tile has been settled.
        Assert.Equal("Check for Compound : Salt", log[0]);
    }

    [Fact]
    public void An_excess_ends_only_the_comparison_with_that_target()
    {
        var log = new List<string>();
        // H, H, H, O: too much H for water (checked first), then equal to the second target.
        int found = MoleculeMakerManager.FindFirstMatch(Counts("H", "H", "H", "O"), ["Water", "Odd"], ["H,H,O", "H,O,H,H"], Index, log.Add);
        Assert.Equal(1, found);
        // The first excess must be followed at once by its "Bad Combo" and then by the next
        // target's heading, with no further comparison between them.
        int excessAt = log.IndexOf("Too much elements");
        Assert.Equal("Bad Combo", log[excessAt + 1]);
        Assert.Equal("Check for Compound : Odd", log[excessAt + 2]);
        // The comparison with water stopped at H (index 0): its O was never compared.
        Assert.DoesNotContain("elementCount[1] = 1", log.Take(excessAt));
    }

    [Fact]
    public void Of_two_targets_with_equal_counts_only_the_first_matches()
    {
        var log = new List<string>();
        int found = MoleculeMakerManager.FindFirstMatch(Counts("C", "O", "O"), ["First", "Second"], ["C,O,O", "O,C,O"], Index, log.Add);
        Assert.Equal(0, found);
        // The search returns at the first match, so the second target's heading is never logged.
        Assert.DoesNotContain("Check for Compound : Second", log);
    }

    [Fact]
    public void Match_check_logs_every_required_count_and_each_difference()
    {
        var log = new List<string>();
        MoleculeMakerManager.FindFirstMatch(Counts("H"), ["Water"], ["H,H,O"], Index, log.Add);
        // The heading comes first, then the 13 required counts, then a pair of lines for each slot
        // that differs. A shortage does not stop the comparison: H is short (2 needed, 1 held) and
        // O is still compared (1 needed, 0 held).
        Assert.Equal(
            new[] { "Check for Compound : Water" }
                .Concat(Enumerable.Range(0, 13).Select(i => $"elementsInCompund[{i}] = {(i == 0 ? 2 : i == 1 ? 1 : 0)}"))
                .Concat(["elementsInCompund[0] = 2", "elementCount[0] = 1", "elementsInCompund[1] = 1", "elementCount[1] = 0"]),
            log);
    }

    // A table of 19 compounds that every set can be built from.
    private static (string?[] names, string?[] formulas) GoodTable()
    {
        // Ids are positions in the arrays, so 19 entries give compounds 0 to 18.
        var names = Enumerable.Range(0, 19).Select(i => (string?)("Compound " + i)).ToArray();
        var formulas = Enumerable.Repeat((string?)"H,H,O", 19).ToArray();
        return (names, formulas);
    }

    [Fact]
    public void A_table_that_serves_every_set_passes()
    {
        var (names, formulas) = GoodTable();
        Assert.Null(MoleculeMakerManager.CheckTargetSets("compounds.json", 19, names, formulas));
    }

    [Theory]
    [InlineData(17, 0, "H,H,O", "Compound 0", "compounds.json: compound 17: missing")]
    [InlineData(19, 5, "H,H,O", "", "compounds.json: compound 5, field \"name\": empty")]
    [InlineData(19, 3, "", "Compound 3", "compounds.json: compound 3, field \"formula\": empty")]
    [InlineData(19, 12, "MG,CA,O", "Compound 12", "compounds.json: compound 12, field \"formula\": \"CA\" is not on the buttons of molecule maker set 5")]
    [InlineData(19, 0, "H,,O", "Compound 0", "compounds.json: compound 0, field \"formula\": an empty symbol is not on the buttons")]
    [InlineData(19, 7, "CU,S,O,O,O,FE", "Compound 7", "compounds.json: compound 7, field \"formula\": \"FE\" is not on the buttons of molecule maker set 1")]
    public void A_set_that_cannot_be_played_is_refused_with_one_line(int count, int id, string formula, string name, string expectedStart)
    {
        var (names, formulas) = GoodTable();
        // One entry of the good table is spoilt. In the case with 17 compounds the values put back
        // are the good ones, and only the cut below makes the table fail, at id 17, the first one
        // missing.
        names[id] = name;
        formulas[id] = formula;
        // Both arrays are cut to the stated count, so their lengths agree with it.
        string? line = MoleculeMakerManager.CheckTargetSets("compounds.json", count, names.Take(count).ToArray(), formulas.Take(count).ToArray());
        Assert.NotNull(line);
        Assert.StartsWith(expectedStart, line);
        Assert.DoesNotContain('\n', line);
    }
}
