/*
 * Feeds small JSON texts to EquationsData.Parse and checks both what it reads and how it refuses.
 * Good entries are compared through their written form, compound order and defaults. Bad ones must
 * raise a ContentException whose single line names the file, the entry and the field. Most tests
 * build their text from one entry wrapped by File, so a refusal can be traced to the one thing
 * wrong in it. The shipped equations are also checked for balance and variety.
 */
using Valence.Chemistry;
using Valence.Content;

namespace Valence.Tests.Equations;

public class EquationsDataTests
{
    /// <summary>
    /// Wraps the text in an equations list without checking it, so a caller can pass two entries
    /// joined by a comma, or something that is no object at all. With the doubled dollar sign,
    /// single braces are plain text and only double braces insert a value.
    /// </summary>
    private static string File(string entry) => $$"""{ "equations": [ {{entry}} ] }""";

    /// <summary>
    /// A correct entry, used twice in one list to provoke the duplicate id error: the second copy,
    /// at index 1, is the one refused.
    /// </summary>
    private const string Water = """{ "id": "water", "reactants": ["H2", "O2"], "products": ["H2O"], "coefficients": [2, 1, 2] }""";

    [Fact]
    public void The_shipped_equations_load_and_are_worth_playing()
    {
        var equations = TestContent.Shipped.Equations;

        Assert.True(equations.Count >= 15, $"only {equations.Count} equations");
        Assert.All(equations, e =>
        {
            // A null from Imbalance means that both sides hold the same atoms.
            Assert.Null(EquationsData.Imbalance(e));
            // An equation whose answer is all ones would be solved by pressing the check button at once.
            Assert.Contains(e.Coefficients, c => c > 1);
        });
        var kinds = equations.Select(e => e.Kind).ToHashSet();
        // Assert.Subset takes the larger set first: every kind listed here must occur among the
        // shipped equations, while further kinds are allowed.
        Assert.Subset(kinds, new HashSet<string> { "synthesis", "decomposition", "combustion", "single replacement", "double replacement", "neutralisation", "precipitation", "displacement", "incomplete combustion" });
        // At least one formula with brackets and one hydrate must ship, so that both notations are
        // met in play.
        Assert.Contains(equations, e => e.Reactants.Concat(e.Products).Any(f => f.Text.Contains('(')));
        Assert.Contains(equations, e => e.Reactants.Concat(e.Products).Any(f => f.Text.Contains('·')));
    }

    [Fact]
    public void A_good_file_reads_into_compounds_in_picker_order()
    {
        var entry = Assert.Single(EquationsData.Parse(File("""
            { "id": "slaked-lime", "kind": "double replacement", "reactants": ["Ca(OH)2", "H3PO4"], "products": ["Ca3(PO4)2", "H2O"], "coefficients": [3, 2, 1, 6] }
            """), "eq.json"));

        // A coefficient of 1 is left out of the written form: Ca3(PO4)2 stands without a number
        // although its coefficient is 1.
        Assert.Equal("3Ca(OH)2 + 2H3PO4 → Ca3(PO4)2 + 6H2O", entry.ToString());
        Assert.False(entry.Reversible);

        var haber = Assert.Single(EquationsData.Parse(File("""
            { "id": "haber", "reactants": ["N2", "H2"], "products": ["NH3"], "coefficients": [1, 3, 2], "reversible": true }
            """), "eq.json"));
        Assert.Equal("N2 + 3H2 ⇌ 2NH3", haber.ToString());
        // Compound numbers run through the reactants first and then the products, the same order
        // as the coefficients, so index 2 is the first product here.
        Assert.Equal(["Ca(OH)2", "H3PO4", "Ca3(PO4)2", "H2O"], Enumerable.Range(0, entry.CompoundCount).Select(i => entry.Compound(i).Text));
    }

