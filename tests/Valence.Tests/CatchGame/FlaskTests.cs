/*
 * Plays the catching game headlessly to check how the flask counts what falls into it and how a
 * held pointer moves it. The catch tests start from MakingWater, so the formula is two H and one
 * O, then drop elements and read the flask, the game and the log together. The steering tests come
 * in two kinds: one moves the flask of the full game, the other builds a small physics world in
 * DragWorld where a joint pulls the body.
 */
using System.Numerics;
using Valence.CatchGame;
using Valence.Content;
using Valence.Host;
using Valence.Host.Physics;
using Valence.Tests.Host;
using static Valence.CatchGame.GameScript;

namespace Valence.Tests.CatchGame;

public class FlaskTests
{
    /// <summary>A Relaxed game making water (H, H, O) with the flask parked away from the spawners.</summary>
    static CatchHost MakingWater()
    {
        var c = new CatchHost();
        c.Play(GAMETYPE.RelaxedMode);
        c.ParkFlask();
        Assert.Equal("H,H,O", c.Game.getFormula());
        return c;
    }

    /// <summary>
    /// Order does not matter: H,O,H and O,H,H both reach two H and one O, while H,O still lacks an
    /// H and stays pending. A catch is bad when the element is foreign to the formula (N, CL) or
    /// one too many, as the third H or the second O.
    /// </summary>
    [Theory]
    [InlineData("H,O,H", "made")]
    [InlineData("O,H,H", "made")]
    [InlineData("H,O", "pending")]
    [InlineData("N", "bad")]
    [InlineData("H,H,H", "bad")]
    [InlineData("H,O,O", "bad")]
    [InlineData("H,CL", "bad")]
    public void Catches_are_counted_against_the_formula(string catches, string outcome)
    {
        var c = MakingWater();
        foreach (var s in catches.Split(',')) Assert.True(c.Drop(s), $"{s} was not caught");
        var flask = c.Flask;
        Assert.Equal(outcome == "bad", flask.isGameOver);
        Assert.Equal(outcome == "bad", c.Game.isGameOver);
        Assert.Equal(outcome == "bad" ? 1 : 0, c.Log.CountOf("Bad Combo"));
        // One water is half of the Relaxed target of two, so the counter still stands at 1 and has
        // not restarted for the next compound.
        Assert.Equal(outcome == "made" ? 1 : 0, c.Game.numMoleculesMade);
        Assert.Equal(catches.Split(',').Length, c.Log.Lines.Count(l => l.StartsWith("flask collision with ID ", StringComparison.Ordinal)));
        if (outcome == "made")
        {
            Assert.All(flask.elementCount, n => Assert.Equal(0, n));
            Assert.Empty(flask.addedElements);
        }
        else
        {
            // The catch that spoils the mixture is still counted and held: H,H,H leaves three
            // elements and a 3 in slot 0, the hydrogen count.
            Assert.Equal(catches.Split(',').Length, flask.addedElements.Count);
            Assert.Equal(catches.Split(',').Count(s => s == "H"), flask.elementCount[0]);
        }
    }

    [Fact]
    public void Caught_elements_rest_inside_the_flask_and_go_with_it_until_the_molecule_is_made()
    {
        var c = MakingWater();
        c.Drop("H");
        c.Drop("O");
        // Copied, because the flask empties addedElements when the molecule is made and the last
        // check still needs these two objects.
        var caught = c.Flask.addedElements.ToArray();
        Assert.All(caught, e => Assert.Same(c.Host.Find("flask"), e.Parent));
        var before = caught.Select(e => e.Position).ToArray();
        c.Host.Seconds(2);
        Assert.Equal(before, caught.Select(e => e.Position)); // no longer falling
        c.ParkFlask(-5);
        Assert.All(caught, e => Assert.InRange(e.Position.X, -6.2f, -3.8f));
        c.Drop("H");
        Assert.All(caught, e => Assert.True(e.IsDestroyed));
    }

