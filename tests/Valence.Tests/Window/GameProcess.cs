using System.Diagnostics;
using System.IO.Compression;
using System.Buffers.Binary;

namespace Valence.Tests.Window;

/// <summary>The outcome of one run of the real program.</summary>
internal sealed record GameRun(int ExitCode, string StdOut, string StdErr)
{
    public string[] ErrLines => StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{StdOut}\n--- stderr\n{StdErr}";
}

/// <summary>
/// Starts the built game as a child process (a window wants the main thread of a process of its own). Under a display
/// it runs as it is; with no DISPLAY it runs under xvfb-run; with neither, window tests are skipped.
/// </summary>
internal static class GameProcess
{
    /// <summary>
    /// Writes the progress of a player who has seen every game's how-to card into <paramref name="folder"/> (beside
    /// its settings), so a run there goes straight into its games as a returning player's does.
    /// </summary>
    public static void SeenEveryCard(string folder) =>
        File.WriteAllText(Path.Combine(folder, "progress.json"),
            "{" + string.Join(", ", Valence.Content.HowToCard.Games.Select(g => $"\"seen/{g.Game}\": 1")) + "}\n");

    private static readonly Lazy<string?> xvfbRun = new(() => FindOnPath("xvfb-run"));

    /// <summary>The folders a game keeps its own files in when it is not told where: its log and JIT profile, its settings, progress and window size.</summary>
    public static readonly string[] OwnFolderVariables = ["XDG_STATE_HOME", "XDG_CONFIG_HOME"];

    /// <summary>
    /// Gives the process folders of its own for everything a game keeps between runs (unless the test names them in
    /// <paramref name="env"/>), so no two games a test run starts, and no game and the player, share a file: parallel
    /// starts once read a JIT profile another was writing. Returns the folder to remove once the process has ended.
    /// (Mesa's shader cache stays shared: it is made for many processes at once, and a private one would make every
    /// game compile its shaders anew.)
    /// </summary>
    private static string? GiveOwnFolders(ProcessStartInfo psi, IReadOnlyDictionary<string, string>? env)
    {
        var missing = OwnFolderVariables.Where(v => env?.ContainsKey(v) != true).ToList();
        if (missing.Count == 0) return null;
        var own = Directory.CreateTempSubdirectory("valence-test-game-").FullName;
        foreach (var v in missing)
        {
            var folder = Path.Combine(own, v == "XDG_STATE_HOME" ? "state" : "config");
            Directory.CreateDirectory(folder);
            psi.Environment[v] = folder;
        }
        return own;
    }

    private static void Remove(string? folder)
    {
        if (folder == null) return;
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // a game killed on time may still hold a file for a moment
    }

    public static bool HasDisplay => !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool CanOpenWindow => HasDisplay || xvfbRun.Value != null;

