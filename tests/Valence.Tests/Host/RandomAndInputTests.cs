/*
 * Checks the ranges and repeatability of GameRandom, the per-frame input state, and the camera's
 * mapping between screen and world. Input set on the headless host takes effect at the next Step,
 * so the input test alternates changes, steps and asserts, and their order matters.
 */
using System.Numerics;
using Valence.Host;

namespace Valence.Tests.Host;

public class RandomAndInputTests
{
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    [InlineData(5, 9)]
    [InlineData(7, 2)]
    public void Integer_draws_never_reach_max_except_that_an_empty_range_gives_min(int min, int max)
    {
        var r = new GameRandom(7);
        // With a fixed seed, 2000 draws must hit every value: 5 to 9 gives 5, 6, 7 and 8, while
        // the reversed 7 to 2 gives 7 alone.
        var seen = Enumerable.Range(0, 2000).Select(_ => r.Range(min, max)).ToHashSet();
        if (max <= min) Assert.Equal(new[] { min }, seen);
        else Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void Float_draws_stay_within_both_ends_and_the_same_seed_repeats()
    {
        var a = new GameRandom(3);
        var b = new GameRandom(3);
        for (int i = 0; i < 5000; i++)
        {
            float x = a.Range(-1f, 2f);
            Assert.InRange(x, -1f, 2f);
            Assert.Equal(x, b.Range(-1f, 2f));
            Assert.InRange(a.Value, 0f, 1f);
            // Takes a draw from b to match the a.Value above; otherwise the two sequences would
            // drift apart.
            b.Value.ToString();
        }
    }

    [Fact]
    public void Pointer_edges_axes_and_the_back_key_follow_the_sampled_frames()
    {
        var host = TestHosts.With(_ => { });
        var input = host.Engine.Input;
        // This first step sets the position that the next frame's mouse movement is measured from.
        host.PointerTo(new Vector2(640, 360));
        host.Step();
        host.PointerTo(new Vector2(700, 300));
        host.Press();
        host.Wheel(2);
        host.Step();
        Assert.True(input.GetMouseButtonDown(0) && input.GetButtonDown("Fire1") && input.GetButton("Fire1"));
        // The pointer moved 60 pixels, and the axis reports a tenth of that.
        Assert.Equal(6f, input.GetAxis("Mouse X"), 4);
        Assert.Equal(0.2f, input.GetAxis("Mouse ScrollWheel"), 4);
        // 720 pixels over 10 units is 72 per unit; screen y runs down and world y up, so (360 -
        // 300) / 72 is positive.
        Assert.Equal(new Vector2(60f / 72, 60f / 72), input.PointerWorld);
        host.Step();
        Assert.False(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButton(0));
        Assert.Equal(0f, input.GetAxis("Mouse ScrollWheel"));
        host.Release();
        host.SetKey(Key.Escape, true);
        host.Step();
        Assert.True(input.GetMouseButtonUp(0));
        // Escape has only just gone down in this frame; its up edge comes after the next step.
        Assert.False(input.GetKeyUp(Key.Escape));
        host.SetKey(Key.Escape, false);
        host.Step();
        Assert.True(input.GetKeyUp(Key.Escape));
        Assert.Throws<ArgumentException>(() => input.GetAxis("Jump"));
    }

    [Fact]
    public void The_camera_maps_the_virtual_screen_to_ten_world_units_high()
    {
        var cam = new Camera();
        Assert.Equal(new Vector2(0, 0), cam.ScreenToWorld(new Vector2(640, 360)));
        Assert.Equal(new Vector2(-640f / 72, 5), cam.ScreenToWorld(new Vector2(0, 0)));
        Assert.Equal(new Vector2(1280, 720), cam.WorldToScreen(new Vector2(640f / 72, -5)));
    }
}
