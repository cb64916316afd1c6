using Valence.Host;
using Valence.Host.Headless;

namespace Valence.Tests.Window;

/// <summary>What the window tests share: a folder of their own, the arguments of a repeatable run, its log.</summary>
public abstract class WindowRun : IDisposable
{
    protected const string Dt = "0.0166667";
    protected readonly string dir = Directory.CreateTempSubdirectory("valence-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    protected string[] Args(string scene, int frames, string shot, params string[] more) => ArgsIn(dir, scene, frames, shot, more);

    /// <summary>The arguments of a run whose settings and log live in <paramref name="folder"/>.</summary>
    protected static string[] ArgsIn(string folder, string scene, int frames, string shot, params string[] more) =>
    [
        "--scene", scene, "--frames", frames.ToString(), "--fixed-dt", Dt, "--seed", "7", "--screenshot", shot,
        "--settings", Path.Combine(folder, "settings.json"), "--log", Path.Combine(folder, "log.txt"), .. more,
    ];

    protected string[] LogLines => File.ReadAllLines(Path.Combine(dir, "log.txt"));

    /// <summary>Progress beside the settings of a player who has seen every game's how-to card.</summary>
    protected void SeenEveryCard() => GameProcess.SeenEveryCard(dir);
}

/// <summary>The real program in a real window (under the machine's display or a virtual one).</summary>
[Collection(nameof(WindowTests))]
[Trait("Category", "Window")]
public sealed class WindowTests : WindowRun
{
    public static TheoryData<string> Scenes => new(Program.SceneNames());

    [WindowTheory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_draws_a_full_screenshot_the_right_way_up(string scene)
    {
        var shot = Path.Combine(dir, "shots", scene + ".png"); // the folder does not exist yet
        SeenEveryCard(); // a returning player: no how-to card over the scene
        // An input script with nothing in it: the run hears no real mouse, keys or focus, so another test's window
        // showing on the same display cannot take the focus and pause the game under the screenshot.
        var quiet = Path.Combine(dir, "no-input.txt");
        File.WriteAllText(quiet, "");
        var run = GameProcess.Run(Args(scene, 30, shot, "--input", quiet));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain(LogLines, l => l.StartsWith("error:"));
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < png.Height; y += 7)
            for (int x = 0; x < png.Width; x += 7) colours.Add(png[x, y]);
        Assert.True(colours.Count > 40, $"only {colours.Count} colours: the screen is next to blank");

        // The corners show the scene's backdrop gradient: its top colour at the top, its bottom colour at the bottom.
        // (A render texture drawn without turning it up shows them the other way round.)
        var (top, bottom) = BackdropOf(scene, 30);
        AssertNear(top, png[3, 3], "top-left corner");
        AssertNear(bottom, png[3, 716], "bottom-left corner");
    }

    [WindowFact]
    public void The_language_button_stores_its_choice_and_the_next_start_comes_up_in_it()
    {
        var script = Path.Combine(dir, "lang.txt");
        File.WriteAllLines(script,
        [
            "# dismiss the splash, open the settings, press the language button",
            "10 click 640 360",
            "40 click settingsButton",
            "70 click langButton",
        ]);
        var settings = Path.Combine(dir, "settings.json");

        var first = GameProcess.Run(Args("DuzivAvadIzuvi", 120, Path.Combine(dir, "first.png"), "--input", script));

        Assert.True(first.ExitCode == 0, first.ToString());
        var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllText(settings)).RootElement.GetProperty("lang").GetString();
        Assert.Contains(stored, new[] { "FRA", "POR", "SPA", "ITA", "RUS", "GER" });
        Assert.Contains($"Save New Lang {stored}", LogLines);
        Assert.Equal($"currentLang is {stored}", LogLines.Last(l => l.StartsWith("currentLang is ")));

        var second = GameProcess.Run(Args("DuzivAvadIzuvi", 20, Path.Combine(dir, "second.png")));

        Assert.True(second.ExitCode == 0, second.ToString());
        var langLines = LogLines.Where(l => l.StartsWith("currentLang is ")).ToList();
        Assert.NotEmpty(langLines);
        Assert.All(langLines, l => Assert.Equal($"currentLang is {stored}", l));
    }

