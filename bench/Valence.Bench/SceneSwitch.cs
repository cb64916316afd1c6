using System.Globalization;
using Valence.Content;

namespace Valence.Bench;

/// <summary>
/// Frames around scene switches in the real window: the game is driven by a script from the menu to each game and
/// back (first visits, then second ones), with a fixed step so frames run as fast as they can be made, and writes each
/// frame's wall time (VALENCE_FRAME_TIMES). For every switch the longest of its frames (from the press through the
/// new scene's entrance and fade) is set against the median frame of the scene switched to (its own floor, in the same
/// run); the goal is at most 2x.
/// Usage: Valence.Bench switch [--runs N] [--game Valence.dll|Valence] [--release]   (needs a display; use xvfb-run -a where there is none)
/// --release: publishes the game the way the release is built (self-contained, trimmed, compiled ahead) and times that
/// instead of this checkout's build.
/// </summary>
public static class SceneSwitch
{
    // frame, button, what the press does. The player has seen every game's how-to card (a returning player), so
    // each press goes straight on; the covalent and the equation game open on their level screen first.
    private static readonly (int Frame, string Button, string Scene, string What)[] Trip =
    [
        (60, "gameModeButton2", SceneCatalog.MoleculeMaker, "menu -> molecule maker (first)"),
        (180, "backButton", SceneCatalog.Main, "molecule maker -> menu"),
        (300, "gameModeButtonCovalent", SceneCatalog.Covalent, "menu -> covalent level screen (first)"),
        (420, "levelButton1", SceneCatalog.Covalent, "covalent level screen -> game (first)"),
        (540, "backButton", SceneCatalog.Main, "covalent -> menu"),
        (660, "equationButton", SceneCatalog.Equations, "menu -> equations level screen (first)"),
        (780, "levelButton1", SceneCatalog.Equations, "equations level screen -> game (first)"),
        (900, "backButton", SceneCatalog.Main, "equations -> menu"),
        (1020, "playButton", SceneCatalog.Main, "menu -> catch game (in the scene)"),
        (1140, "backButton", SceneCatalog.Main, "catch game -> menu"),
        (1260, "gameModeButton2", SceneCatalog.MoleculeMaker, "menu -> molecule maker (again)"),
        (1380, "backButton", SceneCatalog.Main, "molecule maker -> menu (again)"),
    ];

    private const int Frames = 1500;
    // The frames that count as the switch's: the press's own, a first visit's entrance behind its backdrop (frames that
    // draw none of the scene's pictures), the first frame of the scene itself and its fade, and two more. The scene's
    // own median is taken from ten frames after those to the next press.
    private const int FadeFrames = 6, After = 2, SettleGap = 10;

    public static int Run(string[] args)
    {
        int runs = 3;
        string? chosen = null;
        bool release = false;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--game" && i + 1 < args.Length) chosen = Path.GetFullPath(args[++i]);
            else if (args[i] == "--release") release = true;
        }
        var root = StartupComparison.RepoRoot();
        string config = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        string game = chosen ?? Path.Combine(root, "src", "Valence", "bin", config, "net10.0", "Valence.dll");
        var work = Directory.CreateTempSubdirectory("valence-switch-").FullName;
        try
        {
            if (release)
            {
                if (StartupComparison.Publish(root, "src/Valence", Path.Combine(work, "game")) is not { } published) return 1;
                game = Path.Combine(published, StartupComparison.Exe("Valence"));
                config = "release (self-contained, trimmed, compiled ahead)";
            }
            var script = Path.Combine(work, "trip.txt");
            File.WriteAllLines(script, ["10 click 640 360", .. Trip.Select(t => $"{t.Frame} click {t.Button}")]);
            var ratios = Trip.Select(_ => new List<double>()).ToArray();
            var worst = Trip.Select(_ => new List<double>()).ToArray();
            var floors = Trip.Select(_ => new List<double>()).ToArray();
            var frames = Trip.Select(_ => new List<double>()).ToArray();
            for (int r = 0; r < runs; r++)
            {
                // Each run starts as the same returning player: fresh settings, and progress (beside them) with every card seen.
                File.Delete(Path.Combine(work, "settings.json"));
                File.WriteAllText(Path.Combine(work, "progress.json"),
                    "{" + string.Join(", ", HowToCard.Games.Select(g => $"\"seen/{g.Game}\": 1")) + "}\n");
                var times = Path.Combine(work, $"times-{r}.txt");
                string[] gameArgs = ["--frames", Frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.016667", "--seed", "3",
                        "--input", script, "--log", Path.Combine(work, "log.txt"), "--settings", Path.Combine(work, "settings.json")];
                var env = new Dictionary<string, string> { ["VALENCE_FRAME_TIMES"] = times };
                Children.Start(game, gameArgs, env).OrThrow("the game");
                if (File.ReadAllLines(Path.Combine(work, "log.txt")).FirstOrDefault(l => l.StartsWith("Input: no object named", StringComparison.Ordinal)) is { } missed)
                    throw new InvalidOperationException($"the trip went astray: {missed}");
                var lines = File.ReadAllLines(times);
                var ms = lines.Select(l => double.Parse(l.Split(' ')[1], CultureInfo.InvariantCulture)).ToArray();
                // Pictures drawn from bakes and drawn filtered: none while an entrance shows only the backdrop.
                var drawn = lines.Select(l => l.Split(' ') is var c ? int.Parse(c[5], CultureInfo.InvariantCulture) + int.Parse(c[6], CultureInfo.InvariantCulture) : 0).ToArray();
                foreach (var t in Trip)
                    if (lines[t.Frame + 1].Split(' ')[^1] != t.Scene) // a trip gone astray (a button renamed, a card in the way) measures nothing
                        throw new InvalidOperationException($"after \"{t.What}\" at frame {t.Frame} the game shows {lines[t.Frame + 1].Split(' ')[^1]}, not {t.Scene}");
                for (int t = 0; t < Trip.Length; t++)
                {
                    // The press is read in frame Frame's update (ms[Frame - 1]); a load follows at that frame's end.
                    int from = Trip[t].Frame - 1;
                    int end = t + 1 < Trip.Length ? Trip[t + 1].Frame - 1 : ms.Length;
                    int shown = from + 1;
                    while (shown < end && drawn[shown] == 0) shown++;
                    int to = Math.Min(shown + FadeFrames + After, end - SettleGap - 20);
                    double peak = ms[from..(to + 1)].Max();
                    frames[t].Add(to + 1 - from);
                    double floor = Stats.Median(ms[(to + SettleGap)..end]);
                    ratios[t].Add(peak / floor);
                    worst[t].Add(peak);
                    floors[t].Add(floor);
                }
            }
            Console.WriteLine($"Frames of scene switches, {runs} runs, configuration {config}: the longest frame from the press to {After} frames after " +
                              "the new scene's fade, against the median frame of the scene after it");
            Console.WriteLine("| switch | frames | longest ms (median, min-max) | scene's median ms | ratio (median, min-max) |");
            Console.WriteLine("|---|---:|---:|---:|---:|");
            for (int t = 0; t < Trip.Length; t++)
                Console.WriteLine($"| {Trip[t].What} | {Stats.Median(frames[t]):0} | {Stats.Median(worst[t]):0.0} ({worst[t].Min():0.0}-{worst[t].Max():0.0}) | {Stats.Median(floors[t]):0.0} | " +
                                  $"{Stats.Median(ratios[t]):0.00} ({ratios[t].Min():0.00}-{ratios[t].Max():0.00}) |");
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
