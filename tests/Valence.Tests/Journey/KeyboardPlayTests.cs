/*
 * Plays the games through the keyboard focus: Tab and the arrows move it, Enter or Space presses,
 * and letters and digits act directly in some games. Tests that begin in the menu call Menu, move
 * with TabTo, and hand the same host to a helper such as CovalentPlay or EquationPlay, which reads
 * the state of the game now loaded. Keys need stepped frames between them wherever a scene loads
 * or an animation blocks input. A second class covers the help and pause overlays, comparing the
 * clock before and after time has passed under them.
 */
using System.Numerics;
using Valence.CatchGame;
using Valence.Content;
using Valence.Covalent;
using Valence.Equations;
using Valence.Host;
using Valence.Host.Headless;
using Valence.MoleculeMaker;
using Valence.Tests.CatchGame;
using Valence.Tests.Covalent;
using Valence.Tests.Equations;
using Valence.Tests.MoleculeMaker;

namespace Valence.Tests.Journey;

/// <summary>Every game played from the menu to its end with the keyboard alone: no pointer event is posted.</summary>
public class KeyboardPlayTests
{
    /// <summary>Presses Tab until the focus is on a control that passes the test (the first Tab may only show the ring).</summary>
    internal static void TabTo(HeadlessHost host, Func<Component, bool> wanted, int most = 60)
    {
        // The limit turns a control that Tab cannot reach into a failed test with a message, where
        // an open loop would never end.
        for (int i = 0; i < most; i++)
        {
            // The ring must be visible as well. With the ring hidden the focus may already be on
            // the wanted control, yet an Enter would only show the ring and not press. The check
            // comes before the Tab, so a control already in focus costs no key.
            if (host.Engine.Focus.RingVisible && host.Engine.Focus.Focused is { } f && wanted(f)) return;
            host.PressKey(Key.Tab);
        }
        Assert.Fail($"Tab never reached the control; the focus is on {host.Engine.Focus.Focused?.GameObject.Name ?? "nothing"}");
    }

    internal static void TabTo(HeadlessHost host, string name) => TabTo(host, c => c.GameObject.Name == name);

    /// <summary>
    /// Null when nothing has the focus, so comparing it with a name fails cleanly instead of
    /// throwing.
    /// </summary>
    private static string? FocusedName(HeadlessHost host) => host.Engine.Focus.Focused?.GameObject.Name;

    /// <summary>The menu from a fresh start, its splash sent away with Enter.</summary>
    private static CatchHost Menu(int seed = 1)
    {
        // The splash is left up here, so that the Enter below is what sends it away.
        var c = new CatchHost(seed, dismissSplash: false);
        c.Host.PressKey(Key.Enter);
        // Gives the splash time to go before the focus is used on the menu under it.
        c.Host.Seconds(0.3f);
        Assert.False(c.Host.Find("splashBG").ActiveSelf);
        return c;
    }

    [Fact]
    public void In_the_menu_the_focus_starts_on_play_and_tab_walks_the_buttons_in_reading_order()
    {
        var c = Menu();
        var focus = c.Engine.Focus;
        // The list is compared in order, because it is also the order in which Tab walks. The
        // steps below can be read off it.
        Assert.Equal(
            ["helpButton", "infoButton", "settingsButton", "playButton", "gameModeButton2", "gameModeButton", "gameModeButtonCovalent", "compoundsButton", "equationButton"],
            focus.ReachableNames(c.Engine));
        Assert.False(focus.RingVisible);

        c.Host.PressKey(Key.Tab); // the first key only shows the ring, on the main control
        Assert.True(focus.RingVisible);
        Assert.Equal("playButton", FocusedName(c.Host));
        c.Host.PressKey(Key.Tab);
        Assert.Equal("gameModeButton2", FocusedName(c.Host));
        // Back two places from gameModeButton2: first to playButton, then to settingsButton.
        c.Host.PressKey(Key.Tab, shift: true);
        c.Host.PressKey(Key.Tab, shift: true);
        Assert.Equal("settingsButton", FocusedName(c.Host));

        // The arrows go to the nearest control that way.
        c.Host.PressKey(Key.Down);
        c.Host.PressKey(Key.Down);
        Assert.Equal("gameModeButtonCovalent", FocusedName(c.Host));
        c.Host.PressKey(Key.Left);
        Assert.Equal("gameModeButton", FocusedName(c.Host));

        // A press of the pointer hides the ring; the next key finds it on the main control again.
        c.Host.TapWorld(new Vector2(0, -4.6f));
        Assert.False(focus.RingVisible);
        c.Host.PressKey(Key.Right);
        Assert.Equal("playButton", FocusedName(c.Host));
    }

