/*
 * Drives the headless game into a named state, presses the back key and reduces the outcome to a
 * short word that a table can be checked against. In builds the state through the same clicks a
 * player would make, apart from a few shortcuts, and checks that a card or side panel really
 * opened. Press compares the panels, load count and click count before and after the key.
 * One_press_does_one_thing joins the two for each row and also requires that the presses log no
 * new errors.
 */
using Valence.Content;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Tests.CatchGame;

namespace Valence.Tests.Journey;

/// <summary>
/// The back key does one thing a press in every scene and state: it closes the topmost open panel and nothing else,
/// and with nothing open it does what the scene's back button does (the menu quits, or not, as the game defines).
/// </summary>
public class BackKeyTests
{
    /// <summary>
    /// The menu appears twice, reached from the splash and after a game, because the back key does
    /// nothing in the first case and quits in the second.
    /// </summary>
    public enum State
    {
        Splash,
        MenuFromSplash,
        MenuFromSplashListOpen,
        MenuFromSplashSettingsOpen,
        MenuAfterGame,
        MenuAfterGameListOpen,
        MenuAfterGameSettingsOpen,
        Playing,
        GameOver,
        MoleculeMaker,
        Covalent,
        CovalentReferenceOpen,
        Equations,
        MenuHowToOpen,
        MenuAddressOpen,
        MoleculeMakerHowToOpen,
        CovalentHowToOpen,
        EquationsHowToOpen,
        PlayingHowToOpen,
    }

    /// <summary>
    /// States in their own scenes return from the switch. The others start at the splash and go on
    /// through the menu, leaving as soon as the wanted state is reached.
    /// </summary>
    private static HeadlessHost In(State state)
    {
        switch (state)
        {
            case State.MoleculeMaker: return Scene(SceneCatalog.MoleculeMaker);
            case State.Covalent: return Scene(SceneCatalog.Covalent);
            case State.CovalentReferenceOpen:
            {
                var host = Scene(SceneCatalog.Covalent);
                host.Click("refPanelButton");
                Assert.True(host.Active("referencePanel"));
                return host;
            }
            case State.Equations: return Scene(SceneCatalog.Equations);
            case State.MoleculeMakerHowToOpen: return WithCard(Scene(SceneCatalog.MoleculeMaker));
            case State.CovalentHowToOpen: return WithCard(Scene(SceneCatalog.Covalent));
            case State.EquationsHowToOpen: return WithCard(Scene(SceneCatalog.Equations));
        }

        var menu = MenuRun.Start();
        if (state == State.Splash) return menu;
        menu.Click("splashBG");
        menu.Seconds(0.3f);
        // These states need a game to have been started, including the after-game menus, which are
        // reached by leaving it again.
        if (state is State.Playing or State.GameOver or State.MenuAfterGame or State.MenuAfterGameListOpen or State.MenuAfterGameSettingsOpen or State.PlayingHowToOpen)
        {
            menu.Click("playButton");
            if (state == State.PlayingHowToOpen)
            {
                menu.Click("playHelpButton");
                Assert.True(menu.Active("howToCard"));
                return menu;
            }
            // Ends the game by a direct call, so the test does not have to play until it is lost.
            if (state == State.GameOver) new CatchHost(menu).Game.showGameOver();
            if (state is State.Playing or State.GameOver) return menu;
            // Leaving the game loads a scene, and that happens at the end of a frame, hence the
            // step before any further click.
            menu.Click("backButton");
            menu.Step();
        }
        if (state is State.MenuFromSplashListOpen or State.MenuAfterGameListOpen) menu.Click("compoundsButton");
        if (state is State.MenuFromSplashSettingsOpen or State.MenuAfterGameSettingsOpen) menu.Click("settingsButton");
        if (state == State.MenuHowToOpen) WithCard(menu);
        if (state == State.MenuAddressOpen)
        {
            // With the platform unable to open an address, the info button shows the panel
            // instead. The flag must be set before the click.
            menu.Platform.CannotOpen = true;
            menu.Click("infoButton");
            Assert.True(menu.Active("addressPanel"));
        }
        return menu;
    }

    /// <summary>
    /// The check matters: if the card failed to open, the caller would go on to test the bare scene
    /// under the wrong state name.
    /// </summary>
    private static HeadlessHost WithCard(HeadlessHost host)
    {
        host.Click("helpButton");
        Assert.True(host.Active("howToCard"));
        return host;
    }

