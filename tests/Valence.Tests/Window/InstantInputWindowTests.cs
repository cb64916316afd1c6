/*
 * Checks in the real game window that presses with no gap before their release are all counted.
 * Each test first builds the scene headless and turns object positions into window pixels, then
 * gives xdotool lines to Play, which runs the game in a shell until it ends. The verdict comes
 * from the exit code and the log the game wrote. Both runs use seed 7, so a position worked out
 * headless also fits the scene in the window.
 */
using System.Numerics;
using Valence.Content;
using Valence.Tests.Covalent;
using Valence.Tests.Equations;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Host.RaylibHost;

namespace Valence.Tests.Window;

/// <summary>
/// Real X input with no time between press and release (what a touchpad's tap-to-click sends): xdotool's click and a
/// drag sent in one command. The window must see every press, also two inside one frame. Where to press is worked
/// out headless, holding the scenes' shared state (<see cref="SharedStateGate"/>) only for that.
/// </summary>
[Collection(nameof(InstantInputWindowTests))]
[Trait("Category", "Window")]
public sealed class InstantInputWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("valence-instant-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Read from disk at each access, so it is of use only after Play has returned and the game has
    /// written its log.
    /// </summary>
    private string[] LogLines => File.ReadAllLines(Path.Combine(dir, "log.txt"));

    /// <summary>
    /// Built for the same size that Play gives the window; if the two differed, the clicks would
    /// land beside their targets.
    /// </summary>
    private static readonly Letterbox Box = Letterbox.For(Camera.ScreenWidth, Camera.ScreenHeight);

    /// <summary>
    /// Gives "x y" in whole pixels, the form xdotool's mousemove takes.
    /// </summary>
    private static string AtScreen(Vector2 screen)
    {
        var p = Box.ToWindow(screen);
        return $"{(int)MathF.Round(p.X)} {(int)MathF.Round(p.Y)}";
    }

    private static string At(Engine e, Vector2 world) => AtScreen(e.Camera.WorldToScreen(world));

    private static string At(HeadlessHost host, string name) => AtScreen(ScriptPlayer.ObjectPoint(host.Engine, name));

    /// <summary>Starts the game in a scene at the window's own size, runs the xdotool lines, waits for it to end.</summary>
    private GameRun Play(string scene, int frames, params string[] lines)
    {
        GameProcess.SeenEveryCard(dir); // a returning player: the games open straight onto their play
        // The game runs in the background so that the shell can send input meanwhile. The search
        // waits until the window exists, and the resize comes before any click because the
        // coordinates hold only at that size. Waiting on the game's own process last hands its
        // exit code to the shell.
        var script = string.Join("\n",
        [
            $"$GAME --scene {scene} --seed 7 --frames {frames} --settings '{Path.Combine(dir, "settings.json")}' --log '{Path.Combine(dir, "log.txt")}' &",
            "GAME_PID=$!",
            "W=$(xdotool search --sync --name '^Valence$' | head -1)",
            $"xdotool windowsize $W {Camera.ScreenWidth} {Camera.ScreenHeight}; sleep 1.5",
            .. lines,
            "wait $GAME_PID",
        ]);
        return GameProcess.RunShell(script, frames, waitSeconds: 12);
    }

    /// <summary>
    /// The pause comes after the release, never between press and release; it gives the game time
    /// to react before the next line.
    /// </summary>
    private static string Click(string where) => $"xdotool mousemove --window $W {where} click 1; sleep 0.8";

    [WindowFact(MovesTheMouse = true)]
    public void Instant_clicks_dismiss_the_splash_and_press_play()
    {
        string play;
        using (SharedStateGate.Hold())
            play = At(new HeadlessHost(TestContent.Configure, seed: 7).Start(SceneCatalog.Main), "playButton");

        // The first click, in the middle of the screen, only removes the splash; the second can
        // then reach the play button.
        var run = Play(SceneCatalog.Main, 260, Click("640 360"), Click(play));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(LogLines, l => l.StartsWith("currentCompoundID = "));
        Assert.DoesNotContain(LogLines, l => l.StartsWith("Input: "));
    }

    [WindowFact(MovesTheMouse = true)]
    public void Two_taps_inside_one_frame_make_two_tiles_and_an_instant_click_presses_a_games_button()
    {
        string element, back;
        using (SharedStateGate.Hold())
        {
            var host = new HeadlessHost(TestContent.Configure, seed: 7).Start(SceneCatalog.MoleculeMaker);
            host.Step();
            (element, back) = (At(host, "elementButton0"), At(host, "backButton"));
        }

        // With no delay between the repeats both taps can fall inside one frame; a lost one would
        // leave a single "Create Element" in the log.
        var run = Play(SceneCatalog.MoleculeMaker, 220,
            $"xdotool mousemove --window $W {element} click --repeat 2 --delay 0 1; sleep 0.8",
            Click(back));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(2, LogLines.Count(l => l == "Create Element"));
        // Skipping to the first tile keeps a language line logged at startup from passing for the
        // menu's.
        Assert.Contains("currentLang is ENG", LogLines.SkipWhile(l => l != "Create Element")); // the back button opened the menu
    }

    [WindowFact(MovesTheMouse = true)]
    public void A_drag_sent_all_at_once_draws_a_bond_and_an_instant_click_checks()
    {
        string drag, check;
        using (SharedStateGate.Hold())
        {
            var play = new CovalentPlay(seed: 7);
            Assert.NotNull(play.Game);
            var (a, b) = (play.Atom(0), play.Atom(1));
            // Press, move and release are one command with no sleep, so the whole drag may be over
            // within a frame.
            drag = $"xdotool mousemove --window $W {At(play.Host.Engine, a)} mousedown 1 mousemove --window $W {At(play.Host.Engine, b)} mouseup 1; sleep 0.8";
            check = Click(At(play.Host, "checkButton"));
        }

        var run = Play(SceneCatalog.Covalent, 240, drag, check);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("add new Line ", LogLines);
        Assert.Contains("Check for bonds", LogLines);
    }

    [WindowFact(MovesTheMouse = true)]
    public void Instant_taps_on_the_coefficient_boxes_count_each_tap_even_several_in_one_frame()
    {
        var lines = new List<string>();
        using (SharedStateGate.Hold())
        {
            var play = EquationPlay.Start(seed: 7);
            Assert.True(play.WaitForCheck());
            var entry = play.CurrentEntry();
            var e = play.Engine;
            for (int i = 0; i < play.Current.prefixes.Length; i++)
            {
                // A coefficient of 3 needs two taps, sent as one burst; a coefficient of 1 needs
                // none and adds no line.
                int taps = entry.Coefficients[i] - 1; // each tap adds one to the coefficient, from 1
                if (taps > 0) lines.Add($"xdotool mousemove --window $W {At(e, EquationPlay.Center(play.Current.prefixes[i]))} click --repeat {taps} --delay 0 1; sleep 0.5");
            }
            lines.Add(Click(At(play.Host, "checkButton"))); // right: the button turns into "next"
            lines.Add(Click(At(play.Host, "checkButton")));
        }
        lines.Add("sleep 1.5");

        // Allows four seconds plus one for each line at 60 frames a second, so the game outlasts
        // the script: five lines give 540 frames, or nine seconds.
        var run = Play(SceneCatalog.Equations, 60 * (4 + lines.Count), [.. lines]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(2, LogLines.Count(l => l == "Equation show complete")); // the second equation came in
    }

    [WindowFact(MovesTheMouse = true)]
    public void An_instant_click_on_the_language_button_changes_the_language()
    {
        string settings, lang;
        using (SharedStateGate.Hold())
        {
            // The language button's place is read without opening the settings, so it must already
            // be where the window will show it.
            var host = new HeadlessHost(TestContent.Configure, seed: 7).Start(SceneCatalog.Main);
            (settings, lang) = (At(host, "settingsButton"), At(host, "langButton"));
        }

        var run = Play(SceneCatalog.Main, 300, Click("640 360"), Click(settings), Click(lang));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(LogLines, l => l.StartsWith("Save New Lang "));
    }
}