    /// <summary>
    /// Each row gives a bad entry, the text that locates the fault and, where there is one, the
    /// text that explains it. The butane row does balance (oxygen 26 = 16 + 10) and has no common
    /// factor, so only the range rule can refuse its 13. The mixed row balances as well (hydrogen 6
    /// = 4 + 2, oxygen 4 = 2 + 2) and is refused because other ratios also work.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": "water", "reactants": ["H2", "O2"], "products": ["H2O"], "coefficients": [1, 1, 1] }""",
        "equations[0] (water): field coefficients: do not balance", "O 2 on the left, 1 on the right")]
    [InlineData("""{ "id": "water", "reactants": ["H2", "O2"], "products": ["H2O"], "coefficients": [4, 2, 4] }""",
        "equations[0] (water): field coefficients: are not the smallest", "divisible by 2")]
    [InlineData("""{ "id": "butane", "reactants": ["C4H10", "O2"], "products": ["CO2", "H2O"], "coefficients": [2, 13, 8, 10] }""",
        "equations[0] (butane): field coefficients[1]: is 13", "1 to 9")]
    [InlineData("""{ "id": "water", "reactants": ["H2", "O2"], "products": ["H2O"], "coefficients": [0, 1, 2] }""",
        "field coefficients[0]: is 0", "")]
    [InlineData("""{ "id": "water", "reactants": ["H2", "O2"], "products": ["H2O"], "coefficients": [2, 1.5, 2] }""",
        "field coefficients[1]: must be a whole number", "")]
    [InlineData("""{ "id": "water", "reactants": ["H2", "O2"], "products": ["H2O"], "coefficients": [2, 1] }""",
        "field coefficients: has 2 numbers but the equation has 3 compounds", "")]
    [InlineData("""{ "id": "water", "reactants": ["H2", "O2"], "products": ["h2o"], "coefficients": [2, 1, 2] }""",
        "equations[0] (water): field products[0]: \"h2o\" does not parse", "lower case")]
    [InlineData("""{ "id": "lime", "reactants": ["CaO", "H2O"], "products": ["Ca(OH2"], "coefficients": [1, 1, 1] }""",
        "field products[0]: \"Ca(OH2\" does not parse", "never closed")]
    [InlineData("""{ "id": "water", "reactants": ["H2", 2], "products": ["H2O"], "coefficients": [2, 1, 2] }""",
        "field reactants[1]: must be a formula string", "")]
    [InlineData("""{ "id": "water", "reactants": [], "products": ["H2O"], "coefficients": [2] }""",
        "field reactants: must be a non-empty array", "")]
    [InlineData("""{ "id": "water", "reactants": ["H2", "O2"], "coefficients": [2, 1, 2] }""",
        "field products: must be a non-empty array", "")]
    [InlineData("""{ "reactants": ["H2", "O2"], "products": ["H2O"], "coefficients": [2, 1, 2] }""",
        "equations[0]: field id: must be a non-empty string", "")]
    [InlineData("""{ "id": "water", "kind": 3, "reactants": ["H2", "O2"], "products": ["H2O"], "coefficients": [2, 1, 2] }""",
        "field kind: must be a string", "")]
    [InlineData("""{ "id": "haber", "reactants": ["N2", "H2"], "products": ["NH3"], "coefficients": [1, 3, 2], "reversible": "yes" }""",
        "equations[0] (haber): field reversible: must be true or false", "")]
    [InlineData("\"water\"", "equations[0]: field -: must be an object", "")]
    [InlineData(Water + ", " + Water, "equations[1] (water): field id: is used by an earlier entry", "")]
    // H2 + O2 -> H2O + H2O2 balances as 2,1,2,0 and 1,1,0,1 and every mix: a player's right balance could be called wrong.
    [InlineData("""{ "id": "mixed", "reactants": ["H2", "O2"], "products": ["H2O", "H2O2"], "coefficients": [3, 2, 2, 1] }""",
        "equations[0] (mixed): field coefficients: are not the only way to balance", "")]
    public void A_bad_entry_is_refused_with_one_line_naming_file_entry_and_field(string entry, string where, string why)
    {
        var e = Assert.Throws<ContentException>(() => EquationsData.Parse(File(entry), "data/eq.json"));

        // The name handed to Parse is repeated at the front of the message; the JSON itself comes
        // from the string, so no such file has to exist.
        Assert.StartsWith("data/eq.json: ", e.Message);
        Assert.Contains(where, e.Message);
        Assert.Contains(why, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// These texts fail before any entry is reached, so the messages speak of the JSON or the root
    /// rather than of equations[n]. An empty list is refused too, not read as a game without
    /// equations.
    /// </summary>
    [Theory]
    [InlineData("", "is not valid JSON")]
    [InlineData("{ \"equations\": [ ", "is not valid JSON")]
    [InlineData("[]", "root: field -: must be an object")]
    [InlineData("{ \"equations\": {} }", "root: field equations: missing or not a list")]
    [InlineData("{ \"equations\": [] }", "root: field equations: holds no equation")]
    public void A_file_of_the_wrong_shape_is_refused_with_one_line(string json, string why)
    {
        var e = Assert.Throws<ContentException>(() => EquationsData.Parse(json, "eq.json"));

        Assert.StartsWith("eq.json: ", e.Message);
        Assert.Contains(why, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_missing_file_is_refused_with_one_line()
    {
        // The fresh GUID names a folder that does not exist, so the folder is missing as well as
        // the file.
        var path = Path.Combine(Path.GetTempPath(), $"valence-missing-{Guid.NewGuid():N}", "equations.json");
        // Assert.Throws accepts only this exact exception type, so a plain I/O exception escaping
        // from ReadFile would fail the test.
        var e = Assert.Throws<ContentException>(() => GameContentFiles.ReadFile(path));
        Assert.StartsWith(path + ": file: field -: cannot be read", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Parse refuses an unbalanced entry, so reading one without an exception proves the count. In
    /// the hydrate row the 5 multiplies the whole H2O: oxygen is 4 + 5 = 9 on each side and
    /// hydrogen 10. In the aluminium row the brackets give 12 + 6 = 18 oxygens on the left and 6 +
    /// 12 = 18 on the right.
    /// </summary>
    [Theory]
    [InlineData("""["Fe2O3", "CO"]""", """["Fe", "CO2"]""", "[1, 3, 2, 3]")]
    [InlineData("""["CuSO4·5H2O"]""", """["CuSO4", "H2O"]""", "[1, 1, 5]")]
    [InlineData("""["Al2(SO4)3", "NaOH"]""", """["Al(OH)3", "Na2SO4"]""", "[1, 6, 2, 3]")]
    [InlineData("""["C6H12O6", "O2"]""", """["CO2", "H2O"]""", "[1, 6, 6, 6]")]
    public void Balance_is_counted_atom_by_atom_through_brackets_and_hydrates(string reactants, string products, string coefficients)
    {
        var json = File($$"""{ "id": "x", "reactants": {{reactants}}, "products": {{products}}, "coefficients": {{coefficients}} }""");
        Assert.Single(EquationsData.Parse(json, "eq.json"));
    }

    [Theory]
    [InlineData("\"level\": 0", "equations[0] (water): field level: must be 1, 2 or 3 (found 0)")]
    [InlineData("\"level\": \"2\"", "field level: must be 1, 2 or 3 (found \"2\")")]
    [InlineData("\"reversible\": 1", "field reversible: must be true or false")]
    [InlineData("\"states\": [\"g\", \"g\"]", "field states: must be a list of 3 state symbols")]
    [InlineData("\"states\": [\"g\", \"g\", \"liquid\"]", "field states[2]: must be s, l, g or aq")]
    public void A_bad_level_reversible_flag_or_state_symbol_is_refused_naming_the_field(string field, string expected)
    {
        // The field under test is put into an otherwise correct water entry, so nothing else can
        // cause the refusal. Water has three compounds, which is why two state symbols are too
        // few.
        var text = "{ \"equations\": [ { \"id\": \"water\", " + field + ", \"reactants\": [\"H2\", \"O2\"], \"products\": [\"H2O\"], \"coefficients\": [2, 1, 2] } ] }";
        var line = Assert.Throws<ContentException>(() => EquationsData.Parse(text, "eq.json")).Message;
        Assert.Contains(expected, line);
    }

    [Fact]
    public void Level_reversible_and_states_are_read_and_written_into_the_equation()
    {
        // The text holds two entries, and Take(1) keeps the first so that Assert.Single can return
        // it.
        var entry = Assert.Single(EquationsData.Parse("""
            { "equations": [ { "id": "haber", "level": 3, "reversible": true, "reactants": ["N2", "H2"], "products": ["NH3"], "coefficients": [1, 3, 2], "states": ["g", "g", "g"] },
                             { "id": "plain", "reactants": ["H2", "O2"], "products": ["H2O"], "coefficients": [2, 1, 2] } ] }
            """, "eq.json").Take(1));
        Assert.Equal((3, true), (entry.Level, entry.Reversible));
        Assert.Equal("N2 + 3H2 ⇌ 2NH3", entry.ToString());
        Assert.Equal(["g", "g", "g"], entry.States!);
        var plain = EquationsData.Parse("""{ "equations": [ { "id": "plain", "reactants": ["H2", "O2"], "products": ["H2O"], "coefficients": [2, 1, 2] } ] }""", "eq.json")[0];
        // With the optional fields left out, the level is 1, the equation is not reversible and a
        // compound's state is null.
        Assert.Equal((1, false, null), (plain.Level, plain.Reversible, plain.StateOf(0)));
    }
}
