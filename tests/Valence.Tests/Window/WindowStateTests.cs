/*
 * Checks that a window's size, position and full-screen flag survive from one start to the next.
 * Two tests work on the stored file directly, writing it as raw JSON or through Save and reading
 * it back with Size, Position and FullScreen. The third runs the real game twice against one
 * settings path, so the second run can only learn its size from what the first left in the shared
 * temporary folder.
 */
using Valence.Host;
using Valence.Host.RaylibHost;

namespace Valence.Tests.Window;

/// <summary>The window's placement kept in window.json beside the settings.</summary>
[Collection(nameof(WindowStateTests))]
public sealed class WindowStateTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("valence-winstate-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string FilePath => Path.Combine(dir, WindowState.FileName);

    [Theory]
    [InlineData("""{"x": 40, "y": 60, "width": 900, "height": 600, "fullscreen": 1}""", "900x600", "40,60", true)]
    [InlineData("""{"width": 100, "height": 600, "x": 5}""", "-", "-", false)]                 // too narrow; a position needs both values
    [InlineData("""{"width": 900, "height": 99999, "x": 1, "y": 2}""", "-", "1,2", false)]      // too tall
    [InlineData("""{"width": 900, "height": 600, "x": 40000, "y": 2}""", "900x600", "-", false)] // far off every screen
    [InlineData("""{"width": "wide", "height": 600}""", "-", "-", false)]                       // the wrong kind: the file is set aside
    [InlineData("""not json""", "-", "-", false)]
    public void Good_values_come_back_and_bad_ones_are_ignored(string json, string size, string position, bool full)
    {
        File.WriteAllText(FilePath, json);
        var log = new DevLog();
        var store = WindowState.Open(FilePath, log);
        // The pattern matches only a non-null pair, so a rejected size becomes "-". Size and
        // position are judged apart: a height of 99999 drops the size yet keeps position 1,2.
        Assert.Equal(size, WindowState.Size(store) is var (w, h) ? $"{w}x{h}" : "-");
        Assert.Equal(position, WindowState.Position(store) is var (x, y) ? $"{x},{y}" : "-");
        Assert.Equal(full, WindowState.FullScreen(store));
    }

    [Fact]
    public void A_saved_placement_reads_back_beside_the_settings()
    {
        var settings = Path.Combine(dir, "settings.json");
        Assert.Equal(FilePath, WindowState.PathBeside(settings));
        var log = new DevLog();
        // The negative x must survive: only far-off values such as 40000 are refused. Reopening
        // below makes the values come from the file, not from this store.
        WindowState.Save(WindowState.Open(FilePath, log), new WindowPlacement(-1200, 30, 1024, 576, true));
        var again = WindowState.Open(FilePath, log);
        Assert.Equal((1024, 576), WindowState.Size(again));
        Assert.Equal((-1200, 30), WindowState.Position(again));
        Assert.True(WindowState.FullScreen(again));
    }

    [WindowFact(MovesTheMouse = true)]
    [Trait("Category", "Window")]
    public void The_next_start_opens_the_window_at_the_size_it_was_left_at()
    {
        var settings = Path.Combine(dir, "settings.json");
        // The search blocks until the window exists, and the geometry is read while the game still
        // runs. Ending on wait makes the script's exit code the game's own.
        string Run(string resize) => string.Join("\n",
            $"$GAME --frames 150 --settings '{settings}' --log '{Path.Combine(dir, "log.txt")}' &",
            "GAME_PID=$!",
            "W=$(xdotool search --sync --name '^Valence$' | head -1)",
            "sleep 1",
            resize,
            "xdotool getwindowgeometry $W | grep Geometry",
            "wait $GAME_PID");

        var first = GameProcess.RunShell(Run("xdotool windowsize $W 900 560; sleep 1"), frames: 150, waitSeconds: 5);
        Assert.True(first.ExitCode == 0, first.ToString());
        // Reading the file between the runs tells a failed save from a failed restore.
        var stored = WindowState.Open(FilePath, new DevLog());
        Assert.Equal((900, 560), WindowState.Size(stored));

        // No resize this time, so the printed geometry is the size the window opened at.
        var second = GameProcess.RunShell(Run(""), frames: 150, waitSeconds: 5);
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Contains("Geometry: 900x560", second.StdOut);
    }
}
