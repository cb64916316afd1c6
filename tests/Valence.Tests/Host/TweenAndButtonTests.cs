/*
 * Runs tweens and buttons in a headless host whose clock moves only when a test calls Step or
 * Seconds, so positions and completion counts can be checked at chosen moments. The tween tests
 * start a tween on an object, advance time and read the object's transform. The button tests build
 * their objects in the setup callback of TestHosts.With, then send pointer input and look at which
 * listeners ran.
 */
using System.Numerics;
using Valence.Host;

namespace Valence.Tests.Host;

public class TweenAndButtonTests
{
    [Fact]
    public void A_relative_move_reaches_its_end_and_calls_its_completion_once()
    {
        var host = TestHosts.With(_ => { });
        var go = host.Engine.Create("m");
        go.Position = new Vector3(1, 1, 0);
        int done = 0;
        // Relative means the vector is added to the start: (1, 1, 0) + (4, 0, 0) ends at (5, 1,
        // 0). Halfway through, X is 1 + 4 / 2 = 3.
        host.Engine.Tweens.Move(go, new Vector3(4, 0, 0), 0.5f).SetRelative().OnComplete(() => done++);
        host.Seconds(0.25f);
        Assert.Equal(3, go.Position.X, 3);
        host.Seconds(1);
        // Compared without a tolerance, so the last frame must land exactly on the end value.
        Assert.Equal(new Vector3(5, 1, 0), go.Position);
        Assert.Equal(1, done);
        Assert.Equal(0, host.Engine.Tweens.Count);
    }

    [Fact]
    public void Ping_pong_scale_goes_out_and_back_and_an_endless_tween_stops_by_handle_without_completion()
    {
        var host = TestHosts.With(_ => { });
        var go = host.Engine.Create("s");
        int done = 0;
        // Each loop is one leg of 0.15 s: from 1 to 2, then back to 1. The completion waits for
        // the second leg.
        var t = host.Engine.Tweens.Scale(go, new Vector3(2, 2, 1), 0.15f).SetLoops(2, LoopType.PingPong).OnComplete(() => done++);
        host.Seconds(0.15f);
        Assert.Equal(2, go.LocalScale.X, 3);
        host.Seconds(0.15f);
        Assert.Equal(1, go.LocalScale.X, 3);
        Assert.Equal(1, done);

        // A loop count of -1 never runs out. Three seconds cover ten legs, and done staying at 1
        // shows that neither a leg nor Kill calls the completion.
        var endless = host.Engine.Tweens.Move(go, new Vector3(0, 1, 0), 0.3f).SetLoops(-1, LoopType.PingPong).OnComplete(() => done++);
        host.Seconds(3);
        Assert.True(endless.IsAlive);
        endless.Kill();
        host.Step();
        Assert.Equal(1, done);
        Assert.False(t.IsAlive);
    }

    [Fact]
    public void Back_out_overshoots_before_settling_and_a_tween_dies_with_its_object()
    {
        var host = TestHosts.With(_ => { });
        var go = host.Engine.Create("b");
        host.Engine.Tweens.Scale(go, new Vector3(2, 1, 1), 1f).SetEase(Ease.OutBack);
        float peak = 0;
        // Sixty frames make up the one second of the tween. The peak is taken on each frame
        // because the overshoot is gone by the end.
        for (int i = 0; i < 60; i++) { host.Step(); peak = Math.Max(peak, go.LocalScale.X); }
        Assert.True(peak > 2.05f);
        Assert.Equal(2, go.LocalScale.X, 3);

        var gone = host.Engine.Create("gone");
        int done = 0;
        host.Engine.Tweens.Move(gone, new Vector3(9, 0, 0), 0.1f).OnComplete(() => done++);
        // Destroyed before a frame has run: the tween must be dropped without calling its
        // completion.
        host.Engine.Destroy(gone);
        host.Seconds(0.5f);
        Assert.Equal(0, done);
        Assert.Equal(0, host.Engine.Tweens.Count);
    }

    /// <summary>
    /// Two overlapping buttons, each 2 wide and 1 high. "under" covers X from -1 to 1 and "over"
    /// from -0.5 to 1.5, so 0.6 hits both, -0.8 only "under" and 1.3 only "over". The higher Order
    /// puts "over" on top.
    /// </summary>
    private static (Button A, Button B, List<string> Pressed) TwoButtons(Engine e)
    {
        var pressed = new List<string>();
        Button Make(string name, Vector3 at, int order)
        {
            var go = e.Create(name);
            go.Position = at;
            go.Add(new Image { Picture = new Picture(name, new Vector2(2, 1)), Order = order });
            var b = go.Add(new Button());
            b.AddListener(() => pressed.Add(name));
            return b;
        }
        return (Make("under", Vector3.Zero, 0), Make("over", new Vector3(0.5f, 0, 0), 1), pressed);
    }

    [Fact]
    public void A_press_and_release_on_a_button_invokes_it_only_the_topmost_takes_it_and_a_stopped_button_ignores_it()
    {
        (Button A, Button B, List<string> Pressed) b = default;
        var host = TestHosts.With(e => b = TwoButtons(e));
        host.TapWorld(new Vector2(0.6f, 0)); // both contain it; "over" is drawn on top
        host.TapWorld(new Vector2(-0.8f, 0)); // only "under"
        Assert.Equal(new[] { "over", "under" }, b.Pressed!);

        b.B!.Interactable = false;
        // Only "over" covers this point, so a count still at 2 means the tap was ignored.
        host.TapWorld(new Vector2(1.3f, 0));
        Assert.Equal(2, b.Pressed!.Count);
        b.B.Interactable = true;

        // pressed on one button, released elsewhere: nothing
        host.PointerToWorld(new Vector2(-0.8f, 0));
        host.Press();
        host.Step();
        Assert.True(b.A!.IsHeld);
        host.PointerToWorld(new Vector2(5, 3));
        host.Release();
        host.Step();
        Assert.Equal(2, b.Pressed.Count);
    }

    [Fact]
    public void A_fault_in_a_bound_operation_is_logged_and_other_operations_still_run()
    {
        var ran = false;
        var host = TestHosts.With(e =>
        {
            var go = e.Create("btn");
            go.Add(new Image { Picture = new Picture("p", new Vector2(1, 1)) });
            var b = go.Add(new Button());
            // The throwing listener is added first, so the second one runs only if the fault is
            // contained per listener.
            b.AddListener(() => throw new IndexOutOfRangeException());
            b.AddListener(() => ran = true);
        });
        host.Click("btn");
        Assert.True(ran);
        Assert.Contains(host.Log.Lines, l => l.Contains("btn/Button.OnClick") && l.Contains("IndexOutOfRange"));
    }
}
