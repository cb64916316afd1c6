/*
 * Checks how pointer drags become bond lines, from the press in an atom to the finished group of
 * lines. Most tests play a small molecule through CovalentPlay, drag between its atoms, and then
 * read the line groups, the drawn end points, the atoms' selection flags and the log. A drag
 * between a new pair creates a LineGroupScript, and later drags between the same two atoms add
 * lines to it. A few tests build a single object on a bare host instead, to try a line or an atom
 * without a running game.
 */
using System.Numerics;
using Valence.Chemistry;
using Valence.Content;
using Valence.Covalent;
using Valence.Host;

namespace Valence.Tests.Covalent;

/// <summary>Drawing bonds by dragging: which drags make a line, the lines' layout, and the atoms' rings.</summary>
public class CovalentDragTests
{
    /// <summary>
    /// Marks a stop in empty space within a path of atom ids; it is negative so that it cannot
    /// clash with an id, which starts at 0.
    /// </summary>
    private const int Out = -1;

    // The chain: H (0) at x -3, C (1) at -1, C (2) at 1, H (3) at 3, all on one row; Out is empty space below it.
    public static TheoryData<string, int[], int[]?, string> Drags => new()
    {
        { "atom to atom", [0, 1], [0, 1], "inside molecule 2" },
        { "released outside every atom, the first drag of the scene", [0, Out], null, "outside molecule" },
        { "out of the first atom and back into it", [0, Out, 0], null, "outside molecule" },
        { "through two atoms on the way to a third", [0, 3], [0, 3], "inside molecule 4" },
        { "from empty space onto an atom and on to another", [Out, 1, 2], [1, 2], "inside molecule 2" },
        { "into a second atom and out again", [0, 1, Out], null, "outside molecule" },
        { "pressed and released in one atom", [2, 2], null, "outside molecule" },
    };