    [Fact]
    public void A_panel_over_the_menu_keeps_the_focus_inside_it_and_space_presses_its_buttons()
    {
        var c = Menu();
        TabTo(c.Host, "settingsButton");
        c.Host.PressKey(Key.Space);
        Assert.True(c.Host.Find("settingsPanel").ActiveSelf);
        // Read while the panel is open, since the reachable controls depend on what lies on top at
        // that moment.
        var names = c.Engine.Focus.ReachableNames(c.Engine);
        Assert.Contains("settingsCloseButton", names);
        Assert.DoesNotContain("playButton", names); // under the panel's veil
        Assert.DoesNotContain("settingsPanelDim", names);
        TabTo(c.Host, "settingsCloseButton");
        c.Host.PressKey(Key.Enter);
        Assert.False(c.Host.Find("settingsPanel").ActiveSelf);
    }

    /// <summary>
    /// Plays the same opening three times, with a held pointer, an arrow key and a letter key, and
    /// compares how far the flask went.
    /// </summary>
    [Fact]
    public void The_flask_steers_with_the_keys_as_fast_as_with_a_pointer_held_far_to_that_side()
    {
        // Each way of steering gets a new game with the same seed. The result is the end position
        // less the start, so a move to the right is positive and one to the left negative.
        float After(Action<CatchHost> steer)
        {
            var c = Menu(seed: 2);
            c.Host.PressKey(Key.Enter); // PLAY has the focus
            Assert.True(c.Game.isGameStarted);
            float start = c.Game.flaskMoveHandler!.Position.X;
            steer(c);
            return c.Game.flaskMoveHandler!.Position.X - start;
        }
        float byPointer = After(c =>
        {
            c.Host.PointerToWorld(new Vector2(8.5f, -2.6f));
            c.Host.Press();
            // Six frames held, a release and one frame more: the two key runs below keep the same
            // count, or the distances could not be compared.
            c.Host.Step(6);
            c.Host.Release();
            c.Host.Step();
        });
        float byKey = After(c =>
        {
            c.Host.SetKey(Key.Right, true);
            c.Host.Step(6);
            c.Host.SetKey(Key.Right, false);
            c.Host.Step();
        });
        float byLetter = After(c =>
        {
            c.Host.SetKey(Key.A, true);
            c.Host.Step(6);
            c.Host.SetKey(Key.A, false);
            c.Host.Step();
        });
        // Rules out a flask that did not move at all, for which the two comparisons below would
        // hold with zeros.
        Assert.InRange(byPointer, 3.5f, 8f);
        Assert.Equal(byPointer, byKey, 0.01f);
        // A steers to the left, so the distance is the same with the other sign: 4 to the right by
        // arrow means -4 by letter, within 0.01.
        Assert.Equal(-byKey, byLetter, 0.01f);
    }

    [Fact]
    public void A_catch_game_is_played_from_the_menu_to_its_end_and_restarted_with_the_keyboard()
    {
        var c = Menu(seed: 3);
        c.Host.PressKey(Key.Enter);
        Assert.True(c.Game.isGameStarted);
        // PLAY went and nothing took its place: the ring hides, and an Enter in the game presses no unseen control
        // (the back button), it only shows where the focus is.
        Assert.False(c.Engine.Focus.RingVisible);
        c.Host.PressKey(Key.Enter);
        Assert.True(c.Game.isGameStarted);
        Assert.Equal("backButton", FocusedName(c.Host));
        var pilot = new CatchAutopilot(c, keys: true);
        // The condition is never met, so the pilot plays until the game ends or 60 * 600 frames,
        // ten minutes, have passed. False comes back either way, so isGameOver is asserted below
        // to tell the two apart.
        Assert.False(pilot.PlayUntil(() => false, 60 * 600));
        Assert.True(c.Game.numMoleculesMade >= 8, $"only {c.Game.numMoleculesMade} molecules");
        // The pilot must have made its molecules without one wrong combination, so a steering key
        // that acts late or not at all shows up here.
        Assert.Equal(0, c.Log.CountOf("Bad Combo"));
        Assert.True(c.Game.isGameOver);

        // The restart button appears with the focus on it; Enter takes the game back to the menu.
        Assert.True(c.Engine.Focus.RingVisible);
        Assert.Equal("restartButton", FocusedName(c.Host));
        c.Host.PressKey(Key.Enter);
        // The way back to the menu takes some frames; the state is read when they are over.
        c.Host.Seconds(0.5f);
        Assert.False(c.Game.isGameStarted);
        Assert.Equal(0, c.Log.ErrorCount);
    }