    [Fact]
    public void An_element_is_counted_once_however_often_it_enters_and_other_objects_are_ignored()
    {
        var c = MakingWater();
        var flask = c.Flask;
        var h = c.MakeElement("H", new Vector2(-7, 4.5f)); // far above the flask
        c.Host.Step();
        var collider = h.GetComponent<Collider>()!;
        // Calling the trigger by hand, twice with one collider, shows that the flask itself turns
        // repeats away, however often physics reports a contact.
        flask.OnTriggerEnter(collider);
        flask.OnTriggerEnter(collider);
        Assert.Equal(1, flask.elementCount[0]);

        var stray = c.MakeElement("O", new Vector2(-7, 4.5f));
        stray.GameObject.Tag = "Untagged";
        c.Host.Step();
        flask.OnTriggerEnter(stray.GetComponent<Collider>()!);
        Assert.False(stray.isCollided);
        Assert.Equal(0, flask.elementCount[1]);
        Assert.Single(flask.addedElements);
    }

    [Fact]
    public void After_a_bad_combination_the_flask_counts_nothing_and_uncaught_elements_fall_out_of_the_field()
    {
        var c = MakingWater();
        c.Drop("N");
        // Spread into a new array, since comparing the flask's live array with itself would prove
        // nothing.
        int[] counts = [.. c.Flask.elementCount];
        // The flask is put away at game over; show it again to be sure that it is the flask's own flag that holds.
        c.FlaskHandler.SetActive(true);
        var h = c.MakeElement("H", c.FlaskHandler.Position2 + new Vector2(0, 2));
        c.Host.RunUntil(() => h.GameObject.IsDestroyed, 180);
        Assert.True(h.GameObject.IsDestroyed);
        Assert.False(h.isCollided);
        Assert.Equal(counts, c.Flask.elementCount);
        Assert.Equal(1, c.Log.CountOf("Show Game Over"));
    }

    [Fact]
    public void A_game_ended_by_the_clock_leaves_the_flask_counting()
    {
        var c = MakingWater();
        // Ending the game this way sets the game's flag but not the flask's, and it is the flask's
        // flag that stops the counting.
        c.Game.showGameOver();
        Assert.False(c.Flask.isGameOver);
        c.FlaskHandler.SetActive(true);
        Assert.True(c.Drop("H"));
        Assert.Equal(1, c.Flask.elementCount[0]);
    }

    // ------------------------------------------------------------------ FlaskMoveScript

    [Theory]
    [InlineData(-0.5f, -0.425f)]
    [InlineData(0.2f, 0.17f)]
    [InlineData(3f, 0.6375f)]
    [InlineData(-3f, -0.6375f)]
    public void The_flask_closes_most_of_the_gap_to_a_held_pointer_each_frame(float offset, float moved)
    {
        var c = new CatchHost();
        c.Play();
        c.ParkFlask(1);
        c.Host.PointerToWorld(new Vector2(1 + offset, -2));
        c.Host.Press();
        c.Host.Step();
        // One frame covers 85% of the gap, with the gap first limited to 0.75: an offset of 0.2
        // moves the flask 0.2 * 0.85 = 0.17, while 3 and -3 both count as 0.75 and move it 0.75 *
        // 0.85 = 0.6375.
        Assert.Equal(1 + moved, c.FlaskHandler.Position.X, 4);
        Assert.Equal(CatchScene.FlaskY, c.FlaskHandler.Position.Y);
        Assert.False(c.Shown("flaskCap"));
        c.Host.Release();
        c.Host.Step();
        Assert.True(c.Shown("flaskCap"));
    }

    [Fact]
    public void A_pointer_above_the_steering_line_moves_nothing_and_leaves_the_cap_as_it_was()
    {
        var c = new CatchHost();
        c.Play();
        c.Host.PointerToWorld(new Vector2(3, -2));
        c.Host.Press();
        c.Host.Step();
        // Taken after one steered frame, with the cap already off. From here the pointer is above
        // the line, so neither holding nor releasing it may change x or bring the cap back.
        float x = c.FlaskHandler.Position.X;
        Assert.False(c.Shown("flaskCap"));
        c.Host.PointerToWorld(new Vector2(-5, 1.7f));
        c.Host.Step(5);
        c.Host.Release();
        c.Host.Step(5);
        Assert.Equal(x, c.FlaskHandler.Position.X);
        Assert.False(c.Shown("flaskCap"));
    }