    [WindowTheory]
    // ALSA's built-in null device stands in for a sound card: the game cannot tell the difference, so its whole
    // sound path runs. A card that is not there leaves the game silent, saying so once.
    [InlineData("pcm.!default { type null }", true)]
    [InlineData("pcm.!default { type hw card 63 }", false)]
    public void The_menu_clicks_play_through_the_sound_device_or_the_game_runs_silent(string asoundrc, bool device)
    {
        var home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), asoundrc + "\n");
        var script = Path.Combine(dir, "clicks.txt");
        File.WriteAllLines(script, ["10 click 640 360", "40 click settingsButton", "70 click settingsCloseButton", "100 click settingsButton"]);
        var env = new Dictionary<string, string> { ["HOME"] = home };
        if (!device) env["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-pulse"); // no sound server either

        var run = GameProcess.Run(Args("DuzivAvadIzuvi", 130, Path.Combine(dir, "s.png"), "--input", script), env: env);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain(LogLines, l => l.StartsWith("error:"));
        var audio = Assert.Single(LogLines, l => l.StartsWith("Audio: "));
        if (device)
        {
            Assert.True(int.Parse(audio.Split(' ')[1]) >= 3, audio);
        }
        else
        {
            Assert.Equal("Audio: no sound device found; the game runs silent", audio);
            Assert.DoesNotContain("ALSA", run.StdErr);
        }
    }

    [WindowFact]
    public void F11_toggles_full_screen_and_a_quit_before_the_last_frame_still_saves_the_screenshot()
    {
        var script = Path.Combine(dir, "keys.txt");
        File.WriteAllLines(script, ["5 key f11", "10 key f11", "15 quit"]);
        var shot = Path.Combine(dir, "quit.png");

        var run = GameProcess.Run(Args("DuzivAvadIzuvi", 100, shot, "--input", script));

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = LogLines.Where(l => l is "Full screen" or "Windowed" or "Quit").ToArray();
        Assert.Equal(["Full screen", "Windowed", "Quit"], lines);
        Assert.Equal((1280, 720), (PngImage.Load(shot).Width, PngImage.Load(shot).Height));
    }

    [WindowFact]
    public void After_the_first_frame_the_window_rehearses_every_game_unseen_and_logs_one_clean_line()
    {
        // A new player at the menu, long enough for the rehearsal on the warm-up thread to end well before the last frame.
        var script = Path.Combine(dir, "menu.txt");
        File.WriteAllLines(script, ["10 click 640 360"]);

        var run = GameProcess.Run(Args("DuzivAvadIzuvi", 600, Path.Combine(dir, "menu.png"), "--input", script));

        Assert.True(run.ExitCode == 0, run.ToString());
        var line = Assert.Single(LogLines, l => l.StartsWith(Rehearsal.LinePrefix, StringComparison.Ordinal));
        Assert.Matches(@"^Rehearsal: 10 scenes built and 14 buttons pressed unseen in \d+ ms$", line);
        Assert.DoesNotContain(LogLines, l => l.StartsWith("error:", StringComparison.Ordinal));
        // Its cards were gone on from in its own copy of the progress: the player has still seen none.
        Assert.False(File.Exists(Path.Combine(dir, "progress.json")));
    }

    [WindowFact]
    public void A_start_in_another_scene_speaks_the_stored_language()
    {
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"lang\": \"RUS\"}");

        var run = GameProcess.Run(Args("equationbalance", 5, Path.Combine(dir, "eq.png")));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("currentLang is RUS", LogLines);
    }

    [WindowFact]
    public void Left_to_its_own_clock_the_window_paces_to_the_display_or_to_60_when_it_reports_no_rate()
    {
        var run = GameProcess.Run(["--frames", "20", "--settings", Path.Combine(dir, "settings.json"), "--log", Path.Combine(dir, "log.txt")]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var line = LogLines.Single(l => l.StartsWith(Valence.Host.RaylibHost.DesktopHost.PacingLine));
        var m = System.Text.RegularExpressions.Regex.Match(line, @" (\d+) fps \(the display reports (-?\d+) Hz\)$");
        Assert.True(m.Success, line);
        int fps = int.Parse(m.Groups[1].Value), reported = int.Parse(m.Groups[2].Value);
        Assert.Equal(reported is >= 24 and <= 1000 ? reported : 60, fps);
    }

    [WindowFact]
    public void Under_the_virtual_display_the_window_knows_its_GL_for_the_software_rasteriser_it_is()
    {
        // Xvfb has no GPU: Mesa's llvmpipe draws. If the renderer's name can no longer be read (raylib's GL loader
        // renamed or hidden), the passes into textures stop waiting their turn there, and nothing else would tell.
        var run = GameProcess.Run(["--frames", "5", "--settings", Path.Combine(dir, "settings.json"), "--log", Path.Combine(dir, "log.txt")]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var line = LogLines.Single(l => l.StartsWith(Valence.Host.RaylibHost.DesktopHost.RendererLine));
        Assert.Contains("llvmpipe", line);
        Assert.EndsWith("(a software rasteriser: each pass into a texture waits for the drawing given before it)", line);
    }

    /// <summary>The gradient of the full-screen backdrop drawn last, as the headless engine holds it after the same frames.</summary>
    private static (Color Top, Color Bottom) BackdropOf(string scene, int frames)
    {
        using var scenes = SharedStateGate.Hold();
        var host = new HeadlessHost(TestContent.Configure, seed: 7).Start(scene);
        host.Step(frames - 1);
        var sprite = host.Engine.FindComponents<SpriteRenderer>()
            .Where(s => s.IsActiveAndEnabled && s.Color == Color.White && s.Picture?.Shapes.FirstOrDefault() is GradientRectShape
                        && s.Bounds.Width >= 2 * host.Engine.Camera.HalfWidth && s.Bounds.Height >= 2 * Camera.HalfHeight)
            .OrderBy(s => s.Layer).ThenBy(s => s.Order).ThenBy(s => s.Sequence).Last();
        var g = (GradientRectShape)sprite.Picture!.Shapes[0];
        return (g.Top, g.Bottom);
    }

    private static void AssertNear(Color expected, (byte R, byte G, byte B) actual, string where)
    {
        int d = Math.Max(Math.Abs((int)(expected.R * 255) - actual.R), Math.Max(Math.Abs((int)(expected.G * 255) - actual.G), Math.Abs((int)(expected.B * 255) - actual.B)));
        Assert.True(d <= 8, $"{where}: expected about {expected}, found {actual}");
    }
}

/// <summary>The texture cache over many scene loads, in the real window.</summary>
[Collection(nameof(TextureCacheWindowTests))]
[Trait("Category", "Window")]
public sealed class TextureCacheWindowTests : WindowRun
{
    [WindowFact]
    public void Forty_restarts_and_a_trip_to_the_3d_model_leave_the_texture_cache_at_about_one_menus_worth()
    {
        // The menu alone, its settings panel open, for as long as the restarts below take.
        var calm = Path.Combine(dir, "calm.txt");
        File.WriteAllLines(calm, ["10 click 640 360", "40 click settingsButton"]);
        // The two runs share nothing (each its own settings and log) and go side by side.
        var calmDir = Directory.CreateDirectory(Path.Combine(dir, "calm")).FullName;
        var calmRun = Task.Run(() => GameProcess.Run(ArgsIn(calmDir, "DuzivAvadIzuvi", 1330, Path.Combine(calmDir, "calm.png"), "--input", calm)));

        // Each language press restarts the menu; then the covalent game's reference panel shows its 3D model, and back.
        SeenEveryCard(); // the covalent game opens straight onto the molecule
        var busy = Path.Combine(dir, "busy.txt");
        File.WriteAllLines(busy,
        [
            "10 click 640 360", "40 click settingsButton",
            .. Enumerable.Range(0, 40).Select(i => $"{70 + 30 * i} click langButton"),
            "1300 click settingsCloseButton", "1330 click gameModeButtonCovalent",
            "1400 click refPanelButton", "1480 click closeRefPanel", "1510 click backButton",
        ]);
        var run = GameProcess.Run(Args("DuzivAvadIzuvi", 1560, Path.Combine(dir, "busy.png"), "--input", busy));
        var baseline = calmRun.GetAwaiter().GetResult();
        Assert.True(baseline.ExitCode == 0, baseline.ToString());
        var (_, _, menuPeak) = CacheAtExit(File.ReadAllLines(Path.Combine(calmDir, "log.txt")));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(40, LogLines.Count(l => l.StartsWith("Save New Lang ")));
        Assert.DoesNotContain(LogLines, l => l.StartsWith("error:"));
        var (pictures, views, peak) = CacheAtExit(LogLines);
        Assert.Equal(0, views); // the model's texture went with the scene
        Assert.InRange(peak, 1, 3 * menuPeak);
        Assert.InRange(pictures, 1, 2 * menuPeak);
    }

    /// <summary>The texture cache's line at exit: pictures and 3D views held then, and the most pictures held at once.</summary>
    private static (int Pictures, int Views, int Peak) CacheAtExit(string[] log)
    {
        var line = log.Last(l => l.StartsWith("Texture cache: "));
        var m = System.Text.RegularExpressions.Regex.Match(line, @"^Texture cache: (\d+) pictures \(\d+ KiB\) and (\d+) 3D views now; at most (\d+) pictures");
        Assert.True(m.Success, line);
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value));
    }
}