    [Fact]
    public void Typing_symbols_adds_their_tiles_and_a_letter_that_starts_a_longer_symbol_waits_for_the_next()
    {
        var play = new MoleculeMakerPlay(seed: 5);
        var symbols = play.ButtonSymbols();
        // Looks for a two-letter symbol whose first letter also has a button of its own, since
        // only such a pair shows whether typing waits for a second letter.
        string? two = symbols.FirstOrDefault(s => s.Length == 2 && symbols.Contains(s[..1]));
        // The buttons depend on the seed. If the draw changes, this message says that the seed no
        // longer suits the test, and lists the symbols it gave.
        Assert.True(two != null, "this seed's buttons have no pair like N and NA: " + string.Join(" ", symbols));
        // The buttons hold symbols in capitals, so NA is typed as "Na".
        string name = two[..1] + two[1..].ToLowerInvariant();

        play.Host.Type(name);                       // "Na": one sodium tile
        play.Host.Step();
        play.Host.Type(two[..1].ToLowerInvariant()); // "n" then a pause: nitrogen
        // A single letter that could begin a longer symbol is taken only after WaitSeconds without
        // another key; the extra 0.1 puts the test past that limit.
        play.Host.Seconds(ElementTyping.WaitSeconds + 0.1f);
        play.Host.Type("q");                         // no element: nothing
        play.Settle();

        // The tiles must stand in the order typed, for example NA and then N, and the "q" must
        // have added none.
        Assert.Equal([two, two[..1]], play.Area.addedElements.Select(t => t.GetComponent<CombineElementScript>()!.elementID));
        play.AssertConsistent();
    }

    [Fact]
    public void The_molecule_maker_is_played_to_its_end_from_the_menu_with_the_keyboard()
    {
        var c = Menu(seed: 6);
        TabTo(c.Host, "gameModeButton2");
        c.Host.PressKey(Key.Enter);
        c.Host.Step(2);
        var play = new MoleculeMakerPlay(c.Host);
        Assert.Equal(SceneCatalog.MoleculeMaker, c.Engine.Scenes.ActiveName);

        // The focus came along from the menu to the scene's first element button: Enter presses it.
        Assert.Equal("elementButton0", FocusedName(c.Host));
        c.Host.PressKey(Key.Enter);
        play.Settle();
        Assert.Single(play.Area.addedElements);
        // The tile added by Enter is cleared away, because a leftover atom would spoil the first
        // target built below.
        TabTo(c.Host, "clearButton");
        c.Host.PressKey(Key.Enter);
        c.Host.Step();
        Assert.Empty(play.Area.addedElements);

        for (int k = 0; k < MoleculeMakerManager.MoleculesToComplete; k++)
        {
            foreach (var s in play.OrderAvoidingOtherTargets(k))
            {
                c.Host.Type(s[..1] + s[1..].ToLowerInvariant());
                // The wait closes the symbol just typed, so the next letter cannot join it: C and
                // then O stay two atoms and do not become one two-letter symbol.
                c.Host.Seconds(ElementTyping.WaitSeconds + 0.05f);
            }
            play.Settle();
            // The finished formula stays up for FormulaShowSeconds. Typing for the next target
            // begins after that, with half a second to spare.
            c.Host.Seconds(MoleculeMakerManager.FormulaShowSeconds + 0.5f);
        }
        Assert.Equal(MoleculeMakerManager.MoleculesToComplete, play.Made);
        Assert.True(c.Host.Find("restartButton").ActiveInHierarchy);
        Assert.Equal(0, c.Log.ErrorCount);
    }

