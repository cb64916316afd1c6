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
        new DesktopPlatform(log).OpenUrl(url);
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
            Environment.SetEnvironmentVariable("PATH", Path.Combine(Path.GetTempPath(), "valence-no-such-folder"));
            new DesktopPlatform(log).OpenUrl("https://en.wikipedia.org/wiki/Chemical_compound");
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("Could not open https://en.wikipedia.org/wiki/Chemical_compound: ", line);
        Assert.DoesNotContain('\n', line);
        Assert.Equal(0, log.ErrorCount);
    }
}