    /// <summary>
    /// The number in the logged text is not the id of the atom released in: 0 to 1 and 1 to 2 both
    /// log 2, while 0 to 3 logs 4. That fits the number of atoms the drag has entered, its first
    /// included.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_adds_a_line_only_when_released_inside_an_atom_other_than_its_first(string why, int[] path, int[]? joined, string logged)
    {
        using var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.Chain));
        // DragThrough moves in six equal steps per leg. On the leg from atom 0 to atom 3 of this
        // evenly spaced row, steps 2 and 4 land on atoms 1 and 2, so the drag really enters both
        // on its way.
        play.DragThrough(path.Select(p => p == Out ? play.Empty : play.Atom(p)).ToArray());

        Assert.True(play.Log.Contains(logged), why);
        if (joined == null)
        {
            Assert.Empty(play.Groups);
            Assert.Equal(0, play.LineCount);
            Assert.DoesNotContain("SFX_CLICK2", play.Sounds);
        }
        else
        {
            var group = Assert.Single(play.Groups).GetComponent<LineGroupScript>()!;
            // The pair is kept in drag order: the first atom entered is molecule1ID, even when the
            // press itself was in empty space.
            Assert.Equal((joined[0], joined[1]), (group.molecule1ID, group.molecule2ID));
            Assert.Equal((play.Atom(joined[0]), play.Atom(joined[1])), Assert.Single(play.Lines())); // centre to centre
            Assert.Equal("SFX_CLICK2", play.Sounds[^1]);
        }
        // Whatever the drag did: the drag is over, no atom is left selected, and the tutorial hand is gone.
        Assert.False(play.Game.IsDrawLineStarted);
        Assert.False(play.Host.Find("activeLine").ActiveSelf);
        Assert.All(play.Game.Molecules, a => Assert.False(a.isSelected || a.isFirstMolecule || a.outerRing.ActiveSelf));
        Assert.False(play.Hand.ActiveSelf);
    }

    [Fact]
    public void Drags_between_the_same_pair_either_way_join_one_group_laid_out_side_by_side()
    {
        using var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.Nitrogen));
        // The second drag runs the other way, yet the group keeps the pair (0, 1) that the first
        // drag gave it.
        play.Bond(0, 1);
        play.Bond(1, 0);
        Assert.Contains("Existing Group Found.", play.Log.Lines);
        var group = Assert.Single(play.Groups).GetComponent<LineGroupScript>()!;
        Assert.Equal(2, group.getBondCount());
        Assert.Equal((0, 1), (group.molecule1ID, group.molecule2ID));
        Assert.Equal(2, play.LineCount);
        Assert.Contains("halfGapLength=0.1", play.Log.Lines);
    }

    // Offsets of the lines of one group as (dx, dy) from the axis, for atom 1 placed relative to atom 0.
    public static TheoryData<float, float, int, float[]> Layouts => new()
    {
        { 2, 0, 1, [0, 0] },
        { 2, 0, 2, [0, 0.1f, 0, -0.1f] },
        { 2, 0, 3, [0, 0.2f, 0, 0, 0, -0.2f] },
        { 2, 0, 4, [0, 0.3f, 0, 0.1f, 0, -0.1f, 0, -0.3f] },
        { 0, 2, 2, [-0.1f, 0, 0.1f, 0] },
        { -2, 0, 2, [0, -0.1f, 0, 0.1f] },
    };

    /// <summary>
    /// Line i of n is shifted by ((n - 1) / 2 - i) * 0.2 along the axis from atom 0 to atom 1
    /// turned a quarter anticlockwise. Three lines on a rightward axis get dy 0.2, 0 and -0.2; for
    /// an upward axis the turn points left, so the first of two lines gets dx -0.1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Lines_of_a_group_run_from_its_first_atom_to_its_second_spaced_0_2_apart(float dx, float dy, int lines, float[] offsets)
    {
        // With the double dollar sign, single braces stay plain JSON and only doubled ones insert
        // a value. The bond order of 2 does not limit drawing: the table goes up to four lines.
        string pair = $$"""
            { "formula": "O2", "names": { "ENG": "Oxygen" },
              "atoms": [ { "element": "O", "x": 0, "y": 0 }, { "element": "O", "x": {{dx}}, "y": {{dy}} } ],
              "bonds": [ { "from": 0, "to": 1, "order": 2 } ] }
            """;
        using var play = new CovalentPlay(CovalentPlay.Molecules(pair));
        for (int i = 0; i < lines; i++)
        {
            // Every second drag is reversed, so the checks below also prove that the end points
            // follow the group's stored pair and not the direction of each drag.
            if (i % 2 == 0) play.Bond(0, 1);
            else play.Bond(1, 0);
        }

        var drawn = play.Lines();
        Assert.Equal(lines, drawn.Count);
        for (int i = 0; i < lines; i++)
        {
            var shift = new Vector2(offsets[2 * i], offsets[2 * i + 1]);
            AssertNear(play.Atom(0) + shift, drawn[i].From);
            AssertNear(play.Atom(1) + shift, drawn[i].To);
            // Lines() skips destroyed children but Children[i] does not, so the two indexes agree
            // only while the container holds no destroyed line.
            var rdr = play.Host.Find("linesContainer").Children[i].GetComponent<LineRenderer>()!;
            Assert.Equal(2, rdr.PositionCount);
            Assert.Equal(new Vector3(drawn[i].From, 0), rdr.GetPosition(0));
        }
    }

    [Fact]
    public void A_group_knows_its_pair_of_atoms_in_either_order_and_its_elements_case_included()
    {
        using var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.Chain));
        play.Bond(1, 3); // C to H, through the other C
        var group = Assert.Single(play.Groups).GetComponent<LineGroupScript>()!;

        Assert.True(group.CheckIfMoleculeIdMatch(3, 1));
        // The last two log lines are the arguments as given and then the group's own pair. They
        // must be read before the next call, which logs again.
        Assert.Equal(["CheckIfMoleculeIdMatch= 3,1", "molecule1,2ID= 1,3"], play.Log.Lines.TakeLast(2));
        Assert.True(group.CheckIfMoleculeIdMatch(1, 3));
        // Both atoms of the pair must be matched; naming one of them twice is not enough.
        Assert.False(group.CheckIfMoleculeIdMatch(1, 1));
        Assert.False(group.CheckIfMoleculeIdMatch(0, 1));

        Assert.True(group.CheckIfBondElementsMatch("H", "C"));
        Assert.Equal(["CheckIfBondElementsMatch= H,C", "with = C,H"], play.Log.Lines.TakeLast(2));
        Assert.True(group.CheckIfBondElementsMatch("C", "H"));
        Assert.False(group.CheckIfBondElementsMatch("h", "C"));
        Assert.False(group.CheckIfBondElementsMatch("C", "C"));
    }

    [Fact]
    public void A_line_takes_exactly_its_two_endpoints_at_depth_zero()
    {
        var host = Tests.Host.TestHosts.With(e =>
        {
            // The test never assigns lineRdr, although it reads it below: the script has to obtain
            // the renderer by itself.
            var go = e.Create("line");
            go.Add(new LineRenderer());
            go.AddComponent<LineSegmentScript>();
        });
        var line = host.Find("line").GetComponent<LineSegmentScript>()!;
        line.SetEndpoints(new Vector2(1, 2), new Vector2(3, 4));
        // The vector runs from the second point back to the first: (1 - 3, 2 - 4) = (-2, -2).
        Assert.Equal(new Vector2(-2, -2), line.GetLineVector());
        Assert.Equal(2, line.lineRdr.PositionCount);
        Assert.Equal(new Vector3(1, 2, 0), line.lineRdr.GetPosition(0));
        Assert.Equal(new Vector3(3, 4, 0), line.lineRdr.GetPosition(1));
    }

    [Fact]
    public void The_first_atom_keeps_its_ring_while_others_light_up_only_while_the_pointer_is_over_them()
    {
        using var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.Chain));
        var atoms = play.Game.Molecules;
        int Selections() => play.Log.CountOf("Molecule Selected");
        // Holds the pointer down at a point without ever releasing it, so successive calls make up
        // one long drag, which ends only at the Release near the end of the test.
        void HoldAt(Vector2 p, int frames = 2)
        {
            play.Host.PointerToWorld(p);
            play.Host.Press();
            play.Host.Step(frames);
        }

        HoldAt(play.Atom(0));
        Assert.Equal(1, Selections());
        Assert.True(atoms[0].isFirstMolecule && atoms[0].outerRing.ActiveSelf);
        Assert.True(play.Game.IsDrawLineStarted);
        Assert.True(play.Host.Find("activeLine").ActiveSelf);

        HoldAt(play.Empty);
        HoldAt(play.Atom(0)); // out of the first atom and back: it keeps its ring and reports nothing more
        Assert.Equal(1, Selections());
        Assert.True(atoms[0].outerRing.ActiveSelf);

        HoldAt(play.Atom(1));
        Assert.True(atoms[1].isSelected && atoms[1].outerRing.ActiveSelf);
        HoldAt(play.Empty);
        Assert.False(atoms[1].isSelected || atoms[1].outerRing.ActiveSelf);
        // The corner of the picture's bounding square counts as over the atom, though the ball is round.
        HoldAt(play.Atom(1) + new Vector2(CovalentScene.AtomRadius - 0.01f, CovalentScene.AtomRadius - 0.01f));
        Assert.True(atoms[1].isSelected);
        // Atom 0 reported once, on the first press, and atom 1 on each of its two entries: 1 + 2 =
        // 3.
        Assert.Equal(3, Selections()); // each entry into the other atom reports it again
        Assert.True(atoms[0].outerRing.ActiveSelf);

        // The drag line follows the pointer from the first atom.
        var line = play.Host.Find("activeLine").GetComponent<LineSegmentScript>()!;
        Assert.Equal(play.Atom(0), line.p1);
        AssertNear(play.Atom(1) + new Vector2(CovalentScene.AtomRadius - 0.01f), line.p2);

        play.Host.Release();
        play.Host.Step();
        Assert.Single(play.Groups);
        Assert.All(atoms, a => Assert.False(a.isSelected || a.isFirstMolecule || a.outerRing.ActiveSelf));
    }

    [Fact]
    public void Atoms_of_a_molecule_not_yet_shown_never_react()
    {
        // The host holds one atom with a picture and a ring but no game component, so nothing has
        // ever shown the atom to the player. A press held for three frames must then neither
        // select it nor cause an error.
        var host = Tests.Host.TestHosts.With(e =>
        {
            var go = e.Create("Mole_O");
            go.Add(new SpriteRenderer { Picture = new Picture("ball", new Vector2(1, 1)) });
            var ring = e.Create("outerRing", go);
            go.Add(new MoleculeScript { outerRing = ring });
        });
        host.PointerToWorld(Vector2.Zero);
        host.Press();
        host.Step(3);
        var atom = host.Find("Mole_O").GetComponent<MoleculeScript>()!;
        Assert.False(atom.isSelected);
        Assert.False(atom.outerRing.ActiveSelf);
        Assert.DoesNotContain("Molecule Selected", host.Log.Lines);
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void Applying_an_element_sets_its_picture_object_name_and_short_name()
    {
        var host = Tests.Host.TestHosts.With(_ => { });
        var go = host.Engine.Create("atom");
        var sprite = go.Add(new SpriteRenderer());
        // Each picture is named after its index, so a failure shows which one was taken. Chlorine
        // takes picture 2, so the index is not the atomic number, which would be 17.
        var pictures = Enumerable.Range(0, 14).Select(i => new Picture("p" + i, Vector2.One)).ToArray();
        var atom = go.Add(new MoleculeScript
        {
            elementSprite = sprite,
            outerRing = host.Engine.Create("ring", go),
            currentElement = MoleculeScript.eElement.Elem_Chlorine,
            elementSprites = pictures,
            elementShortNames = ElementFacts.Symbols,
        });
        atom.updateElement();
        Assert.Equal(("Mole_Cl", "Cl"), (go.Name, atom.element));
        Assert.Same(pictures[2], sprite.Picture);

        // Applied to the same atom a second time, the name must be replaced and not extended:
        // "Mole_O", with nothing left of "Mole_Cl".
        atom.currentElement = MoleculeScript.eElement.Elem_Oxygen;
        atom.updateElement();
        Assert.Equal(("Mole_O", "O"), (go.Name, atom.element));
        Assert.Same(pictures[8], sprite.Picture);
    }

    /// <summary>
    /// Positions that went through pointer conversion or layout arithmetic carry float rounding, so
    /// points count as equal when less than 0.0001 apart.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
