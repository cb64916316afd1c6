/*
 * Runs the game on seeded random input and expects an error-free log. Play builds an engine with
 * an in-memory store and silent audio, hands it to HeadlessHost with a FuzzInput and returns the
 * input's counts together with the log. Other tests start the program itself as a process and
 * judge it by its exit code, its output streams and its log file. The closing class does the same
 * with a real window.
 */
using Valence.Content;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Tests.Window;

namespace Valence.Tests.Host;

/// <summary>
/// Random play, as testers and CI run it: seeded taps, drags, wheel and keys played into the real scenes with no
/// window, wandering from scene to scene through the scenes' own buttons.
/// </summary>
public sealed class FuzzTests
{
    /// <summary>Plays <paramref name="frames"/> frames of random play from <paramref name="scene"/> as the program's --headless run does.</summary>
    private static (FuzzInput Fuzz, DevLog Log) Play(string scene, int seed, long frames, int eventsPerFrame = 1)
    {
        // The engine, the store and the platform share this log, so an error count of 0 covers
        // them all.
        var log = new DevLog();
        var engine = new Engine(new EngineOptions
        {
            Seed = seed,
            Log = log,
            Store = KeyValueStore.InMemory(log),
            Audio = new SilentAudio(),
            Platform = new RecordingPlatform(log),
        });
        // The same seed drives the engine and the input; a run repeats only if both do.
        var fuzz = new FuzzInput(seed, eventsPerFrame, scene);
        // A fixed step of 1/60 second keeps game time independent of the machine's speed, which
        // the comparison of two runs depends on.
        HeadlessHost.RunProgram(engine, TestContent.Configure, scene, frames, 1f / 60f, null, fuzz);
        return (fuzz, log);
    }

