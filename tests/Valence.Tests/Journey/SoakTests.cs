using Valence.CatchGame;
using Valence.Content;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Services;
using Valence.Tests.CatchGame;

namespace Valence.Tests.Journey;

/// <summary>A long restless session: every scene entered, played at random and left again, over and over, in one
/// language after another.</summary>
public class SoakTests
{
    static readonly (string Button, string Scene)[] Games =
    [
        ("gameModeButton2", SceneCatalog.MoleculeMaker),
        ("gameModeButtonCovalent", SceneCatalog.Covalent),
        ("equationButton", SceneCatalog.Equations),
    ];

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void Thirty_rounds_of_every_scene_keep_the_menu_and_what_survives_loads_flat_and_log_no_error(int seed)
    {
        const int Rounds = 32;
        var run = new JourneyRun(seed);
        run.Host.Click("splashBG");
        run.Host.Seconds(1);
        var menu = run.Census();
        var driver = new RandomInputDriver(seed) { BackKeyChance = 0 };
        var catcher = new CatchHost(run.Host);
        // The most objects each game scene held on its first frame, in the first and the second half of the rounds.
        var firstHalf = new Dictionary<string, int>();
        var secondHalf = new Dictionary<string, int>();
        int loads = run.Engine.Scenes.LoadCount;

        for (int round = 0; round < Rounds; round++)
        {
            var peaks = round < Rounds / 2 ? firstHalf : secondHalf;
            // Each round in the next language: a press in the settings panel restarts the menu in it.
            string lang = GameData.currentLang;
            run.Host.Click("settingsButton");
            run.Host.Click("langButton");
            run.Host.Seconds(0.3f);
            Assert.NotEqual(lang, GameData.currentLang);
            run.Host.Click("settingsCloseButton");
            foreach (var (button, scene) in Games)
            {
                ToMenu(run);
                run.Open(button, scene);
                peaks[scene] = Math.Max(peaks.GetValueOrDefault(scene), run.Engine.ObjectCount);
                Assert.Equal(menu.Kept, run.KeptAcrossLoads);
                Assert.Empty(run.EnglishLeftovers());
                driver.Run(run.Host, 300);
                if (run.Scene != SceneCatalog.Main) run.Back(); // the random player may have found the way back already
                else run.Host.Seconds(1);
                Assert.True(menu == run.Census(), $"round {round}, back from {scene}: the menu holds {run.Census()}, it held {menu}");
            }

            // The catch game: a game started from the menu, random play, then the back key, which restarts to the menu.
            ToMenu(run);
            if (!catcher.Game.isGameStarted && GameScript.isMenuActive) catcher.Play();
            driver.Run(run.Host, 300);
            if (run.Scene == SceneCatalog.Main && catcher.Game.isGameStarted) run.Host.PressKey(Key.Escape);
            ToMenu(run);
            Assert.True(menu == run.Census(), $"round {round}, after the catch game: the menu holds {run.Census()}, it held {menu}");
            Assert.Equal(LangData.GetWord("menu_playbtn"), run.Text("playButtonText"));
            Assert.Empty(run.EnglishLeftovers());
            Assert.Equal(0, run.Log.ErrorCount);
        }

        Assert.True(run.Engine.Scenes.LoadCount - loads >= Rounds * 4, "the rounds did not load the scenes");
        foreach (var (_, scene) in Games)
        {
            Assert.True(secondHalf[scene] <= firstHalf[scene],
                $"scene {scene} started with up to {firstHalf[scene]} objects early on, up to {secondHalf[scene]} later");
        }
        Assert.Equal(0, run.Log.ErrorCount);
    }

    /// <summary>Back on the menu, whatever the random player left open: any game scene is left, panels are closed.</summary>
    static void ToMenu(JourneyRun run)
    {
        run.Host.Release();
        if (run.Scene != SceneCatalog.Main) run.Back();
        run.Host.Seconds(1); // a language pressed at random restarts the menu first
        foreach (var (panel, close) in new[] { ("settingsPanel", "settingsCloseButton"), ("compoundsPanel", "compoundsCloseButton") })
        {
            if (run.Host.Find(panel).ActiveInHierarchy) run.Host.Click(close);
        }
        run.Host.Seconds(1);
    }
}
