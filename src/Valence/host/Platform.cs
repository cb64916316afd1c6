using System.Diagnostics;

namespace Valence.Host;

/// <summary>What the game asks of the operating system.</summary>
public interface IPlatform
{
    void OpenUrl(string url);
}

/// <summary>Records the addresses asked for and opens nothing (headless runs and tests).</summary>
public sealed class RecordingPlatform(DevLog log) : IPlatform
{
    private readonly List<string> opened = new();
    public IReadOnlyList<string> Opened => opened;

    public void OpenUrl(string url)
    {
        if (!DesktopPlatform.IsWebAddress(url)) { log.Write($"Not a web address, not opened: {url}"); return; }
        opened.Add(url);
        log.Write($"Open URL: {url}");
    }
}

/// <summary>Opens web addresses with the desktop's handler, with a fixed argument list (never through a shell).</summary>
public sealed class DesktopPlatform(DevLog log) : IPlatform
{
    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp);

    public void OpenUrl(string url)
    {
        if (!IsWebAddress(url)) { log.Write($"Not a web address, not opened: {url}"); return; }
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
            using var p = Process.Start(psi);
            if (p == null) throw new InvalidOperationException("no process started");
            log.Write($"Open URL: {url}");
        }
        catch (Exception e)
        {
            log.Write($"Could not open {url}: {e.Message}");
        }
    }
}