/// <summary>The real mouse, moved by xdotool, on a display of the test's own (so no other test's window covers this one).</summary>
[Collection(nameof(MouseWindowTests))]
[Trait("Category", "Window")]
public sealed class MouseWindowTests : WindowRun
{
    [WindowFact(MovesTheMouse = true)]
    public void Real_mouse_clicks_reach_the_buttons_through_the_letterbox()
    {
        // The window is made 960 x 720: the 1280 x 720 screen is shown at 0.75 with bars of 90 px above and below,
        // and a click must be mapped back through both to press the button under it.
        var box = Valence.Host.RaylibHost.Letterbox.For(960, 720);
        string settingsAt, langAt;
        using (SharedStateGate.Hold())
        {
            var host = new HeadlessHost(TestContent.Configure).Start("DuzivAvadIzuvi");
            string At(string name)
            {
                var p = box.ToWindow(ScriptPlayer.ObjectPoint(host.Engine, name));
                return $"{(int)MathF.Round(p.X)} {(int)MathF.Round(p.Y)}";
            }
            (settingsAt, langAt) = (At("settingsButton"), At("langButton"));
        }
        string Click(string where) => $"xdotool mousemove --window $W {where} mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 1.2";
        var settings = Path.Combine(dir, "settings.json");
        var script = string.Join("\n",
            $"$GAME --frames 480 --settings '{settings}' --log '{Path.Combine(dir, "log.txt")}' &",
            "GAME_PID=$!",
            "W=$(xdotool search --sync --name '^Valence$' | head -1)",
            "xdotool windowsize $W 960 720; sleep 1.5",
            Click("480 360"),              // the splash takes the first tap anywhere
            Click(settingsAt),
            Click(langAt),
            "wait $GAME_PID");

        var run = GameProcess.RunShell(script, frames: 480, waitSeconds: 1.5 + 3 * 1.35);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(LogLines, l => l.StartsWith("Save New Lang "));
        Assert.True(File.Exists(settings), "the language choice was not stored");
    }

