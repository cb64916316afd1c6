using Valence.Chemistry;
using Valence.Content;
using Valence.Covalent;

namespace Valence.Tests.Covalent;

/// <summary>
/// The check against the shipped molecules' structures, played through the scene: a drawing is right when it is the
/// molecule, whichever like atoms the player used, and wrong when its bonds join the wrong atoms although every kind
/// of bond is there.
/// </summary>
public class CovalentStructureTests
{
    private static MoleculeDefinition Shipped(string formula) => TestContent.Shipped.Molecules.Single(m => m.Formula == formula);

    public static TheoryData<string, string, (int, int)[], int[]> WrongDrawings => new()
    {
        // O 0 and O 1, H 2 and H 3: both H on O 0, which then has three bonds.
        { "H2O2", "both H on one O", [(0, 1), (0, 2), (0, 3)], [0, 1] },
        // C 0 and C 1, H 2 to 5: the double bond and all four H on C 0, a carbon with six bonds.
        { "C2H4", "four H and the double bond on one C", [(0, 1), (1, 0), (0, 2), (0, 3), (0, 4), (0, 5)], [0, 1] },
        // C 0, O 1, H 2 to 5: H 2 bonded to both C and O, H 5 left alone; C and O each have the bonds they should.
        { "CH3OH", "one H bonded to both C and O", [(0, 1), (2, 0), (2, 1), (0, 3), (0, 4)], [2, 5] },
    };

    [Theory]
    [MemberData(nameof(WrongDrawings))]
    public void A_drawing_with_every_kind_of_bond_but_on_the_wrong_atoms_is_a_mismatch(string formula, string why, (int, int)[] drags, int[] marked)
    {
        using var play = new CovalentPlay([Shipped(formula)]);
        foreach (var (a, b) in drags) play.Bond(a, b);
        float before = play.Game.GameTimer;
        play.Click("checkButton");

        Assert.True("Bonds Mismatch !" == play.DialogMain, why);
        Assert.Equal("-5 s", play.DialogSub.Text);
        Assert.Equal("SFX_ERROR", play.Sounds[^1]);
        Assert.Equal(before - 2 * play.Host.FrameTime - 5, play.Game.GameTimer, 3);
        Assert.False(play.Game.IsWaitingForNextClick);
        // Every kind of bond was right: the rules alone matched, the structure did not.
        Assert.Contains("numMatchesFound = " + Shipped(formula).Bonds.Count, play.Log.Lines);
        Assert.Contains("Structure mismatch", play.Log.Lines);
        // The atoms that stand where the molecule has none like them are ringed red until the bonds change.
        Assert.Equal(marked, play.Game.FlaggedAtoms.Order());
        Assert.All(marked, id => Assert.True(play.Dots(id).RingedRed, why + ": atom " + id));
        play.Host.Seconds(2.5f);
        Assert.All(marked, id => Assert.True(play.Dots(id).RingedRed, why + ": atom " + id + " once the dialog has closed"));
    }

