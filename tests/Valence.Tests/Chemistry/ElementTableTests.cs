/*
 * Pins down the element table that `Elements` serves and the views reading it: `ElementSymbols`,
 * the periodic symbol list and `ChemicalFormula`. Configurations are joined with commas and
 * compared as text, so order and zero entries count as much as the numbers. Some tests use
 * written-out expectations, others walk the whole table for rules that a newly added row must also
 * keep.
 */
using Valence.Chemistry;

namespace Valence.Tests.Chemistry;

public class ElementTableTests
{
    // Ground states as a chemistry data book gives them, orbitals in the order 1s 2s 2p 3s 3p 4s 3d 4p 5s 4d 5p.
    [Theory]
    [InlineData("He", "2")]
    [InlineData("Li", "2,1")]
    [InlineData("B", "2,2,1")]
    [InlineData("F", "2,2,5")]
    [InlineData("Ne", "2,2,6")]
    [InlineData("Al", "2,2,6,2,1")]
    [InlineData("Ar", "2,2,6,2,6")]
    [InlineData("Zn", "2,2,6,2,6,2,10")]
    [InlineData("Br", "2,2,6,2,6,2,10,5")]
    [InlineData("Ag", "2,2,6,2,6,2,10,6,1,10")]
    [InlineData("I", "2,2,6,2,6,2,10,6,2,10,5")]
    public void Added_elements_have_their_ground_state_configurations(string symbol, string expected)
    {
        Assert.Equal(expected, string.Join(",", Elements.Of(symbol).Configuration));
    }

    [Theory]
    [InlineData(24, "2,2,6,2,6,1,5")]
    [InlineData(46, "2,2,6,2,6,2,10,6,0,10")]
    public void A_half_filled_or_full_d_shell_takes_electrons_from_the_s_orbital_below(int number, string expected)
    {
        // Chromium's 2+2+6+2+6+1+5 makes 24. Palladium's emptied 5s must stay in the list as 0, or
        // the 10 of 4d would slide into its place.
        Assert.Equal(expected, string.Join(",", Elements.GroundStateConfiguration(number)));
    }

    [Fact]
    public void The_table_has_one_row_per_element_in_atomic_number_order_and_the_views_read_it()
    {
        // Sorting keeps duplicates, so this proves order alone; the distinct symbols checked next
        // catch a row entered twice.
        Assert.Equal(Elements.All.Select(e => e.Number).Order(), Elements.All.Select(e => e.Number));
        Assert.Equal(Elements.All.Count, Elements.All.Select(e => e.Symbol).Distinct().Count());
        Assert.All(Elements.All, e => Assert.Equal(e.Number, e.Configuration.Sum()));
        Assert.All(Elements.All, e => Assert.True(ChemicalFormula.IsElement(e.Symbol), e.Symbol));
        Assert.Equal(["H", "O", "N", "NA", "CL", "C", "S", "CA", "CU", "P", "SI", "MG", "K"], ElementSymbols.All);
        Assert.Equal(0xAB5CF2, Elements.Of(ElementSymbols.Written[ElementSymbols.IndexOf("NA")]).Cpk);
        Assert.Null(Elements.Find("NA"));
    }

    [Fact]
    public void Each_row_sits_at_its_atomic_number_in_the_periodic_symbols()
    {
        Assert.Equal(118, Elements.PeriodicSymbols.Count);
        Assert.Equal(118, Elements.PeriodicSymbols.Distinct().Count());
        // Numbers start at 1 and the list at 0, so Cu, number 29, sits at index 28.
        Assert.All(Elements.All, e => Assert.Equal(e.Symbol, Elements.PeriodicSymbols[e.Number - 1]));
        Assert.Equal(["Cu", "Ag", "Au"], new[] { 29, 47, 79 }.Select(z => Elements.PeriodicSymbols[z - 1]));
        Assert.False(Elements.IsSymbol("NA"));
        Assert.False(Elements.IsSymbol("Xx"));
    }

    [Theory]
    [InlineData("Ca(OH)2", "Ca O H O H")]
    [InlineData("H2SO4", "H H S O O O O")]
    [InlineData("CuSO4·2H2O", "Cu S O O O O H H O H H O")]
    public void Atoms_come_in_the_order_the_formula_writes_them(string formula, string atoms)
    {
        // A multiplied group is written out whole each time: 2H2O gives H H O H H O, not four H
        // and then two O.
        Assert.Equal(atoms, string.Join(" ", ChemicalFormula.Parse(formula).AtomsInWritingOrder()));
    }
}
