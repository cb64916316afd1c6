/*
 * Checks the turning 3D model of a molecule by what it draws and how it answers input. Record runs
 * a view's DrawScene into a recorder, and the tests compare the recorded spheres and cylinders
 * with the molecule's 3D places, scaled by ModelScale and moved to the view's pivot. Most tests go
 * through CovalentPlay, opening the reference panel by its button as a player would; the
 * bond-stick test builds a bare view in an empty scene. The model shown must follow the game's
 * current molecule, so that index is read again after each change.
 */
using System.Numerics;
using Valence.Chemistry;
using Valence.Content;
using Valence.Effects;
using Valence.Host;
using Valence.Tests.Covalent;

namespace Valence.Tests.Effects;

public class Model3DViewTests
{
    /// <summary>
    /// Goes from element index to symbol because the colours are looked up by symbol.
    /// </summary>
    private static Color Cpk(int element) => ElementArt.CpkOf(ElementFacts.Symbols[element]);

    private static RecordingDraw3D Record(View3D view)
    {
        var rec = new RecordingDraw3D();
        view.DrawScene(rec);
        return rec;
    }

    /// <summary>
    /// Relies on the view drawing one sphere per atom in atom order, as spheres and atoms are
    /// matched by index. Every atom needs a Position3D.
    /// </summary>
    private static void AssertShows(Model3DView view, MoleculeDefinition molecule)
    {
        var rec = Record(view);
        Assert.Equal(molecule.Atoms.Count, rec.Spheres.Count);
        for (int i = 0; i < molecule.Atoms.Count; i++)
        {
            var a = molecule.Atoms[i];
            var expected = view.pivot + new Vector3(a.Position3D![0], a.Position3D[1], a.Position3D[2]) * view.ModelScale;
            Assert.True(Vector3.Distance(expected, rec.Spheres[i].Center) < 1e-5f, $"{molecule.Formula} atom {i}");
            Assert.Equal(Cpk(a.Element), rec.Spheres[i].Color);
        }
        // CO2, with two double bonds, has orders summing to 4 and so needs 8 cylinders.
        Assert.Equal(2 * molecule.Bonds.Sum(b => b.Order), rec.Cylinders.Count); // each stick in two coloured halves
        // However it turns, the model stays within the view's reach of its centre.
        Assert.All(rec.Spheres, sp => Assert.True(Vector3.Distance(sp.Center, view.pivot) + sp.Radius <= view.fitRadius + 1e-4f));
    }

    [Fact]
    public void The_reference_panel_turns_a_model_of_the_current_molecule_and_shows_the_next_one_after_it_is_solved()
    {
        using var play = new CovalentPlay(seed: 3);
        var view = play.Host.Find(CovalentScene.ModelViewName).GetComponent<Model3DView>()!;
        var orbit = view.GetComponent<CameraOrbit>()!;
        play.Click("refPanelButton");
        var first = TestContent.Shipped.Molecules[play.Game.CurrentMolecule];
        AssertShows(view, first);

        float heading = orbit.Heading;
        play.Host.Seconds(1);
        // At the default distance the automatic turn makes 12 degrees in a second.
        Assert.Equal(heading + 12f, orbit.Heading, 1);
        // The camera looks straight at the model's centre, whatever its heading.
        var toCentre = Vector3.Normalize(view.pivot - view.Camera.Position);
        // Both vectors have length 1, so the dot product is the cosine of the angle between them;
        // 0.9999 allows less than one degree.
        Assert.True(Vector3.Dot(toCentre, view.Camera.Forward) > 0.9999f);

        play.Click("closeRefPanel");
        play.DrawAllBonds(first);
        // The first press checks the finished drawing; only then does the same button move on to
        // the next molecule.
        play.PressCheck();
        play.PressCheck(); // "Next >"
        play.Click("refPanelButton");
        var second = TestContent.Shipped.Molecules[play.Game.CurrentMolecule];
        Assert.NotEqual(first.Formula, second.Formula);
        AssertShows(view, second);
        Assert.Equal(0, play.Log.ErrorCount);
    }

