using System.Diagnostics;

namespace Valence.Host;

/// <summary>What the game asks of the operating system.</summary>
public interface IPlatform
{
    /// <summary>Asks the system to open a web address; what came of it may be known only later.</summary>
    UrlOpening OpenUrl(string url);
}

/// <summary>
/// What came of asking for a web page: pending while the system's handler runs, then opened or failed (no handler,
/// or one that gave up). It may settle on another thread; the game reads it each frame.
/// </summary>
public sealed class UrlOpening
{
    private volatile int state; // 0 pending, 1 opened, 2 failed

    public bool Failed => state == 2;
    public bool Opened => state == 1;

    internal void Open() => Interlocked.CompareExchange(ref state, 1, 0);
    internal void Fail() => Interlocked.CompareExchange(ref state, 2, 0);

    internal static UrlOpening Failing()
    {
        var o = new UrlOpening();
        o.Fail();
        return o;
    }
}

/// <summary>Records the addresses asked for and opens nothing (headless runs and tests).</summary>
public sealed class RecordingPlatform(DevLog log) : IPlatform
{
    private readonly List<string> opened = new();
    public IReadOnlyList<string> Opened => opened;

    /// <summary>Plays a machine that has nothing to open web pages with.</summary>
    public bool CannotOpen { get; set; }

    public UrlOpening OpenUrl(string url)
    {
        if (!DesktopPlatform.IsWebAddress(url)) { log.Write($"Not a web address, not opened: {url}"); return UrlOpening.Failing(); }
        if (CannotOpen) { log.Write($"Could not open {url}: no handler"); return UrlOpening.Failing(); }
        opened.Add(url);
        log.Write($"Open URL: {url}");
        var o = new UrlOpening();
        o.Open();
        return o;
    }
}

/// <summary>Opens web addresses with the desktop's handler, with a fixed argument list (never through a shell).</summary>
public sealed class DesktopPlatform(DevLog log) : IPlatform
{
    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp);

    public UrlOpening OpenUrl(string url)
    {
        if (!IsWebAddress(url)) { log.Write($"Not a web address, not opened: {url}"); return UrlOpening.Failing(); }
        var opening = new UrlOpening();
        Process? started = null;
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows())
                psi = new ProcessStartInfo("explorer.exe");
            else if (OperatingSystem.IsMacOS())
                psi = new ProcessStartInfo("open");
            else
                psi = new ProcessStartInfo("xdg-open");
            psi.ArgumentList.Add(url);
            psi.UseShellExecute = false;
            psi.RedirectStandardError = true;
            psi.RedirectStandardOutput = true;
            var p = started = new Process { StartInfo = psi, EnableRaisingEvents = true };
            // A handler that finds nothing to open the page with (xdg-open on a machine without a browser) ends with
            // an error code; one that opened it ends with 0, or keeps running with the browser. (Explorer ends with 1
            // either way, so on Windows only a failed start counts.)
            p.Exited += (_, _) =>
            {
                try
                {
                    if (p.ExitCode == 0 || OperatingSystem.IsWindows()) opening.Open();
                    else opening.Fail();
                }
                catch (InvalidOperationException) { opening.Fail(); }
                finally { p.Dispose(); }
            };
            if (!p.Start()) throw new InvalidOperationException("no process started");
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            log.Write($"Open URL: {url}");
        }
        catch (Exception e)
        {
            log.Write($"Could not open {url}: {e.Message}");
            opening.Fail();
            started?.Dispose();
        }
        return opening;
    }
}