    // ------------------------------------------------------------------ DragTarget

    static (Valence.Host.Headless.HeadlessHost Host, GameObject Body, GameObject Cap, DragTarget Drag) DragWorld()
    {
        GameObject? body = null, cap = null;
        DragTarget? drag = null;
        var host = TestHosts.With(e =>
        {
            body = e.Create("flask");
            body.Position = new Vector3(0, -3, 0);
            // With Y and rotation frozen and no gravity, the body can only slide sideways.
            body.Add(new RigidBody { UseGravity = false, FreezePositionY = true, FixedRotation = true, LinearDamping = 2 });
            body.Add(new BoxCollider { Size = new Vector2(2, 2) });
            cap = e.Create("flaskCap", body);
            drag = e.Create("flaskMoveHandler").Add(new DragTarget { target = body, flaskCap = cap });
        });
        host.Step();
        return (host, body!, cap!, drag!);
    }

    [Fact]
    public void Dragging_pulls_the_grabbed_point_of_the_body_along_its_track_and_the_release_lets_go()
    {
        var (host, body, cap, drag) = DragWorld();
        host.PointerToWorld(new Vector2(0.5f, -2.6f));
        host.Press();
        host.Step();
        var joint = body.GetComponent<TargetJoint>()!;
        Assert.Same(joint, drag.CurrentJoint);
        // The anchor is the grabbed point relative to the body: pointer (0.5, -2.6) minus body (0,
        // -3) gives (0.5, 0.4).
        Assert.True(Vector2.Distance(new Vector2(0.5f, 0.4f), joint.Anchor) < 1e-4f, $"anchored at {joint.Anchor}");
        Assert.Equal((1f, 5f), (joint.DampingRatio, joint.Frequency));
        Assert.False(cap.ActiveSelf);

        // Thirty steps of 0.1 carry the pointer from x = 0.5 to 3.5. The body is held 0.5 to the
        // right of its centre, so once the joint settles the centre rests at 3.5 - 0.5 = 3.
        for (int i = 1; i <= 30; i++)
        {
            host.PointerToWorld(new Vector2(0.5f + i * 0.1f, -2.6f));
            host.Step();
        }
        Assert.True(host.Engine.Debug.Count > 0); // the drag line
        host.Seconds(1);
        Assert.Equal(3.5f, joint.WorldAnchor.X, 1);
        Assert.Equal(3f, body.Position.X, 1);
        Assert.Equal(-3f, body.Position.Y, 2);

        host.Release();
        host.Step();
        Assert.Null(drag.CurrentJoint);
        Assert.True(cap.ActiveSelf);
        Assert.Null(body.GetComponent<TargetJoint>());
        host.PointerToWorld(new Vector2(-6, -2.6f));
        host.Seconds(1);
        Assert.InRange(body.Position.X, 2.5f, 3.5f); // nothing pulls it toward the pointer any more
    }

    [Fact]
    public void A_press_above_the_steering_line_still_drags_but_keeps_the_cap_and_hiding_the_handler_lets_go()
    {
        var (host, body, cap, drag) = DragWorld();
        // This press is far off the body, whose box ends at y = -2, yet a joint is made: a drag
        // needs no hit, and the line decides only about the cap.
        host.PointerToWorld(new Vector2(0, 3));
        host.Press();
        host.Step();
        Assert.True(cap.ActiveSelf);
        Assert.NotNull(drag.CurrentJoint);
        host.Seconds(1);
        Assert.Equal(0, body.Position.X, 1);
        // Hiding the handler with the button still held must take the joint off the body. The
        // handler is shown again before the release, which then finds no joint and must log no
        // error.
        drag.GameObject.SetActive(false);
        host.Step();
        Assert.Null(body.GetComponent<TargetJoint>());
        drag.GameObject.SetActive(true);
        host.Release();
        host.Step(2);
        Assert.Equal(0, host.Log.ErrorCount);
    }
}
