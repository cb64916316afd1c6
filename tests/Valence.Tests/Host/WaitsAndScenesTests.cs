using Valence.Host;
using Valence.Host.Headless;

namespace Valence.Tests.Host;

public class WaitsAndScenesTests
{
    [Fact]
    public void Waits_resume_after_their_game_seconds_and_a_later_wait_does_not_cancel_an_earlier_one()
    {
        var journal = new List<string>();
        Probe? p = null;
        var host = TestHosts.With(e => p = e.Create("a").Add(new Probe { Journal = journal }));
        host.Step();
        // Drops what the probe noted while starting up, so the checks below see the waits alone.
        journal.Clear();
        // A wait of 0.2 s is 12 frames. This one is due at step 12, so it is still open after 6 +
        // 5 = 11 steps. The second, asked for at step 6, is due at step 18.
        p!.StartRoutine(p.WaitThen(0.2f, "first"));
        host.Step(6); // 0.1 s
        p.StartRoutine(p.WaitThen(0.2f, "second"));
        host.Step(5);
        Assert.DoesNotContain("a.first", journal);
        host.Step(1); // 0.2 s after the first request
        Assert.Contains("a.first", journal);
        Assert.DoesNotContain("a.second", journal);
        host.Step(6);
        Assert.Contains("a.second", journal);
    }