    [Fact]
    public void In_the_covalent_game_the_arrows_stay_on_the_atoms_and_enter_on_two_atoms_draws_one_bond_a_time()
    {
        using var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.Chain));
        var host = play.Host;
        host.PressKey(Key.Tab);
        Assert.Equal("checkButton", FocusedName(host)); // the main control
        // Focusable is asked for as well as the object, so that another kind of component on the
        // same atom does not satisfy the search.
        TabTo(host, c => c is Focusable && c.GameObject == play.Game.Molecules[0].GameObject);

        host.PressKey(Key.Right);
        Assert.Same(play.Game.Molecules[1].GameObject, host.Engine.Focus.Focused!.GameObject);
        host.PressKey(Key.Up);  // nothing above among the atoms: the arrows stay among them
        Assert.Contains(host.Engine.Focus.Focused!.GameObject, play.Game.Molecules.Select(m => m.GameObject));
        // The Up key may have left the focus on any of the atoms, so the loop below first gets a
        // known start on the second one.
        TabTo(host, c => c is Focusable && c.GameObject == play.Game.Molecules[1].GameObject);

        // Enter on B, then on C, three times: a triple bond, as three drags would draw it.
        for (int k = 0; k < 3; k++)
        {
            // The first Enter chooses the atom and lights its outer ring. Right and Enter then
            // draw one bond to its neighbour and clear the choice, and Left goes back for the next
            // round.
            host.PressKey(Key.Enter);
            Assert.Same(play.Game.Molecules[1], play.Game.KeyboardChoice);
            Assert.True(play.Game.Molecules[1].outerRing.ActiveSelf);
            host.PressKey(Key.Right);
            host.PressKey(Key.Enter);
            Assert.Null(play.Game.KeyboardChoice);
            host.PressKey(Key.Left);
        }
        Assert.Equal(3, play.LineCount);
        // The three lines join the same two atoms, so they make one group and not three.
        Assert.Single(play.Groups);

        // Enter twice on one atom chooses it and lets it go: no bond.
        host.PressKey(Key.Enter);
        host.PressKey(Key.Enter);
        Assert.Null(play.Game.KeyboardChoice);
        Assert.False(play.Game.Molecules[1].outerRing.ActiveSelf);
        Assert.Equal(3, play.LineCount);
    }

    [Fact]
    public void The_covalent_game_is_played_from_the_menu_through_a_molecule_with_the_keyboard()
    {
        var c = Menu(seed: 7);
        TabTo(c.Host, "gameModeButtonCovalent");
        c.Host.PressKey(Key.Enter);
        c.Host.Step(2);
        TabTo(c.Host, "levelButton2"); // the level screen takes the keyboard too
        c.Host.PressKey(Key.Enter);
        c.Host.Step(2);
        var play = new CovalentPlay(c.Host);
        // The filter keeps the content's order, so CurrentMolecule can be used as an index into
        // this list to find the molecule on screen.
        var levelTwo = Valence.Tests.TestContent.Shipped.Molecules.Where(m => m.Level == 2).ToList();
        for (int round = 0; round < 3; round++)
        {
            var molecule = levelTwo[play.Game.CurrentMolecule];
            foreach (var bond in molecule.Bonds)
            {
                // Each pass draws one line, so a double bond goes through twice.
                for (int k = 0; k < bond.Order; k++)
                {
                    TabTo(c.Host, f => f is Focusable && f.GameObject == play.Game.Molecules[bond.From].GameObject);
                    c.Host.PressKey(Key.Enter);
                    TabTo(c.Host, f => f is Focusable && f.GameObject == play.Game.Molecules[bond.To].GameObject);
                    c.Host.PressKey(Key.Enter);
                }
            }
            // The lines are counted by bond order: one double and two single bonds make 4.
            Assert.Equal(molecule.Bonds.Sum(b => b.Order), play.LineCount);
            TabTo(c.Host, "checkButton");
            c.Host.PressKey(Key.Enter);
            Assert.Equal(play.Word("game_eqnstatcorrect"), play.DialogMain);
            // After a right answer the button cannot be pressed for a while. The wait allows five
            // seconds, and pressing earlier would do nothing.
            Assert.True(c.Host.RunUntil(() => play.CheckButton.Interactable, 60 * 5));
            TabTo(c.Host, "checkButton");
            c.Host.PressKey(Key.Enter); // "Next"
            // "Next" must leave an empty board, or the bonds of the last molecule would be counted
            // with those of the new one.
            Assert.Equal(0, play.LineCount);
        }
        Assert.Equal(0, c.Log.ErrorCount);
    }

    /// <summary>
    /// A picker starts at 1, so Up gives 2, and Up, Up, Down runs 2, 3, 2. A digit replaces the
    /// value and is not appended: 3 and then 1 gives 1, not 31. The 0 stands for the largest value,
    /// which is not a constant that an attribute could hold.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Up }, 2)]
    [InlineData(new[] { Key.Up, Key.Up, Key.Down }, 2)]
    [InlineData(new[] { Key.Down }, 0)] // round to the largest
    [InlineData(new[] { Key.D4 }, 4)]
    [InlineData(new[] { Key.D3, Key.D1 }, 1)]
    public void A_focused_coefficient_is_set_with_up_down_and_digits(Key[] keys, int expected)
    {
        var play = EquationPlay.Start();
        // Waits until the equation is in place and can be checked; until then its pickers are not
        // ready for keys.
        Assert.True(play.WaitForCheck());
        var picker = play.Current.prefixes[0];
        TabTo(play.Host, f => f.GameObject == picker.GameObject);
        foreach (var k in keys) play.Host.PressKey(k);
        // The largest value is one more than the number of sprites: 8 sprites would make it 9.
        Assert.Equal(expected == 0 ? picker.numSprites.Length + 1 : expected, picker.value);
    }

    [Fact]
    public void The_equation_game_is_balanced_to_its_end_from_the_menu_with_the_keyboard()
    {
        var c = Menu(seed: 8);
        TabTo(c.Host, "equationButton");
        c.Host.PressKey(Key.Enter);
        c.Host.Step(2);
        TabTo(c.Host, "levelButton2"); // the level with the fewest equations: all of them fit in one clock
        c.Host.PressKey(Key.Enter);
        c.Host.Step(2);
        var play = new EquationPlay(c.Host);
        var levelTwo = Valence.Tests.TestContent.Shipped.Equations.Where(q => q.Level == 2).ToList();
        int solved = 0;
        // The loop normally ends at the break below. The limit of 100 only stops a game that never
        // finishes.
        while (solved < 100)
        {
            // Either outcome ends the wait, a new equation ready to check or the end of the game.
            // Neither within 300 frames, five seconds, is a failure.
            Assert.True(c.Host.RunUntil(() => play.CheckButton.ActiveSelf || c.Log.CountOf("Game Over") > 0, 300), $"no check button after {solved} equations");
            if (!play.CheckButton.ActiveSelf) break;
            var entry = play.CurrentEntry(levelTwo);
            // Up from the check button reaches the equation; the arrows and digits set each picker.
            c.Host.PressKey(Key.Tab);
            c.Host.PressKey(Key.Up);
            var pickers = play.Current.prefixes;
            for (int i = 0; i < pickers.Length; i++)
            {
                TabTo(c.Host, f => f.GameObject == pickers[i].GameObject);
                // The digit keys follow one another in the enum, so D0 plus 3 is D3. This holds
                // for coefficients of one digit.
                c.Host.PressKey(Key.D0 + entry.Coefficients[i]);
            }
            // The pickers are read back before the check, so a key that went to the wrong picker
            // is told apart from a wrong verdict.
            Assert.Equal(entry.Coefficients, pickers.Select(p => p.value));
            c.Host.PressKey(Key.Enter); // Enter on a picker checks
            Assert.Equal(Valence.Services.LangData.GetWord("game_eqnstatcorrect"), play.Status);
            TabTo(c.Host, "checkButton");
            c.Host.PressKey(Key.Enter); // "Next"
            solved++;
        }
        Assert.Equal(1, c.Log.CountOf("Game Over"));
        // The log line alone would also fit a clock that ran out. The count shows that the game
        // ended because each equation of the level was solved.
        Assert.Equal(levelTwo.Count, solved);
        Assert.Equal(0, c.Log.ErrorCount);
    }
}

