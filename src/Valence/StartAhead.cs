using System.Runtime.ExceptionServices;
using Valence.Chemistry;
using Valence.Content;
using Valence.Host.RaylibHost;
using Valence.Services;

namespace Valence;

/// <summary>
/// What a start that will open the window does before its command line is even read. Opening the window is the
/// longest single step of a start and must run on the main thread, so the window opens there (hidden) while the
/// options are parsed and checked on a worker, and the content, the fonts' characters and the sounds are made on
/// others. Nothing here is seen: the checks run as they always did and refuse in the same order with the same line;
/// a refused start closes the hidden window it opened.
/// </summary>
internal static class StartAhead
{
    /// <summary>
    /// Whether this command line may open the window, judged from its words alone (the parser has not run): not when
    /// it asks for help or the version, for a run without a window, or gives a directive. In doubt it says no, which
    /// only means the start opens its window after the checks, as a start without a display does.
    /// </summary>
    public static bool MayOpenWindow(IReadOnlyList<string> args)
    {
        foreach (var a in args)
        {
            if (a is "-h" or "-?" or "/h" or "/?" || a.StartsWith("--help", StringComparison.Ordinal) || a.StartsWith("--version", StringComparison.Ordinal)) return false;
            if (a.StartsWith("--headless", StringComparison.Ordinal) || a.StartsWith('[')) return false;
        }
        return true;
    }

    private static Task? profiling;
    private static Task<GameContent>? shippedContent;
    private static Task<int[]>? codepoints;

    /// <summary>
    /// Starts the JIT profile, and reading the shipped content (unless the command line may name other content), the
    /// fonts' characters and the sounds, each on a worker of its own.
    /// </summary>
    public static void Begin(IReadOnlyList<string> args)
    {
        profiling = Task.Run(() => JitProfile.Start(JitProfile.Folder));
        SoundManager.MakeAhead();
        codepoints = Task.Run(() => GameGlyphs.Codepoints(GameContentFiles.ShippedDir));
        if (!args.Any(a => a.StartsWith("--content", StringComparison.Ordinal)))
            shippedContent = Task.Run(() => GameContentFiles.Load(GameContentFiles.ShippedDir));
    }

    /// <summary>Once the first frame is on screen (off the main thread): the JIT profile of this start is kept.</summary>
    public static void FirstFrameShown()
    {
        WaitForProfile();
        JitProfile.Finish(keep: true);
    }

    /// <summary>The end of a start that began ahead: a start that showed no frame keeps no JIT profile.</summary>
    public static void Finish()
    {
        WaitForProfile();
        JitProfile.Finish(keep: false);
    }

    /// <summary>Waits until the profile has started (or failed to: a start only loses the speed-up).</summary>
    private static void WaitForProfile()
    {
        if (profiling is { } started) Task.WhenAny(started).Wait();
    }

    /// <summary>The content read and checked, from <paramref name="overrideDir"/> where given (the read started ahead where it could be).</summary>
    public static Task<GameContent> Content(string? overrideDir) =>
        overrideDir == null && shippedContent is { } ahead ? ahead : Task.Run(() => GameContentFiles.Load(GameContentFiles.ShippedDir, overrideDir));

    /// <summary>Every character the game can show (made ahead where it was started).</summary>
    public static int[] Codepoints() => (codepoints ?? Task.FromResult(GameGlyphs.Codepoints(GameContentFiles.ShippedDir))).GetAwaiter().GetResult();

    private static readonly Lazy<(bool Has, string? Problem)> display = new(() => (DesktopHost.HasDisplay(out var p), p));

    /// <summary>Whether a window can be opened here (see <see cref="DesktopHost.HasDisplay"/>), asked once a run, from any thread.</summary>
    public static bool HasDisplay(out string? problem)
    {
        (bool has, problem) = display.Value;
        return has;
    }
}

/// <summary>
/// The window's part of a start, run on the thread that opened the window while the command line is handled on a
/// worker: the worker hands the window's run over and waits for its result, or ends without one (a refusal, help).
/// </summary>
internal sealed class WindowThread
{
    private readonly object gate = new();
    private (Func<int> Run, TaskCompletionSource<int> Reply)? job;
    private bool ended, ran;
    private int exitCode;
    private ExceptionDispatchInfo? fault;

    /// <summary>On the worker: runs this on the window's thread and returns its result (its exception is thrown here, where it was always handled).</summary>
    public int Run(Func<int> run)
    {
        var reply = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (gate)
        {
            job = (run, reply);
            Monitor.PulseAll(gate);
        }
        return reply.Task.GetAwaiter().GetResult();
    }

    /// <summary>On the worker, last: the start's exit code.</summary>
    public void End(int code)
    {
        lock (gate)
        {
            (ended, exitCode) = (true, code);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>On the worker, instead of <see cref="End"/>: what it could not handle, thrown again on the main thread.</summary>
    public void Fail(Exception e)
    {
        lock (gate)
        {
            (ended, fault) = (true, ExceptionDispatchInfo.Capture(e));
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>On the window's thread: runs what the worker hands over until it ends; its exit code. A window never run is closed.</summary>
    public int Serve()
    {
        while (true)
        {
            (Func<int> Run, TaskCompletionSource<int> Reply) next;
            lock (gate)
            {
                while (job == null && !ended) Monitor.Wait(gate);
                if (job == null) break;
                next = job.Value;
                job = null;
            }
            ran = true;
            try { next.Reply.SetResult(next.Run()); }
            catch (Exception e) { next.Reply.SetException(e); }
        }
        if (!ran) DesktopHost.CloseUnused();
        fault?.Throw();
        return exitCode;
    }
}
