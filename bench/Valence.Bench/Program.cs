/*
 * Dispatches on the first argument, matched exactly: a known word runs one hand-written measure
 * and its result becomes the exit code, while anything else goes unchanged to BenchmarkDotNet's
 * switcher. The report runs six of those measures in turn within this process. Each measure
 * receives the whole array with its own name at index 0, so option parsing starts at index 1.
 */
using BenchmarkDotNet.Running;

namespace Valence.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--window-fps") return WindowFps.Run(args);
        if (args.Length > 0 && args[0] == "startup") return StartupComparison.Run(args);
        if (args.Length > 0 && args[0] == "switch") return SceneSwitch.Run(args);
        if (args.Length > 0 && args[0] == "first-visits") return FirstVisits.Run(args);
        if (args.Length > 0 && args[0] == "memory") return MemoryComparison.Run(args);
        if (args.Length > 0 && args[0] == "scenes") return SceneFrames.Run(args);
        if (args.Length > 0 && args[0] == "report") return Report();
        if (args.Length > 0 && args[0] == "fuzz-soak") return FuzzSoak.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    /// <summary>Every game-against-floor measure in one go, each printing its table: start, memory, scene switches, first visits, frame rate, each scene's frame.</summary>
    private static int Report()
    {
        Console.WriteLine($"Machine: {Environment.ProcessorCount} cores, load average {LoadAverage()} at the start");
        // Results are OR-ed so that a measure returning non-zero doesn't stop the later ones;
        // codes 1 and 2 would combine to 3. An exception still ends the report.
        int rc = 0;
        rc |= StartupComparison.Run(["startup", "--runs", "9"]);
        Console.WriteLine();
        rc |= MemoryComparison.Run(["memory", "--runs", "5"]);
        Console.WriteLine();
        rc |= SceneSwitch.Run(["switch", "--runs", "3"]);
        Console.WriteLine();
        rc |= FirstVisits.Run(["first-visits", "--runs", "5"]);
        Console.WriteLine();
        rc |= WindowFps.Run(["--window-fps", "2000", "600", "3"]);
        Console.WriteLine();
        rc |= SceneFrames.Run(["scenes", "--runs", "3"]);
        Console.WriteLine($"Load average at the end: {LoadAverage()}");
        return rc;
    }

    /// <summary>
    /// Keeps the 1, 5 and 15 minute averages: "0.52 0.58 0.59 1/467 1234" gives "0.52 0.58 0.59". A
    /// missing file raises an IOException subclass, hence "unknown" on systems without /proc.
    /// </summary>
    internal static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