    [WindowFact(MovesTheMouse = true)]
    public void A_new_player_meets_the_how_to_card_on_the_first_play_and_real_clicks_go_on_into_the_game()
    {
        // Where the card's button is, from the same scene played headless up to the card.
        string play, ok;
        using (SharedStateGate.Hold())
        {
            var host = new HeadlessHost(TestContent.FirstVisit).Start("DuzivAvadIzuvi");
            host.Click("splashBG");
            host.Seconds(0.3f);
            string At(string name)
            {
                var p = ScriptPlayer.ObjectPoint(host.Engine, name);
                return $"{(int)MathF.Round(p.X)} {(int)MathF.Round(p.Y)}";
            }
            play = At("playButton");
            host.Click("playButton");
            Assert.True(host.Find("howToCard").ActiveInHierarchy);
            ok = At("howToOkButton");
        }
        string Click(string where) => $"xdotool mousemove --window $W {where} mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 1.2";
        var script = string.Join("\n",
            $"$GAME --frames 420 --settings '{Path.Combine(dir, "settings.json")}' --log '{Path.Combine(dir, "log.txt")}' &",
            "GAME_PID=$!",
            "W=$(xdotool search --sync --name '^Valence$' | head -1)",
            "xdotool windowsize $W 1280 720; sleep 1.5",
            Click("640 360"),
            Click(play),
            Click(ok),
            "wait $GAME_PID");

        var run = GameProcess.RunShell(script, frames: 420, waitSeconds: 1.5 + 3 * 1.35);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain(LogLines, l => l.StartsWith("error:"));
        Assert.Contains(LogLines, l => l.StartsWith("currentCompoundID = ")); // the game started after the card
        var progress = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "progress.json"))).RootElement;
        Assert.Equal(1, progress.GetProperty("seen/catch").GetInt32());
    }
}
