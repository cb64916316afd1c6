using System.Numerics;
using Valence.Host;
using Valence.Host.Headless;

namespace Valence.Tests.Host;

/// <summary>Events posted between two frames are taken in order and none is lost, however many fall inside one frame.</summary>
public class InputQueueTests
{
    // d/u: pointer down/up; m<x>: move to (x, 100); events before one step, then frames are read until the queue is empty.
    [Theory]
    [InlineData("d u", "D@360 U@360")]
    [InlineData("d u d u", "D@360 U@360 D@360 U@360")]
    [InlineData("m100 d u", "D@100 U@100")]
    [InlineData("m100 d m200 m300 u", "D@100 H@300 U@300")]
    [InlineData("d d u u", "D@360 U@360")]       // a second down without an up between changes nothing
    [InlineData("u", ".@360")]                   // a release with no press held is no event
    public void Pointer_events_inside_one_frame_come_out_one_change_a_frame(string posted, string frames)
    {
        var host = TestHosts.With(_ => { });
        var input = host.Engine.Input;
        host.PointerTo(new Vector2(360, 100));
        host.Step();
        foreach (var w in posted.Split(' '))
        {
            if (w == "d") input.Post(InputEvent.Down());
            else if (w == "u") input.Post(InputEvent.Up());
            else input.Post(InputEvent.Move(new Vector2(float.Parse(w[1..]), 100)));
        }
        var seen = new List<string>();
        do
        {
            host.Step();
            string what = input.GetMouseButtonDown(0) ? "D" : input.GetMouseButtonUp(0) ? "U" : input.GetMouseButton(0) ? "H" : ".";
            seen.Add($"{what}@{input.PointerPosition.X:0}");
        } while (input.Queue.Count > 0);
        Assert.Equal(frames, string.Join(' ', seen));
    }

    [Fact]
    public void An_instant_tap_presses_a_button_and_two_taps_in_one_frame_press_it_twice()
    {
        int presses = 0;
        var host = TestHosts.With(e =>
        {
            var go = e.Create("ok");
            go.Add(new Button { Size = new Vector2(2, 1) }).AddListener(() => presses++);
        });
        host.InstantTapWorld(Vector2.Zero);
        host.Step();
        Assert.Equal(1, presses);

        host.PointerToWorld(Vector2.Zero);
        host.Press(); host.Release(); host.Press(); host.Release();
        host.Step(4);
        Assert.Equal(3, presses);
    }

    [Fact]
    public void Keys_and_characters_keep_their_order_and_a_held_key_repeats()
    {
        var host = TestHosts.With(_ => { });
        var input = host.Engine.Input;
        // Typed fast: "n" down, "n", "n" up, "a" down, "a", "a" up, all before one frame.
        input.Post(InputEvent.KeyDown(Key.N)); input.Post(InputEvent.Char('n')); input.Post(InputEvent.KeyUp(Key.N));
        input.Post(InputEvent.KeyDown(Key.A)); input.Post(InputEvent.Char('a')); input.Post(InputEvent.KeyUp(Key.A));
        host.Step();
        Assert.True(input.GetKeyDown(Key.N));
        Assert.Equal("n", string.Concat(input.Chars.ToArray().Select(c => (char)c)));
        host.Step();
        Assert.True(input.GetKeyUp(Key.N) && input.GetKeyDown(Key.A));
        Assert.Equal("a", string.Concat(input.Chars.ToArray().Select(c => (char)c)));
        host.Step();
        Assert.True(input.GetKeyUp(Key.A));

        input.Post(InputEvent.KeyDown(Key.Down));
        host.Step();
        input.Post(InputEvent.KeyDown(Key.Down)); // the system's repeat
        host.Step();
        Assert.True(input.GetKey(Key.Down) && !input.GetKeyDown(Key.Down) && input.GetKeyPressed(Key.Down));
        input.UseKey(Key.Down);
        Assert.False(input.GetKeyPressed(Key.Down));
    }

    [Fact]
    public void A_full_queue_keeps_its_oldest_events_counts_the_rest_and_moves_in_a_row_fold_into_one()
    {
        var q = new InputQueue();
        for (int i = 0; i < 10; i++) q.Post(InputEvent.Move(new Vector2(i, i)));
        Assert.Equal(1, q.Count);
        Assert.True(q.TryPeek(out var last));
        Assert.Equal(new Vector2(9, 9), last.Point);
        for (int i = 0; i < InputQueue.Capacity + 5; i++) q.Post(InputEvent.Char('x'));
        Assert.Equal(InputQueue.Capacity, q.Count);
        Assert.Equal(6, q.Dropped);
        Assert.True(q.TryPeek(out var first));
        Assert.Equal(InputEventKind.PointerMove, first.Kind);
    }
}

/// <summary>The input path in a steady frame allocates nothing: events taken from the queue, and the focus ring over a scene's buttons.</summary>
public class InputAllocationTests
{
    [Fact]
    public void Taking_events_and_walking_the_focus_ring_allocate_nothing_once_warm()
    {
        var host = new HeadlessHost(e => e.Scenes.Register("buttons", en =>
        {
            for (int i = 0; i < 20; i++)
            {
                var go = en.Create("button" + i);
                go.Position = new Vector3(-6 + (i % 5) * 3, 3 - (i / 5) * 2, 0);
                go.Add(new Button { Size = new Vector2(2.5f, 1.2f) }).AddListener(static () => { });
            }
        })) { DrawEachFrame = false };
        host.Start("buttons");
        host.Step(10);
        var input = host.Engine.Input;
        void Round(int i)
        {
            input.Post(InputEvent.Move(new Vector2(200 + i % 7 * 100, 700))); // below the buttons: a tap on one would press it
            input.Post(InputEvent.Down());
            input.Post(InputEvent.Up());
            input.Post(InputEvent.KeyDown(Key.Tab));
            input.Post(InputEvent.Char('x'));
            input.Post(InputEvent.KeyUp(Key.Tab));
            input.Post(InputEvent.KeyDown(Key.Right));
            input.Post(InputEvent.KeyUp(Key.Right));
            input.Post(InputEvent.Wheel(1));
            while (input.Queue.Count > 0) host.Engine.Step(1f / 60f);
            host.Engine.Step(1f / 60f); // a steady frame with the ring showing
        }
        for (int i = 0; i < 200; i++) Round(i); // warm: every path taken and compiled
        Assert.True(host.Engine.Focus.RingVisible);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Round(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
