namespace Valence.Tests.Window;

/// <summary>
/// A broken data file beside the program, or a bad option, with a display at hand: the data and the command line are
/// checked while the window opens, and the window, opened hidden, is never shown; the refusal is the same one line as
/// without a display.
/// </summary>
[Collection(nameof(BrokenContentTests))]
[Trait("Category", "Window")]
public sealed class BrokenContentTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("valence-broken-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>The built program, linked into a folder of its own whose data folder holds copies, so one can be broken.</summary>
    private string GameWithData(string file, string text)
    {
        var built = Path.GetDirectoryName(GameProcess.GameDll)!;
        var game = Path.Combine(dir, "game");
        Directory.CreateDirectory(game);
        // The files are copied (the host finds a linked program's folder through the link); the folders are linked.
        foreach (var f in Directory.EnumerateFiles(built)) File.Copy(f, Path.Combine(game, Path.GetFileName(f)));
        foreach (var d in Directory.EnumerateDirectories(built))
            if (Path.GetFileName(d) != "content") Directory.CreateSymbolicLink(Path.Combine(game, Path.GetFileName(d)), d);
        var content = Path.Combine(game, "content");
        Directory.CreateDirectory(content);
        File.CreateSymbolicLink(Path.Combine(content, "fonts"), Path.Combine(built, "content", "fonts"));
        var data = Path.Combine(content, "data");
        Directory.CreateDirectory(data);
        foreach (var f in Directory.EnumerateFiles(Path.Combine(built, "content", "data"))) File.Copy(f, Path.Combine(data, Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(data, file), text);
        return Path.Combine(game, "Valence.dll");
    }

    /// <summary>Runs the game with these arguments under a display, watching for a window of its name shown on the screen.</summary>
    private (GameRun Run, List<string> Lines) RunWatched(string dll, string args)
    {
        var err = Path.Combine(dir, "err.txt");
        bool watch = GameProcess.Tool("xdotool") != null;
        // While the game runs, look for a window of its name shown on the screen, every few milliseconds.
        var run = GameProcess.RunShell(string.Join('\n',
        [
            "set -u",
            $"\"${{GAME% *}}\" '{dll}' {args} --settings '{Path.Combine(dir, "s.json")}' --log '{Path.Combine(dir, "log.txt")}' 2>'{err}' &",
            "pid=$!",
            "seen=0",
            watch
                ? "while kill -0 $pid 2>/dev/null; do xdotool search --onlyvisible --name '^Valence$' >/dev/null 2>&1 && seen=1; sleep 0.005; done"
                : "true",
            "wait $pid; code=$?",
            "echo \"exit $code seen $seen\"",
        ]), frames: 30);
        return (run, File.ReadAllLines(err).Where(l => l.Length > 0).ToList());
    }

    [WindowTheory]
    [InlineData("--frames ten", "--frames ten: give a number of frames")]
    [InlineData("--frames 30 --scene nowhere", "--scene nowhere: no such scene")]
    [InlineData("--frames 30 --colour blue", "'--colour'")]
    public void A_bad_option_with_a_display_at_hand_is_refused_in_one_line_and_no_window_shows(string args, string expected)
    {
        // The window opens hidden while the command line is read; a refused one closes unseen.
        var (run, lines) = RunWatched(GameProcess.GameDll, args);

        Assert.True(run.StdOut.Contains("exit 2 ", StringComparison.Ordinal), run + "\n--- game's stderr\n" + string.Join('\n', lines));
        var line = Assert.Single(lines);
        Assert.StartsWith("valence: ", line);
        Assert.Contains(expected, line);
        Assert.Contains("seen 0", run.StdOut);
    }

    [WindowTheory]
    [InlineData("equations.json", "{ \"equations\": [ { \"id\": 1 ", "equations.json")]
    [InlineData("molecules.json", "", "molecules.json")]
    public void A_broken_data_file_is_refused_in_one_line_and_no_window_shows(string file, string text, string expected)
    {
        var dll = GameWithData(file, text);
        var (run, lines) = RunWatched(dll, "--frames 30");

        Assert.True(run.StdOut.Contains("exit 2 ", StringComparison.Ordinal), run + "\n--- game's stderr\n" + string.Join('\n', lines));
        var line = Assert.Single(lines);
        Assert.StartsWith("valence: ", line);
        Assert.Contains(expected, line);
        Assert.DoesNotContain("Exception", line);
        Assert.Contains("seen 0", run.StdOut);
    }
}