    [Fact]
    public void Drags_and_scrolls_on_the_model_turn_and_zoom_it_within_its_limits_and_start_no_bond_underneath()
    {
        // A molecule drawn unevenly about the model's centre: over a drawing as even as HF's, out and back, the
        // drag's turns would cancel.
        using var play = new CovalentPlay(seed: 8);
        var view = play.Host.Find(CovalentScene.ModelViewName).GetComponent<Model3DView>()!;
        var orbit = view.GetComponent<CameraOrbit>()!;
        play.Click("refPanelButton");
        // setOrbit is a toggle, so this must be called just once here.
        orbit.setOrbit(); // hold the automatic turn so the drag's share shows alone
        play.Host.Step();
        float heading = orbit.Heading;

        // From the model across the whole field, over every atom, and back.
        var centre = view.Area.Center;
        var path = new List<Vector2> { centre };
        // Each atom's place is added to the path, so a drag that leaked through to the field would
        // select atoms or start a line.
        for (int i = 0; i < play.Game.Molecules.Count; i++) path.Add(play.Atom(i));
        path.Add(centre);
        play.DragThrough(path.ToArray());
        Assert.NotEqual(heading, orbit.Heading);
        Assert.False(play.Game.IsDrawLineStarted);
        Assert.All(play.Game.Molecules, m => Assert.False(m.isSelected));

        play.Host.PointerToWorld(centre);
        // One strong scroll outward, then two inward, repeated ten times, so that the distance is
        // pushed both ways and checked after each step.
        for (int i = 0; i < 30; i++)
        {
            play.Host.Wheel(i % 3 == 0 ? -250 : 400);
            play.Host.Step();
            Assert.InRange(orbit.distance, orbit.distanceMin, orbit.distanceMax);
        }
        play.Click("closeRefPanel");
        play.Host.Step(5);
        // Counted after the panel is closed and some frames have passed, which also catches a bond
        // that appears late.
        Assert.Equal(0, play.LineCount);
        Assert.Equal(0, play.Log.ErrorCount);
    }

    [Theory]
    [InlineData("N2", 3)]
    [InlineData("CO2", 2)]
    [InlineData("C2H4", 2)]
    [InlineData("HCN", 3)]
    public void A_multiple_bond_is_parallel_sticks_spaced_evenly_about_the_bond_and_in_the_molecules_plane(string formula, int order)
    {
        var molecule = TestContent.Shipped.Molecules.Single(m => m.Formula == formula);
        // Takes the first bond of the wanted order; in CO2 either would do, in HCN this passes
        // over the single bond.
        var bond = molecule.Bonds.First(b => b.Order == order);
        var host = new Valence.Host.Headless.HeadlessHost(e => e.Scenes.Register("v", _ => { }));
        host.Start("v");
        var view = host.Engine.Create("view").Add(new Model3DView());
        view.Show(MoleculeModels.From(molecule));
        var rec = Record(view);

        var a = view.pivot + P(molecule.Atoms[bond.From]) * view.ModelScale;
        var b = view.pivot + P(molecule.Atoms[bond.To]) * view.ModelScale;
        // The unit direction serves to pick out the sticks: a half must equal half the bond's
        // vector and start level with atom a. In CO2 the other bond points the opposite way and is
        // left out; a half starting at the bond's middle fails the second condition.
        var axis = Vector3.Normalize(b - a);
        // The halves that start at atom a and end at the bond's middle.
        var sticks = rec.Cylinders.Where(c => Vector3.Distance(c.To - c.From, (b - a) / 2) < 1e-4f
                                              && Vector3.Dot(c.From - a, axis) is > -1e-4f and < 1e-4f).ToList();
        Assert.Equal(order, sticks.Count);
        // Shortest first, so in a triple bond the middle stick comes at index 0 and an outer one
        // last.
        var offsets = sticks.Select(s => s.From - a).OrderBy(o => o.Length()).ToList();
        // The sticks must be shifted straight sideways, not along the bond.
        Assert.All(offsets, o => Assert.Equal(0f, Vector3.Dot(o, axis), 4));
        if (order == 3) Assert.True(offsets[0].Length() < 1e-4f); // the middle stick on the axis
        float k = view.ModelScale;
        // Measures the full width of the bundle, which is order - 1 gaps. A double bond compares
        // its two sticks, one gap apart. A triple bond compares an outer stick with its own mirror
        // image across the axis, two gaps apart.
        Assert.Equal(view.stickGap * k * (order - 1), Vector3.Distance(offsets[^1], order == 3 ? -offsets[^1] : offsets[0]), 3);
        Assert.All(sticks, s => Assert.Equal(view.multipleStickRadius * k, s.Radius, 5));
        // The sticks must be spread within the x-y plane; spread across it, they would start above
        // and below z = 0.
        if (formula == "C2H4") Assert.All(sticks, s => Assert.Equal(0f, s.From.Z, 4)); // ethene is flat in x-y
    }

    /// <summary>
    /// Throws when Position3D is null, so it suits only molecules with 3D places.
    /// </summary>
    private static Vector3 P(MoleculeAtom a) => new(a.Position3D![0], a.Position3D[1], a.Position3D[2]);

    [Fact]
    public void A_molecule_without_3D_places_shows_no_model_and_nothing_fails()
    {
        // Plays with its own molecules instead of the shipped ones, whose atoms all have 3D
        // places.
        using var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.Water, CovalentPlay.Nitrogen));
        var view = play.Host.Find(CovalentScene.ModelViewName).GetComponent<Model3DView>()!;
        play.Click("refPanelButton");
        play.Host.Seconds(1);
        // Having no model must be a normal state: nothing is shown, drawing yields no spheres and
        // the log stays free of errors.
        Assert.Null(view.Shown);
        Assert.Empty(Record(view).Spheres);
        Assert.Equal(0, play.Log.ErrorCount);
    }
}