/// <summary>F1's keyboard help and the pause: both stop the game's clock and neither lets a key through to the game.</summary>
public class KeyboardOverlayTests
{
    /// <summary>
    /// Each row pairs a scene with a help line that belongs to its own keys, and with a different
    /// language, so the list is tested for both at once.
    /// </summary>
    [Theory]
    [InlineData(SceneCatalog.Main, "ENG", "help_focus")]
    [InlineData(SceneCatalog.MoleculeMaker, "RUS", "help_symbols")]
    [InlineData(SceneCatalog.Covalent, "GER", "help_bond")]
    [InlineData(SceneCatalog.Equations, "FRA", "help_coefficient")]
    public void F1_lists_the_scenes_own_keys_in_the_players_language_and_closes_with_f1(string scene, string lang, string ownRow)
    {
        var host = new HeadlessHost(TestContent.Configure, seed: 3);
        // Set before the scene starts, so that scene and help are built in this language.
        Valence.Services.GameData.currentLang = lang;
        host.Start(scene);
        host.Step(30);
        host.PressKey(Key.F1);

        var overlay = KeyboardOverlay.Of(host.Engine);
        Assert.True(overlay.HelpShown);
        Assert.True(host.Engine.Paused);
        // Texts are collected from the whole help panel, so the test does not depend on how its
        // rows are laid out or ordered.
        var texts = host.Find("keyboardHelp").GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        Assert.Contains(Valence.Services.GameTexts.Get("help_title", lang), texts);
        Assert.Contains(Valence.Services.GameTexts.Get(ownRow, lang), texts);
        Assert.Contains(Valence.Services.GameTexts.Get("help_back", lang), texts);

        host.PressKey(Key.F1);
        host.Step();
        Assert.False(overlay.HelpShown);
        Assert.False(host.Engine.Paused);
        Assert.Null(host.Engine.Find("keyboardHelp"));
        Assert.Equal(0, host.Log.ErrorCount);
    }

