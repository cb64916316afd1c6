/*
 * Checks the physics world through scenes run on a headless host: falling, trigger overlaps, solid
 * contact, point queries, kinematic pushing and target joints. Ball, Area and JointWorld build the
 * objects, and the tests step the host and then read positions, body counts or a journal.
 * TriggerJournal turns enter and exit callbacks into text, and sharing one list between handlers
 * makes their relative order visible. Start heights, radii and run times are chosen together, so
 * changing one can move an event out of the window a test looks at.
 */
using System.Numerics;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Host.Physics;

namespace Valence.Tests.Host;

/// <summary>Hears trigger areas and writes what it heard to a journal shared by a test.</summary>
internal sealed class TriggerJournal : Component, ITriggerHandler
{
    /// <summary>
    /// Tests that compare entries replace this with their own list; the default serves a handler
    /// used only for its OnEnter.
    /// </summary>
    public List<string> Journal = new();
    /// <summary>
    /// Optional hook that runs inside the enter callback, after the entry is written, so a test can
    /// change the world while a physics step is under way.
    /// </summary>
    public Action<Collider>? OnEnter;

    public void OnTriggerEnter(Collider other)
    {
        Journal.Add($"{GameObject.Name} enter {other.GameObject.Name}");
        OnEnter?.Invoke(other);
    }

    public void OnTriggerExit(Collider other) => Journal.Add($"{GameObject.Name} exit {other.GameObject.Name}");
}

public class PhysicsTests
{
    /// <summary>
    /// With gravity off the ball stays where it was put unless something pushes it, which lets a
    /// test hold an overlap for as long as it likes.
    /// </summary>
    static GameObject Ball(Engine e, string name, Vector2 at, float radius = 0.4f, bool gravity = true)
    {
        var go = e.Create(name);
        go.Position = new Vector3(at, 0);
        go.Add(new RigidBody { UseGravity = gravity });
        go.Add(new CircleCollider { Radius = radius });
        return go;
    }

    /// <summary>
    /// Has no RigidBody, so it does not fall, yet it still counts as a body in the world's
    /// BodyCount.
    /// </summary>
    static GameObject Area(Engine e, string name, Vector2 at, Vector2 size)
    {
        var go = e.Create(name);
        go.Position = new Vector3(at, 0);
        go.Add(new BoxCollider { Size = size, IsTrigger = true });
        return go;
    }

    [Theory]
    [InlineData(1f / 60)]
    [InlineData(1f / 30)]
    [InlineData(1f / 144)]
    [InlineData(0.25f)]
    public void A_body_falls_under_gravity_in_fixed_steps_whatever_the_frame_time(float frameTime)
    {
        GameObject? ball = null, wall = null;
        var host = TestHosts.With(e =>
        {
            ball = Ball(e, "ball", new Vector2(0, 4));
            wall = e.Create("wall");
            wall.Position = new Vector3(5, 0, 0);
            wall.Add(new BoxCollider { Size = new Vector2(1, 1) }); // a static body: never moves
        });
        // The frame time changes how many physics steps fall into a frame, not their length: a
        // 0.25 s frame has to hold about 15 of them.
        host.FrameTime = frameTime;
        var world = PhysicsWorld.Of(host.Engine);
        long before = world.StepCount;
        host.Seconds(1);
        // The later checks use the steps really taken, not the nominal second. With 0.25 s frames
        // the upper bound is 61 + 15 = 76, which leaves room for one extra frame.
        long steps = world.StepCount - before;
        // One second is 60 steps of 1/60 s, within a step of rounding of the frames.
        Assert.InRange(steps, 59, 61 + (int)(frameTime * 60));
        // Free fall: 4 − g t² / 2 with t the stepped time (semi-implicit Euler lands a little lower).
        float t = steps / 60f;
        // At 60 steps this gives 4 − 4.905 = −0.905. The stepped fall ends about 9.81 / 120 = 0.08
        // lower, inside the 0.15 allowed below and the reason so little is allowed above.
        float expected = 4 - 9.81f * t * t / 2;
        Assert.InRange(ball!.Position.Y, expected - 0.15f, expected + 0.01f);
        Assert.Equal(0, ball.Position.X, 3);
        Assert.Equal(new Vector3(5, 0, 0), wall!.Position);
    }

