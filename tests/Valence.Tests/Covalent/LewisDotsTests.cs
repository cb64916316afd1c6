using Valence.Chemistry;
using Valence.Content;
using Valence.Covalent;

namespace Valence.Tests.Covalent;

/// <summary>The atoms' Lewis dots and rings while the player draws, and where the dots sit.</summary>
public class LewisDotsTests
{
    private static MoleculeDefinition Shipped(string formula) => TestContent.Shipped.Molecules.Single(m => m.Formula == formula);

    private static (int Singles, int Pairs) Count(AtomDotsScript atom) =>
        (atom.Spots.Count(s => !s.Pair), atom.Spots.Count(s => s.Pair));

    [Theory]
    [InlineData("H", 1, 0)]
    [InlineData("C", 4, 0)]
    [InlineData("N", 3, 1)]
    [InlineData("O", 2, 2)]
    [InlineData("Cl", 1, 3)]
    [InlineData("S", 2, 2)]
    [InlineData("P", 3, 1)]
    [InlineData("Si", 4, 0)]
    public void A_free_atom_shows_its_unpaired_electrons_as_single_dots_and_its_lone_pairs_as_pairs(string symbol, int singles, int pairs)
    {
        var molecule = TestContent.Shipped.Molecules.First(m => m.Atoms.Any(a => a.Symbol == symbol));
        using var play = new CovalentPlay([molecule]);
        int id = molecule.Atoms.ToList().FindIndex(a => a.Symbol == symbol);
        Assert.Equal((singles, pairs), Count(play.Dots(id)));
        Assert.False(play.Dots(id).RingedRed);
        Assert.False(play.Dots(id).RingedCalm);
        Assert.Null(play.Dots(id).statusRing.Picture);
    }

    [Theory]
    [InlineData("H2O", 0, 2)]
    [InlineData("NH3", 0, 1)]
    [InlineData("HCl", 1, 3)]
    [InlineData("HCl", 0, 0)]
    [InlineData("CH4", 0, 0)]
    [InlineData("H2S", 0, 2)]
    [InlineData("N2", 0, 1)]
    [InlineData("CO", 0, 1)] // C≡O: each atom keeps its octet with one lone pair (formal charges C −1, O +1)
    [InlineData("CO", 1, 1)]
    public void Once_the_bonds_are_drawn_each_atom_keeps_only_its_lone_pairs_and_its_ring_turns_calm(string formula, int atom, int pairs)
    {
        var molecule = Shipped(formula);
        using var play = new CovalentPlay([molecule]);
        play.DrawAllBonds(molecule);

        Assert.Equal((0, pairs), Count(play.Dots(atom)));
        Assert.Equal(pairs == 0, play.Dots(atom).dots.Picture == null);
        for (int i = 0; i < molecule.Atoms.Count; i++)
        {
            Assert.True(play.Dots(i).RingedCalm, $"{formula} atom {i}");
            Assert.False(play.Dots(i).RingedRed, $"{formula} atom {i}");
            Assert.Same(play.Dots(i).calmRing, play.Dots(i).statusRing.Picture);
        }
    }

