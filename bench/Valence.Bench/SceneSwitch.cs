using System.Diagnostics;
using System.Globalization;

namespace Valence.Bench;

/// <summary>
/// Frames around scene switches in the real window: the game is driven by a script from the menu to each game and
/// back (first visits, then second ones), with a fixed step so frames run as fast as they can be made, and writes each
/// frame's wall time (VALENCE_FRAME_TIMES). For every switch the longest of the frames around it is set against the
/// median frame of the scene switched to (its own floor, in the same run); the goal is at most 2x.
/// Usage: Valence.Bench switch [--runs N] [--game Valence.dll]   (needs a display; use xvfb-run -a where there is none)
/// </summary>
public static class SceneSwitch
{
    // frame, button, what the press does
    private static readonly (int Frame, string Button, string What)[] Trip =
    [
        (60, "gameModeButton2", "menu -> molecule maker (first)"),
        (180, "backButton", "molecule maker -> menu"),
        (300, "gameModeButtonCovalent", "menu -> covalent (first)"),
        (420, "backButton", "covalent -> menu"),
        (540, "equationButton", "menu -> equations (first)"),
        (660, "backButton", "equations -> menu"),
        (780, "playButton", "menu -> catch game (in the scene)"),
        (900, "backButton", "catch game -> menu"),
        (1020, "gameModeButton2", "menu -> molecule maker (again)"),
        (1140, "backButton", "molecule maker -> menu (again)"),
    ];

    private const int Frames = 1260;
    private const int Around = 4; // frames after the press that count as the switch's

    public static int Run(string[] args)
    {
        int runs = 3;
        string? chosen = null;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--game" && i + 1 < args.Length) chosen = Path.GetFullPath(args[++i]);
        }
        var root = StartupComparison.RepoRoot();
        string config = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        string game = chosen ?? Path.Combine(root, "src", "Valence", "bin", config, "net10.0", "Valence.dll");
        var work = Directory.CreateTempSubdirectory("valence-switch-").FullName;
        try
        {
            var script = Path.Combine(work, "trip.txt");
            File.WriteAllLines(script, ["10 click 640 360", .. Trip.Select(t => $"{t.Frame} click {t.Button}")]);
            var ratios = Trip.Select(_ => new List<double>()).ToArray();
            var worst = Trip.Select(_ => new List<double>()).ToArray();
            var floors = Trip.Select(_ => new List<double>()).ToArray();
            for (int r = 0; r < runs; r++)
            {
                var times = Path.Combine(work, $"times-{r}.txt");
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
                foreach (var a in new[] { game, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.016667", "--seed", "3",
                             "--input", script, "--log", Path.Combine(work, "log.txt"), "--settings", Path.Combine(work, $"settings-{r}.json") })
                    psi.ArgumentList.Add(a);
                psi.Environment["DOTNET_NOLOGO"] = "1";
                psi.Environment["VALENCE_FRAME_TIMES"] = times;
                using (var p = Process.Start(psi)!)
                {
                    _ = p.StandardOutput.ReadToEndAsync();
                    _ = p.StandardError.ReadToEndAsync();
                    p.WaitForExit();
                    if (p.ExitCode != 0) throw new InvalidOperationException($"the game ended with {p.ExitCode}");
                }
                var ms = File.ReadAllLines(times).Select(l => double.Parse(l.Split(' ')[1], CultureInfo.InvariantCulture)).ToArray();
                for (int t = 0; t < Trip.Length; t++)
                {
                    // The press is read in frame Frame's update; that frame and the next few carry the switch.
                    int press = Trip[t].Frame;
                    double peak = ms.Skip(press - 1).Take(Around).Max();
                    int end = t + 1 < Trip.Length ? Trip[t + 1].Frame - 1 : ms.Length;
                    double floor = Stats.Median(ms.Skip(press + 20).Take(end - press - 20));
                    ratios[t].Add(peak / floor);
                    worst[t].Add(peak);
                    floors[t].Add(floor);
                }
            }
            Console.WriteLine($"Frames around scene switches, {runs} runs, configuration {config}: the longest of {Around} frames from the press against the median frame after it");
            Console.WriteLine("| switch | longest ms (median, min-max) | scene's median ms | ratio (median, min-max) |");
            Console.WriteLine("|---|---:|---:|---:|");
            for (int t = 0; t < Trip.Length; t++)
                Console.WriteLine($"| {Trip[t].What} | {Stats.Median(worst[t]):0.0} ({worst[t].Min():0.0}-{worst[t].Max():0.0}) | {Stats.Median(floors[t]):0.0} | " +
                                  $"{Stats.Median(ratios[t]):0.00} ({ratios[t].Min():0.00}-{ratios[t].Max():0.00}) |");
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
