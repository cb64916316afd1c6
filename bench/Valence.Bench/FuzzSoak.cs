using System.Diagnostics;
using Valence.Content;
using Valence.Host;
using Valence.Host.Headless;

namespace Valence.Bench;

/// <summary>
/// Memory over a long random-play run, as <c>--headless --fuzz</c> plays it: the managed heap after a full collection
/// and the process's working set at every tenth of the run, each as a ratio of the same figures at the first tenth
/// of the same run (so a leak shows as a ratio that keeps growing, whatever the machine).
/// Usage: Valence.Bench fuzz-soak [--frames N] [--seed N] [--events N]
/// </summary>
public static class FuzzSoak
{
    public static int Run(string[] args)
    {
        long frames = 1_000_000;
        int seed = 1, events = 1;
        for (int i = 1; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames") frames = long.Parse(args[++i]);
            else if (args[i] == "--seed") seed = int.Parse(args[++i]);
            else if (args[i] == "--events") events = int.Parse(args[++i]);
        }
        var log = new DevLog();
        var engine = new Engine(new EngineOptions
        {
            Seed = seed,
            Log = log,
            Store = KeyValueStore.InMemory(log),
            Audio = new SilentAudio(),
            Platform = new RecordingPlatform(log),
        });
        var fuzz = new FuzzInput(seed, events, SceneCatalog.Main);
        long step = Math.Max(1, frames / 10);
        var rows = new List<(long Frame, double HeapMb, double WorkingMb, double Seconds, int LogLines)>();
        var clock = Stopwatch.StartNew();
        HeadlessHost.RunProgram(engine, BenchContent.Configure, SceneCatalog.Main, frames, 1f / 60f, null, fuzz, f =>
        {
            if (f % step != 0) return;
            double heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
            double working = Process.GetCurrentProcess().WorkingSet64 / 1048576.0;
            rows.Add((f, heap, working, clock.Elapsed.TotalSeconds, log.Lines.Count));
        });

        Console.WriteLine($"Random play, seed {seed}, {events} event(s) a frame: {fuzz.Summary()}; {log.ErrorCount} errors");
        // The log keeps its last 20,000 lines in memory: the heap grows until that buffer is full, then stays.
        Console.WriteLine("| frame | managed heap MB | ratio | working set MB | ratio | log lines kept | seconds |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|");
        var first = rows[0];
        foreach (var r in rows)
            Console.WriteLine($"| {r.Frame:N0} | {r.HeapMb:F1} | {r.HeapMb / first.HeapMb:F2} | {r.WorkingMb:F0} | {r.WorkingMb / first.WorkingMb:F2} | {r.LogLines:N0} | {r.Seconds:F1} |");
        return log.ErrorCount == 0 ? 0 : 1;
    }
}
