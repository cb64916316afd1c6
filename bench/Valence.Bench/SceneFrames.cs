using System.Globalization;
using Valence.Content;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Services;

namespace Valence.Bench;

/// <summary>
/// Each scene's frame in the real window against a bare raylib program drawing the same screen. For every scene the
/// game is started in it (by --scene or a short --input script, as a returning player, with a fixed frame time so
/// frames are not paced) and held there; beside it, bench/Valence.BareWindow --scene draws the same screens (the steps
/// of each of the game's frames, taken apart into raylib's own shape and text calls; see <see cref="SceneDraws"/>),
/// frame by frame, also unpaced, in a window of the same size and flags. Both write each frame's wall time the same way
/// (VALENCE_FRAME_TIMES); the median frame after a warm-up is compared, game and floor taking turns, run by run.
/// Usage: Valence.Bench scenes [--runs N] [--frames N] [--only NAME] [--shots DIR] [--keep DIR] [--game PATH [--bare PATH]] [--release]   (needs a display: xvfb-run -a)
/// --shots saves the last frame of the first run of each (game-NAME.png, bare-NAME.png) to look at side by side;
/// --game times another build of the game against the same floor (main's, say): a Valence.dll or a published
/// executable; --bare, another bare window (a Valence.BareWindow.dll or a published one);
/// --release publishes the game and the bare window the way the release is built (self-contained, trimmed, compiled
/// ahead) and times that pair: the frames a player who installs the game gets;
/// --keep DIR works in DIR and leaves the screens' step lists, scripts and settings there (to run either side again, under a profiler say).
/// </summary>
internal static class SceneFrames
{
    /// <summary>A scene as the benchmark reaches it: the game's arguments, the script (if any) and the scene started.</summary>
    private sealed record Scene(string Name, string Start, string[] Script);

    private static readonly Scene[] All =
    [
        new("menu", SceneCatalog.Main, ["10 click 640 360"]), // the splash goes
        new("catch", SceneCatalog.Main, ["10 click 640 360", "30 click playButton"]),
        new("maker", SceneCatalog.MoleculeMaker, []),
        new("covalent", SceneCatalog.Covalent, []),
        new("equations", SceneCatalog.Equations, []),
    ];

    private const int Seed = 3;
    /// <summary>Frames left out at the start of each run: the window opening, the code compiled as it first runs, the scene reached.</summary>
    private const int Warmup = 150;

    public static int Run(string[] args)
    {
        int runs = 3, frames = 750;
        string? only = null, shots = null, keep = null, chosen = null, chosenBare = null;
        bool release = false;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
            else if (args[i] == "--shots" && i + 1 < args.Length) shots = Path.GetFullPath(args[++i]);
            else if (args[i] == "--keep" && i + 1 < args.Length) keep = Path.GetFullPath(args[++i]);
            else if (args[i] == "--game" && i + 1 < args.Length) chosen = Path.GetFullPath(args[++i]);
            else if (args[i] == "--bare" && i + 1 < args.Length) chosenBare = Path.GetFullPath(args[++i]);
            else if (args[i] == "--release") release = true;
            else { Console.Error.WriteLine($"scenes: unknown argument {args[i]}"); return 2; }
        }
        if (frames <= Warmup + 10) { Console.Error.WriteLine($"scenes: --frames must be over {Warmup + 10}"); return 2; }
        var scenes = All.Where(s => only == null || s.Name == only).ToArray();
        if (scenes.Length == 0) { Console.Error.WriteLine($"scenes: no scene {only}; the scenes are {string.Join(", ", All.Select(s => s.Name))}"); return 2; }
        if (shots != null) Directory.CreateDirectory(shots);

