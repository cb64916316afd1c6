/*
 * Taps through the splash and menu of the real main scene in the headless host, then checks that
 * the game counts as started and that tagged elements exist twelve seconds later with no error
 * logged.
 */
using Valence.CatchGame;
using Valence.Content;
using Valence.Host.Headless;

namespace Valence.Tests.CatchGame;

public class CatchSceneSmokeTests
{
    [Fact]
    public void Play_starts_a_rapid_game_that_drops_elements()
    {
        var host = new HeadlessHost(TestContent.Configure);
        host.Start(SceneCatalog.Main);
        host.Step(2);
        host.Click("splashBG"); // the splash of the first load takes the first tap
        host.Click("playButton");
        var game = host.Engine.FindComponent<GameScript>()!;
        Assert.True(game.isGameStarted);
        host.Seconds(12);
        Assert.Equal(0, host.Log.ErrorCount);
        Assert.NotEmpty(host.Engine.FindAllWithTag("balls"));
    }
}