    [Fact]
    public void A_ball_falling_through_a_trigger_area_is_entered_once_and_left_once_and_both_sides_hear_it()
    {
        var journal = new List<string>();
        var host = TestHosts.With(e =>
        {
            Area(e, "area", new Vector2(0, 0), new Vector2(2, 1)).Add(new TriggerJournal { Journal = journal });
            Ball(e, "ball", new Vector2(0, 2)).Add(new TriggerJournal { Journal = journal });
        });
        // The ball's underside starts at 1.6 and the area's top is at 0.5. Falling 1.1 takes about
        // 0.47 s, so nothing may be heard after 0.4 s.
        host.Seconds(0.4f);
        Assert.Empty(journal);
        // The ball is clear once its centre passes −0.9, about 0.77 s after the start, so enter
        // and exit both fall inside this stretch.
        host.Seconds(1.6f);
        Assert.Equal(["area enter ball", "ball enter area", "area exit ball", "ball exit area"], journal);
        Assert.Equal(0, PhysicsWorld.Of(host.Engine).OverlapCount);
    }

    /// <summary>
    /// Plain shapes reach 0.5 from their centres, so two of them meet below a distance of 1. The
    /// turned box reaches 0.707 at its corner: at 1.15 that corner is at 0.44, inside the area's
    /// 0.5, and at 1.3 it is at 0.59, outside. A shifted circle is measured from one unit right of
    /// its object: placed at −1.3 its centre is at −0.3, while at −2.1 its right edge stops at
    /// −0.6.
    /// </summary>
    [Theory]
    [InlineData("circle", "circle", 0.9f, true)]
    [InlineData("circle", "circle", 1.1f, false)]
    [InlineData("box", "circle", 0.9f, true)]
    [InlineData("box", "circle", 1.1f, false)]
    [InlineData("circle", "box", 0.9f, true)]
    [InlineData("circle", "box", 1.1f, false)]
    [InlineData("box", "box", 0.9f, true)]
    [InlineData("box", "box", 1.1f, false)]
    [InlineData("box", "turned box", 1.15f, true)]   // its corner reaches 0.44 from the area's centre
    [InlineData("box", "turned box", 1.3f, false)]
    [InlineData("shifted circle", "box", 1.9f, true)]  // the circle sits one unit right of its object
    [InlineData("shifted circle", "box", 2.1f, false)]
    [InlineData("box", "shifted circle", -1.3f, true)]
    [InlineData("box", "shifted circle", -2.1f, false)]
    public void Trigger_overlaps_follow_the_shapes_of_both_sides(string area, string other, float x, bool overlaps)
    {
        // Shapes one unit across, the other placed x to the right; neither has a body that moves.
        static Collider Shape(string kind, bool trigger) => kind switch
        {
            "circle" => new CircleCollider { Radius = 0.5f, IsTrigger = trigger },
            "box" => new BoxCollider { Size = Vector2.One, IsTrigger = trigger },
            "shifted circle" => new CircleCollider { Radius = 0.5f, Offset = new Vector2(1, 0), IsTrigger = trigger },
            _ => new BoxCollider { Size = Vector2.One, Angle = 45, IsTrigger = trigger },
        };
        var journal = new List<string>();
        TestHosts.With(e =>
        {
            e.Create("area").Add(Shape(area, true)).GameObject.Add(new TriggerJournal { Journal = journal });
            var o = e.Create("other");
            o.Position = new Vector3(x, 0, 0);
            o.Add(Shape(other, false));
        }).Step(3);
        // One entry after three steps also shows that a lasting overlap is reported once, not on
        // every step.
        Assert.Equal(overlaps ? ["area enter other"] : [], journal);
    }