    /// <summary>
    /// Compares the clock as the player sees it, by its label, before, during and after the help.
    /// </summary>
    [Fact]
    public void While_the_help_shows_the_clock_stands_and_esc_closes_it_without_leaving_the_game()
    {
        var c = new CatchHost(seed: 2);
        c.Host.Click("playButton");
        c.Host.Seconds(8); // past the formula's showing, when the clock starts
        string clock = c.Label("gameTimerText");
        // The typed character opens the same help as F1.
        c.Host.Type("?");
        c.Host.Step();
        Assert.True(KeyboardOverlay.Of(c.Engine).HelpShown);
        c.Host.Seconds(5);
        Assert.Equal(clock, c.Label("gameTimerText"));

        c.Host.PressKey(Key.Escape);
        // A few frames are run so that an Escape which also reached the game would have taken
        // effect before the asserts.
        c.Host.Step(3);
        Assert.False(KeyboardOverlay.Of(c.Engine).HelpShown);
        Assert.True(c.Game.isGameStarted); // the back key closed the help; the game goes on
        c.Host.Seconds(3);
        // Shows that the clock did run before: had it been standing for another reason, the
        // comparison under the help would have proved nothing.
        Assert.NotEqual(clock, c.Label("gameTimerText"));
    }

    [Fact]
    public void P_pauses_a_running_clock_with_a_paused_panel_and_the_window_losing_focus_does_too()
    {
        using var play = new CovalentPlay();
        var host = play.Host;
        var overlay = KeyboardOverlay.Of(host.Engine);
        host.PressKey(Key.P);
        Assert.True(overlay.PauseShown);
        string clock = play.ClockText;
        // Both the timer and its text are kept, so neither a clock that runs on behind a frozen
        // label nor a label that changes by itself gets past.
        float timer = play.Game.GameTimer;
        host.Seconds(4);
        Assert.Equal(timer, play.Game.GameTimer);
        Assert.Equal(clock, play.ClockText);
        Assert.Equal(Valence.Services.GameTexts.Get("pause_title", "ENG"), host.Find("pauseTitle").GetComponent<Label>()!.Text);
        host.PressKey(Key.P);
        Assert.False(overlay.PauseShown);
        host.Seconds(1);
        // The timer counts down, so a smaller value means that play went on.
        Assert.True(play.Game.GameTimer < timer);

        // A lost focus pauses; getting it back does not go on by itself, a click does.
        host.SetWindowFocus(false);
        host.Step();
        Assert.True(overlay.PauseShown);
        host.SetWindowFocus(true);
        host.Seconds(1);
        Assert.True(overlay.PauseShown);
        // The tap lands on an empty spot of the board. It closes the pause, and the line count
        // below shows that it drew nothing in the game.
        host.TapWorld(play.Empty);
        Assert.False(overlay.PauseShown);
        Assert.Equal(0, play.LineCount);
    }

    /// <summary>
    /// Tries both ways into the pause, the P key and a lost window focus, while no game is running.
    /// Neither may show the panel or stop the engine.
    /// </summary>
    [Fact]
    public void In_the_menu_there_is_no_clock_to_pause()
    {
        var c = new CatchHost(seed: 2);
        c.Host.PressKey(Key.P);
        c.Host.SetWindowFocus(false);
        c.Host.Step(3);
        Assert.False(KeyboardOverlay.Of(c.Engine).PauseShown);
        Assert.False(c.Engine.Paused);
    }
}
