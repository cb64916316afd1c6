/*
 * Checks the element tables and the written electron configurations against values worked out or
 * listed here. The first class pins the electron counts, their sums and the symbol order that
 * serves as element index. The second turns each element's counts into text with
 * ElectronConfigScript, parses that text with Read and compares it with Aufbau, which computes the
 * filling from the atomic number alone.
 */
using Valence.Chemistry;
using Valence.Content;
using Valence.Covalent;

namespace Valence.Tests.Covalent;

[Collection(nameof(ElementFactsTests))]
public class ElementFactsTests
{
    [Theory]
    [InlineData("H", "1")]
    [InlineData("C", "2,2,2")]
    [InlineData("N", "2,2,3")]
    [InlineData("O", "2,2,4")]
    [InlineData("Na", "2,2,6,1")]
    [InlineData("Si", "2,2,6,2,2")]
    [InlineData("Cl", "2,2,6,2,5")]
    [InlineData("K", "2,2,6,2,6,1")]
    [InlineData("Ca", "2,2,6,2,6,2")]
    [InlineData("Fe", "2,2,6,2,6,2,6")]
    [InlineData("Cu", "2,2,6,2,6,1,10")]
    public void Ground_state_configurations_fill_1s_2s_2p_3s_3p_4s_3d(string symbol, string expected)
    {
        // The string lists electrons per subshell in filling order, leaving out empty ones.
        // Copper's 2,2,6,2,6,1,10 adds up to 29, with one electron in 4s and ten in 3d.
        Assert.Equal(expected, ElementFacts.ConfigurationValues(ElementFacts.IndexOf(symbol)));
    }

    [Fact]
    public void Every_configuration_holds_all_the_atoms_electrons()
    {
        for (int e = 0; e < ElementFacts.Count; e++)
        {
            Assert.Equal(ElementFacts.AtomicNumbers[e], ElementFacts.GroundStateConfiguration(ElementFacts.AtomicNumbers[e]).Sum());
        }
    }

    [Fact]
    public void Symbols_are_the_real_ones_in_the_games_element_order()
    {
        // The order matters as much as the names: a symbol's position is the index into
        // AtomicNumbers and the other per-element tables.
        Assert.Equal(["Ca", "C", "Cl", "Cu", "H", "Fe", "Mg", "N", "O", "P", "K", "Si", "Na", "S", "F", "Br", "I"], ElementFacts.Symbols);
        // Lookup is case-sensitive, and an unknown symbol gives -1.
        Assert.Equal(-1, ElementFacts.IndexOf("CL"));
        Assert.Equal(2, ElementFacts.IndexOf("Cl"));
    }
}

/// <summary>The configurations as the panel writes them, read back and checked against the aufbau rule.</summary>
public class ConfigurationNotationTests
{
    /// <summary>
    /// Each raised digit stands at the index equal to its value, which Read relies on to turn it
    /// into a number.
    /// </summary>
    private const string Raised = "⁰¹²³⁴⁵⁶⁷⁸⁹";

    /// <summary>
    /// The ground state by the Madelung rule worked out here on its own: orbitals by n + l, then n, each holding
    /// 2(2l + 1). Chromium and copper take one 4s electron into 3d, silver one 5s electron into 4d.
    /// </summary>
    private static List<(int N, char L, int Count)> Aufbau(int z)
    {
        const string letters = "spdf";
        var orbitals = new List<(int N, int L)>();
        // Shells stop at 5, so the order holds up to 54 electrons; the next one belongs in 6s,
        // which this list lacks.
        for (int n = 1; n <= 5; n++)
        {
            for (int l = 0; l < n && l < 4; l++) orbitals.Add((n, l));
        }
        var filled = new List<(int N, char L, int Count)>();
        int left = z;
        // 4s (4 + 0) comes before 3d (3 + 2), and 3d before 4p, since both sum to 5 and the lower
        // n wins.
        foreach (var (n, l) in orbitals.OrderBy(o => o.N + o.L).ThenBy(o => o.N))
        {
            if (left == 0) break;
            int take = Math.Min(left, 2 * (2 * l + 1));
            filled.Add((n, letters[l], take));
            left -= take;
        }
        // Copper first fills to 4s² 3d⁹ and becomes 4s¹ 3d¹⁰. Only the counts change, so 4s still
        // stands before 3d in the list.
        if (z is 24 or 29 or 47)
        {
            int outer = z < 36 ? 4 : 5;
            int s = filled.FindIndex(o => o.N == outer && o.L == 's');
            int d = filled.FindIndex(o => o.N == outer - 1 && o.L == 'd');
            filled[s] = filled[s] with { Count = filled[s].Count - 1 };
            filled[d] = filled[d] with { Count = filled[d].Count + 1 };
        }
        return filled;
    }

    /// <summary>
    /// Parses strictly: a doubled space, a capital letter or a plain digit as the count fails the
    /// test instead of being skipped.
    /// </summary>
    private static List<(int N, char L, int Count)> Read(string written)
    {
        var read = new List<(int N, char L, int Count)>();
        foreach (var term in written.Split(' '))
        {
            var m = System.Text.RegularExpressions.Regex.Match(term, "^([1-9])([spdf])([⁰¹²³⁴⁵⁶⁷⁸⁹]+)$");
            Assert.True(m.Success, $"\"{term}\" of \"{written}\" is not a shell number, a lower-case orbital letter and a raised count");
            int count = 0;
            // Counts may have two digits: ¹⁰ is read as 1, then 1 * 10 + 0 = 10.
            foreach (char c in m.Groups[3].Value) count = count * 10 + Raised.IndexOf(c);
            read.Add((m.Groups[1].Value[0] - '0', m.Groups[2].Value[0], count));
        }
        return read;
    }

    [Fact]
    public void Every_element_of_the_table_is_written_as_its_aufbau_ground_state()
    {
        var writer = new ElectronConfigScript();
        foreach (var element in Elements.All)
        {
            string written = writer.ConfigText(string.Join(",", element.Configuration));
            // Lists compare item by item, so the order of the orbitals is checked along with their
            // counts.
            Assert.Equal(Aufbau(element.Number), Read(written));
            Assert.Equal(element.Number, Read(written).Sum(o => o.Count));
        }
    }

    [Theory]
    [InlineData("H", "1s¹")]
    [InlineData("O", "1s² 2s² 2p⁴")]
    [InlineData("Cl", "1s² 2s² 2p⁶ 3s² 3p⁵")]
    [InlineData("Ca", "1s² 2s² 2p⁶ 3s² 3p⁶ 4s²")]
    [InlineData("Br", "1s² 2s² 2p⁶ 3s² 3p⁶ 4s² 3d¹⁰ 4p⁵")]
    [InlineData("Cu", "1s² 2s² 2p⁶ 3s² 3p⁶ 4s¹ 3d¹⁰")]
    public void Lines_read_as_a_chemistry_book_writes_them(string symbol, string expected)
    {
        Assert.Equal(expected, new ElectronConfigScript().ConfigText(string.Join(",", Elements.Of(symbol).Configuration)));
    }
}
