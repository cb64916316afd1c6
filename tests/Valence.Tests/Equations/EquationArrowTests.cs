using Valence.Chemistry;
using Valence.Content;
using Valence.Host;

namespace Valence.Tests.Equations;

/// <summary>Reactions that run both ways to an equilibrium are written with ⇌, every other one with →.</summary>
public class EquationArrowTests
{
    // The equilibria of a school course, as its textbooks write them with ⇌, by the formulas on each side.
    private static readonly (string[] Left, string[] Right)[] s_equilibria =
    [
        (["N2", "H2"], ["NH3"]),                // the Haber process
        (["SO2", "O2"], ["SO3"]),               // the contact process
        (["H2", "I2"], ["HI"]),
        (["N2O4"], ["NO2"]),
        (["NH4Cl"], ["NH3", "HCl"]),
    ];

    private static bool IsEquilibrium(EquationEntry e)
    {
        var left = e.Reactants.Select(f => f.Text).Order().ToArray();
        var right = e.Products.Select(f => f.Text).Order().ToArray();
        return s_equilibria.Any(q => (q.Left.Order().SequenceEqual(left) && q.Right.Order().SequenceEqual(right))
            || (q.Left.Order().SequenceEqual(right) && q.Right.Order().SequenceEqual(left)));
    }

    [Fact]
    public void Every_shipped_equation_has_the_arrow_of_its_reaction()
    {
        var equations = TestContent.Shipped.Equations;
        Assert.Contains(equations, IsEquilibrium);
        foreach (var e in equations)
        {
            Assert.True(e.Reversible == IsEquilibrium(e), $"{e.Id}: {e} should be written with {(IsEquilibrium(e) ? "⇌" : "→")}");
        }
    }

    [Fact]
    public void The_card_draws_two_half_headed_arrows_for_an_equilibrium_and_one_arrow_otherwise()
    {
        foreach (var e in TestContent.Shipped.Equations)
        {
            var parts = EquationArt.Layout(e, out float width);
            var card = EquationArt.EquationCard(e, parts, width + 1);
            int heads = card.Shapes.OfType<PolygonShape>().Count();
            Assert.True(heads == (e.Reversible ? 2 : 1), $"{e.Id}: {heads} arrow heads");
            if (!e.Reversible) continue;
            var polygons = card.Shapes.OfType<PolygonShape>().ToList();
            // One head points right above the middle line, the other left below it.
            Assert.True(polygons[0].Points.Min(p => p.Y) >= 0 && polygons[0].Points.Max(p => p.X) > polygons[1].Points.Max(p => p.X), e.Id);
            Assert.True(polygons[1].Points.Max(p => p.Y) <= 0, e.Id);
        }
    }
}