    /// <summary>
    /// Gives the first five error lines as the assertion's message, so that a failing run shows its
    /// cause without flooding the output.
    /// </summary>
    private static string Errors(DevLog log) =>
        string.Join("\n", log.Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).Take(5));

    [Theory]
    [InlineData(SceneCatalog.Main, 11)]
    [InlineData(SceneCatalog.MoleculeMaker, 12)]
    [InlineData(SceneCatalog.Covalent, 13)]
    [InlineData(SceneCatalog.Equations, 14)]
    public void Random_play_from_each_scene_wanders_through_the_game_and_logs_no_error(string scene, int seed)
    {
        // At 1/60 second a frame this is about 667 seconds, or 11 minutes, of game time.
        const int Frames = 40_000;

        var (fuzz, log) = Play(scene, seed, Frames);

        Assert.True(log.ErrorCount == 0, Errors(log));
        // A quit asked for by the game (the menu's back key) starts it again: the run lasts every frame it was given.
        Assert.Equal(Frames, fuzz.Frames);
        // Each frame is booked to one scene, so the scenes' counts add up to the whole run.
        Assert.Equal(Frames, fuzz.SceneFrames.Values.Sum());
        Assert.True(fuzz.SceneFrames.Count >= 3, $"it played only {fuzz.Summary()}");
        Assert.All(fuzz.SceneFrames.Keys, name => Assert.Contains(name, SceneCatalog.Names));
    }

    [Fact]
    public void Many_events_a_frame_log_no_error_either()
    {
        // 5,000 frames with 50 events each make 250,000 events, so many of them land within the
        // same frame.
        var (fuzz, log) = Play(SceneCatalog.Covalent, 21, 5_000, eventsPerFrame: 50);

        Assert.True(log.ErrorCount == 0, Errors(log));
        Assert.Equal(5_000, fuzz.Frames);
    }

    [Fact]
    public void The_same_seed_plays_the_same_game_and_another_seed_another()
    {
        var a = Play(SceneCatalog.Main, 5, 6_000);
        var b = Play(SceneCatalog.Main, 5, 6_000);
        var c = Play(SceneCatalog.Main, 6, 6_000);

        // Comparing whole logs is stricter than comparing summaries: the two runs must log the
        // same lines in the same order.
        Assert.Equal(a.Log.Lines, b.Log.Lines);
        Assert.Equal(a.Fuzz.Summary(), b.Fuzz.Summary());
        Assert.NotEqual(a.Log.Lines, c.Log.Lines);
    }

    [Fact]
    public void The_end_line_counts_the_errors_and_any_error_makes_exit_code_1()
    {
        // This input is never played, so the frame count stays 0 and only the log's errors can
        // change the result.
        var fuzz = new FuzzInput(1, 1, SceneCatalog.Main);
        var log = new DevLog();
        var clean = new StringWriter();
        Assert.Equal(0, Program.FuzzEnd(fuzz, log, 0, clean));
        Assert.Equal("fuzz: 0 frames, 0 errors", clean.ToString().Trim());

        log.Error("a component failed");
        log.Error("another failed");
        var dirty = new StringWriter();
        // Two errors still give exit code 1: the code says whether there were errors, and the
        // printed line says how many.
        Assert.Equal(1, Program.FuzzEnd(fuzz, log, 0, dirty));
        Assert.Equal("fuzz: 0 frames, 2 errors", dirty.ToString().Trim());
        // The log gets its own end line with a capital F, apart from the lower-case line written
        // to the output.
        Assert.StartsWith("Fuzz: 0 frames", log.Lines.Last());
    }

    [Fact]
    public void The_program_fuzzes_without_a_window_or_a_display_and_ends_by_its_frame_count()
    {
        var dir = Directory.CreateTempSubdirectory("valence-fuzz-").FullName;
        try
        {
            var logFile = Path.Combine(dir, "fuzz.log");
            // The log goes to a file here, which lets the test demand an empty error stream and a
            // single line on standard output.
            var run = GameProcess.Run(["--headless", "--fuzz", "3", "--frames", "3000", "--seed", "9", "--log", logFile], withDisplay: false, timeoutSeconds: 60);

            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Equal("fuzz: 3000 frames, 0 errors", run.StdOut.Trim());
            Assert.Empty(run.StdErr);
            var lines = File.ReadAllLines(logFile);
            Assert.Contains("Fuzz: seed 9, 3 event(s) a frame; --seed 9 plays it again", lines);
            Assert.Contains(lines, l => l.StartsWith("Fuzz: 3000 frames (", StringComparison.Ordinal));
            // No settings file was named: random play wrote none beside the player's.
            Assert.Contains(lines, l => l.Contains("settings (in memory)", StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_program_plays_an_input_script_without_a_window()
    {
        var dir = Directory.CreateTempSubdirectory("valence-headless-").FullName;
        try
        {
            var script = Path.Combine(dir, "tap.txt");
            File.WriteAllLines(script, ["30 click 640 360", "90 key escape"]);
            // With --log - the log goes to the error stream, so the messages are looked for there
            // while standard output stays empty.
            var run = GameProcess.Run(["--headless", "--frames", "120", "--input", script, "--log", "-", "--settings", Path.Combine(dir, "s.json")],
                withDisplay: false, timeoutSeconds: 60);

            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Empty(run.StdOut);
            Assert.Contains("without a window", run.StdErr);
            Assert.DoesNotContain("error:", run.StdErr);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

/// <summary>Random play in the real window, with the F11 switch among its keys.</summary>
public sealed class WindowFuzzTests
{
    [WindowFact]
    public void The_program_fuzzes_in_its_window_and_ends_by_its_frame_count()
    {
        // The fixed step makes 900 frames about 15 seconds of game time, however fast the window
        // draws.
        var run = GameProcess.Run(["--fuzz", "2", "--frames", "900", "--seed", "4", "--fixed-dt", "0.016667", "--log", "-"], timeoutSeconds: 90);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("fuzz: 900 frames, 0 errors", run.StdOut.Trim());
        Assert.DoesNotContain("error:", run.StdErr);
    }
}