    [Fact]
    public void A_trigger_area_that_code_moved_catches_at_its_new_place()
    {
        var journal = new List<string>();
        GameObject? carrier = null;
        var host = TestHosts.With(e =>
        {
            carrier = e.Create("carrier");
            // The area is a child, so moving the carrier changes its world place without its own
            // position being set.
            Area(e, "area", Vector2.Zero, new Vector2(2, 1)).Add(new TriggerJournal { Journal = journal }).GameObject.SetParent(carrier);
        });
        // This step lets the area settle at the origin first, so that the move which follows is a
        // real change for the physics world to pick up.
        host.Step();
        carrier!.Position = new Vector3(-6, -1, 0);
        host.Step();
        Ball(host.Engine, "ball", new Vector2(-6, 1));
        // This ball starts only 0.1 above the area's old top and would enter almost at once if the
        // trigger had stayed behind.
        Ball(host.Engine, "where it was", new Vector2(0, 1));
        // At the new place the area's top is at −0.5, so the ball enters after about 0.47 s and
        // would leave after about 0.77 s. Stopping at 0.6 s leaves only the enter in the journal.
        host.Seconds(0.6f);
        Assert.Equal(["area enter ball"], journal);
    }

    [Fact]
    public void A_trigger_stops_nothing_but_a_solid_body_does()
    {
        GameObject? through = null, stopped = null;
        TestHosts.With(e =>
        {
            Area(e, "area", new Vector2(-2, 0), new Vector2(2, 0.5f));
            var floor = e.Create("floor");
            floor.Position = new Vector3(2, 0, 0);
            floor.Add(new BoxCollider { Size = new Vector2(2, 0.5f) });
            through = Ball(e, "through", new Vector2(-2, 2));
            stopped = Ball(e, "stopped", new Vector2(2, 2));
        }).Seconds(2);
        // Two seconds of free fall from 2 end near −17.6, so −5 is a loose limit that a ball held
        // up by the area could not reach.
        Assert.True(through!.Position.Y < -5);
        Assert.InRange(stopped!.Position.Y, 0.6f, 0.7f); // resting on the floor's top (0.25) by its radius
    }

    [Fact]
    public void Hiding_or_removing_an_overlapping_body_ends_the_overlap_and_showing_it_again_begins_a_new_one()
    {
        var journal = new List<string>();
        GameObject? a = null, b = null;
        var host = TestHosts.With(e =>
        {
            Area(e, "area", Vector2.Zero, new Vector2(4, 4)).Add(new TriggerJournal { Journal = journal });
            // The two balls are 2 apart with radius 0.4, so they do not touch, and both lie well
            // inside the 4 by 4 area.
            a = Ball(e, "a", new Vector2(-1, 0), gravity: false);
            b = Ball(e, "b", new Vector2(1, 0), gravity: false);
        });
        host.Step(2);
        // Sorted before comparing, because the test does not depend on which of the two is
        // reported first.
        Assert.Equal(["area enter a", "area enter b"], journal.Order());
        journal.Clear();
        // Two ways for a body to go, hidden and destroyed, are tried in the same frame; each must
        // end its overlap with an exit.
        a!.SetActive(false);
        host.Engine.Destroy(b);
        host.Step(2);
        Assert.Equal(["area exit a", "area exit b"], journal.Order());
        journal.Clear();
        a.SetActive(true);
        host.Step(2);
        Assert.Equal(["area enter a"], journal);
        Assert.Equal(2, PhysicsWorld.Of(host.Engine).BodyCount); // the area and a; b's body went with it
    }

