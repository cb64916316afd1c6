/*
 * Drives the game in a headless host and checks when a how-to-play card opens, what it holds
 * still, and how it closes. Most tests get a host from NewPlayer, whose store has no card marked
 * as seen unless an earlier run in the same folder marked it. They then click, tap or press keys,
 * step frames, and read scene objects by name. The catch game goes through CatchHost, because its
 * card opens from the menu's PLAY button and not from a scene load. The tests of the animated
 * picture register a small scene that holds just a card and sample it frame by frame.
 */
using System.Numerics;
using Valence.Content;
using Valence.Covalent;
using Valence.Equations;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Services;
using Valence.Tests.CatchGame;

namespace Valence.Tests.Journey;

/// <summary>
/// The how-to-play cards: each game shows its card the first time it is opened, holds still while it is open, and
/// lets the player go on; the "?" button brings the card back; the back key closes it and nothing else; whether it
/// was seen outlives the run.
/// </summary>
public sealed class HowToCardTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has a folder of its
    /// own and finds no progress left by another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("valence-howto-").FullName;

    /// <summary>
    /// xUnit calls this after each case, passed or failed. The delete is recursive because runs
    /// with onDisk leave their settings and progress files in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A new player's run; with <paramref name="onDisk"/> the settings and progress are files in the test's folder.</summary>
    private HeadlessHost NewPlayer(string scene, string lang = "ENG", bool onDisk = false)
    {
        var log = new DevLog();
        // Two onDisk calls in one test open the same settings.json, which is how a second run of
        // the program is played. An in-memory store starts empty on each call.
        var store = onDisk ? KeyValueStore.Open(Path.Combine(dir, "settings.json"), log) : KeyValueStore.InMemory(log);
        // The language goes into the store before the host is built, so the scene comes up in it
        // from its first frame.
        store.SetString("lang", lang);
        var host = new HeadlessHost(TestContent.FirstVisit, store: store, log: log);
        if (scene != SceneCatalog.Main) GameData.InitLanguage(); // as the program does when it starts in a game
        LevelChoice.Choose(scene, LevelChoice.All); // straight into the game, past its level screen
        host.Start(scene);
        // Start-up needs a few frames before the card is open and its texts can be read.
        host.Step(3);
        return host;
    }

    private static HowToCard Card(HeadlessHost host) => host.Engine.FindComponent<HowToCard>()!;

    /// <summary>
    /// The catch game has no row here: it lives in the menu scene, and loading that scene opens no
    /// card. It has tests of its own further down.
    /// </summary>
    public static TheoryData<string, string> GameScenes => new()
    {
        { SceneCatalog.MoleculeMaker, HowToCard.Maker },
        { SceneCatalog.Covalent, HowToCard.Covalent },
        { SceneCatalog.Equations, HowToCard.Equations },
    };

    /// <summary>
    /// Plays one run through a first visit, the way back to the menu and a second visit. Progress
    /// is marked when the card closes, not when it opens, so HasSeen is read on both sides of the
    /// click.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameScenes))]
    public void A_first_visit_shows_the_card_until_the_player_goes_on_and_the_next_visit_starts_straight_away(string scene, string game)
    {
        var host = NewPlayer(scene);
        Assert.True(host.Active("howToCard"), "no card on the first visit");
        Assert.Equal("How to play", host.TextOf("howToTitle"));
        // The expected sentence is looked up by the text key in HowToCard.Games, so rewording a
        // text does not break the test, but a card showing another game's text does.
        Assert.Equal(GameTexts.Get(Array.Find(HowToCard.Games, g => g.Game == game).TextKey, "ENG"), host.TextOf("howToText"));
        Assert.False(GameServices.Progress.HasSeen(game)); // seen once the player has gone on from it

        host.Click("howToOkButton");
        Assert.False(host.Active("howToCard"));
        Assert.True(GameServices.Progress.HasSeen(game));
        Assert.Equal(scene, host.Engine.Scenes.ActiveName);

        // Back at the menu and into the game again: the card stays away; the "?" brings it back.
        host.Click("backButton");
        host.Step(2);
        // The level is chosen again and the scene loaded by hand, so the second visit also goes
        // straight into the game and not to the level screen, where no card would prove nothing.
        LevelChoice.Choose(scene, LevelChoice.All);
        host.Engine.Scenes.Load(scene);
        host.Step(3);
        Assert.Equal(scene, host.Engine.Scenes.ActiveName);
        Assert.True(GameServices.Progress.HasSeen(game), host.Log.ToString());
        Assert.False(host.Active("howToCard"));
        host.Click("helpButton");
        Assert.True(host.Active("howToCard"));
        host.TapWorld(new Vector2(-8.3f, -4.6f)); // a tap beside the card goes on too
        Assert.True(GameServices.Progress.HasSeen(game));
        Assert.False(host.Active("howToCard"));
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Theory]
    [MemberData(nameof(GameScenes))]
    public void The_back_key_closes_the_card_and_does_nothing_else_in_that_press(string scene, string game)
    {
        var host = NewPlayer(scene);
        // Taken after the first load. If Escape also reached the game's own back action, the menu
        // would load and the count would rise by one.
        int loads = host.Engine.Scenes.LoadCount;
        host.PressKey(Key.Escape);
        // Two frames give a scene load asked for by the key time to happen; comparing at once
        // could miss it.
        host.Step(2);
        Assert.False(host.Active("howToCard"));
        Assert.Equal(loads, host.Engine.Scenes.LoadCount);
        Assert.True(GameServices.Progress.HasSeen(game));
        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.Equal(SceneCatalog.Main, host.Engine.Scenes.ActiveName); // the next press is the game's back
    }

    [Fact]
    public void Enter_goes_on_from_the_card_and_the_keyboard_reaches_nothing_under_it()
    {
        var host = NewPlayer(SceneCatalog.Covalent);
        // The whole list is compared, so one control under the card that Tab could still reach
        // fails the test.
        Assert.Equal(["howToOkButton"], host.Engine.Focus.ReachableNames(host.Engine));
        host.PressKey(Key.Enter);
        host.Step();
        Assert.False(host.Active("howToCard"));
        Assert.True(GameServices.Progress.HasSeen(HowToCard.Covalent));
        Assert.Contains("checkButton", host.Engine.Focus.ReachableNames(host.Engine));
    }

    [Fact]
    public void The_covalent_game_holds_its_clock_and_draws_no_bond_while_the_card_is_open()
    {
        var host = NewPlayer(SceneCatalog.Covalent);
        var game = host.Engine.FindComponent<CovalentGameScript>()!;
        float before = game.GameTimer;
        host.Seconds(3);
        // Compared without tolerance: a held clock is not touched at all, so even one frame
        // counted under the card would show.
        Assert.Equal(before, game.GameTimer);
        var atoms = game.Molecules;
        // A real drag in small steps: the press is seen on the first atom before the pointer moves
        // to the second, as the game would need to begin a line.
        host.PointerToWorld(atoms[0].getPosVec2());
        host.Press();
        host.Step(3);
        host.PointerToWorld(atoms[1].getPosVec2());
        host.Step(3);
        Assert.False(game.IsDrawLineStarted);
        // The pointer is let go before the OK button is clicked, so the blocked drag cannot run on
        // into the open game.
        host.Release();
        host.Step(2);

        host.Click("howToOkButton");
        host.Seconds(2);
        // The timer counts down. Two seconds should take 2 off it, and 0.2 either way covers the
        // frames spent on the click: from 60 it would accept 57.8 to 58.2.
        Assert.InRange(game.GameTimer, before - 2.2f, before - 1.8f);
        host.PointerToWorld(atoms[0].getPosVec2());
        host.Press();
        host.Step(3);
        Assert.True(game.IsDrawLineStarted); // and once it is closed, a drag from an atom draws
        host.Release();
        host.Step(2);
    }

    [Fact]
    public void The_equation_game_holds_its_clock_and_its_coefficients_while_the_card_is_open()
    {
        var host = NewPlayer(SceneCatalog.Equations);
        var manager = host.Engine.FindComponent<EqnBalanceManager>()!;
        host.Seconds(1.5f); // the first equation slides in under the card
        float clock = manager.GameTimer;
        // The list also holds equations that are waiting their turn, so the active one is picked:
        // it is the one on screen that a click can hit.
        var picker = manager.equations.First(q => q.GameObject.ActiveSelf).prefixes[0];
        host.Click(picker.GameObject);
        // A click on a free picker adds one, as the same click does after the card has closed (1
        // to 2). Staying at 1 shows that the card kept the click away.
        Assert.Equal(1, picker.value);
        host.Seconds(2);
        Assert.Equal(clock, manager.GameTimer);
        // The equations built while the card is open (the next is built once the first is in) are held with the rest.
        Assert.All(manager.equations.SelectMany(q => q.prefixes), p => Assert.False(p.isEnabled));

        host.Click("howToOkButton");
        Assert.All(manager.equations.SelectMany(q => q.prefixes), p => Assert.True(p.isEnabled));
        host.Click(picker.GameObject);
        Assert.Equal(2, picker.value);
        // The frames that the two clicks take are enough to bring the clock below its held value,
        // so no further wait is needed.
        Assert.True(manager.GameTimer < clock);

        // "?" mid-game holds it again.
        host.Click("helpButton");
        float held = manager.GameTimer;
        host.Seconds(1);
        Assert.Equal(held, manager.GameTimer);
    }

    [Fact]
    public void The_molecule_maker_gives_no_tile_while_the_card_is_open()
    {
        var host = NewPlayer(SceneCatalog.MoleculeMaker);
        var from = host.Find("elementButton0").Position2;
        // Tries the full gesture, from the element button to the middle of the building area, with
        // the card still open.
        host.DragWorld(from, new Vector2(MoleculeMakerScene.AreaCenter.X, MoleculeMakerScene.AreaCenter.Y));
        Assert.Null(host.Engine.Find("elementTile"));
        host.Click("howToOkButton");
        // This time only the press is made. The tile exists while the button is held, so it is
        // looked for before the release.
        host.PointerToWorld(from);
        host.Press();
        host.Step(2);
        Assert.NotNull(host.Engine.Find("elementTile"));
        host.Release();
        host.Step(2);
    }

    [Fact]
    public void The_catch_game_shows_its_card_on_the_first_play_and_starts_when_the_player_goes_on()
    {
        var host = NewPlayer(SceneCatalog.Main);
        // Wraps the host that is already running, so the clicks below and the game state read
        // through c belong to the same run.
        var c = new CatchHost(host);
        host.Click("splashBG");
        host.Seconds(0.3f);
        Assert.False(host.Active("howToCard")); // not on the menu by itself
        host.Click("playButton");
        Assert.True(host.Active("howToCard"));
        Assert.False(c.Game.isGameStarted);

        // The back key closes it and stays on the menu; the next PLAY starts at once.
        host.PressKey(Key.Escape);
        Assert.False(host.Active("howToCard"));
        Assert.False(c.Game.isGameStarted);
        Assert.False(host.Engine.QuitRequested);
        // Closing with the back key counted as having seen the card, which is why this press goes
        // straight into the game.
        host.Click("playButton");
        Assert.False(host.Active("howToCard"));
        Assert.True(c.Game.isGameStarted);
        Assert.False(host.Active("helpButton")); // the menu's "?" leaves with the menu
        Assert.True(host.Active("playHelpButton")); // and the game's sits beside the back button

        // After the game, the menu's "?" shows the card and leaves the game unstarted.
        host.Click("backButton");
        host.Step(2);
        host.Click("helpButton");
        Assert.True(host.Active("howToCard"));
        host.Click("howToOkButton");
        Assert.False(host.Active("howToCard"));
        Assert.False(new CatchHost(host).Game.isGameStarted);
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void The_question_button_during_a_catch_game_holds_the_clock_the_dispensers_and_the_falling_atoms()
    {
        var c = new CatchHost(seed: 2);
        c.Play();
        // The clock does not run while the formula is shown, so the showing is ended by hand to
        // have a running clock to hold.
        c.Game.isFormulaShowing = false;
        c.ParkFlask();
        // Until elements are on their way down, below the gates.
        Assert.True(c.Host.RunUntil(() => Falling(c).Count > 0, 60 * 15));
        // The list is taken once and kept. Later reads go through the same objects in the same
        // order, so their positions can be compared one by one.
        var falling = Falling(c);
        c.Host.Click("playHelpButton");
        Assert.True(c.Host.Active("howToCard"));
        // ToList copies the positions now. Left as a lazy query, it would be evaluated at the
        // assert and compare the later positions with themselves.
        var at = falling.Select(b => b.Position2).ToList();
        float clock = c.Game.gameTimer;
        int count = c.Engine.FindAllWithTag("balls").Count;
        float flaskX = c.FlaskHandler.Position.X;
        c.Host.PointerToWorld(new Vector2(flaskX + 3, -2.6f)); // a hold below the dispensers steers nothing now
        c.Host.Press();
        c.Host.Seconds(3);
        c.Host.Release();
        c.Host.Step();
        Assert.Equal(clock, c.Game.gameTimer);
        Assert.Equal(at, falling.Select(b => b.Position2).ToList());
        // The number of tagged atoms shows that no dispenser released or made another one in those
        // three seconds.
        Assert.Equal(count, c.Engine.FindAllWithTag("balls").Count);
        Assert.Equal(flaskX, c.FlaskHandler.Position.X);
        Assert.All(c.Spawners, s => Assert.False(s.spawnActive));

        // Going on: the game takes up where it was.
        c.Host.Click("howToOkButton");
        Assert.False(c.Game.IsHeld);
        // One active dispenser is enough: the game need not have them all running at the moment it
        // goes on.
        Assert.Contains(c.Spawners, s => s.spawnActive);
        c.Host.Seconds(0.5f);
        Assert.True(c.Game.gameTimer < clock);
        // Atoms destroyed in the meantime are left out before their positions are read. A list
        // made shorter that way also counts as changed.
        Assert.NotEqual(at, falling.Where(b => !b.IsDestroyed).Select(b => b.Position2).ToList());
        Assert.Equal(0, c.Log.ErrorCount);
    }

    /// <summary>
    /// Picks the atoms in free fall: no parent, active, and more than one unit below the
    /// dispensers' height. Atoms still held in or just leaving a dispenser do not count.
    /// </summary>
    private static List<GameObject> Falling(CatchHost c) =>
        [.. c.Engine.FindAllWithTag("balls").Where(b => b.Parent == null && b.ActiveInHierarchy && b.Position.Y < CatchScene.SpawnerY - 1f)];

    /// <summary>
    /// OK on a card that PLAY opened starts the game, while OK on a card opened with the menu's "?"
    /// does not; the test above covers that other case.
    /// </summary>
    [Fact]
    public void Going_on_from_the_catch_card_starts_the_game()
    {
        var host = NewPlayer(SceneCatalog.Main);
        host.Click("splashBG");
        host.Seconds(0.3f);
        host.Click("playButton");
        host.Click("howToOkButton");
        Assert.False(host.Active("howToCard"));
        Assert.True(new CatchHost(host).Game.isGameStarted);
    }

    [Fact]
    public void A_card_seen_is_kept_in_the_progress_file_and_the_next_run_starts_without_it()
    {
        var first = NewPlayer(SceneCatalog.Covalent, onDisk: true);
        first.Click("howToOkButton");
        // The first run is never shut down here, so the file must be written when the card closes
        // and not when the program ends.
        Assert.True(File.Exists(Path.Combine(dir, ProgressStore.FileName)));

        var second = NewPlayer(SceneCatalog.Covalent, onDisk: true);
        Assert.False(second.Active("howToCard"));
        var other = NewPlayer(SceneCatalog.Equations, onDisk: true);
        Assert.True(other.Active("howToCard")); // each game's card on its own
    }

    /// <summary>
    /// One case for each language code, so a language added to that list is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Languages => new(global::Valence.Chemistry.Languages.Codes);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_card_speaks_the_players_language_and_fits_its_card(string lang)
    {
        var canvas = new Valence.Tests.Host.FontCanvas();
        foreach (var (scene, game) in new[] { (SceneCatalog.MoleculeMaker, HowToCard.Maker), (SceneCatalog.Covalent, HowToCard.Covalent), (SceneCatalog.Equations, HowToCard.Equations) })
        {
            var host = NewPlayer(scene, lang);
            string key = Array.Find(HowToCard.Games, g => g.Game == game).TextKey;
            Assert.Equal(GameTexts.Get(key, lang), host.TextOf("howToText"));
            // A key with no translation that came back in English would pass the line above,
            // because both sides would be English; this one catches it.
            if (lang != "ENG") Assert.NotEqual(GameTexts.Get(key, "ENG"), host.TextOf("howToText"));
            foreach (var (name, lines) in new[] { ("howToText", 2), ("howToTitle", 1), ("howToOkButtonText", 1) })
            {
                var label = host.Find(name).GetComponent<Label>()!;
                // Drawing comes first, because the line breaks and the scale read below are those
                // of the drawn text.
                label.Draw(canvas);
                Assert.True(label.DrawnLines.Count <= lines, $"{lang} {name} in {label.DrawnLines.Count} lines");
                Assert.True(label.FitScale >= 0.8f, $"{lang} {name} shrunk to {label.FitScale:0.00}");
            }
        }
        // The catch game's sentence, the longest, in the same box.
        var probe = NewPlayer(SceneCatalog.Covalent, lang).Find("howToText").GetComponent<Label>()!;
        // The covalent card's label is borrowed for this text, which saves the way through the
        // menu to the catch game's own card.
        probe.Text = GameTexts.Get("howto_catch", lang);
        probe.Draw(canvas);
        Assert.True(probe.DrawnLines.Count <= 2 && probe.FitScale >= 0.8f, $"{lang} catch sentence: {probe.DrawnLines.Count} lines at {probe.FitScale:0.00}");
    }

    /// <summary>
    /// The sweep is the least distance in world units that the hand must cover, either across or up
    /// and down.
    /// </summary>
    [Theory]
    [InlineData(HowToCard.Catch, 2.5f)]
    [InlineData(HowToCard.Maker, 1.2f)]
    [InlineData(HowToCard.Covalent, 3.0f)]
    [InlineData(HowToCard.Equations, 3.0f)]
    public void Each_picture_moves_the_hand_through_its_gesture_and_comes_back_to_where_it_began(string game, float sweep)
    {
        var host = new HeadlessHost(TestContent.FirstVisit);
        // The scene builds one card and opens it at once, with no game under it and no look at
        // whether it was seen.
        host.Engine.Scenes.Register("card", e => HowToCard.Build(e, game).Open());
        host.Start("card");
        host.Step();
        var demo = host.Engine.FindComponent<GestureDemo>()!;
        var hand = host.Find("demoHand");
        var start = hand.Position2;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        // The period is in seconds and the host steps 60 frames a second, so 5 seconds make 300
        // frames. Rounding keeps a product such as 299.99 from losing a frame.
        int frames = (int)MathF.Round(demo.Period * 60);
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            var p = hand.Position2;
            (minX, maxX, minY, maxY) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxY, p.Y));
            // The hand keeps its fingertip inside the picture's frame.
            var local = demo.Fingertip;
            // The fingertip is measured from the middle of the picture, so half the size to each
            // side is the limit: a width of 4 allows -2 to 2.
            Assert.InRange(local.X, -HowToCard.DemoSize.X / 2, HowToCard.DemoSize.X / 2);
            Assert.InRange(local.Y, -HowToCard.DemoSize.Y / 2, HowToCard.DemoSize.Y / 2);
        }
        // The larger of the two extents counts. A hand moving 2.6 across and 0.3 up passes a sweep
        // of 2.5.
        Assert.True(MathF.Max(maxX - minX, maxY - minY) >= sweep, $"the hand moves only {maxX - minX:0.00} x {maxY - minY:0.00}");
        // One whole period after the start position was read, the hand is at the same phase again;
        // the 0.1 allows for the period rounded to whole frames.
        Assert.True(Vector2.Distance(start, hand.Position2) < 0.1f, "the loop does not come back to its start");
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void The_equation_pictured_is_balanced_and_ends_showing_its_coefficients()
    {
        // Atoms on each side counted from the formulas, the coefficients the picture reaches applied.
        var left = new Dictionary<string, int>();
        var right = new Dictionary<string, int>();
        for (int i = 0; i < GestureDemo.DemoFormulas.Length; i++)
        {
            // The formulas stand in one array with the reactants first: with two reactants,
            // indexes 0 and 1 go left and the rest right.
            var side = i < GestureDemo.DemoReactants ? left : right;
            foreach (var (element, n) in Valence.Chemistry.ChemicalFormula.Parse(GestureDemo.DemoFormulas[i]).Atoms)
                side[element] = side.GetValueOrDefault(element) + n * GestureDemo.DemoCoefficients[i];
        }
        // Sorted by element, because a dictionary promises no order and the two sides meet their
        // elements in different orders.
        Assert.Equal(left.OrderBy(p => p.Key), right.OrderBy(p => p.Key));
        // The divisor is folded over all coefficients: 2, 1, 2 gives 1, while 4, 2, 4 gives 2 and
        // would fail as not reduced.
        Assert.Equal(1, GestureDemo.DemoCoefficients.Aggregate(GreatestCommonDivisor)); // the smallest whole numbers

        var host = new HeadlessHost(TestContent.FirstVisit);
        host.Engine.Scenes.Register("card", e => HowToCard.Build(e, HowToCard.Equations).Open());
        host.Start("card");
        host.Step();
        var demo = host.Engine.FindComponent<GestureDemo>()!;
        // Three quarters through the loop the picture has set its last coefficient and shows the
        // tick, and has not yet begun again.
        host.Seconds(demo.Period * 0.75f);
        for (int i = 0; i < 3; i++)
        {
            var number = host.Find("demoNumber" + i).GetComponent<Image>()!;
            // A coefficient of 1 is not written in an equation, so its number must be hidden.
            Assert.Equal(GestureDemo.DemoCoefficients[i] > 1, number.Enabled);
            if (number.Enabled)
                Assert.Equal(GestureDemo.DemoCoefficients[i].ToString(), Assert.Single(number.Picture!.Shapes.OfType<TextShape>()).Text);
        }
        Assert.True(host.Find("demoTick").ActiveSelf);
    }

    /// <summary>
    /// Euclid's method: (4, 6) goes to (6, 4), (4, 2), (2, 0) and returns 2. A zero as b returns a
    /// at once.
    /// </summary>
    private static int GreatestCommonDivisor(int a, int b) => b == 0 ? a : GreatestCommonDivisor(b, a % b);
}
