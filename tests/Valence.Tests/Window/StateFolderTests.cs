namespace Valence.Tests.Window;

/// <summary>
/// What a start leaves in its state folder (beside the log): the JIT profile of its start, kept only by a start that
/// showed its first frame, written whole, and never shared half-made with a start beside it.
/// </summary>
[Collection(nameof(StateFolderTests))]
[Trait("Category", "Window")] // it starts the real program, as the window tests do
public sealed class StateFolderTests : IDisposable
{
    private const string Profile = "startup.jitprofile";
    private readonly string dir = Directory.CreateTempSubdirectory("valence-state-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string State => Path.Combine(dir, "state");

    private Dictionary<string, string> Env => new() { ["XDG_STATE_HOME"] = State, ["XDG_CONFIG_HOME"] = Path.Combine(dir, "config") };

    /// <summary>Every file under the state folder, by its path there.</summary>
    private List<string> StateFiles() =>
        Directory.Exists(State) ? [.. Directory.EnumerateFiles(State, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(State, f)).Order()] : [];

    private string[] Args(params string[] more) => [.. more, "--log", Path.Combine(dir, "log.txt")];

    /// <summary>A start with a window, on a virtual display of its own: a window shown on the shared one takes the focus from other tests' games.</summary>
    private GameRun RunWindowed(params string[] args) =>
        GameProcess.HasXvfbRun ? GameProcess.RunOnOwnXvfb(Args(args), "-screen 0 1280x720x24", env: Env) : GameProcess.Run(Args(args), env: Env);

    [Theory]
    [InlineData("--version", 0)]
    [InlineData("--help", 0)]
    [InlineData("--scene|nowhere", 2)]
    [InlineData("--frames|ten", 2)]
    [InlineData("--headless|--frames|3|--log|{log}", 0)] // its log would go to the state folder by default
    public void A_run_that_never_opens_a_window_writes_nothing_there(string args, int exitCode)
    {
        if (!OperatingSystem.IsLinux()) return;

        var run = GameProcess.Run(args.Split('|').Select(a => a.Replace("{log}", Path.Combine(dir, "log.txt"))), withDisplay: false, env: Env);

        Assert.True(run.ExitCode == exitCode, run.ToString());
        Assert.Empty(StateFiles());
    }

    [WindowFact]
    public void A_window_start_keeps_its_profile_whole_and_leaves_no_copy_while_a_refused_start_leaves_it_as_it_was()
    {
        var first = RunWindowed("--frames", "3");

        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Equal([Path.Combine("valence", Profile)], StateFiles());
        var kept = Path.Combine(State, "valence", Profile);
        var bytes = File.ReadAllBytes(kept);
        Assert.NotEmpty(bytes);
        var written = File.GetLastWriteTimeUtc(kept);

        // With a display the window opens (hidden) while the command line is checked; a refusal closes it and keeps
        // nothing of its start, the profile it played included.
        foreach (var refused in new[] { new[] { "--frames", "ten" }, ["--scene", "nowhere"] })
        {
            var run = RunWindowed(refused);
            Assert.True(run.ExitCode == 2, run.ToString());
            Assert.StartsWith("valence: ", Assert.Single(run.ErrLines));
        }

        Assert.Equal([Path.Combine("valence", Profile)], StateFiles());
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        Assert.Equal(written, File.GetLastWriteTimeUtc(kept));

        // The next start plays it and keeps its own in its place.
        var again = RunWindowed("--frames", "3");
        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.Equal([Path.Combine("valence", Profile)], StateFiles());
    }

    [WindowFact]
    public void Starts_at_once_in_one_state_folder_each_play_a_copy_of_their_own()
    {
        var seed = RunWindowed("--frames", "3");
        Assert.True(seed.ExitCode == 0, seed.ToString());

        // Six games at once, on a virtual display of their own (their windows would take the focus from other tests').
        var run = GameProcess.RunShell(string.Join('\n',
        [
            $"export XDG_STATE_HOME='{State}'",
            "pids=''",
            .. Enumerable.Range(0, 6).Select(i =>
                $"$GAME --frames 20 --log '{Path.Combine(dir, $"log-{i}.txt")}' --settings '{Path.Combine(dir, $"s-{i}.json")}' & pids=\"$pids $!\""),
            "for p in $pids; do wait $p; echo \"exit $?\"; done",
        ]), frames: 20 * 6);

        Assert.Equal(Enumerable.Repeat("exit 0", 6), run.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Equal([Path.Combine("valence", Profile)], StateFiles());
        Assert.NotEmpty(File.ReadAllBytes(Path.Combine(State, "valence", Profile)));
    }
}

/// <summary>The test run's games keep nothing where the player's game keeps its files, and share nothing with each other.</summary>
[Collection(nameof(StateFolderTests))]
[Trait("Category", "Window")]
public sealed class OwnFoldersTests
{
    [Fact]
    public void Every_game_a_test_starts_has_state_and_settings_folders_of_its_own()
    {
        if (!OperatingSystem.IsLinux()) return;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        // --help names the default log and settings files, which lie in the state and settings folders.
        var defaults = Enumerable.Range(0, 2).AsParallel().Select(_ =>
        {
            var run = GameProcess.Run(["--help"], withDisplay: false);
            Assert.True(run.ExitCode == 0, run.ToString());
            string Default(string option) =>
                System.Text.RegularExpressions.Regex.Match(run.StdOut, option + @"[^\n]*\(default: ([^)]+)\)").Groups[1].Value;
            return (Log: Default("--log"), Settings: Default("--settings"));
        }).ToList();

        foreach (var (log, settings) in defaults)
        {
            Assert.EndsWith(Path.Combine("valence", "valence.log"), log);
            Assert.EndsWith(Path.Combine("valence", "settings.json"), settings);
            Assert.False(log.StartsWith(Path.Combine(home, ".local"), StringComparison.Ordinal), log);
            Assert.False(settings.StartsWith(Path.Combine(home, ".config"), StringComparison.Ordinal), settings);
            Assert.False(Directory.Exists(Path.GetDirectoryName(Path.GetDirectoryName(log))), "the folder outlived its game: " + log);
        }
        Assert.NotEqual(defaults[0].Log, defaults[1].Log);
        Assert.NotEqual(defaults[0].Settings, defaults[1].Settings);
    }
}