    [Fact]
    public void Bodies_made_and_removed_in_a_trigger_callback_take_effect_after_the_step_without_a_fault()
    {
        var host = TestHosts.With(e =>
        {
            Area(e, "area", Vector2.Zero, new Vector2(2, 1)).Add(new TriggerJournal
            {
                OnEnter = other =>
                {
                    // Both changes come from inside the step that reports the contact, the very
                    // moment when adding or removing bodies directly would disturb the bodies
                    // being walked.
                    e.Destroy(other.GameObject);
                    Ball(e, "made in the callback", new Vector2(5, 0), gravity: false);
                },
            });
            Ball(e, "ball", new Vector2(0, 1.5f));
        });
        var world = PhysicsWorld.Of(host.Engine);
        // The ball has 0.6 to fall before it touches the area, about 0.35 s, so 120 frames is only
        // a limit to keep a failing run from going on.
        Assert.True(host.RunUntil(() => host.Engine.Find("made in the callback") != null, 120));
        // May already be null, if the removal was carried out in the frame that made the new ball;
        // the check further down accepts either case.
        var ball = host.Engine.Find("ball");
        host.Step();
        Assert.Equal(0, host.Log.ErrorCount);
        Assert.True(ball == null || ball.IsDestroyed);
        // The area and the ball made in the callback; the destroyed ball's body must no longer be
        // counted.
        Assert.Equal(2, world.BodyCount);
        host.Seconds(0.5f);
        Assert.Equal(new Vector3(5, 0, 0), host.Find("made in the callback").Position);
    }

    [Fact]
    public void The_point_query_finds_the_shape_under_a_point_and_trigger_areas_only_when_asked()
    {
        GameObject? ball = null, area = null;
        var host = TestHosts.With(e =>
        {
            ball = Ball(e, "ball", new Vector2(-2, 0), radius: 0.5f, gravity: false);
            area = Area(e, "area", new Vector2(2, 0), new Vector2(2, 2));
        });
        // The point query reads the physics world, so a step is run after the build, and again
        // after the ball is hidden, before asking.
        host.Step();
        var world = PhysicsWorld.Of(host.Engine);
        // The point is 0.42 from the ball's centre, inside the radius of 0.5; the next one is 0.64
        // away.
        Assert.Same(ball, world.OverlapPoint(new Vector2(-2.3f, 0.3f))?.GameObject);
        Assert.Null(world.OverlapPoint(new Vector2(-2.45f, 0.45f))); // inside the ball's box, outside the circle
        Assert.Null(world.OverlapPoint(new Vector2(2, 0)));
        // Close to the corner of the area, which ends at (3, −1), so the box's full extent is
        // tested and not just its middle.
        Assert.Same(area, world.OverlapPoint(new Vector2(2.9f, -0.9f), includeTriggers: true)?.GameObject);
        Assert.Null(world.OverlapPoint(new Vector2(0, 0), includeTriggers: true));
        ball!.SetActive(false);
        host.Step();
        Assert.Null(world.OverlapPoint(new Vector2(-2, 0)));
    }

    [Fact]
    public void Code_that_moves_a_kinematic_body_pushes_what_it_meets_and_its_object_lands_where_code_put_it()
    {
        GameObject? pusher = null, ball = null;
        var host = TestHosts.With(e =>
        {
            pusher = e.Create("pusher");
            pusher.Add(new RigidBody { Kind = BodyKind.Kinematic });
            pusher.Add(new BoxCollider { Size = new Vector2(0.5f, 2) });
            ball = Ball(e, "ball", new Vector2(1, 0), gravity: false);
        });
        host.Step();
        for (int i = 1; i <= 30; i++)
        {
            // The pusher is placed directly, 0.1 further each frame. Its right side first reaches
            // the ball, whose left edge is at 0.6, on the fourth frame.
            pusher!.Position = new Vector3(i * 0.1f, 0, 0);
            host.Step();
            // Read back after every step: the physics must neither hold the object back at the
            // ball nor carry it beyond the place code gave it.
            Assert.Equal(i * 0.1f, pusher.Position.X, 4);
        }
        // The pusher ends at 3 with its right side at 3.25, so a ball just touching it has its
        // centre at 3.65. The limit of 3.4 leaves 0.25 for the two shapes sinking into each other.
        Assert.True(ball!.Position.X > 3.4f, $"the ball was pushed only to {ball.Position.X}");
    }

