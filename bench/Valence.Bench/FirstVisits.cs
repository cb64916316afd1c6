using System.Diagnostics;
using System.Globalization;
using Valence.Content;
using Valence.Host.Headless;
using Valence.Services;

namespace Valence.Bench;

/// <summary>
/// A scene's first visit against its later ones, headless: the load and first frame of each game, visited in turn
/// from the menu three times, in a new process each run, with and without the window's warm-up (a rehearsal of each
/// game's first moments on a background thread, as the window plays after its first frame), alternating.
/// Usage: Valence.Bench first-visits [--runs N]
/// </summary>
public static class FirstVisits
{
    // A game and the level chosen on its level screen first (null: the screen itself, or a game that has none).
    private static readonly (string Name, string Scene, int? Level)[] Games =
    [
        ("maker", SceneCatalog.MoleculeMaker, null),
        ("covalent-levels", SceneCatalog.Covalent, null),
        ("covalent", SceneCatalog.Covalent, 1),
        ("equations-levels", SceneCatalog.Equations, null),
        ("equations", SceneCatalog.Equations, 1),
    ];

    public static int Run(string[] args)
    {
        if (args.Length >= 2 && args[1] is "cold" or "warm") return Child(args[1] == "warm");
        int runs = 5;
        for (int i = 1; i < args.Length; i++)
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
        var first = new Dictionary<(string, bool), List<double>>();
        var later = new Dictionary<(string, bool), List<double>>();
        for (int r = 0; r < runs; r++)
            foreach (bool warm in new[] { false, true })
            {
                var run = Children.Self(["first-visits", warm ? "warm" : "cold"]).OrThrow("a first-visits child");
                foreach (var line in run.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                {
                    var f = line.Split(' ');
                    (first.TryGetValue((f[0], warm), out var a) ? a : first[(f[0], warm)] = new()).Add(double.Parse(f[1], CultureInfo.InvariantCulture));
                    (later.TryGetValue((f[0], warm), out var b) ? b : later[(f[0], warm)] = new()).Add(double.Parse(f[2], CultureInfo.InvariantCulture));
                }
            }
        Console.WriteLine($"First visit of each game (load + first frame, headless) against its later visits, {runs} runs each way");
        Console.WriteLine("| game | warm-up | first ms (median, min-max) | later ms | ratio |");
        Console.WriteLine("|---|---|---:|---:|---:|");
        foreach (var (g, _, _) in Games)
            foreach (bool warm in new[] { false, true })
            {
                var a = first[(g, warm)];
                var b = later[(g, warm)];
                Console.WriteLine($"| {g} | {(warm ? "yes" : "no")} | {Stats.Median(a):0.0} ({a.Min():0.0}-{a.Max():0.0}) | {Stats.Median(b):0.00} | {Stats.Median(a) / Stats.Median(b):0.0} |");
            }
        return 0;
    }

    /// <summary>One process: the menu, the warm-up if asked (waited for, as a player's first click comes later), then three rounds of visits.</summary>
    private static int Child(bool warm)
    {
        var host = new HeadlessHost(BenchContent.Configure);
        host.Start(SceneCatalog.Main);
        host.Step();
        if (warm)
        {
            // As the window does after its first frame: the rehearsal on a thread of its own (the window then compiles
            // its drawing code, which a headless frame does not run).
            var rehearsal = Rehearsal.Of(host.Engine, BenchContent.Shipped);
            var thread = new Thread(() => Console.Error.WriteLine(rehearsal.Run()));
            thread.Start();
            thread.Join();
        }
        var times = Games.ToDictionary(g => g.Name, _ => new List<double>());
        var sw = new Stopwatch();
        for (int round = 0; round < 3; round++)
            foreach (var (name, scene, level) in Games)
            {
                if (level is { } l) LevelChoice.Choose(scene, l); // as the level screen's button does before it loads the scene again
                sw.Restart();
                host.Engine.Scenes.LoadNow(scene);
                host.Step();
                times[name].Add(sw.Elapsed.TotalMilliseconds);
                host.Engine.Scenes.LoadNow(SceneCatalog.Main); // clears the level chosen
                host.Step();
            }
        foreach (var (name, _, _) in Games)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {times[name][0]:0.000} {Math.Min(times[name][1], times[name][2]):0.000}"));
        return 0;
    }
}