    private static HeadlessHost Scene(string name, int errors = 0)
    {
        var host = new HeadlessHost(TestContent.Configure);
        // Chosen before Start, so the choice is already there when the scene sets itself up.
        Valence.Services.LevelChoice.Choose(name, Valence.Services.LevelChoice.All); // the game itself, past its level screen
        host.Start(name);
        host.Step();
        Assert.Equal(errors, host.Log.ErrorCount);
        return host;
    }

    /// <summary>
    /// Each row gives the state, what the first press does and what a second press does. Null means
    /// no second press is made. With a panel open, the second result equals what the same scene
    /// does with nothing open.
    /// </summary>
    [Theory]
    [InlineData(State.Splash, "quit", null)]
    [InlineData(State.MenuFromSplash, "nothing", null)]
    [InlineData(State.MenuFromSplashListOpen, "closes compoundsPanel", "nothing")]
    [InlineData(State.MenuFromSplashSettingsOpen, "closes settingsPanel", "nothing")]
    [InlineData(State.MenuAfterGame, "quit", null)]
    [InlineData(State.MenuAfterGameListOpen, "closes compoundsPanel", "quit")]
    [InlineData(State.MenuAfterGameSettingsOpen, "closes settingsPanel", "quit")]
    [InlineData(State.Playing, "reload", null)]
    [InlineData(State.GameOver, "reload", null)]
    [InlineData(State.MoleculeMaker, "menu", null)]
    [InlineData(State.Covalent, "menu", null)]
    [InlineData(State.CovalentReferenceOpen, "closes referencePanel", "menu")]
    [InlineData(State.Equations, "menu", null)]
    [InlineData(State.MenuHowToOpen, "closes howToCard", "nothing")]
    [InlineData(State.MenuAddressOpen, "closes addressPanel", "nothing")]
    [InlineData(State.MoleculeMakerHowToOpen, "closes howToCard", "menu")]
    [InlineData(State.CovalentHowToOpen, "closes howToCard", "menu")]
    [InlineData(State.EquationsHowToOpen, "closes howToCard", "menu")]
    [InlineData(State.PlayingHowToOpen, "closes howToCard", "reload")]
    public void One_press_does_one_thing(State state, string first, string? second)
    {
        var host = In(state);
        // Counted after the setup, so the comparison covers the presses alone.
        int errors = host.Log.ErrorCount;
        Assert.Equal(first, Press(host));
        if (second != null) Assert.Equal(second, Press(host));
        Assert.Equal(errors, host.Log.ErrorCount);
    }

    /// <summary>Presses the back key and names what it did.</summary>
    private static string Press(HeadlessHost host)
    {
        string[] panels = ["compoundsPanel", "settingsPanel", "referencePanel", "howToCard", "addressPanel"];
        // The pattern also rejects null, because a scene need not contain all five panels.
        var open = panels.Where(p => host.Engine.Find(p) is { ActiveInHierarchy: true }).ToList();
        string scene = host.Engine.Scenes.ActiveName;
        // The scene name cannot reveal a reload, since it stays the same. The load count rises
        // either way.
        int loads = host.Engine.Scenes.LoadCount;
        int clicks = host.Clicks();
        host.PressKey(Key.Escape);
        host.Step(2); // a load asked for in the press lands by then
        if (host.Engine.QuitRequested) return "quit";
        // Going from another scene to Main is "menu". A load that starts in Main is "reload", as
        // when leaving a running game.
        if (host.Engine.Scenes.LoadCount > loads)
            return host.Engine.Scenes.ActiveName == SceneCatalog.Main && scene != SceneCatalog.Main ? "menu" : "reload";
        // Only panels open before the press are looked at again. If one press closed two, the
        // count would be 2 and the Empty check below would fail the test.
        var closed = open.Where(p => !host.Find(p).ActiveInHierarchy).ToList();
        if (closed.Count == 1)
        {
            Assert.Equal(clicks + 1, host.Clicks()); // the panel's own click, once
            return "closes " + closed[0];
        }
        Assert.Empty(closed);
        Assert.Equal(clicks, host.Clicks()); // a press that does nothing makes no sound either
        return "nothing";
    }
}
