using System.Numerics;
using Valence.Content;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Tests.MoleculeMaker;

namespace Valence.Tests.Window;

/// <summary>Every frame the window shows, saved one by one (VALENCE_FRAME_DUMP) and looked at.</summary>
[Collection(nameof(FrameTests))]
[Trait("Category", "Window")]
public sealed class FrameTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("valence-frames-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void A_new_players_how_to_card_comes_up_without_a_black_frame()
    {
        // Fresh settings: the first PLAY brings the catch game's card, whose pictures are drawn for the first time;
        // going on starts the game under it, and the "?" brings the card back over the game.
        var script = Path.Combine(dir, "card.txt");
        File.WriteAllLines(script, ["10 click 640 360", "40 click playButton", "80 click howToOkButton", "110 click playHelpButton"]);
        var frames = Path.Combine(dir, "frames");
        var run = PlayDumped(dir, script, 140, frames);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(File.ReadAllLines(Path.Combine(dir, "log.txt")), l => l.StartsWith("currentCompoundID = "));
        AssertNoBlackFrame(frames, 140);
    }

    /// <summary>Every saved frame shows a backdrop in its four corners, never black (a dim darkens it, no more).</summary>
    /// <summary>Plays an input script for this many frames at a fixed step, with every frame saved into <paramref name="dump"/>.</summary>
    internal static GameRun PlayDumped(string dir, string script, int frames, string dump) => GameProcess.Run(
        ["--frames", $"{frames}", "--fixed-dt", "0.016667", "--seed", "3", "--input", script,
         "--settings", Path.Combine(dir, "settings.json"), "--log", Path.Combine(dir, "log.txt")],
        timeoutSeconds: GameProcess.LimitFor(frames, dumped: true),
        env: new Dictionary<string, string> { ["VALENCE_FRAME_DUMP"] = dump });

    internal static void AssertNoBlackFrame(string frames, int count)
    {
        var bad = new List<string>();
        for (int f = 1; f <= count; f++)
        {
            var path = Path.Combine(frames, $"frame-{f:00000}.png");
            Assert.True(File.Exists(path), $"frame {f} was not saved");
            var png = PngImage.Load(path);
            foreach (var (x, y) in new[] { (3, 3), (png.Width - 4, 3), (3, png.Height - 4), (png.Width - 4, png.Height - 4) })
            {
                var (r, g, b) = png[x, y];
                if (Math.Max(r, Math.Max(g, b)) < 12) { bad.Add($"frame {f}: black at ({x}, {y})"); break; }
            }
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [WindowFact]
    public void The_first_frame_back_at_the_menu_shows_the_menu_not_its_splash()
    {
        // The press at frame 60 loads the menu at the end of that frame's update: the frame drawn then is the menu's first.
        var script = Path.Combine(dir, "back.txt");
        GameProcess.SeenEveryCard(dir); // a returning player: the molecule maker opens without its card
        File.WriteAllLines(script, ["10 click 640 360", "30 click gameModeButton2", "60 click backButton"]);
        var shot = Path.Combine(dir, "back.png");
        int first = 0;
        var times = Path.Combine(dir, "times.txt");
        var run = GameProcess.Run(
            ["--frames", "61", "--screenshot", shot, "--fixed-dt", "0.016667", "--seed", "3", "--input", script,
             "--settings", Path.Combine(dir, "settings.json"), "--log", Path.Combine(dir, "log.txt")],
            env: new Dictionary<string, string> { ["VALENCE_FRAME_TIMES"] = times });

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var line in File.ReadAllLines(times))
            if (line.EndsWith(" " + SceneCatalog.Main, StringComparison.Ordinal) && int.Parse(line.Split(' ')[0]) > 30) { first = int.Parse(line.Split(' ')[0]); break; }
        Assert.Equal(61, first); // the screenshot is of the menu's first frame after the trip
        var (r, g, b) = PngImage.Load(shot)[330, 356]; // the middle of PLAY, green; the splash is navy there
        Assert.True(g > 150 && r < 120 && b < 150, $"({r}, {g}, {b}) at PLAY's middle");
    }

    [WindowFact]
    public void A_second_return_to_the_menu_renders_none_of_its_pictures_again()
    {
        // The menu's row of wide buttons look alike: each must get its own texture back, not one of them.
        var script = Path.Combine(dir, "trip.txt");
        GameProcess.SeenEveryCard(dir); // a returning player: the molecule maker opens without its card
        File.WriteAllLines(script, ["10 click 640 360", "30 click gameModeButton2", "60 click backButton", "90 click gameModeButton2", "120 click backButton"]);
        var run = GameProcess.Run(
            ["--frames", "150", "--fixed-dt", "0.016667", "--seed", "3", "--input", script,
             "--settings", Path.Combine(dir, "settings.json"), "--log", Path.Combine(dir, "log.txt")],
            timeoutSeconds: GameProcess.LimitFor(150));

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllLines(Path.Combine(dir, "log.txt"));
        Assert.Equal(3, log.Count(l => l == "currentLang is ENG")); // the menu was loaded three times
        var cache = log.Last(l => l.StartsWith("Texture cache: ", StringComparison.Ordinal));
        // (What the menu holds out of sight and had not made yet may be made now, ahead: that is not rendering again.)
        var rendered = System.Text.RegularExpressions.Regex.Match(cache, @"(\d+) rendered since the scene's load \((\d+) of them ahead");
        Assert.True(rendered.Success && rendered.Groups[1].Value == rendered.Groups[2].Value, cache);
        // Each standing picture comes back with its bake, drawn from it at once rather than filtered until baked again
        // (nine were baked again when spares let go of their bakes). Two pictures alike may take each other's spare,
        // and then a bake made for the other's place: at most one such here.
        var baked = System.Text.RegularExpressions.Regex.Match(cache, @"\((\d+) since the scene's load\)");
        Assert.True(baked.Success && int.Parse(baked.Groups[1].Value) <= 1, cache);
    }

    [WindowFact]
    public void A_first_visit_fades_in_drawn_from_its_bakes()
    {
        // The molecule maker's pictures are made behind its backdrop and baked where they stand before the scene fades
        // in: its first frame drawn draws as many pictures from bakes as it does at rest (none, before: the fade was
        // drawn filtered, in frames of more than twice the scene's own).
        var script = Path.Combine(dir, "trip.txt");
        GameProcess.SeenEveryCard(dir);
        File.WriteAllLines(script, ["10 click 640 360", "60 click gameModeButton2"]);
        var times = Path.Combine(dir, "times.txt");
        var run = GameProcess.Run(
            ["--frames", "160", "--fixed-dt", "0.016667", "--seed", "3", "--input", script,
             "--settings", Path.Combine(dir, "settings.json"), "--log", Path.Combine(dir, "log.txt")],
            env: new Dictionary<string, string> { ["VALENCE_FRAME_TIMES"] = times }, timeoutSeconds: GameProcess.LimitFor(160));

        Assert.True(run.ExitCode == 0, run.ToString());
        // frame ms update made compiled baked filtered scene
        var frames = File.ReadAllLines(times).Select(l => l.Split(' ')).Where(f => f[^1] == SceneCatalog.MoleculeMaker)
            .Select(f => (Frame: int.Parse(f[0]), Baked: int.Parse(f[5]), Filtered: int.Parse(f[6]))).ToList();
        var first = frames.First(f => f.Baked + f.Filtered > 0);
        var rest = frames[^1];
        Assert.True(rest.Baked > 0, $"the molecule maker at rest draws nothing from bakes: {rest}");
        Assert.True(first.Baked >= rest.Baked, $"its first frame drawn {first}, at rest {rest}");
    }

    [WindowFact]
    public void Play_makes_nothing_in_its_first_frames_the_menu_made_it_ahead()
    {
        // A returning player waits at the menu a while, then plays: the card of the compound dealt, the counters' font
        // sizes, the field and the flask were made in the menu's spare frames, so PLAY's frames draw from what is at hand.
        const int play = 900;
        var script = Path.Combine(dir, "play.txt");
        GameProcess.SeenEveryCard(dir);
        File.WriteAllLines(script, ["10 click 640 360", $"{play} click playButton"]);
        var times = Path.Combine(dir, "times.txt");
        var run = GameProcess.Run(
            ["--frames", $"{play + 30}", "--fixed-dt", "0.016667", "--seed", "3", "--input", script,
             "--settings", Path.Combine(dir, "settings.json"), "--log", Path.Combine(dir, "log.txt")],
            env: new Dictionary<string, string> { ["VALENCE_FRAME_TIMES"] = times }, timeoutSeconds: GameProcess.LimitFor(play + 30));

        Assert.True(run.ExitCode == 0, run.ToString());
        var made = File.ReadAllLines(times).Select(l => l.Split(' ')).ToDictionary(f => int.Parse(f[0]), f => int.Parse(f[3]));
        Assert.True(made.Where(m => m.Key < play).Sum(m => m.Value) > 0, "the menu made nothing at all: no work was counted");
        // The press is read in frame `play`'s update; it and the frames after it, until what changed settles, make nothing.
        var busy = Enumerable.Range(play, 16).Where(f => made[f] > 0).Select(f => $"frame {f}: {made[f]}").ToList();
        Assert.True(busy.Count == 0, string.Join(", ", busy));
    }

}

/// <summary>The longest trips of the frame checks, each in a collection of its own so that they run beside the others.</summary>
public abstract class FrameTrip : IDisposable
{
    protected readonly string dir = Directory.CreateTempSubdirectory("valence-frames-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);
}

[Collection(nameof(LoadFrameTests))]
[Trait("Category", "Window")]
public sealed class LoadFrameTests : FrameTrip
{
    [WindowFact]
    public void No_frame_is_black_or_without_its_background_across_loads_panels_and_new_pictures()
    {
        // In the molecule maker: from the first element button to the middle of the build area.
        Vector2 from, to;
        using (SharedStateGate.Hold())
        {
            var maker = new HeadlessHost(TestContent.Configure, seed: 3).Start(SceneCatalog.MoleculeMaker);
            maker.Step();
            var cam = maker.Engine.Camera;
            from = cam.WorldToScreen(maker.Find("elementButton0").Position2);
            to = cam.WorldToScreen(MoleculeMakerPlay.AreaDropPoint);
        }
        // A returning player, who has seen the games' how-to cards: the trip goes straight into the games.
        GameProcess.SeenEveryCard(dir);
        var script = Path.Combine(dir, "trip.txt");
        File.WriteAllLines(script,
        [
            "10 click 640 360",                 // the splash goes
            "30 click settingsButton",          // a panel opens: its pictures are drawn for the first time
            "55 click settingsCloseButton",
            "70 click gameModeButton2",         // a scene load: the molecule maker
            $"115 drag {from.X:0} {from.Y:0} {to.X:0} {to.Y:0} 8", // a tile, then a molecule: new pictures mid-scene
            "145 click backButton",             // back to the menu: another load
            "175 click playButton",             // the catch game's pictures, drawn for the first time
        ]);
        var frames = Path.Combine(dir, "frames");
        var run = FrameTests.PlayDumped(dir, script, 205, frames);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllLines(Path.Combine(dir, "log.txt"));
        Assert.Contains("Create Element", log); // the drag reached the molecule maker
        // Back at the menu, its pictures took the textures they had before the trip instead of being rendered again.
        var report = log.Last(l => l.StartsWith("Texture cache: "));
        var cache = System.Text.RegularExpressions.Regex.Match(report, @"(\d+) taken again\b");
        Assert.True(cache.Success && int.Parse(cache.Groups[1].Value) >= 10, report);
        FrameTests.AssertNoBlackFrame(frames, 205);
        // The molecule maker's first visit has it shown over its backdrop while its new pictures are rendered, then
        // faded in; the menu, whose textures were at hand, comes back at once.
        Assert.Contains(", 1 scenes shown over their backdrop first", report);
        var button = ((int)from.X, (int)from.Y);
        var steady = PngImage.Load(Path.Combine(frames, "frame-00114.png"))[button.Item1, button.Item2];
        int veiled = Enumerable.Range(69, 6).Count(f => PngImage.Load(Path.Combine(frames, $"frame-{f:00000}.png"))[button.Item1, button.Item2] != steady);
        Assert.True(veiled >= 3, $"{veiled} frames after the load show the backdrop without the element button");
        Assert.Equal(steady, PngImage.Load(Path.Combine(frames, "frame-00110.png"))[button.Item1, button.Item2]); // and then the scene
    }
}

[Collection(nameof(BakedFrameTests))]
[Trait("Category", "Window")]
public sealed class BakedFrameTests : FrameTrip
{
    [WindowFact]
    public void Pictures_baked_where_they_stand_and_drawn_in_slices_look_as_drawn_whole_in_every_frame()
    {
        // Standing pictures are drawn from textures resampled onto the pixels they stand on; moving, growing and
        // changed ones are drawn filtered; panels and buttons from textures of their corners and edges, in slices. One trip, played both ways: the splash going, the settings panel sliding
        // in and out, the menu's bobbing atoms and pulsing PLAY, a load, the catch game's falling elements and card.
        GameProcess.SeenEveryCard(dir);
        var script = Path.Combine(dir, "trip.txt");
        File.WriteAllLines(script,
            ["10 click 640 360", "30 click settingsButton", "50 click settingsCloseButton", "65 click gameModeButton2", "90 click backButton", "105 click playButton"]);
        const int frames = 135;
        string Play(string name, bool baking)
        {
            var dump = Path.Combine(dir, name);
            var env = new Dictionary<string, string> { ["VALENCE_FRAME_DUMP"] = dump };
            if (!baking) env["VALENCE_NO_BAKE"] = "1";
            var run = GameProcess.Run(
                ["--frames", $"{frames}", "--fixed-dt", "0.016667", "--seed", "3", "--input", script,
                 "--settings", Path.Combine(dir, "settings.json"), "--log", Path.Combine(dir, name + ".txt")],
                timeoutSeconds: GameProcess.LimitFor(frames, dumped: true), env: env);
            Assert.True(run.ExitCode == 0, run.ToString());
            return dump;
        }
        string Bakes(string name) => System.Text.RegularExpressions.Regex.Match(
            File.ReadAllLines(Path.Combine(dir, name + ".txt")).Last(l => l.StartsWith("Texture cache: ", StringComparison.Ordinal)), @"(\d+) baked").Groups[1].Value;
        int PeakKiB(string name) => int.Parse(System.Text.RegularExpressions.Regex.Match(
            File.ReadAllLines(Path.Combine(dir, name + ".txt")).Last(l => l.StartsWith("Texture cache: ", StringComparison.Ordinal)), @"at most \d+ pictures \((\d+) KiB\)").Groups[1].Value);
        var baked = Play("baked", baking: true);
        var filtered = Play("filtered", baking: false);

        Assert.True(int.Parse(Bakes("baked")) >= 20, Bakes("baked")); // the standing panels and buttons of three screens
        Assert.Equal("0", Bakes("filtered"));
        // Panels and buttons drawn in slices keep only their corners and edges: the trip's textures take a fraction.
        Assert.True(PeakKiB("baked") * 3 < PeakKiB("filtered"), $"{PeakKiB("baked")} KiB of textures at most, drawn whole {PeakKiB("filtered")} KiB");
        var bad = new List<string>();
        for (int f = 1; f <= frames; f++)
        {
            var a = PngImage.Load(Path.Combine(baked, $"frame-{f:00000}.png"));
            var b = PngImage.Load(Path.Combine(filtered, $"frame-{f:00000}.png"));
            int over = 0, worst = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    var (r1, g1, b1) = a[x, y];
                    var (r2, g2, b2) = b[x, y];
                    int d = Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2)));
                    worst = Math.Max(worst, d);
                    if (d > 2) over++;
                }
            if (over > 0) bad.Add($"frame {f}: {over} pixels differ by more than 2 (at most {worst})");
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }
}