    /// <summary>The repository's root: the folder above this test assembly that holds Valence.sln.</summary>
    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Valence.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("the repository root (Valence.sln) is not above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The game's entry assembly, built beside this test assembly's configuration.</summary>
    public static string GameDll
    {
        get
        {
            var here = AppContext.BaseDirectory; // .../tests/Valence.Tests/bin/<Configuration>/net10.0/
            var tfm = new DirectoryInfo(here.TrimEnd(Path.DirectorySeparatorChar)).Name;
            var config = new DirectoryInfo(here.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
            var dll = Path.Combine(RepoRoot, "src", "Valence", "bin", config, tfm, "Valence.dll");
            if (!File.Exists(dll)) throw new InvalidOperationException("the game is not built: " + dll);
            return dll;
        }
    }

    // ---- time limits: a run may take a few times what runs here have been seen to take, and no more ----

    private const double StartSeconds = 30;      // opening the window and the first frame, with room for a busy machine
    private const double Margin = 4;             // a limit is this many times the slowest frame rate seen
    private const double DumpedFrameSeconds = 0.1; // saving a frame as a PNG (VALENCE_FRAME_DUMP)
    private static readonly object rateGate = new();
    private const double UnmeasuredSecondsPerFrame = 0.05; // until a run long enough to tell has been measured
    private static double? secondsPerFrame;

    /// <summary>
    /// The time limit of a run of <paramref name="frames"/> frames: a start-up allowance and a few times the slowest
    /// frame rate measured so far in this test run, so the limit follows the work asked for and the machine's speed
    /// (a software renderer held to two threads, a busy machine) while a hung game is still caught.
    /// </summary>
    public static int LimitFor(long frames, bool dumped = false)
    {
        double perFrame;
        lock (rateGate) perFrame = secondsPerFrame ?? UnmeasuredSecondsPerFrame;
        if (dumped) perFrame += DumpedFrameSeconds;
        return (int)Math.Ceiling(StartSeconds + Margin * frames * perFrame);
    }

    /// <summary>The frame count asked for by --frames in these arguments (1 when none: a refusal or --help).</summary>
    private static long FramesIn(IReadOnlyList<string> args)
    {
        for (int i = 0; i + 1 < args.Count; i++)
            if (args[i] == "--frames" && long.TryParse(args[i + 1], out long n) && n > 0) return n;
        return 1;
    }

    private static void Measured(long frames, TimeSpan took)
    {
        if (frames < 100) return; // a short run is mostly start-up
        double rate = Math.Max(0.002, (took.TotalSeconds - 2) / frames);
        lock (rateGate) secondsPerFrame = Math.Max(secondsPerFrame ?? 0, rate);
    }

    /// <summary>Runs the game with these arguments; withDisplay false removes every display from its environment;
    /// <paramref name="dll"/> runs a copy of the game elsewhere instead of the built one.</summary>
    public static GameRun Run(IEnumerable<string> arguments, bool withDisplay = true, int? timeoutSeconds = null, IReadOnlyDictionary<string, string>? env = null, string? dll = null)
    {
        var args = arguments.ToList();
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (withDisplay && !HasDisplay)
        {
            psi.FileName = xvfbRun.Value ?? throw new InvalidOperationException("no display and no xvfb-run");
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x720x24");
            psi.ArgumentList.Add(DotnetHost);
        }
        else psi.FileName = DotnetHost;
        psi.ArgumentList.Add(dll ?? GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!withDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        psi.Environment["DOTNET_NOLOGO"] = "1";
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        var own = GiveOwnFolders(psi, env);

        long frames = FramesIn(args);
        bool dumped = env?.ContainsKey("VALENCE_FRAME_DUMP") == true;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            var run = Finish(psi, timeoutSeconds ?? LimitFor(frames, dumped), "the game " + string.Join(' ', args));
            if (run.ExitCode == 0 && !dumped) Measured(frames, watch.Elapsed);
            return run;
        }
        finally
        {
            Remove(own);
        }
    }

    /// <summary>Whether a virtual display of the test's own making can be started (xvfb-run is installed).</summary>
    public static bool HasXvfbRun => xvfbRun.Value != null;

    /// <summary>Runs the game on a virtual display of its own, started with these X server arguments (a screen of another depth, an extension off).</summary>
    public static GameRun RunOnOwnXvfb(IEnumerable<string> args, string serverArgs, int timeoutSeconds = 60, IReadOnlyDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.FileName = xvfbRun.Value ?? throw new InvalidOperationException("no xvfb-run");
        // The game's own exit code is kept in a file: xvfb-run's may be its own (a clean-up that failed beside
        // parallel virtual displays), which says nothing of the game.
        var codeFile = Path.GetTempFileName();
        string? own = null;
        try
        {
            foreach (var a in new[] { "-a", "-s", serverArgs, "sh", "-c", "\"$0\" \"$@\"; echo $? > \"$VALENCE_EXIT_FILE\"", DotnetHost, GameDll })
                psi.ArgumentList.Add(a);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment["DOTNET_NOLOGO"] = "1";
            psi.Environment["VALENCE_EXIT_FILE"] = codeFile;
            foreach (var (k, v) in env ?? new Dictionary<string, string>()) psi.Environment[k] = v;
            own = GiveOwnFolders(psi, env);
            var run = Finish(psi, timeoutSeconds, "the game on Xvfb " + serverArgs);
            var err = string.Join("\n", run.StdErr.Split('\n').Where(l => !l.StartsWith("xvfb-run: ", StringComparison.Ordinal)));
            return int.TryParse(File.ReadAllText(codeFile).Trim(), out int code) ? run with { ExitCode = code, StdErr = err } : run;
        }
        finally
        {
            File.Delete(codeFile);
            Remove(own);
        }
    }

    /// <summary>
    /// Runs a bash script under a virtual display of its own (or, without xvfb-run, the machine's display), with $GAME
    /// set to the command that starts the game, so the script can drive the game's window from outside and no other
    /// test's window can lie over it. <paramref name="frames"/> and <paramref name="waitSeconds"/> (the script's own
    /// sleeps, or how long it may wait for the window) set the time limit.
    /// </summary>
    public static GameRun RunShell(string script, long frames = 1, double waitSeconds = 30)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        int timeoutSeconds = LimitFor(frames) + (int)Math.Ceiling(2 * waitSeconds);
        if (xvfbRun.Value != null)
        {
            psi.FileName = xvfbRun.Value ?? throw new InvalidOperationException("no display and no xvfb-run");
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash", "-c", script }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "bash";
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(script);
        }
        psi.Environment["GAME"] = $"{DotnetHost} {GameDll}";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        // The games a script starts run one after another; they share the script's own folders.
        var own = GiveOwnFolders(psi, null);
        try
        {
            return Finish(psi, timeoutSeconds, "the script");
        }
        finally
        {
            Remove(own);
        }
    }

    private static GameRun Finish(ProcessStartInfo psi, int timeoutSeconds, string what)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{what} did not end within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new GameRun(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A program on the PATH, or null.</summary>
    public static string? Tool(string name) => FindOnPath(name);

    private static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

/// <summary>A fact that needs a window: skipped, with the reason, where neither a display nor xvfb-run is at hand.</summary>
internal sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!GameProcess.CanOpenWindow) Skip = "no DISPLAY and no xvfb-run: window tests need a display (run them under xvfb-run)";
    }

