using Valence.Chemistry;
using Valence.Content;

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
        Assert.Equal(["Ca", "C", "Cl", "Cu", "H", "Fe", "Mg", "N", "O", "P", "K", "Si", "Na", "S", "F", "Br", "I"], ElementFacts.Symbols);
        Assert.Equal(-1, ElementFacts.IndexOf("CL"));
        Assert.Equal(2, ElementFacts.IndexOf("Cl"));
    }
}
