/*
 * Pins down the order in which the engine calls a component's lifecycle methods and when it leaves
 * them out. Each test but the last builds a scene with Probe components that write "name.Method"
 * to a journal, steps the host, and compares the journal with what the frames should have
 * produced. Journals are often cleared midway, so that a later check sees only what came after a
 * change.
 */
using Valence.Host;

namespace Valence.Tests.Host;

public class LifecycleTests
{
    [Fact]
    public void Built_objects_wake_after_the_build_then_start_update_and_late_update_in_frame_order()
    {
        var journal = new List<string>();
        Probe? probe = null;
        var host = TestHosts.With(e =>
        {
            probe = e.Create("a").Add(new Probe { Journal = journal });
            probe.Tagline = " with authored value"; // set after Add: awake must still see it
        });
        // No step has run yet: waking and enabling belong to the end of the build, while Start
        // waits for the first frame.
        Assert.Equal(new[] { "a.Awake with authored value", "a.OnEnable" }, journal);
        host.Step();
        Assert.Equal(new[] { "a.Awake with authored value", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, journal);
        host.Step();
        Assert.Equal(1, journal.Count(j => j == "a.Start"));
        Assert.Equal(2, journal.Count(j => j == "a.Update"));
    }

    [Fact]
    public void Hiding_stops_updates_and_ends_waits_showing_enables_again_without_a_second_start()
    {
        var journal = new List<string>();
        Probe? probe = null;
        var host = TestHosts.With(e => probe = e.Create("a").Add(new Probe { Journal = journal }));
        host.Step();
        // The wait has to be under way before the object is hidden, or there would be nothing for
        // hiding to end.
        probe!.StartRoutine(probe.WaitThen(0.5f, "waited"));
        probe.GameObject.SetActive(false);
        // Hiding writes its OnDisable entry at once, so clearing after it leaves the journal for
        // the hidden second alone.
        journal.Clear();
        host.Seconds(1);
        Assert.Empty(journal); // nothing at all while hidden
        probe.GameObject.SetActive(true);
        // A second is longer than the 0.5 s wait, so a wait that had merely been paused would
        // finish here and show up as "a.waited".
        host.Seconds(1);
        Assert.Equal("a.OnEnable", journal[0]);
        Assert.DoesNotContain("a.Start", journal);
        Assert.DoesNotContain("a.waited", journal);
        Assert.Contains("a.Update", journal);
    }

    [Fact]
    public void Hiding_a_parent_disables_its_children_and_stops_their_updates()
    {
        var journal = new List<string>();
        GameObject? parent = null;
        var host = TestHosts.With(e =>
        {
            parent = e.Create("p");
            e.Create("c", parent).Add(new Probe { Journal = journal });
        });
        // The child must be awake and enabled first, since only then does hiding the parent have
        // something to disable.
        host.Step();
        parent!.SetActive(false);
        Assert.Contains("c.OnDisable", journal);
        journal.Clear();
        host.Step(3);
        Assert.Empty(journal);
        // Hiding the parent leaves the child's own flag set; the child is inactive only through
        // the hierarchy.
        Assert.False(parent.Find("c")!.ActiveInHierarchy);
        Assert.True(parent.Find("c")!.ActiveSelf);
    }

    [Fact]
    public void An_object_created_inactive_is_awoken_when_first_shown()
    {
        var journal = new List<string>();
        GameObject? go = null;
        var host = TestHosts.With(e =>
        {
            go = e.Create("late");
            // Switched off before the probe is added, so the build ends without waking it and the
            // whole sequence falls after the later SetActive(true).
            go.SetActive(false);
            go.Add(new Probe { Journal = journal });
        });
        host.Step();
        Assert.Empty(journal);
        go!.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.LateUpdate" }, journal);
    }

    [Fact]
    public void Removal_happens_at_the_end_of_the_frame_and_then_the_object_reports_it_is_gone()
    {
        var journal = new List<string>();
        GameObject? a = null, b = null;
        var host = TestHosts.With(e =>
        {
            a = e.Create("a");
            // The lambda reads b when a updates, by which time the build has assigned it, although
            // b is created on the next line.
            a.Add(new Probe { Journal = journal, OnUpdate = p => p.Engine.Destroy(b) });
            b = e.Create("b");
            b.Add(new Probe { Journal = journal });
        });
        host.Step();
        // b was destroyed during a's update but still updated this frame, then removed
        Assert.Contains("b.Update", journal);
        Assert.Equal("b.OnDestroy", journal[^1]);
        Assert.True(b!.IsDestroyed);
        Assert.Null(host.Engine.Find("b"));
        Assert.False(a!.IsDestroyed);
    }

    [Fact]
    public void A_fault_in_one_component_is_logged_with_its_names_and_the_frame_goes_on()
    {
        var journal = new List<string>();
        var host = TestHosts.With(e =>
        {
            e.Create("broken").Add(new Probe { OnUpdate = _ => throw new KeyNotFoundException("no key \"x\"") });
            e.Create("fine").Add(new Probe { Journal = journal });
        });
        // Two frames show that the throwing component is not switched off after its first fault:
        // it logs one error in each, while "fine" still updates both times.
        host.Step(2);
        Assert.Equal(2, journal.Count(j => j == "fine.Update"));
        Assert.Equal(2, host.Log.ErrorCount);
        Assert.Contains(host.Log.Lines, l => l.Contains("broken/Probe.Update") && l.Contains("KeyNotFoundException"));
    }

    [Fact]
    public void The_frame_time_is_capped_at_a_third_of_a_second()
    {
        var host = TestHosts.With(_ => { });
        // Five seconds are asked for in one frame, and the engine's delta must come out as 1/3 s.
        host.FrameTime = 5f;
        host.Step();
        Assert.Equal(1f / 3f, host.Engine.Time.DeltaTime, 5);
    }
}