    public static TheoryData<string> ShippedFormulas()
    {
        var data = new TheoryData<string>();
        foreach (var m in TestContent.Shipped.Molecules) data.Add(m.Formula);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFormulas))]
    public void Every_shipped_molecule_is_won_drawn_either_way_and_refused_mis_wired(string formula)
    {
        var molecule = Shipped(formula);
        var elements = molecule.Atoms.Select(a => a.Element).ToArray();
        var structure = new BondGraph(elements, molecule.Bonds.Select(b => (b.From, b.To, b.Order)));

        // The autopilot's drawing: the file's bonds as they stand.
        Assert.Equal("Correct", Play(molecule, molecule.Bonds.Select(b => (b.From, b.To, b.Order))).Main);

        // The same molecule with two like atoms traded (in methanol the O's hydrogen drawn on another H ball): the
        // balls stand elsewhere, the molecule is the same, and a chemist accepts it.
        if (TradedLikeAtoms(molecule) is { } traded)
        {
            Assert.True(new BondGraph(elements, traded).IsIsomorphicTo(structure));
            Assert.Equal("Correct", Play(molecule, traded).Main);
        }

        // Mis-wired: one bond's end moved to another atom of the same element. Every (element pair, order) stays as
        // the file has it, and the check must still refuse it.
        foreach (var wrong in MisWirings(molecule).Take(2))
        {
            Assert.False(new BondGraph(elements, wrong).IsIsomorphicTo(structure));
            var (main, flagged) = Play(molecule, wrong);
            Assert.Equal("Bonds Mismatch !", main);
            Assert.NotEmpty(flagged); // the player is shown where to look
        }
        // Every one-move mis-wiring, not only those played, leaves an atom unlike any of the molecule to ring.
        Assert.All(MisWirings(molecule), wrong => Assert.NotEmpty(new BondGraph(elements, wrong).AtomsUnlike(structure)));
    }

    [Fact]
    public void The_molecules_that_can_be_mis_wired_with_the_right_kinds_of_bond_are_all_tried()
    {
        // One move of a bond's end to a like atom reaches a wrong molecule for these; for the others (water, methane,
        // carbon dioxide, ...) every drawing with the file's kinds of bond is the molecule itself.
        var withOne = TestContent.Shipped.Molecules.Where(m => MisWirings(m).Any()).Select(m => m.Formula).ToHashSet();
        Assert.Superset(new HashSet<string> { "H2O2", "C2H2", "C2H4", "C2H6", "CH3OH" }, withOne);
        Assert.DoesNotContain("H2O", withOne);
        Assert.DoesNotContain("CH4", withOne);
    }

    private static (string Main, int[] Flagged) Play(MoleculeDefinition molecule, IEnumerable<(int From, int To, int Order)> bonds)
    {
        using var play = new CovalentPlay([molecule]);
        foreach (var (from, to, order) in bonds)
        {
            for (int k = 0; k < order; k++) play.Bond(from, to);
        }
        play.Click("checkButton");
        Assert.Equal(0, play.Log.ErrorCount);
        return (play.DialogMain, [.. play.Game.FlaggedAtoms]);
    }

    /// <summary>The file's bonds with the first two like atoms that stand differently in the molecule traded.</summary>
    private static List<(int, int, int)>? TradedLikeAtoms(MoleculeDefinition molecule)
    {
        var graph = new BondGraph(molecule.Atoms.Select(a => a.Element).ToArray(), molecule.Bonds.Select(b => (b.From, b.To, b.Order)));
        for (int i = 0; i < molecule.Atoms.Count; i++)
        {
            for (int j = i + 1; j < molecule.Atoms.Count; j++)
            {
                if (molecule.Atoms[i].Element != molecule.Atoms[j].Element || graph.Signature(i) == graph.Signature(j)) continue;
                int Swap(int a) => a == i ? j : a == j ? i : a;
                return molecule.Bonds.Select(b => (Swap(b.From), Swap(b.To), b.Order)).ToList();
            }
        }
        return null;
    }

    /// <summary>Every drawing made from the file's bonds by moving one end of one bond to another atom of the same
    /// element, that joins no atom to itself, no pair twice, and is not the molecule.</summary>
    private static IEnumerable<List<(int, int, int)>> MisWirings(MoleculeDefinition molecule)
    {
        var elements = molecule.Atoms.Select(a => a.Element).ToArray();
        var bonds = molecule.Bonds.Select(b => (b.From, b.To, b.Order)).ToList();
        var structure = new BondGraph(elements, bonds);
        for (int k = 0; k < bonds.Count; k++)
        {
            for (int end = 0; end < 2; end++)
            {
                var (from, to, order) = bonds[k];
                int moving = end == 0 ? from : to, staying = end == 0 ? to : from;
                for (int other = 0; other < elements.Length; other++)
                {
                    if (other == moving || other == staying || elements[other] != elements[moving]) continue;
                    if (bonds.Any(b => (b.Item1 == staying && b.Item2 == other) || (b.Item1 == other && b.Item2 == staying))) continue;
                    var wrong = new List<(int, int, int)>(bonds) { [k] = (staying, other, order) };
                    if (!new BondGraph(elements, wrong).IsIsomorphicTo(structure)) yield return wrong;
                }
            }
        }
    }
}
