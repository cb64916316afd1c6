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
/// Usage: Valence.Bench startup [--runs N] [--scene NAME] [--release] [--game PATH [--bare PATH]]...   (needs a display; use xvfb-run -a where there is none)
/// --game: the game to time instead of this checkout's build, a Valence.dll or a published Valence executable (a release
/// build, say); given more than once, every game is timed in the same run, in turn with its bare window.
/// --bare: the bare window the game before it is set against (a Valence.BareWindow.dll or a published executable);
/// without it, this checkout's build of the bare window.
/// --release: also publishes the game and the bare window the way the release is built (self-contained, trimmed,
/// compiled ahead: the flags of packaging/release.sh) and times that pair too, so each build meets a like-for-like floor.
/// </summary>
public static partial class StartupComparison
{
    /// <summary>The publish flags of packaging/release.sh that shape a start (its file clean-up does not).</summary>
    private static readonly string[] ReleaseFlags =
        ["-c", "Release", "--self-contained", "-p:PublishTrimmed=true", "-p:PublishReadyToRun=true", "-p:SatelliteResourceLanguages=en", "-p:DebugType=none", "-p:DebugSymbols=false"];

    private sealed record Pair(string Name, string Game, string Bare)
    {
        public List<double> GameMs { get; } = new();
        public List<double> BareMs { get; } = new();
    }

