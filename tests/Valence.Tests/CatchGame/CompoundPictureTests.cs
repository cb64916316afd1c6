using System.Text.RegularExpressions;
using Valence.Chemistry;
using Valence.Content;
using Valence.Host;

namespace Valence.Tests.CatchGame;

/// <summary>The pictures of a compound show each of its atoms as a ball that carries the element's symbol.</summary>
public class CompoundPictureTests
{
    /// <summary>Atoms of a written formula counted here on their own, brackets included: "Ca(OH)2" is Ca 1, O 2, H 2.</summary>
    private static Dictionary<string, int> Count(string formula)
    {
        var stack = new Stack<Dictionary<string, int>>();
        stack.Push([]);
        foreach (Match m in Regex.Matches(formula, @"([A-Z][a-z]?|\(|\))(\d*)"))
        {
            int n = m.Groups[2].Value.Length > 0 ? int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) : 1;
            switch (m.Groups[1].Value)
            {
                case "(":
                    stack.Push([]);
                    break;
                case ")":
                    var inner = stack.Pop();
                    foreach (var (s, k) in inner) stack.Peek()[s] = stack.Peek().GetValueOrDefault(s) + k * n;
                    break;
                default:
                    stack.Peek()[m.Groups[1].Value] = stack.Peek().GetValueOrDefault(m.Groups[1].Value) + n;
                    break;
            }
        }
        return stack.Pop();
    }

    /// <summary>The symbols written on the picture's balls: the texts that sit at the centre of a circle.</summary>
    private static Dictionary<string, int> BallSymbols(Picture picture)
    {
        var circles = picture.Shapes.OfType<CircleShape>().ToList();
        return picture.Shapes.OfType<TextShape>()
            .Where(t => circles.Any(c => System.Numerics.Vector2.Distance(c.Center, t.Position) < c.Radius * 0.2f))
            .GroupBy(t => t.Text).ToDictionary(g => g.Key, g => g.Count());
    }

    public static TheoryData<string> Pictures() => ["formula card", "compound list card"];

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Every_atom_of_every_compound_is_a_ball_with_its_symbol(string which)
    {
        foreach (var c in TestContent.Shipped.Compounds.Compounds)
        {
            var picture = which == "formula card" ? CompoundArt.FormulaPicture(c) : MenuArt.CompoundCard(c, new(3.8f, 1.42f));
            var expected = Count(c.Written);
            Assert.True(expected.Count > 0, c.Written);
            Assert.Equal(expected.OrderBy(p => p.Key), BallSymbols(picture).OrderBy(p => p.Key));
        }
    }

    [Fact]
    public void Calcium_chloride_shows_one_Ca_and_two_Cl_though_the_three_balls_share_a_green()
    {
        var c = TestContent.Shipped.Compounds.Compounds.Single(x => x.Written == "CaCl2");
        Assert.Equal(new Dictionary<string, int> { ["Ca"] = 1, ["Cl"] = 2 }, BallSymbols(MenuArt.CompoundCard(c, new(3.8f, 1.42f))));
    }
}