    /// <summary>
    /// One weightless box that cannot turn, so the joint's spring is the only thing moving it. The
    /// body is returned with its host because each test steps and reads it itself.
    /// </summary>
    static (HeadlessHost Host, GameObject Body) JointWorld(float frequency, float damping, bool freezeY = false)
    {
        GameObject? body = null;
        var host = TestHosts.With(e =>
        {
            body = e.Create("body");
            body.Add(new RigidBody { UseGravity = false, FixedRotation = true, FreezePositionY = freezeY });
            body.Add(new BoxCollider { Size = new Vector2(1, 1) });
            body.Add(new TargetJoint { Frequency = frequency, DampingRatio = damping, Target = new Vector2(4, 2) });
        });
        return (host, body!);
    }

    [Fact]
    public void A_target_joint_pulls_its_body_to_the_target_without_overshoot_at_critical_damping()
    {
        var (host, body) = JointWorld(5, 1);
        // The peak is tracked on every frame, since a body that swung past and came back would
        // still end at the target.
        float maxX = 0;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            maxX = MathF.Max(maxX, body.Position.X);
        }
        Assert.Equal(4, body.Position.X, 1);
        Assert.Equal(2, body.Position.Y, 1);
        Assert.True(maxX < 4.05f, $"overshot to {maxX}");
    }

    [Fact]
    public void A_stiffer_spring_gets_there_sooner_and_a_light_damping_overshoots()
    {
        // Builds a new world on each call, so runs with different springs do not affect one
        // another. It returns the last x and hands out the largest one seen.
        float After(float frequency, float damping, int frames, out float maxX)
        {
            var (host, body) = JointWorld(frequency, damping);
            maxX = 0;
            for (int i = 0; i < frames; i++)
            {
                host.Step();
                maxX = MathF.Max(maxX, body.Position.X);
            }
            return body.Position.X;
        }
        // Both springs are critically damped and run for 12 frames, so only the frequency can
        // explain the lead of 0.5.
        Assert.True(After(8, 1, 12, out _) > After(2, 1, 12, out _) + 0.5f);
        // Only the peak matters here; where the swinging body stands after 120 frames says nothing
        // about overshoot.
        After(3, 0.1f, 120, out float springy);
        Assert.True(springy > 4.5f, $"a damping ratio of 0.1 should overshoot, reached {springy}");
    }

    [Fact]
    public void A_target_joint_on_a_body_kept_on_its_track_moves_it_only_sideways_and_stops_when_removed()
    {
        var (host, body) = JointWorld(5, 1, freezeY: true);
        var joint = body.GetComponent<TargetJoint>()!;
        host.Seconds(1.5f);
        Assert.Equal(4, body.Position.X, 1);
        // The target's y is 2, yet the frozen axis must keep the body at 0 while x still arrives.
        Assert.Equal(0, body.Position.Y, 2);
        // A new target on the far side sets the resting body moving again, so that it has speed
        // when the joint is taken away.
        joint.Target = new Vector2(-3, 5);
        host.Seconds(0.1f);
        body.RemoveComponent(joint);
        host.Step();
        Assert.False(joint.IsAttached);
        // Let go, the body coasts at the speed it had: equal distances in equal times, no pull any more.
        float x0 = body.Position.X;
        // Two equal stretches are compared because a body with no force on it covers the same
        // distance in each, while a spring still pulling would change its speed.
        host.Seconds(0.5f);
        float x1 = body.Position.X;
        host.Seconds(0.5f);
        float x2 = body.Position.X;
        // Without this check a body standing still would pass the comparison below, with zero
        // equal to zero.
        Assert.True(x1 < x0 - 0.05f, "it was moving toward the new target when let go");
        Assert.Equal(x1 - x0, x2 - x1, 2);
        Assert.Equal(0, body.Position.Y, 2);
    }
}