    [Fact]
    public void A_scene_load_happens_at_the_end_of_the_frame_and_keeps_only_kept_objects()
    {
        GameObject? kept = null, dropped = null;
        var host = TestHosts.With(e =>
        {
            kept = e.Create("kept");
            e.KeepAcrossLoads(kept);
            dropped = e.Create("dropped");
        });
        Assert.Equal("test", host.Engine.Scenes.ActiveName);
        host.Engine.Scenes.Load("other");
        Assert.False(dropped!.IsDestroyed); // not before the frame ends
        host.Step();
        Assert.Equal(("other", 1), (host.Engine.Scenes.ActiveName, host.Engine.Scenes.ActiveIndex));
        Assert.True(dropped.IsDestroyed);
        Assert.False(kept!.IsDestroyed);
        Assert.Same(kept, host.Engine.Find("kept"));
        // Scenes load by index as well as by name: 0 is "test" and 1 is "other".
        host.Engine.Scenes.Load(0);
        host.Step();
        Assert.Equal("test", host.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void Parts_built_after_a_load_come_one_a_frame_all_at_once_before_input_and_never_into_the_next_scene()
    {
        var built = new List<string>();
        var host = new HeadlessHost(e =>
        {
            e.Scenes.Register("parts", en =>
            {
                en.Create("first");
                foreach (var name in new[] { "a", "broken", "b", "c" })
                    en.BuildsAfter(() =>
                    {
                        if (name == "broken") throw new InvalidOperationException("a part that fails");
                        built.Add(name);
                        en.Create(name).Add(new Probe());
                    });
            });
            e.Scenes.Register("other", _ => { });
        });
        host.Start("other");

        // Loaded in a frame: the scene's own objects at once, its parts one at the start of each frame after.
        host.Engine.Scenes.Load("parts");
        host.Step();
        Assert.Equal((true, 4), (host.Engine.Find("first") != null, host.Engine.PartsToBuild));
        host.Step();
        Assert.Equal(["a"], built);
        // A part's components wake when it is built and start and update in that same frame.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], host.Engine.Find("a")!.GetComponent<Probe>()!.Journal);
        host.Step(); // the failing part is reported and counts as built
        Assert.Contains(host.Log.Lines, l => l.Contains("scene parts build") && l.Contains("a part that fails"));

        // A frame with a press builds all that are left before its input is handled.
        host.PointerTo(new(10, 10));
        host.Press();
        host.Step();
        Assert.Equal(["a", "b", "c"], built);
        Assert.Equal(0, host.Engine.PartsToBuild);

        // A load drops what its scene had not built yet; loading at once builds it all.
        built.Clear();
        host.Engine.Scenes.Load("parts");
        host.Step();
        host.Engine.Scenes.Load("other");
        host.Step(3);
        Assert.Empty(built);
        Assert.Null(host.Engine.Find("a"));
        host.Start("parts");
        Assert.Equal(["a", "b", "c"], built);

        // The window's start loads at once but leaves the parts to the frames after its first.
        built.Clear();
        host.Engine.Scenes.LoadNow("parts", partsLater: true);
        Assert.Equal(4, host.Engine.PartsToBuild);
        host.Step();
        Assert.Equal(["a"], built);
    }

    [Fact]
    public void A_part_built_after_its_load_is_drawn_updated_and_found_in_the_order_it_would_have_had_built_at_once()
    {
        var updated = new List<string>();
        void Mark(GameObject go)
        {
            go.Add(new Label { Text = go.Name, FontSize = 20 });
            go.Add(new Probe { OnUpdate = p => updated.Add(p.GameObject.Name) });
        }
        int dBuilt = 0;
        Engine.ScenePart? asked = null;
        var host = new HeadlessHost(e =>
        {
            e.Scenes.Register("parts", en =>
            {
                var a = en.Create("a");
                Mark(a);
                Mark(en.Create("a1", a));
                en.BuildsAfter(() =>
                {
                    Mark(en.Create("b"));
                    Mark(en.Create("b2", a)); // under an object the scene built before the part
                });
                Mark(en.Create("a3", a));
                // A part built only when asked for: the scene's controller asks for it at its start (the molecule it deals first).
                var d = asked = en.BuildsWhenAsked(() => { dBuilt++; Mark(en.Create("d", a)); });
                Mark(en.Create("c"));
                en.Find("c")!.Add(new Probe { OnStart = p => p.Engine.BuildNow(d) });
            });
            e.Scenes.Register("other", _ => { });
        });
        string[] made = ["a", "a1", "b", "b2", "a3", "d", "c"];
        (string[] Updates, string[] Drawn, string[] Children) Look()
        {
            updated.Clear();
            host.Step();
            var canvas = new RecordingCanvas();
            host.Engine.Draw(canvas);
            return ([.. updated], [.. canvas.Texts.Select(t => t.Text)], [.. host.Engine.Find("a")!.Children.Select(c => c.Name)]);
        }

        host.Start("parts"); // built at once
        host.Step(); // its start, which asks for "d"
        var once = Look();
        Assert.Equal(made, once.Updates);
        Assert.Equal(made, once.Drawn);
        Assert.Equal(["a1", "b2", "a3", "d"], once.Children);
        Assert.Equal(1, dBuilt);

        host.Start("other");
        dBuilt = 0;
        host.Engine.Scenes.Load("parts");
        host.Step(); // the load
        host.Step(); // the part in its turn, and "d" as the start asks for it
        Assert.Equal((1, 0), (dBuilt, host.Engine.PartsToBuild));
        var later = Look();
        Assert.Equal(once.Updates, later.Updates);
        Assert.Equal(once.Drawn, later.Drawn);
        Assert.Equal(once.Children, later.Children);
        Assert.Equal(1, dBuilt);

        // A part of a scene gone is not built when asked for.
        var gone = asked!;
        host.Start("other");
        host.Engine.BuildNow(gone);
        Assert.Equal((1, null), (dBuilt, host.Engine.Find("d")));
    }

    [Fact]
    public void An_unknown_scene_fails_the_caller_with_the_hosts_error_and_the_game_goes_on()
    {
        // The load is asked for inside Update, so the error surfaces there. It must be logged
        // under that component while the active scene stays as it was.
        var host = TestHosts.With(e => e.Create("a").Add(new Probe { OnUpdate = p => p.Engine.Scenes.Load("nowhere") }));
        host.Step(2);
        Assert.Equal("test", host.Engine.Scenes.ActiveName);
        Assert.Contains(host.Log.Lines, l => l.Contains("a/Probe.Update") && l.Contains("nowhere"));
    }

    [Fact]
    public void Templates_build_an_object_at_a_position_and_wake_it_after_the_build()
    {
        var journal = new List<string>();
        var host = TestHosts.With(e => e.Templates.Register("ball", en =>
        {
            var go = en.Create("ball");
            var probe = go.Add(new Probe { Journal = journal });
            // Set after Add has returned. The "!" in the "ball.Awake!" entry therefore proves that
            // Awake waited until the builder was done.
            probe.Tagline = "!";
            return go;
        }));
        var parent = host.Engine.Create("holder");
        parent.Position = new System.Numerics.Vector3(1, 1, 0);
        // The position is in world space even with a parent: (2, 3, 0) less the holder's (1, 1, 0)
        // gives the local (1, 2, 0).
        var ball = host.Engine.Instantiate("ball", new System.Numerics.Vector3(2, 3, 0), parent);
        Assert.Equal(new System.Numerics.Vector3(2, 3, 0), ball.Position);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), ball.LocalPosition);
        Assert.Equal(new[] { "ball.Awake!", "ball.OnEnable" }, journal);
        Assert.Same(ball, parent.Children.Single());
    }

    [Fact]
    public void World_and_local_transforms_compose_through_parents()
    {
        var host = TestHosts.With(_ => { });
        var p = host.Engine.Create("p");
        p.Position = new System.Numerics.Vector3(2, 0, 0);
        p.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        p.LocalRotation = 90;
        var c = host.Engine.Create("c", p);
        // Scale comes first, then rotation, then the parent's position: (1, 0) becomes (2, 0),
        // turns by 90 degrees to (0, 2) and moves to (2, 2).
        c.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        var w = c.Position;
        Assert.Equal(2, w.X, 4);
        Assert.Equal(2, w.Y, 4);
        // The way back: (2, -2) less (2, 0) is (0, -2), turned by -90 degrees it is (-2, 0), and
        // halved (-1, 0).
        c.Position = new System.Numerics.Vector3(2, -2, 0);
        Assert.Equal(-1, c.LocalPosition.X, 4);
        Assert.Equal(0, c.LocalPosition.Y, 4);
        Assert.Equal(90, c.Rotation);
    }
}
