using System.Globalization;
using Valence.Content;

namespace Valence.Bench;

/// <summary>
/// Peak memory (the most resident memory a process held, VmHWM) of the game showing its menu against the bare raylib
/// window with the same fonts (bench/Valence.BareWindow, drawing through a screen texture), in the same run,
/// alternating, each a new process kept open for the same number of frames.
/// Usage: Valence.Bench memory [--runs N] [--frames N] [--release] [--game PATH] [--bare PATH]   (needs a display; use xvfb-run -a where there is none)
/// --release: publishes the game and the bare window the way the release is built (self-contained, trimmed, compiled
/// ahead) and compares that pair instead, as a player installs the game; --game and --bare compare other builds
/// (a .dll, or a published executable).
/// </summary>
public static class MemoryComparison
{
    public static int Run(string[] args)
    {
        int runs = 5, frames = 600;
        bool release = false;
        string? chosen = null, chosenBare = null;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--release") release = true;
            else if (args[i] == "--game" && i + 1 < args.Length) chosen = Path.GetFullPath(args[++i]);
            else if (args[i] == "--bare" && i + 1 < args.Length) chosenBare = Path.GetFullPath(args[++i]);
            else { Console.Error.WriteLine($"memory: unknown argument {args[i]} (--runs N, --frames N, --release, --game PATH, --bare PATH)"); return 2; }
        }
        string config = Children.Config, game = chosen ?? Children.GameDll, bare = chosenBare ?? Children.BareDll;
        var work = Directory.CreateTempSubdirectory("valence-memory-").FullName;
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
            var fonts = Path.Combine(Path.GetDirectoryName(game)!, "content", "fonts");
            var cpFile = Path.Combine(work, "codepoints.txt");
            File.WriteAllText(cpFile, string.Join(",", GameGlyphs.Codepoints(Path.Combine(Path.GetDirectoryName(game)!, "content", "data"))));
            var script = Path.Combine(work, "menu.txt");
            File.WriteAllLines(script, ["10 click 640 360"]); // the splash goes: the menu as a player sees it
            string f = frames.ToString(CultureInfo.InvariantCulture);
            string[] gameArgs = [game, "--frames", f, "--fixed-dt", "0.016667", "--input", script, "--log", Path.Combine(work, "log.txt"), "--settings", Path.Combine(work, "settings.json")];
            string[] bareArgs = [bare, "--fonts", Path.Combine(fonts, "DejaVuSans.ttf"), Path.Combine(fonts, "DejaVuSans-Bold.ttf"), "--codepoints", cpFile, "--sizes", "r28,b28", "--frames", f];
            var g = new List<double>();
            var b = new List<double>();
            var ratio = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                g.Add(PeakMiB(gameArgs));
                b.Add(PeakMiB(bareArgs));
                ratio.Add(g[^1] / b[^1]);
            }
            Console.WriteLine($"Peak resident memory, {runs} runs each of {frames} frames, configuration {config}");
            Console.WriteLine("| program | median MiB | min | max |");
            Console.WriteLine("|---|---:|---:|---:|");
            Console.WriteLine($"| Valence (main menu) | {Stats.Median(g):0} | {g.Min():0} | {g.Max():0} |");
            Console.WriteLine($"| bare Raylib-cs window + fonts | {Stats.Median(b):0} | {b.Min():0} | {b.Max():0} |");
            Console.WriteLine($"ratio (medians): {Stats.Median(g) / Stats.Median(b):0.00}; run by run {ratio.Min():0.00}-{ratio.Max():0.00}");
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// Runs a process to its end (an assembly by dotnet, or a published executable), reading its high-water mark of
    /// resident memory as it goes (it only grows).
    /// </summary>
    private static double PeakMiB(string[] command)
    {
        long peak = 0;
        void Watch(System.Diagnostics.Process p)
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        peak = Math.Max(peak, long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture));
            }
            catch (IOException) { }
        }
        var run = Children.Start(command[0], command[1..], whileRunning: Watch);
        run.OrThrow(string.Join(' ', command));
        return peak / 1024.0;
    }
}