    public static int Run(string[] args)
    {
        int runs = 10;
        string scene = SceneCatalog.Main;
        bool release = false;
        var named = new List<(string Game, string? Bare)>();
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i]);
            else if (args[i] == "--scene" && i + 1 < args.Length) scene = args[++i];
            else if (args[i] == "--game" && i + 1 < args.Length) named.Add((Path.GetFullPath(args[++i]), null));
            else if (args[i] == "--bare" && i + 1 < args.Length && named.Count > 0) named[^1] = (named[^1].Game, Path.GetFullPath(args[++i]));
            else if (args[i] == "--release") release = true;
            else
            {
                Console.Error.WriteLine($"startup: unknown argument {args[i]} (--runs N, --scene NAME, --release, --game PATH [--bare PATH])");
                return 2;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("startup: no display; run it as: xvfb-run -a dotnet run -c Release --project bench/Valence.Bench -- startup");
            return 2;
        }

        var root = RepoRoot();
        string config = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        string plainBare = Path.Combine(root, "bench", "Valence.BareWindow", "bin", config, "net10.0", "Valence.BareWindow.dll");
        var work = Directory.CreateTempSubdirectory("valence-startup-").FullName;
        string loadBefore = LoadAverage();
        try
        {
            var pairs = new List<Pair>();
            if (named.Count == 0) pairs.Add(new Pair("Valence", Path.Combine(root, "src", "Valence", "bin", config, "net10.0", "Valence.dll"), plainBare));
            foreach (var (g, b) in named) pairs.Add(new Pair($"Valence ({Path.GetRelativePath(root, g)})", g, b ?? plainBare));
            if (release)
            {
                if (Publish(root, "src/Valence", Path.Combine(work, "game")) is not { } game || Publish(root, "bench/Valence.BareWindow", Path.Combine(work, "bare")) is not { } bare)
                    return 1;
                pairs.Add(new Pair("Valence, release build", Path.Combine(game, Exe("Valence")), Path.Combine(bare, Exe("Valence.BareWindow"))));
            }

            string gameDir = Path.GetDirectoryName(pairs[0].Game)!;
            var fonts = Path.Combine(gameDir, "content", "fonts");
            var cpFile = Path.Combine(work, "codepoints.txt");
            File.WriteAllText(cpFile, string.Join(",", GameGlyphs.Codepoints(Path.Combine(gameDir, "content", "data"))));
            string[] GameArgs(string path) =>
                [.. IsDll(path) ? new[] { path } : [], "--scene", scene, "--frames", "3", "--log", "-", "--settings", Path.Combine(work, "settings.json")];
            const string sizes = "r28,b28";
            string[] BareArgs(string path) =>
                [.. IsDll(path) ? new[] { path } : [], "--fonts", Path.Combine(fonts, "DejaVuSans.ttf"), Path.Combine(fonts, "DejaVuSans-Bold.ttf"), "--codepoints", cpFile, "--sizes", sizes];

            // A first run of each warms the disk cache; the game's tells which font sizes its first frame drew.
            // Each game keeps its own state folder, where its JIT profile is recorded: a profile of another build is no use.
            var state = pairs.Select((_, k) => Path.Combine(work, $"state-{k}")).ToList();
            string? drawn = null;
            for (int k = 0; k < pairs.Count; k++)
            {
                drawn ??= Measure(Runner(pairs[k].Game), GameArgs(pairs[k].Game), state[k]).Sizes;
                Measure(Runner(pairs[k].Bare), BareArgs(pairs[k].Bare));
            }

            for (int i = 0; i < runs; i++)
            {
                for (int k = 0; k < pairs.Count; k++)
                {
                    pairs[k].GameMs.Add(Measure(Runner(pairs[k].Game), GameArgs(pairs[k].Game), state[k]).Ms);
                    pairs[k].BareMs.Add(Measure(Runner(pairs[k].Bare), BareArgs(pairs[k].Bare)).Ms);
                }
            }
            Console.WriteLine($"Start-up to first presented frame, {runs} runs each, configuration {config}, scene {scene}, load average {loadBefore} at the start, {LoadAverage()} at the end");
            Console.WriteLine($"bare: fonts {sizes} with {File.ReadAllText(cpFile).Count(c => c == ',') + 1} characters; the game's first frame drew {drawn}");
            Console.WriteLine($"| program | median ms | min ms | max ms | ratio (medians) |");
            Console.WriteLine($"|---|---:|---:|---:|---:|");
            foreach (var p in pairs)
            {
                double b = Stats.Median(p.BareMs);
                Console.WriteLine($"| {p.Name} | {Stats.Median(p.GameMs):0} | {p.GameMs.Min():0} | {p.GameMs.Max():0} | {Stats.Median(p.GameMs) / b:0.00} |");
                Console.WriteLine($"| its bare Raylib-cs window + fonts{(p.Bare == plainBare ? "" : $" ({Path.GetFileName(Path.GetDirectoryName(p.Bare))}/{Path.GetFileName(p.Bare)})")} | {b:0} | {p.BareMs.Min():0} | {p.BareMs.Max():0} | 1 |");
            }
            Console.WriteLine($"ratio (medians): {string.Join(", ", pairs.Select(p => $"{p.Name} {Stats.Median(p.GameMs) / Stats.Median(p.BareMs):0.00}"))}");
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static bool IsDll(string path) => path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);

    private static string Runner(string path) => IsDll(path) ? "dotnet" : path;

    internal static string Exe(string name) => OperatingSystem.IsWindows() ? name + ".exe" : name;

    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>Publishes a project the release's way into <paramref name="output"/>; null (having said why) when that fails.</summary>
    internal static string? Publish(string root, string project, string output)
    {
        string rid = (OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux") + "-" +
                     System.Runtime.InteropServices.RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", Path.Combine(root, project), "-r", rid, "-o", output, "-nologo", "-v", "quiet" }.Concat(ReleaseFlags)) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_NOLOGO"] = "1";
        // The bare window is trimmed as the game is (assemblies not made for trimming are kept whole), and, as the
        // game's release build, compiles each method once (its project file turns tiered compilation off).
        if (project.EndsWith("BareWindow", StringComparison.Ordinal))
        {
            psi.ArgumentList.Add("-p:TrimMode=partial");
            psi.ArgumentList.Add("-p:TieredCompilation=false");
        }
        Console.Error.WriteLine($"startup: publishing {project} for {rid} the release's way");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode == 0) return output;
        Console.Error.WriteLine($"startup: dotnet publish {project} failed (exit {p.ExitCode}):\n{stdout.Result}{stderr.Result}");
        return null;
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
