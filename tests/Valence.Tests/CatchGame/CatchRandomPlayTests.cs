using Valence.Content;
using Valence.Host;
using Valence.Host.Headless;

namespace Valence.Tests.CatchGame;

public class CatchRandomPlayTests
{
    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(23)]
    public void Random_play_in_games_of_both_modes_raises_no_error_and_keeps_the_scene_bounded(int seed)
    {
        var c = new CatchHost(seed, dismissSplash: seed % 2 == 0);
        int start = c.Engine.ObjectCount;
        var driver = new RandomInputDriver(seed) { BackKeyChance = 0.003 };
        var rng = new Random(seed);
        int peak = start, games = 0, frames = 0;
        for (int chunk = 0; chunk < 80; chunk++)
        {
            if (c.Engine.Scenes.ActiveName != SceneCatalog.Main)
            {
                c.Host.Start(SceneCatalog.Main); // a random tap opened another game: come back
                c.Host.Step();
            }
            if (c.Engine.Find("playButton") is { ActiveInHierarchy: true } && !c.Shown("splashBG") && rng.Next(3) > 0)
            {
                c.Host.Release();
                c.Host.Step();
                if (rng.Next(2) == 0) c.Host.Click("gameModeButton"); // and now and then toggled during a game too
                c.Host.Click("playButton");
                games++;
            }
            for (int i = 0; i < 50; i++)
            {
                driver.Run(c.Host, 10);
                frames += 11;
                if (c.Engine.Scenes.ActiveName != SceneCatalog.Main) break; // the other games count their own objects
                peak = Math.Max(peak, c.Engine.ObjectCount);
                if (rng.Next(200) == 0) c.Game.ToggleGameMode();
            }
        }
        Assert.True(games > 10, $"only {games} games were started");
        Assert.True(frames > 20000, $"only {frames} frames");
        Assert.True(c.Log.ErrorCount == 0, string.Join("\n", c.Log.Lines.Where(l => l.StartsWith("error", StringComparison.Ordinal))));
        Assert.True(peak < start + 40, $"objects grew from {start} to {peak}");

        // Whatever the random play left behind, a game played to its clock still ends in a game over.
        c.Host.Release();
        c.Host.Start(SceneCatalog.Main); // no panel left open from the random taps
        c.Host.Step();
        c.Host.RunUntil(() => c.Engine.Find("playButton") is { ActiveInHierarchy: true } && !c.Shown("splashBG"), 600);
        int before = c.Log.Lines.Count(l => l == "Show Game Over");
        c.Play();
        Assert.True(c.Host.RunUntil(() => c.Log.Lines.Count(l => l == "Show Game Over") > before, 60 * 90), "a game after random play never ended");
        Assert.True(c.Log.ErrorCount == 0, string.Join("\n", c.Log.Lines.Where(l => l.StartsWith("error", StringComparison.Ordinal))));
    }
}