    /// <summary>The test moves the real mouse with xdotool (skipped, saying so, where it is not installed).</summary>
    public bool MovesTheMouse
    {
        get => false;
        init { if (value && Skip == null && GameProcess.Tool("xdotool") == null) Skip = "xdotool is not installed: it moves the mouse for this test (apt-get install xdotool)"; }
    }
}

/// <summary>A theory that starts virtual displays of its own: skipped, saying so, where xvfb-run is not installed.</summary>
internal sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!GameProcess.HasXvfbRun) Skip = "xvfb-run is not installed: this test starts virtual displays of its own (apt-get install xvfb xauth)";
    }
}

/// <summary>The theory form of <see cref="WindowFactAttribute"/>.</summary>
internal sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!GameProcess.CanOpenWindow) Skip = "no DISPLAY and no xvfb-run: window tests need a display (run them under xvfb-run)";
    }
}

/// <summary>An 8-bit RGB or RGBA PNG, decoded far enough to read its pixels.</summary>
internal sealed class PngImage
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    private byte[] rgb = [];

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get { int i = (y * Width + x) * 3; return (rgb[i], rgb[i + 1], rgb[i + 2]); }
    }

    public static PngImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!bytes.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (int pos = 8; pos + 8 <= bytes.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs are read here");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]} is not read here") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = width * channels;
        var cur = new byte[stride];
        var prev = new byte[stride];
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            byte filter = src[row];
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int x = src[row + 1 + i];
                cur[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"row filter {filter}"),
                });
            }
            for (int px = 0; px < width; px++)
                for (int k = 0; k < 3; k++) rgb[(y * width + px) * 3 + k] = cur[px * channels + k];
            (cur, prev) = (prev, cur);
        }
        return new PngImage { Width = width, Height = height, rgb = rgb };
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
