/*
 * Exercises the scripts that move or hide objects over time: a bobbing tween, a scale pulse, the
 * hiding of finished effects and an orbiting camera. Each test builds its objects in a scene
 * callback, keeps them in captured locals, then advances a headless host by steps or seconds and
 * reads the results. Pointer and wheel input is set before the Step that should see it. Expected
 * times depend on the frame time, so changing one means recalculating the other. BurstObject and
 * Orbiting build the set-ups that several tests share.
 */
using System.Numerics;
using Valence.Effects;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Tests.Host;

namespace Valence.Tests.Effects;

public class LoopingMotionTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]    // no rise, already at depth 0: no motion
    [InlineData(20f, 0f, 20f, 0f)]  // rises 20 units and back
    [InlineData(0f, 3f, 0f, 3f)]    // no rise, but the tween's target depth is 0 whatever z was
    public void The_bobbing_element_swings_between_its_start_and_dispY_above_two_seconds_each_way(float dispY, float z, float rise, float depthSwing)
    {
        // Filled in by the scene callback, so it may be used only once the scene has started.
        GameObject? title = null;
        var host = new HeadlessHost(e => e.Scenes.Register("t", en =>
        {
            title = en.Create("title");
            title.Position = new Vector3(1, 2, z);
            title.Add(new UpDownTweenScript { dispY = dispY });
        }), frameTime: 0.25f);
        host.Start("t");
        host.Step(); // start: the tween begins in this frame
        var ys = new List<float>();
        var zs = new List<float>();
        // 32 frames of 0.25 s are 8 s, two full cycles of 4 s, so the samples include both ends of
        // the swing.
        for (int i = 0; i < 32; i++) { host.Step(); ys.Add(title!.Position.Y); zs.Add(title.Position.Z); }
        Assert.Equal(2f + rise, ys.Max(), 4);
        Assert.Equal(2f, ys.Min(), 4);
        Assert.Equal(depthSwing, zs.Max() - zs.Min(), 4);
        // IndexOf finds the first top, which falls within the first cycle of 16 frames, so top +
        // 16 stays inside the 32 samples.
        int top = ys.IndexOf(ys.Max());
        Assert.Equal(2f, ys[top + 8], 4);        // back down 2.0 s (8 frames) after the top
        Assert.Equal(2f + rise, ys[top + 16], 4); // and up again after another 2.0 s
        Assert.Equal(1f, title!.Position.X);
    }

    /// <summary>
    /// The expected top is start plus relativeScale, not their product: 0.5 + 1 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.8f, 1.5f)]
    [InlineData(1f, 1f, 0.8f, 2f)]
    public void The_pulse_swings_every_axis_between_its_scale_and_that_plus_relativeScale(float start, float relative, float duration, float top)
    {
        GameObject? button = null;
        var host = TestHosts.With(en =>
        {
            button = en.Create("play");
            button.LocalScale = new Vector3(start, start, start);
            button.Add(new YoyoTween { relativeScale = relative, tweenDuration = duration });
        });
        // The starting values make the first frame set both limits.
        float min = float.MaxValue, max = 0;
        for (int i = 0; i < 60 * 4; i++)
        {
            host.Step();
            var s = button!.LocalScale;
            // The axes must match exactly, so reading X alone is enough for the limits.
            Assert.Equal(s.X, s.Y);
            Assert.Equal(s.X, s.Z);
            min = Math.Min(min, s.X);
            max = Math.Max(max, s.X);
        }
        Assert.Equal(start, min, 3);
        Assert.Equal(top, max, 3);
    }

    /// <summary>
    /// The object is built hidden so that a test chooses the moment of showing, from which the
    /// checks are counted. Without an effect the returned Particles is null despite its type, so
    /// such a caller must ignore it.
    /// </summary>
    private static (HeadlessHost Host, GameObject Effect, ParticleEffect Particles) BurstObject(bool withEffect = true)
    {
        GameObject? go = null;
        var host = TestHosts.With(en =>
        {
            go = en.Create("burst");
            if (withEffect) go.Add(new ParticleEffect { Count = 5, Lifetime = 100 });
            go.Add(new AutoDestory());
            go.SetActive(false);
        });
        return (host, go!, go!.GetComponent<ParticleEffect>()!);
    }

    [Fact]
    public void A_finished_effect_hides_its_object_at_the_first_check_after_it_ends_counted_from_when_it_was_shown()
    {
        var (host, go, effect) = BurstObject();
        // With frames of 0.1 s a check every 0.5 s falls on every fifth frame.
        host.FrameTime = 0.1f;
        host.Seconds(1);
        go.SetActive(true);
        double shownAt = host.Engine.Time.Time;
        effect.Play();
        // The effect ends after 1.2 s; the checks come every 0.5 s from the moment the object was shown.
        double? hiddenAt = null;
        // Gives up after 30 frames, or 3 s. The effect is stopped at 1.2 s, so the checks at 0.5
        // and 1.0 still find it playing and the one at 1.5 hides the object. The small allowance
        // of 1e-6 is there because summed frame times may land just below 1.2.
        for (int i = 0; i < 30 && hiddenAt == null; i++)
        {
            host.Step();
            if (host.Engine.Time.Time - shownAt >= 1.2 - 1e-6 && effect.IsPlaying) effect.Stop();
            if (!go.ActiveSelf) hiddenAt = host.Engine.Time.Time - shownAt;
        }
        Assert.Equal(1.5, hiddenAt!.Value, 3);
        // Hidden rather than destroyed, which lets the next part show the same object again.
        Assert.False(go.IsDestroyed);

        // Shown again: a fresh check, delaytime after the showing; a playing effect keeps it shown.
        host.Step(7);
        // The 7 frames spent hidden aren't a multiple of the 5-frame check interval, so a check
        // still running from the first showing would hide the object at a different frame than the
        // one expected below.
        go.SetActive(true);
        effect.Play();
        host.Seconds(2);
        Assert.True(go.ActiveSelf);
        effect.Stop();
        // The 2 s of play are 20 frames and end on a check, so the next comes 5 frames later:
        // still shown after 4, hidden after the fifth.
        host.Step(4);
        Assert.True(go.ActiveSelf);
        host.Step();
        Assert.False(go.ActiveSelf);
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void A_child_effect_that_is_still_alive_keeps_the_object_shown_and_an_object_without_an_effect_stays_with_one_fault()
    {
        var (host, go, effect) = BurstObject();
        var child = host.Engine.Create("sparkle", go);
        var childEffect = child.Add(new ParticleEffect { Count = 3, Lifetime = 100 });
        go.SetActive(true);
        // Only the child plays; the object's own effect is never started, so what keeps the object
        // shown must be the child.
        childEffect.Play();
        host.Seconds(3);
        Assert.True(go.ActiveSelf);
        childEffect.Stop();
        // Longer than the 0.5 s between checks, so at least one check falls after the stop.
        host.Seconds(0.6f);
        Assert.False(go.ActiveSelf);
        Assert.False(effect.IsPlaying);

        var (host2, bare, _) = BurstObject(withEffect: false);
        bare.SetActive(true);
        // Long enough for several checks, so a routine that went on after its fault would log more
        // than one error.
        host2.Seconds(3);
        Assert.True(bare.ActiveSelf);
        Assert.Equal(1, host2.Log.ErrorCount); // the first check fails and ends the routine
    }

    /// <summary>
    /// The smallest view that provides a Camera for the orbit script to move.
    /// </summary>
    private sealed class Plain3D : View3D
    {
        public override void DrawScene(IDraw3D draw) => draw.Sphere(Vector3.Zero, 1, Color.White);
    }

    /// <summary>
    /// The configure callback runs after the target is set and before any frame, so its settings
    /// apply from the start. The returned camera belongs to the view on the same object as the
    /// orbit.
    /// </summary>
    private static (HeadlessHost Host, CameraOrbit Orbit, Camera3D Camera) Orbiting(Action<CameraOrbit> configure, bool withTarget = true)
    {
        CameraOrbit? orbit = null;
        var host = TestHosts.With(en =>
        {
            var view = en.Create("view");
            var v = view.Add(new Plain3D { Size = new Vector2(4, 4) });
            v.Camera.Position = new Vector3(3, 3, 3); // authored placement, overridden from the first frame
            v.Camera.Rotation = Camera3D.FromHeadingPitch(40, 0);
            orbit = view.Add(new CameraOrbit { target = withTarget ? en.Create("molecule") : null });
            configure(orbit);
        });
        return (host, orbit!, orbit!.GetComponent<View3D>()!.Camera);
    }

    /// <summary>
    /// Looking down makes Forward.Y negative, hence the sign: a value of -0.5 gives a tilt of 30
    /// degrees.
    /// </summary>
    private static float TiltOf(Camera3D c) => MathF.Asin(-c.Forward.Y) * 180f / MathF.PI;

    [Fact]
    public void From_its_first_frame_the_camera_is_tilted_30_degrees_and_stands_at_rotation_times_the_offset_and_holds_without_animation()
    {
        var (host, orbit, cam) = Orbiting(o => o.animate = false);
        host.Step();
        Assert.Equal(30f, TiltOf(cam), 3);
        Assert.Equal(40f, cam.Heading, 3); // taken from the authored rotation at start
        // The offset is one unit up and the distance of 5 back, turned by the kept heading of 40
        // and the fixed tilt of 30.
        var expected = Vector3.Transform(new Vector3(0, 1, -5), Camera3D.FromHeadingPitch(40, 30));
        Assert.True(Vector3.Distance(expected, cam.Position) < 1e-4f, $"{cam.Position} != {expected}");
        host.Seconds(2);
        Assert.Equal(40f, orbit.Heading, 4);
        Assert.Equal(40f, cam.Heading, 3);
    }

    /// <summary>
    /// Doubling the distance doubles the turn. 12 degrees at distance 5 corresponds to an xSpeed of
    /// 120: 120 * 5 * 0.02 = 12.
    /// </summary>
    [Theory]
    [InlineData(5f, 12f)]
    [InlineData(10f, 24f)]
    [InlineData(2.5f, 6f)]
    public void The_automatic_turn_is_xSpeed_times_distance_times_0_02_degrees_per_second(float distance, float degreesPerSecond)
    {
        var (host, orbit, _) = Orbiting(o => o.distance = distance);
        host.Step();
        // Read after the first step, since the heading is taken from the authored rotation at
        // start.
        float start = orbit.Heading;
        host.Seconds(2);
        Assert.Equal(2 * degreesPerSecond, orbit.Heading - start, 2);
        Assert.Equal(distance, orbit.distance);
    }

    [Fact]
    public void A_drag_turns_12_degrees_per_unit_of_Mouse_X_and_setOrbit_twice_leaves_the_automatic_turn_as_it_was()
    {
        // setOrbit flips animate, so a single call turns the automatic turn off and leaves the
        // drag as the only cause of turning.
        var (host, orbit, _) = Orbiting(o => o.setOrbit());
        Assert.False(orbit.animate);
        host.Step();
        float start = orbit.Heading;
        host.PointerTo(new Vector2(600, 300)); // a press after a jump of the pointer: the jump does not turn
        host.Press();
        host.Step();
        host.PointerTo(new Vector2(650, 300)); // 50 px: Mouse X 5
        host.Step();
        host.Release();
        host.PointerTo(new Vector2(700, 300)); // moving without the button turns nothing
        host.Step();
        // 5 axis units at 12 degrees each; neither the jump before the press nor the move after
        // the release adds to it.
        Assert.Equal(start + 60f, orbit.Heading, 3);

        orbit.setOrbit();
        orbit.setOrbit();
        Assert.False(orbit.animate);
    }

    [Fact]
    public void The_wheel_brings_the_camera_5_units_per_axis_unit_and_stops_at_the_limits_however_fast()
    {
        var (host, orbit, cam) = Orbiting(o => o.animate = false);
        host.Step();
        host.Wheel(10); // axis +1
        host.Step();
        Assert.Equal(0.5f, orbit.distance); // 5 - 5 would be 0: held at distanceMin
        host.Wheel(-10);
        host.Step();
        Assert.Equal(5.5f, orbit.distance, 4);
        // An axis of -100 asks for 500 units outward and must stop at 15.
        host.Wheel(-1000);
        host.Step();
        Assert.Equal(15f, orbit.distance);
        // The target is at the origin, so the camera's distance from it includes the one unit of
        // height: the root of 1 + 225, about 15.03.
        Assert.Equal(new Vector3(0, 1, -15).Length(), cam.Position.Length(), 3);
        for (int i = 0; i < 20; i++) { host.Wheel(i % 2 == 0 ? 400 : -900); host.Step(); Assert.InRange(orbit.distance, 0.5f, 15f); }
    }

    [Fact]
    public void Without_a_target_or_after_it_is_gone_the_camera_stays_where_it_is()
    {
        var (host, _, cam) = Orbiting(_ => { }, withTarget: false);
        host.Seconds(1);
        Assert.Equal(new Vector3(3, 3, 3), cam.Position);

        var (host2, orbit2, cam2) = Orbiting(_ => { });
        host2.Step(5);
        host2.Engine.Destroy(orbit2.target);
        host2.Step();
        // Recorded one step after the target is destroyed, so only later movement would fail the
        // test.
        var left = cam2.Position;
        host2.Seconds(1);
        Assert.Equal(left, cam2.Position);
    }

    [Fact]
    public void With_a_pointer_area_only_drags_begun_over_the_view_turn_and_only_the_wheel_over_it_zooms()
    {
        var (host, orbit, _) = Orbiting(o => { o.animate = false; });
        orbit.pointerArea = orbit.GetComponent<View3D>();
        host.Step();
        float start = orbit.Heading;
        // The view reaches from -2 to 2 on both axes, so a press at x = 6 misses it.
        host.DragWorld(new Vector2(6, 3), new Vector2(8, 3)); // begun outside the 4 x 4 view at the origin
        Assert.Equal(start, orbit.Heading, 4);
        host.PointerToWorld(new Vector2(6, 3));
        host.Wheel(5);
        host.Step();
        Assert.Equal(5f, orbit.distance);

        // Moves the pointer onto the view in a step of its own, so this jump isn't part of the
        // drag that follows.
        host.PointerToWorld(new Vector2(-1, 0));
        host.Step();
        host.DragWorld(new Vector2(-1, 0), new Vector2(1, 0)); // 2 units = 144 px: Mouse X 14.4 in all
        // At 72 px per unit the drag gives 14.4 axis units, so 172.8 degrees.
        Assert.Equal(start + 14.4f * 12f, orbit.Heading, 2);
        host.PointerToWorld(Vector2.Zero);
        host.Wheel(5);
        host.Step();
        // A wheel of 5 is half an axis unit, so 2.5 units nearer: 5 - 2.5.
        Assert.Equal(2.5f, orbit.distance, 4);
    }
}
