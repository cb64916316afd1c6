using Valence.Chemistry;
using Valence.Covalent;

namespace Valence.Tests.Covalent;

/// <summary>The matcher behind the covalent check: same molecule exactly when a renumbering of like atoms carries
/// one bond graph onto the other.</summary>
public class BondGraphTests
{
    private const int C = 1, H = 4, O = 8;

    private static BondGraph Graph(int[] elements, params (int, int, int)[] bonds) => new(elements, bonds);

    public static TheoryData<string, int[], (int, int, int)[], int[], (int, int, int)[], bool> Pairs => new()
    {
        { "water, H numbered the other way", [O, H, H], [(0, 1, 1), (0, 2, 1)], [H, O, H], [(1, 0, 1), (1, 2, 1)], true },
        { "methanol with its O-H hydrogen swapped for a C-H one", [C, O, H, H, H, H],
            [(0, 1, 1), (0, 2, 1), (0, 3, 1), (0, 4, 1), (1, 5, 1)],
            [C, O, H, H, H, H], [(0, 1, 1), (0, 5, 1), (0, 3, 1), (0, 4, 1), (1, 2, 1)], true },
        { "a bond listed as two lines adds up to a double", [C, O], [(0, 1, 1), (1, 0, 1)], [C, O], [(0, 1, 2)], true },
        { "hydrogen peroxide with both H on one O", [O, O, H, H], [(0, 1, 1), (0, 2, 1), (0, 3, 1)],
            [O, O, H, H], [(0, 1, 1), (0, 2, 1), (1, 3, 1)], false },
        { "the same bonds between other elements", [C, O], [(0, 1, 1)], [C, C], [(0, 1, 1)], false },
        { "a double bond for a single", [C, O], [(0, 1, 2)], [C, O], [(0, 1, 1)], false },
        { "one atom more", [O, H, H], [(0, 1, 1), (0, 2, 1)], [O, H, H, H], [(0, 1, 1), (0, 2, 1)], false },
        // Every atom looks the same from where it stands (each C has two C neighbours and two H), so only the
        // search over renumberings tells a six-ring from two three-rings.
        { "a six-ring against two three-rings", [C, C, C, C, C, C],
            [(0, 1, 1), (1, 2, 1), (2, 3, 1), (3, 4, 1), (4, 5, 1), (5, 0, 1)],
            [C, C, C, C, C, C], [(0, 1, 1), (1, 2, 1), (2, 0, 1), (3, 4, 1), (4, 5, 1), (5, 3, 1)], false },
        { "a six-ring numbered round the other way", [C, C, C, C, C, C],
            [(0, 1, 1), (1, 2, 1), (2, 3, 1), (3, 4, 1), (4, 5, 1), (5, 0, 1)],
            [C, C, C, C, C, C], [(0, 3, 1), (3, 1, 1), (1, 5, 1), (5, 2, 1), (2, 4, 1), (4, 0, 1)], true },
        { "nothing drawn against a molecule", [O, H, H], [], [O, H, H], [(0, 1, 1), (0, 2, 1)], false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_drawings_are_one_molecule_exactly_when_like_atoms_can_be_renumbered_onto_each_other(
        string why, int[] e1, (int, int, int)[] b1, int[] e2, (int, int, int)[] b2, bool same)
    {
        var a = Graph(e1, b1);
        var b = Graph(e2, b2);
        Assert.True(same == a.IsIsomorphicTo(b), why);
        Assert.True(same == b.IsIsomorphicTo(a), why + " (the other way)");
        if (a.FindMapping(b) is { } map)
        {
            // The renumbering found really carries every atom and bond across.
            Assert.Equal(e1.Length, map.Distinct().Count());
            for (int i = 0; i < e1.Length; i++)
            {
                Assert.Equal(a.Element(i), b.Element(map[i]));
                for (int j = 0; j < e1.Length; j++) Assert.Equal(a.Order(i, j), b.Order(map[i], map[j]));
            }
        }
    }

    [Fact]
    public void The_atoms_unlike_the_molecule_are_those_with_no_counterpart()
    {
        var peroxide = Graph([O, O, H, H], (0, 1, 1), (0, 2, 1), (1, 3, 1));
        // Both H on O 0: O 0 has three bonds, O 1 only its O-O bond; the two H look right.
        Assert.Equal([0, 1], Graph([O, O, H, H], (0, 1, 1), (0, 2, 1), (0, 3, 1)).AtomsUnlike(peroxide));
        // The right molecule has none.
        Assert.Empty(Graph([O, O, H, H], (1, 0, 1), (1, 2, 1), (0, 3, 1)).AtomsUnlike(peroxide));
        // A bond missing: the O that lacks it and the H left without one.
        Assert.Equal([1, 3], Graph([O, O, H, H], (0, 1, 1), (0, 2, 1)).AtomsUnlike(peroxide));
    }

    [Fact]
    public void A_bond_to_an_atom_the_graph_lacks_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Graph([O, H], (0, 2, 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Graph([O, H], (1, 1, 1)));
    }
}
