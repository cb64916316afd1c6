/*
 * Runs the main scene's menu headlessly and checks it from outside: taps and keys go in through
 * the host, and the tests read back object states, texts, sounds and stored settings. MenuRun
 * starts a host over an in-memory store, and its extension methods are the questions the test
 * classes share; AtMenu goes one step further than Start and takes the splash away. Language,
 * splash state and word table live in static fields that outlast a scene load, so tests start from
 * a host of their own and must not run beside others that use the same state. Input must come
 * before the wait that lets its effect arrive, since reloads and word writing take further frames.
 */
using System.Numerics;
using Valence.CatchGame;
using Valence.Chemistry;
using Valence.Content;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Services;

namespace Valence.Tests.CatchGame;

/// <summary>A fresh run of the game on the main scene, with a store that may hold settings from an earlier run.</summary>
internal static class MenuRun
{
    /// <summary>
    /// Returns after the first frame with the splash still up; use AtMenu for tests that need to
    /// press the menu's buttons. The callback fills the store before the host exists, so the
    /// scene's first frame already reads those settings as left by an earlier run.
    /// </summary>
    public static HeadlessHost Start(Action<KeyValueStore>? stored = null, int seed = 1)
    {
        var log = new DevLog();
        var store = KeyValueStore.InMemory(log);
        stored?.Invoke(store);
        var host = new HeadlessHost(TestContent.Configure, seed, store: store, log: log);
        host.Start(SceneCatalog.Main);
        host.Step();
        return host;
    }

    /// <summary>Dismisses the splash with a tap and lets the menu's words arrive.</summary>
    public static HeadlessHost AtMenu(Action<KeyValueStore>? stored = null)
    {
        // The splash covers the menu's buttons, so without this tap a test's first press would be
        // spent on dismissing it.
        var host = Start(stored);
        host.Click("splashBG");
        host.Seconds(0.3f);
        return host;
    }

    /// <summary>
    /// Asks for the state in the hierarchy, so an object on a closed panel counts as not active
    /// even if it is not switched off itself.
    /// </summary>
    public static bool Active(this HeadlessHost host, string name) => host.Find(name).ActiveInHierarchy;

    /// <summary>
    /// The total runs over the host's whole life, across scene reloads too, so tests usually take a
    /// count first and compare with it plus the clicks they expect.
    /// </summary>
    public static int Clicks(this HeadlessHost host) => host.Audio.Played.Count(n => n == "SFX_CLICK");

    public static string TextOf(this HeadlessHost host, string name) => host.Find(name).GetComponent<Label>()!.Text;

    /// <summary>Restarts the scene the way the game does (a reload by build index) and runs its first frame.</summary>
    public static void Reload(this HeadlessHost host)
    {
        host.Engine.Scenes.Reload();
        host.Step(2); // the load ends the first frame; the new scene starts in the second
    }
}

