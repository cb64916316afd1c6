/*
 * Holds the number in Directory.Build.props against what the game reports. BuildVersion reads it
 * from the file, and both tests compare with that result: one starts the game as a process and
 * reads its output, the other opens the settings panel of a menu run inside the test, once for
 * each language code. The number isn't repeated here, so raising it needs no change in these
 * tests.
 */
using System.Xml.Linq;
using Valence.Host;
using Valence.Services;
using Valence.Tests.CatchGame;
using Valence.Tests.Host;
using Valence.Tests.Window;

namespace Valence.Tests.Packaging;

/// <summary>The one version of the build, as the player and the command line see it.</summary>
public class VersionTests
{
    /// <summary>The version written in Directory.Build.props, read from the file itself.</summary>
    internal static string BuildVersion()
    {
        var props = XDocument.Load(Path.Combine(GameProcess.RepoRoot, "Directory.Build.props"));
        // Single throws on a missing or a second Version element, so an ambiguous props file fails
        // before any comparison.
        var version = props.Descendants("Version").Single().Value.Trim();
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        return version;
    }

    [Fact]
    public void The_version_option_prints_the_builds_version_alone()
    {
        var run = GameProcess.Run(["--version"], withDisplay: false);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(BuildVersion(), run.StdOut.Trim()); // no "+commit" after it
        Assert.Empty(run.StdErr);
        Assert.Equal(BuildVersion(), GameVersion.Text);
    }

    public static TheoryData<string> Languages => new(Valence.Chemistry.Languages.Codes);

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_settings_panel_shows_the_version_in_the_players_language_on_one_line(string lang)
    {
        var host = MenuRun.AtMenu(s => s.SetString("lang", lang));
        host.Click("settingsButton");

        var label = host.Find("versionLabel").GetComponent<Label>()!;
        Assert.True(label.IsActiveAndEnabled);
        Assert.Equal(GameTexts.Get("settings_version", lang).Replace("{0}", BuildVersion()), label.Text);
        // DrawnLines is read after Draw, and a FitScale of 1 means the text wasn't shrunk to fit.
        label.Draw(new FontCanvas());
        Assert.Single(label.DrawnLines);
        Assert.Equal(1f, label.FitScale);
    }
}
