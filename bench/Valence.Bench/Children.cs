using System.Diagnostics;

namespace Valence.Bench;

/// <summary>How a child process ended: its exit code and what it wrote.</summary>
internal readonly record struct ChildRun(int ExitCode, string StdOut, string StdErr)
{
    public ChildRun OrThrow(string what) =>
        ExitCode == 0 ? this : throw new InvalidOperationException($"{what} ended with {ExitCode}: {StdErr.Trim()}");
}

/// <summary>
/// The programs the process benchmarks start (this checkout's game and bare window, built in the benchmark's own
/// configuration) and one way of running them as children: output captured, the environment given, and the caller
/// able to look at the process while it runs (its memory, say).
/// </summary>
internal static class Children
{
    /// <summary>The build configuration the benchmark runs in (Release, Debug): the game and the bare window are taken from the same one.</summary>
    public static string Config { get; } = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;

    public static string GameDll => Path.Combine(StartupComparison.RepoRoot(), "src", "Valence", "bin", Config, "net10.0", "Valence.dll");

    public static string BareDll => Path.Combine(StartupComparison.RepoRoot(), "bench", "Valence.BareWindow", "bin", Config, "net10.0", "Valence.BareWindow.dll");

    /// <summary>
    /// Runs <paramref name="program"/> with these arguments to its end. <paramref name="whileRunning"/>, if given, is
    /// called every 20 ms until it exits.
    /// </summary>
    public static ChildRun Run(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null, Action<Process>? whileRunning = null)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_NOLOGO"] = "1";
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (whileRunning != null) while (!p.WaitForExit(20)) whileRunning(p);
        p.WaitForExit();
        return new ChildRun(p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    /// <summary>Runs <c>dotnet ASSEMBLY args</c> (see <see cref="Run(string, IEnumerable{string}, IReadOnlyDictionary{string, string}?, Action{Process}?)"/>).</summary>
    public static ChildRun Dotnet(string assembly, IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null, Action<Process>? whileRunning = null) =>
        Run("dotnet", [assembly, .. args], env, whileRunning);

    /// <summary>Runs a program of ours to its end: an assembly by <c>dotnet</c>, a published executable as it is.</summary>
    public static ChildRun Start(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null, Action<Process>? whileRunning = null) =>
        program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? Dotnet(program, args, env, whileRunning) : Run(program, args, env, whileRunning);

    /// <summary>This benchmark program itself run again with these arguments (as "dotnet Valence.Bench.dll" when started so).</summary>
    public static ChildRun Self(IEnumerable<string> args)
    {
        var self = Environment.ProcessPath!;
        return Path.GetFileNameWithoutExtension(self) == "dotnet"
            ? Run(self, [typeof(Children).Assembly.Location, .. args])
            : Run(self, args);
    }
}
