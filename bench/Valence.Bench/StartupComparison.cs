using System.Diagnostics;
using System.Text.RegularExpressions;
using Valence.Content;

namespace Valence.Bench;

/// <summary>
/// Start-up to the first presented frame: the game against a bare raylib program that opens the same window and
/// loads the same fonts (both weights, every character of the game's list, at the labels' usual 28 px), in the same
/// run, alternating.
/// Each run is a new process, timed from its start until it writes "First frame presented" on standard error.
/// Not a BenchmarkDotNet job: a process start cannot be repeated inside one process.
/// Usage: Valence.Bench startup [--runs N] [--scene NAME] [--game PATH]...   (needs a display; use xvfb-run -a where there is none)
/// --game: the game to time instead of this checkout's build, a Valence.dll or a published Valence executable (a release
/// build, say); given more than once, every game is timed in the same run, in turn with the bare window.
/// </summary>
public static partial class StartupComparison
{
    public static int Run(string[] args)
    {
        int runs = 10;
        string scene = SceneCatalog.Main;
        var games = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i]);
            else if (args[i] == "--scene" && i + 1 < args.Length) scene = args[++i];
            else if (args[i] == "--game" && i + 1 < args.Length) games.Add(Path.GetFullPath(args[++i]));
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("startup: no display; run it as: xvfb-run -a dotnet run -c Release --project bench/Valence.Bench -- startup");
            return 2;
        }

        var root = RepoRoot();
        string config = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        if (games.Count == 0) games.Add(Path.Combine(root, "src", "Valence", "bin", config, "net10.0", "Valence.dll"));
        string game = games[0];
        string bare = Path.Combine(root, "bench", "Valence.BareWindow", "bin", config, "net10.0", "Valence.BareWindow.dll");
        var work = Directory.CreateTempSubdirectory("valence-startup-").FullName;
        try
        {
            var fonts = Path.Combine(Path.GetDirectoryName(game)!, "content", "fonts");
            var cpFile = Path.Combine(work, "codepoints.txt");
            File.WriteAllText(cpFile, string.Join(",", GameGlyphs.Codepoints(Path.Combine(Path.GetDirectoryName(game)!, "content", "data"))));
            string[] GameArgs(string path) =>
                [.. path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? new[] { path } : [], "--scene", scene, "--frames", "3", "--log", "-", "--settings", Path.Combine(work, "settings.json")];
            string Runner(string path) => path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? "dotnet" : path;

            // A first run of each warms the disk cache; the game's tells which font sizes its first frame drew.
            // Each game keeps its own state folder, where its JIT profile is recorded: a profile of another build is no use.
            var state = games.Select((_, k) => Path.Combine(work, $"state-{k}")).ToList();
            var first = Measure(Runner(game), GameArgs(game), state[0]);
            for (int k = 1; k < games.Count; k++) Measure(Runner(games[k]), GameArgs(games[k]), state[k]);
            const string sizes = "r28,b28";
            string[] BareArgs() => [bare, "--fonts", Path.Combine(fonts, "DejaVuSans.ttf"), Path.Combine(fonts, "DejaVuSans-Bold.ttf"), "--codepoints", cpFile, "--sizes", sizes];
            Measure("dotnet", BareArgs());

            var gameMs = games.Select(_ => new List<double>()).ToList();
            var bareMs = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                for (int k = 0; k < games.Count; k++)
                {
                    gameMs[k].Add(Measure(Runner(games[k]), GameArgs(games[k]), state[k]).Ms);
                    bareMs.Add(Measure("dotnet", BareArgs()).Ms);
                }
            }
            double b = Stats.Median(bareMs);
            Console.WriteLine($"Start-up to first presented frame, {runs} runs each, configuration {config}, scene {scene}");
            Console.WriteLine($"bare: fonts {sizes} with {File.ReadAllText(cpFile).Count(c => c == ',') + 1} characters; the game's first frame drew {first.Sizes}");
            Console.WriteLine($"| program | median ms | min ms | max ms | ratio (medians) |");
            Console.WriteLine($"|---|---:|---:|---:|---:|");
            for (int k = 0; k < games.Count; k++)
            {
                var ms = gameMs[k];
                string name = games.Count == 1 ? "Valence" : $"Valence ({Path.GetRelativePath(root, games[k])})";
                Console.WriteLine($"| {name} | {Stats.Median(ms):0} | {ms.Min():0} | {ms.Max():0} | {Stats.Median(ms) / b:0.00} |");
            }
            Console.WriteLine($"| bare Raylib-cs window + fonts | {b:0} | {bareMs.Min():0} | {bareMs.Max():0} | 1 |");
            Console.WriteLine($"ratio (medians): {Stats.Median(gameMs[0]) / b:0.00}");
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private readonly record struct Sample(double Ms, string? Sizes);

    private static Sample Measure(string program, string[] dotnetArgs, string? stateHome = null)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in dotnetArgs) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_NOLOGO"] = "1";
        if (stateHome != null) psi.Environment["XDG_STATE_HOME"] = stateHome;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        double ms = -1;
        string? sizes = null;
        string? line;
        while ((line = p.StandardError.ReadLine()) != null)
        {
            if (ms < 0 && line.Contains("First frame presented", StringComparison.Ordinal))
            {
                ms = sw.Elapsed.TotalMilliseconds;
                var m = FontsPattern().Match(line);
                if (m.Success) sizes = m.Groups[1].Value;
            }
        }
        p.WaitForExit();
        if (ms < 0) throw new InvalidOperationException($"{string.Join(' ', dotnetArgs)} ended (exit {p.ExitCode}) without presenting a frame");
        return new Sample(ms, sizes);
    }

    [GeneratedRegex(@"fonts ([rb0-9,]+)\)")]
    private static partial Regex FontsPattern();

    internal static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Valence.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("run from inside the repository");
    }
}