/// <summary>
/// Dismissing the splash leaves a static flag set, so these tests rely on each new host beginning
/// with the splash showing again, whichever test ran before.
/// </summary>
public class SplashTests
{
    [Fact]
    public void The_splash_shows_on_the_first_load_only_and_its_tap_reaches_nothing_below()
    {
        var host = MenuRun.Start();
        Assert.True(host.Active("splashBG") && host.Active("splashTitle"));

        // The play button lies under the splash: tapping there dismisses the splash and starts nothing.
        host.Click("playButton");
        // Read straight after the tap with no extra wait: the splash must be gone within the
        // click's own frames.
        Assert.False(host.Active("splashBG"));
        Assert.False(host.Active("splashTitle"));
        Assert.True(host.Active("playButton"));
        // This flag is static, which is how the reload below knows that the splash has been seen.
        // The menu flag after it shows that the tap did not also start a game.
        Assert.True(GameScript.isSplashScreenShownOnce);
        Assert.True(GameScript.isMenuActive);

        host.Reload();
        Assert.False(host.Active("splashBG"));
        Assert.False(host.Active("splashTitle"));
        // Four seconds is longer than the splash takes to dismiss itself (about three), so a
        // timeout still running after the reload would have fired by the last check.
        host.Seconds(4);
        Assert.True(host.Active("playButton"));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_space_dismisses_the_splash(Key key)
    {
        var host = MenuRun.Start();
        host.PressKey(key);
        Assert.False(host.Active("splashBG"));
        Assert.True(GameScript.isMenuActive);
    }

    /// <summary>
    /// Brackets the timeout: the splash is still up after 2.8 seconds and gone after 3.1. Changing
    /// its duration means moving both waits.
    /// </summary>
    [Fact]
    public void Left_alone_the_splash_dismisses_itself()
    {
        var host = MenuRun.Start();
        host.Seconds(2.8f);
        Assert.True(host.Active("splashBG"));
        host.Seconds(0.3f);
        Assert.False(host.Active("splashBG"));
        Assert.True(GameScript.isMenuActive);
    }
}

public class SettingsPanelTests
{
    [Fact]
    public void The_settings_panel_opens_and_closes_with_a_click_and_keeps_taps_from_the_menu_below()
    {
        var host = MenuRun.AtMenu();
        Assert.False(host.Active("settingsPanel"));
        // Taken after the splash is gone, so the checks below see just this panel's sounds: one
        // click for opening and one for closing.
        int clicks = host.Clicks();

        host.Click("settingsButton");
        Assert.True(host.Active("settingsPanel"));
        Assert.Equal(clicks + 1, host.Clicks());

        // a tap on the panel itself, away from its buttons, changes nothing
        host.TapWorld(new Vector2(2.6f, -0.3f));
        Assert.True(host.Active("settingsPanel"));

        host.Click("settingsCloseButton");
        Assert.False(host.Active("settingsPanel"));
        Assert.Equal(clicks + 2, host.Clicks());

        // a tap on the dimmed menu around the panel closes it, and the play button beneath does not start a game
        host.Click("settingsButton");
        host.Click("playButton");
        Assert.False(host.Active("settingsPanel"));
        Assert.True(host.Active("playButton"));
        Assert.Equal(SceneCatalog.Main, host.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void Each_press_of_the_language_button_stores_the_next_language_and_restarts_in_it_with_the_panel_open()
    {
        var host = MenuRun.AtMenu();
        host.Click("settingsButton");
        var codes = global::Valence.Chemistry.Languages.Codes;
        // Walks the whole ring of languages: the fresh store starts at the first code, so the
        // presses must give codes 1, 2 and so on, and the modulo turns the last press into code 0.
        // That is why the words are back to PLAY after the loop.
        for (int i = 1; i <= codes.Count; i++)
        {
            string code = codes[i % codes.Count];
            int loads = host.Engine.Scenes.LoadCount;
            host.Click("langButton");
            // The choice is stored and made current by the press itself; the restart comes later,
            // within the wait below.
            Assert.Equal(code, host.Engine.Store.GetString("lang"));
            Assert.Equal(code, GameData.currentLang);
            host.Seconds(0.3f);

            // Exactly one load for each press: none would leave the old words on the menu, and two
            // would restart it needlessly.
            Assert.Equal(loads + 1, host.Engine.Scenes.LoadCount);
            Assert.True(host.Active("settingsPanel"));
            // The flag must be down again once the restarted scene has its panel open, so that it
            // does not carry over to a later load.
            Assert.False(GameData.IS_LANG_CHANGED_FROM_SETTINGS);
            Assert.False(host.Active("splashBG"));
            Assert.Equal("lang_" + code, host.Find("langButton").GetComponent<Image>()!.Picture!.Name);
            Assert.Equal(LangData.GetWord("menu_playbtn"), host.TextOf("playButtonText"));
        }
        Assert.Equal("PLAY", host.TextOf("playButtonText"));
    }

    /// <summary>
    /// The press and the restart are some frames apart, and the panel can be closed in between.
    /// Both ways of closing it are tried, since each could cancel the pending restart.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_the_panel_right_after_a_language_press_does_not_lose_the_restart(bool byCloseButton)
    {
        var host = MenuRun.AtMenu();
        void Close()
        {
            if (byCloseButton) host.Click("settingsCloseButton");
            else host.TapWorld(new Vector2(-6, 3)); // the dimmed menu around the panel
        }
        host.Click("settingsButton");
        host.Click("langButton");
        Close();
        host.Seconds(0.3f);
        // French is the language after the first one, so this word proves that the restart
        // happened although the panel was closed before it. The panel is open again for the same
        // reason: the new load opens it whatever was done to the old one.
        Assert.Equal("Jouer", host.TextOf("playButtonText"));
        Assert.False(GameData.IS_LANG_CHANGED_FROM_SETTINGS);
        Assert.True(host.Active("settingsPanel"));
        Close(); // the new load's panel closes as usual
        Assert.False(host.Active("settingsPanel"));
    }

    /// <summary>
    /// The words are read after a single frame with the splash still up, before the label
    /// localiser's later rewrite could put them right.
    /// </summary>
    [Fact]
    public void A_language_stored_in_an_earlier_run_is_the_menus_language_from_the_first_frame()
    {
        var host = MenuRun.Start(s => s.SetString("lang", "RUS"));
        Assert.Equal("Играть", host.TextOf("playButtonText"));
        Assert.Equal("Ковалентные связи", host.TextOf("gameModeButtonCovalentText"));
        host.Click("splashBG");
        host.Click("settingsButton");
        Assert.Equal("lang_RUS", host.Find("langButton").GetComponent<Image>()!.Picture!.Name);
    }

    /// <summary>
    /// Sound is on for a stored 1 or when nothing is stored; any other number here, such as 2 or
    /// -1, means off.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void The_stored_sound_switch_is_applied_when_the_menu_starts(int? stored, bool on)
    {
        var host = MenuRun.AtMenu(s => { if (stored is { } v) s.SetInt("SOUND", v); });
        var sound = host.Find("GameController").GetComponent<SoundManager>()!;
        Assert.Equal(on, sound.isSoundsActive);
        host.Click("settingsButton");
        Assert.Equal(on, host.Active("sfxButtonOn"));
        Assert.Equal(!on, host.Active("sfxButtonOff"));
        // The plain total works here because the splash tap makes no click: with sound on, the
        // press on the settings button is the first.
        Assert.Equal(on ? 1 : 0, host.Clicks());
    }

    [Fact]
    public void The_sound_button_switches_silently_off_and_audibly_on_and_stores_each_choice_at_once()
    {
        var host = MenuRun.AtMenu();
        var store = host.Engine.Store;
        host.Click("settingsButton");
        int clicks = host.Clicks(), flushes = store.FlushCount;

        host.Click("sfxButtonOn");
        Assert.False(host.Active("sfxButtonOn"));
        Assert.True(host.Active("sfxButtonOff"));
        // The fallback of -9 tells a stored 0 from a missing entry, and the flush count must rise
        // by exactly one: the choice is written out at once and not left for a later save.
        Assert.Equal((0, flushes + 1), (store.GetInt("SOUND", -9), store.FlushCount));
        Assert.Equal(clicks, host.Clicks());

        // stays off through a restart, and the other panels are silent too
        host.Reload();
        host.Click("compoundsButton");
        Assert.True(host.Active("compoundsPanel"));
        Assert.Equal(clicks, host.Clicks());
        host.Click("compoundsCloseButton");
        host.Click("settingsButton");
        Assert.True(host.Active("sfxButtonOff"));

        host.Click("sfxButtonOff");
        Assert.True(host.Active("sfxButtonOn"));
        Assert.False(host.Active("sfxButtonOff"));
        Assert.Equal(1, store.GetInt("SOUND", -9));
        // Sound is already on when this press makes its click, so switching on is heard while
        // switching off is not.
        Assert.Equal(clicks + 1, host.Clicks());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void After_a_language_change_the_panel_reopens_with_a_click_only_when_sound_is_on(int sound, int clicksOnReopen)
    {
        var host = MenuRun.AtMenu(s => s.SetInt("SOUND", sound));
        host.Click("settingsButton");
        host.Click("langButton");
        // Counted after the language press, which may click on its own account; what is added
        // during the wait comes from the panel reopening in the new load.
        int before = host.Clicks();
        host.Seconds(0.3f);
        Assert.True(host.Active("settingsPanel"));
        Assert.Equal(before + clicksOnReopen, host.Clicks());
    }
}

public class CompoundListTests
{
    [Fact]
    public void The_compound_list_shows_every_compound_of_the_table_by_name()
    {
        var host = MenuRun.AtMenu();
        host.Click("compoundsButton");
        Assert.True(host.Active("compoundsPanel"));
        var data = host.Find("GameController").GetComponent<CompoundsData>()!;
        Assert.Equal(19, data.maxNumCompounds);
        // Compares each card with two sources: its name label with the scene's own table, and the
        // text drawn in its picture with the shipped compound of the same id. The ids therefore
        // have to run in the same order in both.
        for (int id = 0; id < data.maxNumCompounds; id++)
        {
            Assert.Equal(data.compoundNameArray[id], host.TextOf("compoundName" + id));
            Assert.Contains(host.Find("compound" + id).GetComponent<Image>()!.Picture!.Shapes.OfType<TextShape>(),
                t => t.Text == TestContent.Shipped.Compounds[id].Printed);
        }
        // a tap on a card leaves the list open; the close button shuts it
        host.Click("compound5");
        Assert.True(host.Active("compoundsPanel"));
        host.Click("compoundsCloseButton");
        Assert.False(host.Active("compoundsPanel"));
    }

    [Theory]
    [InlineData("settingsPanel")]
    [InlineData("compoundsPanel")]
    public void Everything_on_a_panel_is_drawn_over_the_panel_and_over_the_menu_and_the_game(string panelName)
    {
        var host = MenuRun.AtMenu();
        var panel = host.Find(panelName);
        var own = panel.GetComponent<Image>()!;
        // The panel's own image and its dim are skipped because they are the background that the
        // rest must lie over.
        foreach (var r in panel.GetComponentsInChildren<Renderer>())
        {
            if (r == own || r.GameObject.Name == panelName + "Dim") continue;
            // Tuples compare by layer first and by order only within the same layer, so (2, 0)
            // lies over (1, 9). An equal pair fails as well, since it would leave the drawing
            // order undecided.
            Assert.True((r.Layer, r.Order).CompareTo((own.Layer, own.Order)) > 0, $"{r.GameObject.Name} is drawn under its panel");
        }
        foreach (var r in host.Engine.FindComponents<Renderer>())
        {
            // This panel, or another one (never open together: each one's dim covers the others' buttons).
            bool inPanel = false;
            // Climbs from the object through its parents, so a label nested deep in a card still
            // counts as part of its panel. A new panel that is drawn this high must be added to
            // these names.
            for (var o = r.GameObject; o != null; o = o.Parent) inPanel |= o.Name is "settingsPanel" or "compoundsPanel" or "howToCard" or "addressPanel";
            // The splash is left out of the comparison because it lies over the menu by design.
            bool splash = r.GameObject.Name.StartsWith("splash", StringComparison.Ordinal) || r.GameObject.Parent?.Name == "splashTitle";
            if (!inPanel && !splash)
                Assert.True((r.Layer, r.Order).CompareTo((own.Layer, own.Order)) < 0, $"{r.GameObject.Name} is drawn over {panelName}");
        }
    }

    [Fact]
    public void A_menu_brought_in_by_a_press_builds_its_panels_after_its_first_frame_and_a_press_there_finds_them_ready()
    {
        var host = MenuRun.AtMenu(s => s.SetInt(UIScript.SFX_PREF_ID, 0));
        // Calls the engine directly and steps one frame, not MenuRun's Reload with its two, to
        // stop at the moment when parts of the scene are still waiting to be built.
        host.Engine.Scenes.Reload(); // as the way back from a game loads it: in a frame
        host.Step();
        Assert.True(host.Engine.PartsToBuild > 0);
        Assert.All(["compoundsPanel", "settingsPanel", "playField", "flaskMoveHandler", "restartButton", "formulaPanel"], n => Assert.Null(host.Engine.Find(n)));

        // The very next frame's press builds them first, and opens the list as always, its names written.
        host.Click("compoundsButton");
        // A press builds all that is still waiting in one go; without input the parts come one a
        // frame.
        Assert.Equal(0, host.Engine.PartsToBuild);
        Assert.True(host.Active("compoundsPanel"));
        var names = host.Find("GameController").GetComponent<HUDCompNamesScript>()!;
        Assert.Equal(19, names.numOfTexts);
        Assert.Equal(names.compData!.compoundNameArray[0], host.TextOf("compoundName0"));
        host.PressKey(Key.Escape);
        Assert.False(host.Active("compoundsPanel"));
        // The back key has closed the list and nothing more: the same key must not leave the menu
        // while a panel is open.
        Assert.Equal(SceneCatalog.Main, host.Engine.Scenes.ActiveName);

        // The settings panel shows the stored sound switch (off), and the back key closes it too.
        host.Click("settingsButton");
        Assert.Equal((true, false, true), (host.Active("settingsPanel"), host.Active("sfxButtonOn"), host.Active("sfxButtonOff")));
        host.PressKey(Key.Escape);
        Assert.False(host.Active("settingsPanel"));
        Assert.Equal(SceneCatalog.Main, host.Engine.Scenes.ActiveName);

        // PLAY in the frame after a return finds the game's field, flask and words, as the menu left them.
        host.Engine.Scenes.Reload();
        host.Step();
        var catchGame = new CatchHost(host);
        // Play presses the mode button first if the mode is not Rapid, so the waiting parts may be
        // built by that press or by the play button's.
        catchGame.Play();
        Assert.Equal(0, host.Engine.PartsToBuild);
        Assert.True(catchGame.Game.isGameStarted);
        Assert.True(catchGame.Shown("flaskMoveHandler") && catchGame.Shown("playField") && catchGame.Shown("gameTimerText"));
        Assert.False(catchGame.Shown("restartButton"));
        Assert.All(catchGame.Spawners, sp => Assert.True(sp.spawnActive));
        Assert.NotEqual("", catchGame.Label("makeCompoundTxt"));
    }

    /// <summary>
    /// Takes a snapshot of the first load, which is built at once, and compares it with the same
    /// snapshot after a reload that builds part by part.
    /// </summary>
    [Fact]
    public void The_game_left_for_later_behind_the_menu_waits_there_as_a_menu_built_at_once_has_it()
    {
        var host = MenuRun.AtMenu();
        var atOnce = Shown(host);
        host.Engine.Scenes.Reload();
        // Twelve frames are enough for as many parts at most; if the scene gains more, the next
        // check fails and this number has to grow.
        host.Step(12); // every part built, one a frame
        Assert.Equal(0, host.Engine.PartsToBuild);
        Assert.Equal(atOnce, Shown(host));

        // Folds object states, spawner states and two texts into one string, so that a failed
        // comparison shows which of them differs.
        static string Shown(HeadlessHost h)
        {
            var c = new CatchHost(h);
            return string.Join(" ", new[] { "playField", "flaskMoveHandler", "gameTimerText", "restartButton", "backButton", "playHelpButton", "completeBanner" }.Select(n => n + "=" + c.Shown(n)))
                + " spawning=" + string.Join(",", c.Spawners.Select(s => s.spawnActive)) + " texts=" + c.Label("makeCompoundTxt") + "|" + c.Label("numCompoundTxt");
        }
    }

    /// <summary>
    /// Gives 21 names to 19 labels: the surplus must neither throw nor be cut from the array.
    /// </summary>
    [Fact]
    public void The_name_labels_take_the_names_given_and_keep_the_extra_ones()
    {
        var host = MenuRun.AtMenu();
        var names = host.Find("GameController").GetComponent<HUDCompNamesScript>()!;
        Assert.Equal(19, names.numOfTexts);
        var given = Enumerable.Range(0, 21).Select(i => "n" + i).ToArray();
        names.InitNameArray(given);
        // The labels were written by the call above, so changing the caller's array afterwards
        // must not show on them.
        given[0] = "changed later";
        Assert.Equal("n0", host.TextOf("compoundName0"));
        Assert.Equal("n18", host.TextOf("compoundName18"));
        Assert.Equal(21, names.nameArray.Length);
    }
}

public class MenuButtonTests
{
    public static TheoryData<string, string> SceneButtons => new()
    {
        { "gameModeButton2", SceneCatalog.MoleculeMaker },
        { "gameModeButtonCovalent", SceneCatalog.Covalent },
        { "equationButton", SceneCatalog.Equations },
    };

    [Theory]
    [MemberData(nameof(SceneButtons))]
    public void The_game_buttons_load_their_scenes_and_the_way_back_leads_to_the_menu(string button, string scene)
    {
        var host = MenuRun.AtMenu();
        host.Click(button);
        Assert.Equal(scene, host.Engine.Scenes.ActiveName);
        // Lets the other game run for a while before the way back is tried, so the return is from
        // a scene in use and not from one just loaded.
        host.Step(30);
        host.Click("backButton");
        host.Step();
        Assert.Equal(SceneCatalog.Main, host.Engine.Scenes.ActiveName);
        Assert.False(host.Active("splashBG"));
        Assert.True(host.Active(button));
    }

    [Fact]
    public void Play_takes_the_whole_menu_off_the_screen()
    {
        var host = MenuRun.AtMenu();
        // The names are collected before the press and compared afterwards, so the game may show
        // buttons of its own without failing the test. A button added to the menu is covered
        // without a change here.
        var menuButtons = host.Engine.FindComponents<Button>().Where(b => b.IsActiveAndEnabled).Select(b => b.GameObject.Name).ToList();
        Assert.Contains("playButton", menuButtons);
        host.Click("playButton");
        var left = host.Engine.FindComponents<Button>().Where(b => b.IsActiveAndEnabled).Select(b => b.GameObject.Name);
        Assert.Empty(left.Intersect(menuButtons));
        Assert.False(host.Active("gameTitle"));
    }

    /// <summary>
    /// The starting mode is read and not assumed. There are two modes, so one press must change the
    /// text and a second must bring the first text back.
    /// </summary>
    [Fact]
    public void The_mode_button_shows_the_mode_and_the_info_button_opens_the_information_page()
    {
        var host = MenuRun.AtMenu();
        var game = host.Find("GameController").GetComponent<GameScript>()!;
        string first = host.TextOf("gameModeButtonText");
        Assert.Equal(game.currentGameType == GameScript.GAMETYPE.RapidMode ? "Mode:Rapid" : "Mode:Relaxed", first);
        host.Click("gameModeButton");
        Assert.NotEqual(first, host.TextOf("gameModeButtonText"));
        host.Click("gameModeButton");
        Assert.Equal(first, host.TextOf("gameModeButtonText"));

        host.Click("infoButton");
        // Comparing with a list of one also fails if the press opens the page twice or if an
        // earlier press opened something.
        Assert.Equal([game.INFO_PAGE_URL], host.Platform.Opened);
        Assert.StartsWith("https://", game.INFO_PAGE_URL);
    }

    /// <summary>
    /// The type's full name is needed because this property has the same simple name and hides it
    /// inside the class.
    /// </summary>
    public static TheoryData<string> Languages => new(global::Valence.Chemistry.Languages.Codes);

    /// <summary>
    /// Pairs each label with the key of its word. The list's button and its title share one key, so
    /// a language's word for it has to fit both places.
    /// </summary>
    private static readonly (string Label, string Key)[] MenuWords =
    [
        ("playButtonText", "menu_playbtn"),
        ("classicLabel", "menu_classic"),
        ("gameModeButton2Text", "menu_molemaker"),
        ("gameModeButtonCovalentText", "menu_covalentbonds"),
        ("equationButtonText", "menu_balanceeqn"),
        ("compoundsButtonText", "menu_compounds"),
        ("compoundsTitle", "menu_compounds"),
    ];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_menu_word_is_in_the_players_language_and_fits_its_place_at_a_readable_size(string code)
    {
        var host = MenuRun.AtMenu(s => s.SetString("lang", code));
        // The title in the table above sits on the compound list, so the list is opened and given
        // a frame before sizes are read.
        host.Click("compoundsButton");
        host.Step();
        foreach (var (name, key) in MenuWords)
        {
            var label = host.Find(name).GetComponent<Label>()!;
            Assert.Equal(LangData.GetWord(key), label.Text);
            // The size on screen is the font size times the shrinking that makes the text fit: a
            // 40 px label at scale 0.6 shows at 24 px and passes, at 0.5 it shows at 20 px and
            // fails.
            Assert.True(label.FontSize * label.FitScale >= 22, $"{code} {name} \"{label.Text}\" is shrunk to {label.FontSize * label.FitScale:0.#} px");
        }
        // Covers what else is written on the list, such as the compound names, with a lower limit
        // of 18 px.
        foreach (var label in host.Find("compoundsPanel").GetComponentsInChildren<Label>())
            Assert.True(label.FontSize * label.FitScale >= 18, $"{label.GameObject.Name} \"{label.Text}\" is shrunk to {label.FontSize * label.FitScale:0.#} px");
    }

    [Fact]
    public void The_menu_words_are_written_again_by_the_label_localiser_a_moment_after_the_start()
    {
        // Uses Start and not AtMenu, whose wait of 0.3 seconds would let the localiser finish
        // before the texts are spoiled.
        var host = MenuRun.Start(s => s.SetString("lang", "GER"));
        // With the first frame's words overwritten, the right ones can only come from a later
        // write, which is what the checks after the wait look for.
        foreach (var (name, _) in MenuWords) host.Find(name).GetComponent<Label>()!.Text = "?";
        host.Seconds(0.25f);
        foreach (var (name, key) in MenuWords) Assert.Equal(LangData.GetWord(key), host.TextOf(name));
        Assert.Equal("Spielen", host.TextOf("playButtonText"));
    }
}

public class MenuRandomPlayTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    public void Random_presses_drags_and_back_keys_on_the_menu_raise_no_error_and_keep_the_scene_bounded(int seed)
    {
        var host = MenuRun.Start(seed: seed);
        // The baseline is the scene after its first frame, and the limit below is twice that
        // count, which leaves room for what a game in play adds.
        int start = host.Engine.ObjectCount, loads = host.Engine.Scenes.LoadCount, samples = 0;
        var driver = new RandomInputDriver(seed) { BackKeyChance = 0.004 };
        // The player wanders into the other games too; the main scene is measured whenever a stretch ends there.
        for (int stretch = 0; stretch < 80; stretch++)
        {
            driver.Run(host, 100);
            // Checked after each stretch, so an error stops the test within 100 driven frames of
            // its cause.
            Assert.Equal(0, host.Log.ErrorCount);
            if (host.Engine.Scenes.ActiveName != SceneCatalog.Main)
            {
                // This load raises the load count too, but it happens only after the player has
                // left the main scene, so the last check still tells whether the player got
                // anywhere.
                host.Engine.Scenes.Load(SceneCatalog.Main); // back from the other game, as its back button does
                host.Step(2);
                continue;
            }
            samples++;
            Assert.True(host.Engine.ObjectCount < start * 2, $"the main scene holds {host.Engine.ObjectCount} objects, from {start}");
        }
        // Stretches that end in another game are not measured, so without this check the object
        // limit could pass with next to no samples.
        Assert.True(samples > 10, "the random player hardly stayed in the main scene");
        Assert.True(host.Engine.Scenes.LoadCount > loads, "the random player never left the first load");
    }
}