        string game = chosen ?? Children.GameDll, bare = chosenBare ?? Children.BareDll, config = Children.Config;
        var work = keep ?? Directory.CreateTempSubdirectory("valence-scenes-").FullName;
        Directory.CreateDirectory(work);
        try
        {
            if (release)
            {
                var root = StartupComparison.RepoRoot();
                if (StartupComparison.Publish(root, "src/Valence", Path.Combine(work, "game")) is not { } publishedGame
                    || StartupComparison.Publish(root, "bench/Valence.BareWindow", Path.Combine(work, "bare")) is not { } publishedBare)
                    return 1;
                game = Path.Combine(publishedGame, StartupComparison.Exe("Valence"));
                bare = Path.Combine(publishedBare, StartupComparison.Exe("Valence.BareWindow"));
                config = "release (self-contained, trimmed, compiled ahead)";
            }
            var gameDir = Path.GetDirectoryName(game)!;
            var fonts = Path.Combine(gameDir, "content", "fonts");
            var cpFile = Path.Combine(work, "codepoints.txt");
            File.WriteAllText(cpFile, string.Join(",", GameGlyphs.Codepoints(Path.Combine(gameDir, "content", "data"))));
            // A returning player: every how-to card seen, so each game opens straight onto its play.
            File.WriteAllText(Path.Combine(work, "progress.json"),
                "{" + string.Join(", ", HowToCard.Games.Select(g => $"\"seen/{g.Game}\": 1")) + "}\n");
            string frameCount = frames.ToString(CultureInfo.InvariantCulture);
            var rows = new List<(string Name, List<double> Game, List<double> Bare, List<double> Ratio)>();
            foreach (var scene in scenes)
            {
                var draws = Path.Combine(work, scene.Name + ".draws");
                File.WriteAllText(draws, DrawsOf(scene, frames));
                var script = Path.Combine(work, scene.Name + ".txt");
                File.WriteAllLines(script, scene.Script);
                var g = new List<double>();
                var b = new List<double>();
                var ratio = new List<double>();
                for (int r = 0; r < runs; r++)
                {
                    string? shot(string who) => shots != null && r == 0 ? Path.Combine(shots, $"{who}-{scene.Name}.png") : null;
                    var times = Path.Combine(work, "times.txt");
                    var env = new Dictionary<string, string> { ["VALENCE_FRAME_TIMES"] = times };
                    List<string> gameArgs = ["--frames", frameCount, "--fixed-dt", "0.016667", "--seed", Seed.ToString(CultureInfo.InvariantCulture),
                        "--settings", Path.Combine(work, "settings.json"), "--log", Path.Combine(work, "log.txt")];
                    if (scene.Start != SceneCatalog.Main) gameArgs.AddRange(["--scene", scene.Start]);
                    if (scene.Script.Length > 0) gameArgs.AddRange(["--input", script]);
                    if (shot("game") is { } gs) gameArgs.AddRange(["--screenshot", gs]);
                    Children.Start(game, gameArgs, env).OrThrow("the game");
                    g.Add(MedianFrame(times));
                    List<string> bareArgs = ["--scene", scene.Name, "--draws", draws, "--fonts", Path.Combine(fonts, "DejaVuSans.ttf"),
                        Path.Combine(fonts, "DejaVuSans-Bold.ttf"), "--codepoints", cpFile, "--frames", frameCount];
                    if (shot("bare") is { } bs) bareArgs.AddRange(["--screenshot", bs]);
                    Children.Start(bare, bareArgs, env).OrThrow("the bare window");
                    b.Add(MedianFrame(times));
                    ratio.Add(g[^1] / b[^1]);
                }
                Console.Error.WriteLine($"{scene.Name}: game {string.Join(", ", g.Select(v => v.ToString("0.00", CultureInfo.InvariantCulture)))} ms; " +
                                        $"bare {string.Join(", ", b.Select(v => v.ToString("0.00", CultureInfo.InvariantCulture)))} ms");
                rows.Add((scene.Name, g, b, ratio));
            }
            Console.WriteLine($"Frame time in the real window, each scene against a bare raylib program drawing the same screen; {runs} runs, " +
                              $"median of frames {Warmup + 1}-{frames - 1} of {frames}, unpaced, configuration {config}, load average {Program.LoadAverage()}");
            Console.WriteLine("| measure | game ms | floor ms | ratio | spread |");
            Console.WriteLine("|---|---:|---:|---:|---:|");
            foreach (var (name, g, b, ratio) in rows)
                Console.WriteLine($"| frame, {name} | {Stats.Median(g):0.00} | {Stats.Median(b):0.00} | {Stats.Median(ratio):0.00} | {ratio.Min():0.00}-{ratio.Max():0.00} |");
            return 0;
        }
        finally
        {
            if (keep == null) Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// What each frame of the scene draws, frame by frame as the game's run plays it, from the same scene played
    /// headless with the same seed, script and frame time.
    /// </summary>
    private static string DrawsOf(Scene scene, int frames)
    {
        var host = new HeadlessHost(engine =>
        {
            BenchContent.Configure(engine); // a returning player: every how-to card seen
            // As the program does for a game started from the command line: every level's entries, no level screen.
            if (scene.Start is SceneCatalog.Covalent or SceneCatalog.Equations) LevelChoice.Choose(scene.Start, LevelChoice.All);
        }, seed: Seed, frameTime: 0.016667f) { DrawEachFrame = false };
        if (scene.Script.Length > 0) host.UseScript(InputScript.Parse(scene.Script, scene.Name));
        host.Start(scene.Start);
        var draws = new SceneDraws(host.Engine.Camera);
        for (int f = 1; f <= frames; f++)
        {
            host.Step();
            draws.Frame(f);
            host.Engine.Draw(draws);
        }
        if (draws.Custom > 0) throw new InvalidOperationException($"{scene.Name}: the screen holds a 3D view, which the bare window cannot draw");
        return draws.Listing;
    }

    /// <summary>The median wall time of the frames after the warm-up (the last, which may save a screenshot, left out).</summary>
    private static double MedianFrame(string times)
    {
        var ms = File.ReadAllLines(times).Select(l => l.Split(' ')).Where(f => f.Length >= 2)
            .Select(f => (Frame: int.Parse(f[0], CultureInfo.InvariantCulture), Ms: double.Parse(f[1], CultureInfo.InvariantCulture))).ToList();
        int last = ms.Max(m => m.Frame);
        var kept = ms.Where(m => m.Frame > Warmup && m.Frame < last).Select(m => m.Ms).ToList();
        if (kept.Count == 0) throw new InvalidOperationException($"{times}: no frames after the warm-up");
        return Stats.Median(kept);
    }
}
