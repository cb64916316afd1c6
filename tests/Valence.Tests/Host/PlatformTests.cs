using Valence.Host;

namespace Valence.Tests.Host;

public class PlatformTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("")]
    public void Only_web_addresses_are_handed_to_the_system(string url)
    {
        var log = new DevLog();
        // A refusal shows as Failed as soon as the call returns, with no waiting.
        Assert.True(new DesktopPlatform(log).OpenUrl(url).Failed);
        Assert.Equal([$"Not a web address, not opened: {url}"], log.Lines);
    }

    [Fact]
    public void A_machine_without_a_handler_logs_one_line_and_the_game_goes_on()
    {
        if (OperatingSystem.IsWindows()) return; // explorer.exe is always there
        string? path = Environment.GetEnvironmentVariable("PATH");
        var log = new DevLog();
        try
        {
            // The folder is never created, so a search of PATH finds no handler.
            Environment.SetEnvironmentVariable("PATH", Path.Combine(Path.GetTempPath(), "valence-no-such-folder"));
            Assert.True(new DesktopPlatform(log).OpenUrl("https://en.wikipedia.org/wiki/Chemical_compound").Failed);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("Could not open https://en.wikipedia.org/wiki/Chemical_compound: ", line);
        Assert.DoesNotContain('\n', line);
        // The failure is logged as a plain line and does not raise the error count.
        Assert.Equal(0, log.ErrorCount);
    }

    /// <summary>A handler that ends with <paramref name="exitCode"/>: 0 is a page opened, anything else one it could not open.</summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void What_the_handler_answers_is_what_the_game_learns(int exitCode, bool failed)
    {
        if (!OperatingSystem.IsLinux()) return; // the handler stood in for is xdg-open
        string bin = Directory.CreateTempSubdirectory("valence-handler-").FullName;
        string? path = Environment.GetEnvironmentVariable("PATH");
        try
        {
            var handler = Path.Combine(bin, "xdg-open");
            File.WriteAllText(handler, $"#!/bin/sh\necho \"$1\" > '{bin}/asked'\nexit {exitCode}\n");
            File.SetUnixFileMode(handler, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Environment.SetEnvironmentVariable("PATH", bin + Path.PathSeparator + path);
            var opening = new DesktopPlatform(new DevLog()).OpenUrl("https://en.wikipedia.org/wiki/Chemical_compound");
            // The exit code arrives later, so the test polls for up to ten seconds; on a timeout
            // both flags are still false and one of the asserts below fails.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!opening.Failed && !opening.Opened && DateTime.UtcNow < until) Thread.Sleep(20);
            Assert.Equal(failed, opening.Failed);
            Assert.Equal(!failed, opening.Opened);
            Assert.Equal("https://en.wikipedia.org/wiki/Chemical_compound", File.ReadAllText(Path.Combine(bin, "asked")).Trim());
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            Directory.Delete(bin, recursive: true);
        }
    }
}