    [Fact]
    public void Each_bond_takes_one_dot_from_each_of_its_atoms_and_an_atom_bonded_past_its_valence_is_ringed_red_at_once()
    {
        using var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.Water)); // O 0, H 1, H 2
        play.Bond(0, 1);
        Assert.Equal((1, 2), Count(play.Dots(0)));
        Assert.Equal((0, 0), Count(play.Dots(1)));
        Assert.True(play.Dots(1).RingedCalm);
        Assert.False(play.Dots(0).RingedCalm);

        play.Bond(1, 2); // H 1 now has two bonds
        Assert.True(play.Dots(1).OverBonded);
        Assert.True(play.Dots(1).RingedRed);
        Assert.Same(play.Dots(1).alarmRing, play.Dots(1).statusRing.Picture);
        Assert.Empty(play.Game.FlaggedAtoms); // no check yet: the ring comes from the count alone

        play.Click("clearButton");
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(play.Dots(i).RingedRed || play.Dots(i).RingedCalm));
        Assert.Equal((2, 2), Count(play.Dots(0)));
    }

    [Fact]
    public void The_atoms_a_wrong_check_marks_stay_marked_until_the_next_bond_is_drawn()
    {
        using var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.Water));
        play.Bond(0, 1); // one O-H missing: O and the bare H are unlike water's atoms
        play.Click("checkButton");
        Assert.Equal("Bonds Mismatch !", play.DialogMain);
        Assert.Equal([0, 2], play.Game.FlaggedAtoms.Order());
        Assert.True(play.Dots(0).RingedRed && play.Dots(2).RingedRed);
        Assert.True(play.Dots(1).RingedCalm);

        play.Host.Seconds(3);
        Assert.True(play.Dots(0).RingedRed && play.Dots(2).RingedRed);

        play.Bond(2, 0);
        Assert.Empty(play.Game.FlaggedAtoms);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(play.Dots(i).RingedCalm));
        play.PressCheck();
        Assert.Equal("Correct", play.DialogMain);
    }

    [Fact]
    public void A_drawing_with_too_many_bonds_marks_the_atoms_that_cause_it()
    {
        using var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.Water));
        play.Bond(0, 1); play.Bond(0, 2); play.Bond(1, 2);
        play.Click("checkButton");
        Assert.Contains("Too much Bonds", play.Log.Lines);
        Assert.Equal([1, 2], play.Game.FlaggedAtoms.Order());
    }

    [Fact]
    public void Dots_keep_off_the_bond_lines_and_spread_evenly_round_the_ball()
    {
        // Water's O: bonds down-left and down-right; its two lone pairs share the wide gap above.
        var bonds = new[] { -MathF.PI * 3 / 4, -MathF.PI / 4 };
        var spots = LewisDots.Layout(bonds, 0, 2);
        Assert.All(spots, s => Assert.True(s.Pair));
        Assert.All(spots, s => Assert.True(s.Angle is > 0.1f and < MathF.PI - 0.1f, "a pair below the O: " + s.Angle));
        Assert.Equal(MathF.PI / 2, MathF.Abs(spots[0].Angle - spots[1].Angle), 2);

        // Chlorine with its one bond to the left: three pairs at a quarter turn from each other and from the bond.
        var chlorine = LewisDots.Layout([MathF.PI], 0, 3).Select(s => Side(s.Angle)).Order().ToArray();
        Assert.Equal(["bottom", "right", "top"], chlorine);

        // A free atom is written as the Lewis symbol: top, right, bottom, left.
        Assert.Equal(["top", "right", "bottom", "left"], LewisDots.Layout([], 4, 0).Select(s => Side(s.Angle)));

        // No dot lies on a line while there is room: every spot at least a sixth of a turn from every bond.
        var crowded = LewisDots.Layout([0, MathF.PI / 2, MathF.PI], 1, 1);
        Assert.All(crowded, s => Assert.All(new[] { 0, MathF.PI / 2, MathF.PI, 2 * MathF.PI },
            b => Assert.True(MathF.Abs(s.Angle - b) >= MathF.PI / 3 - 1e-3f, $"spot at {s.Angle} near bond {b}")));
    }

    [Fact]
    public void The_valence_electrons_the_dots_show_are_the_outer_shell_of_each_elements_configuration()
    {
        // Independent of the two tables: the s and p electrons of the highest shell, from the ground-state filling.
        int[] shellOf = [1, 2, 2, 3, 3, 4, 3];
        foreach (var symbol in new[] { "H", "C", "N", "O", "Cl", "S", "P", "Si" })
        {
            int e = ElementFacts.IndexOf(symbol);
            var counts = ElementFacts.GroundStateConfiguration(ElementFacts.AtomicNumbers[e]);
            int outer = shellOf[counts.Length - 1];
            int valenceElectrons = Enumerable.Range(0, counts.Length).Where(i => shellOf[i] == outer && i != 6).Sum(i => counts[i]);
            Assert.Equal(valenceElectrons, ElementFacts.UsualBonds[e] + 2 * ElementFacts.LonePairs[e]);
            // The bonds it forms fill its shell: to a duet for hydrogen, to an octet for the others.
            Assert.Equal(symbol == "H" ? 2 - valenceElectrons : Math.Min(valenceElectrons, 8 - valenceElectrons), ElementFacts.UsualBonds[e]);
        }
    }

    /// <summary>Which side of the ball a direction points to, when it points straight to one.</summary>
    private static string Side(float angle)
    {
        float x = MathF.Cos(angle), y = MathF.Sin(angle);
        return x > 0.999f ? "right" : x < -0.999f ? "left" : y > 0.999f ? "top" : y < -0.999f ? "bottom" : "between: " + angle;
    }
}
