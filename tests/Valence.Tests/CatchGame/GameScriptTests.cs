/*
 * Plays whole games on the main scene, from the menu through both modes to game over and back, and
 * reads the labels, sounds and log that a player or developer would see. Rapid shows its clock and
 * moves to another compound with each molecule; Relaxed hides the clock and asks for a set number
 * of each compound. Play starts a game from the menu, and a restart or the back key reloads the
 * scene with fresh objects. The static currentCompoundID outlives such a reload, which several
 * tests depend on.
 */
using Valence.CatchGame;
using Valence.Content;
using Valence.Host;
using static Valence.CatchGame.GameScript;

namespace Valence.Tests.CatchGame;

public class GameScriptTests
{
    [Fact]
    public void The_scene_opens_on_the_menu_with_the_game_put_away()
    {
        var c = new CatchHost();
        Assert.False(c.Shown("flaskMoveHandler"));
        Assert.False(c.Shown("playField")); // the dispensers wait behind the menu
        Assert.False(c.Shown("gameTimerText"));
        Assert.False(c.Shown("restartButton"));
        Assert.False(c.Shown("backButton"));
        Assert.True(c.Shown("playButton") && c.Shown("gameTitle") && c.Shown("gameModeButton"));
        Assert.False(c.Shown("completeBanner"));
        Assert.All(c.Spawners, s => Assert.False(s.spawnActive));
        Assert.Equal(("", ""), (c.Label("makeCompoundTxt"), c.Label("numCompoundTxt")));
        Assert.Equal(MODE_RAPID_TEXT, c.Label("gameModeButtonText"));
        // Ten seconds is well beyond the 2.5 and 4.25 second intervals of a water game, so a
        // dispenser running behind the menu would have dropped something.
        c.Host.Seconds(10);
        Assert.Empty(c.Engine.FindAllWithTag("balls"));
        Assert.Equal(0, c.Log.ErrorCount);
    }

    [Fact]
    public void A_rapid_game_pauses_its_clock_while_the_formula_shows_then_ends_once_when_it_runs_out()
    {
        var c = new CatchHost();
        c.Play();
        c.ParkFlask();
        var g = c.Game;
        var panel = c.Host.Find("formulaPanel");
        Assert.True(g.isFormulaShowing);
        Assert.Equal(1, g.anim_CompoundFormula!.GetInteger("animdirection"));
        Assert.True(c.Shown("gameTimerText") && c.Shown("backButton") && c.Shown("flaskMoveHandler") && c.Shown("playField"));
        Assert.Equal("Time:60s", c.Label("gameTimerText"));
        Assert.False(c.Shown("playButton") || c.Shown("gameTitle") || c.Shown("gameModeButton") || c.Shown("gameModeButton2") || c.Shown("gameModeButtonCovalent"));
        Assert.Equal("SFX_CLICK", c.Sounds[^1]);

        // The Rapid formula shows for about five seconds: at 4.9 s the clock has not left 60, and
        // at 5.1 s the formula is over and its text faded to 0.65. The panel gets another second
        // to slide out, by which time the running clock reads in the fifties.
        c.Host.Seconds(4.9f);
        Assert.Equal(60f, g.gameTimer);
        Assert.Equal(1f, g.makeCompoundTxt!.Color.A);
        Assert.Equal(CatchScene.FormulaPanelIn, panel.Position);
        c.Host.Seconds(0.2f);
        Assert.False(g.isFormulaShowing);
        Assert.Equal(0.65f, g.makeCompoundTxt.Color.A, 3);
        Assert.Equal(-1, g.anim_CompoundFormula.GetInteger("animdirection"));
        c.Host.Seconds(1);
        Assert.Equal(CatchScene.FormulaPanelOut, panel.Position);
        Assert.StartsWith("Time:5", c.Label("gameTimerText"));

        // 60 * 61 steps make 61 seconds at 60 frames a second, more than the clock has left. It
        // must stop at exactly 0 instead of going negative, and the five seconds that follow would
        // expose a second game over.
        Assert.True(c.Host.RunUntil(() => g.isGameOver, 60 * 61));
        Assert.InRange(g.gameTimer, 0, 0);
        c.Host.Seconds(5);
        Assert.Equal("Time:0s", c.Label("gameTimerText"));
        Assert.Equal(1, c.Log.CountOf("Show Game Over"));
        Assert.Equal(1, c.Sounds.Count(s => s == "SFX_GAMEOVER"));
        Assert.True(c.Shown("restartButton"));
        Assert.False(c.Shown("flaskMoveHandler"));
        Assert.All(c.Spawners, s => Assert.False(s.spawnActive));
        // Game over calls the formula panel in again, with the same direction value as at the
        // start of play.
        Assert.Equal(1, g.anim_CompoundFormula.GetInteger("animdirection"));
        Assert.False(c.Flask.isGameOver); // the clock, not the flask, ended it
    }

    [Theory]
    [InlineData("GER", "Zeit:60s", "Neustart", "Spiel ist aus!", "0 Moleküle hergestellt", "Wasser")]
    [InlineData("RUS", "Время:60s", "Перезапуск", "Игра закончена!", "0 Молекулы, изготовленные", "Вода")]
    public void The_game_speaks_the_stored_language_from_the_first_load_of_a_run(string lang, string clock, string restart, string over, string count, string water)
    {
        // The language is stored before the scene loads, and the list label and the data table are
        // both read before play, so the load itself has to translate them. The counter text
        // checked after Play is the Rapid one.
        var c = new CatchHost(storedLanguage: lang);
        Assert.Equal(water, c.Label("compoundName0"));
        Assert.Equal(water, c.Game.compData!.compoundNameArray[0]);
        c.Play();
        Assert.Equal(clock, c.Label("gameTimerText"));
        Assert.Equal(count, c.Label("numCompoundTxt"));
        c.Game.showGameOver();
        Assert.Equal((restart, over), (c.Label("restartButtonText"), c.Label("gameOverText")));
    }

    [Fact]
    public void The_first_relaxed_game_starts_at_water_with_its_row_of_the_schedule()
    {
        var c = new CatchHost();
        c.Play(GAMETYPE.RelaxedMode);
        var g = c.Game;
        Assert.Equal(0, currentCompoundID);
        Assert.Equal("Make 2 Water", c.Label("makeCompoundTxt"));
        Assert.Equal("0/2", c.Label("numCompoundTxt"));
        Assert.False(c.Shown("gameTimerText"));
        Assert.Equal(6f, g.MaxFormulaShowTime);
        var s = c.Spawners;
        // Each tuple holds the element, the interval, the open interval and whether the dispenser
        // spawns. Water needs two dispensers; the third is assigned H as well, as the logged H,O,H
        // shows, but stays off.
        Assert.Equal(("H", 2.5f, 1.25f, true), (s[0].elementID, s[0].spawnInterval, s[0].spawnOpenInterval, s[0].spawnActive));
        Assert.Equal(("O", 4.25f, 0.75f, true), (s[1].elementID, s[1].spawnInterval, s[1].spawnOpenInterval, s[1].spawnActive));
        Assert.False(s[2].spawnActive);
        Assert.All(s, x => Assert.True(x.spawnDelay > 3.9f));
        Assert.Contains("currentCompoundID = 0", c.Log.Lines);
        Assert.Contains("spawner elements - H,O,H", c.Log.Lines);
        Assert.Same(c.Game.formulaScript!.formulaSprites[0], c.Host.Find("formula").GetComponent<SpriteRenderer>()!.Picture);
    }

    [Fact]
    public void Relaxed_molecules_count_up_to_the_target_then_the_next_compound_comes_with_the_level_up_sound()
    {
        var c = new CatchHost();
        c.Play(GAMETYPE.RelaxedMode);
        c.ParkFlask();
        var g = c.Game;
        // The exact clock + 5 below holds only because the clock stands still while the formula
        // shows, so the first molecule has to be finished within that time.
        float clock = g.gameTimer;
        c.MakeMolecule();
        Assert.Equal("1/2", c.Label("numCompoundTxt"));
        Assert.Equal(clock + 5, g.gameTimer);
        Assert.Equal("SFX_COMPOUNDMADE", c.Sounds[^1]);
        Assert.Equal(g.compData!.compoundColors[0], g.compoundWater!.Color);
        Assert.True(g.compoundMadeFx!.IsPlaying);
        // The second molecule meets the target of two, so the game moves on to compound 1 and the
        // count restarts at 0/1. The level-up sound replaces the compound sound, which therefore
        // has still played only once.
        c.MakeMolecule();
        Assert.Equal(1, currentCompoundID);
        Assert.Equal("Make 1 Ammonia", c.Label("makeCompoundTxt"));
        Assert.Equal("0/1", c.Label("numCompoundTxt"));
        Assert.Equal(1, c.Log.CountOf("Moledules Made"));
        Assert.Equal(1, c.Sounds.Count(s => s == "SFX_COMPOUNDMADE"));
        Assert.Equal("SFX_GAMELEVELUP", c.Sounds[^1]);
        Assert.All(c.Flask.elementCount, n => Assert.Equal(0, n));
        Assert.Empty(c.Flask.addedElements);
        c.Host.Step();
        Assert.DoesNotContain(c.Engine.FindAllWithTag("balls"), b => b.Parent?.Name == "flask");
    }

    [Fact]
    public void Rapid_molecules_count_for_the_whole_game_and_each_brings_the_next_compound_of_the_shuffled_list()
    {
        var c = new CatchHost();
        c.Play();
        c.ParkFlask();
        var g = c.Game;
        // Copied at the start, so the checks compare with the order the game began with. One
        // molecule is enough per compound: two of them lead from order[0] to order[2], while the
        // counter keeps adding up.
        int[] order = [.. g.rapidModeElements!];
        Assert.Equal(order[0], currentCompoundID);
        Assert.Equal("Make " + g.compData!.compoundNameArray[order[0]], c.Label("makeCompoundTxt"));
        Assert.Equal("0 Molecules Made", c.Label("numCompoundTxt"));
        c.MakeMolecule();
        c.MakeMolecule();
        Assert.Equal(order[2], currentCompoundID);
        Assert.Equal("2 Molecules Made", c.Label("numCompoundTxt"));
        Assert.Equal(2, g.numMoleculesMade);
        Assert.Equal("SFX_COMPOUNDMADE", c.Sounds[^1]);
    }

    [Fact]
    public void A_bad_combination_ends_the_game_at_once_even_while_the_formula_shows_and_the_panel_still_slides_out()
    {
        var c = new CatchHost();
        c.Play(GAMETYPE.RelaxedMode);
        c.ParkFlask();
        // N is foreign to H,H,O, so this first catch ends the game while the formula is up. The
        // game over does not cut the showing short: it runs out after its six seconds and only
        // then sends the panel away with -1.
        c.Drop("N");
        var g = c.Game;
        Assert.True(g.isGameOver && c.Flask.isGameOver);
        Assert.Contains("Bad Combo", c.Log.Lines);
        Assert.Equal(1, c.Log.CountOf("Show Game Over"));
        Assert.True(c.Shown("restartButton"));
        Assert.True(g.isFormulaShowing);
        c.Host.Seconds(6.1f);
        Assert.False(g.isFormulaShowing);
        Assert.Equal(-1, g.anim_CompoundFormula!.GetInteger("animdirection"));
    }

    [Fact]
    public void A_relaxed_game_resumes_where_the_last_one_was_lost_and_a_completed_run_stays_complete_until_rapid_moves_it()
    {
        var c = new CatchHost();
        // Sets the compound a Relaxed game starts at, so it has to be written before Play. The
        // reload after the loss brings a new GameScript without this setting, and the next game
        // starts at 3 only because the static id survived.
        c.Game.cheatElementID = 3;
        c.Play(GAMETYPE.RelaxedMode);
        c.ParkFlask();
        Assert.Equal(3, currentCompoundID);
        c.Drop("NA"); // not in carbon dioxide
        c.Host.Click("restartButton");
        Assert.Equal(GAMETYPE.RapidMode, c.Game.currentGameType); // the authored mode is back
        Assert.Equal(MODE_RAPID_TEXT, c.Label("gameModeButtonText"));
        c.Play(GAMETYPE.RelaxedMode);
        Assert.Equal(3, currentCompoundID);

        // Past the last compound: Complete at once, with no formula and no spawner set-up.
        c.Host.PressKey(Key.Escape);
        // The compounds are numbered 0 to 18, so 19 is one past the end. The log is cleared
        // because the earlier games at compound 3 wrote the very lines that must be absent after
        // this start.
        c.Game.cheatElementID = 19;
        c.Log.Clear();
        c.Play(GAMETYPE.RelaxedMode);
        Assert.Equal(19, currentCompoundID);
        Assert.Equal(("Game Complete", "Great Job Scientist"), (c.Label("makeCompoundTxt"), c.Label("numCompoundTxt")));
        Assert.All(c.Spawners, s => Assert.False(s.spawnActive));
        Assert.False(c.Game.isFormulaShowing);
        Assert.DoesNotContain(c.Log.Lines, l => l.StartsWith("currentCompoundID", StringComparison.Ordinal) || l.StartsWith("spawner elements", StringComparison.Ordinal));
        // No cheat is set for the next game: the static id still stands at 19, and that alone
        // makes the run complete.
        c.Host.PressKey(Key.Escape);
        c.Play(GAMETYPE.RelaxedMode);
        Assert.Equal("Game Complete", c.Label("makeCompoundTxt"));

        // A Rapid game sets the current compound; the next Relaxed game starts there.
        c.Host.PressKey(Key.Escape);
        c.Game.cheatElementID = 7; // Rapid ignores it
        c.Play();
        int rapid = c.Game.rapidModeElements![0];
        Assert.Equal(rapid, currentCompoundID);
        c.Host.PressKey(Key.Escape);
        c.Play(GAMETYPE.RelaxedMode);
        Assert.Equal(rapid, currentCompoundID);
    }

    [Fact]
    public void The_relaxed_clock_runs_hidden_and_ends_the_game_also_after_complete()
    {
        var c = new CatchHost();
        c.Game.cheatElementID = 19;
        c.Play(GAMETYPE.RelaxedMode);
        Assert.Equal("Game Complete", c.Label("makeCompoundTxt"));
        Assert.False(c.Shown("gameTimerText"));
        c.Host.Step();
        Assert.True(c.Shown("completeBanner"));
        Assert.Equal("You're Awesome!", c.Label("completeBannerText"));
        // With no formula to hold it, the clock runs from 60 at once. After one step and 59.9 s a
        // little under 0.1 s is left, which the label cuts to 0 while the game still runs; another
        // 0.2 s ends it. The label's text is kept up to date although it is hidden.
        c.Host.Seconds(59.9f);
        Assert.False(c.Game.isGameOver);
        Assert.Equal("Time:0s", c.Label("gameTimerText"));
        c.Host.Seconds(0.2f);
        Assert.True(c.Game.isGameOver);
        Assert.True(c.Shown("restartButton"));
        Assert.False(c.Shown("completeBanner")); // the game-over title takes its place
    }

    [Fact]
    public void The_clock_shows_whole_seconds_cut_toward_zero()
    {
        var c = new CatchHost();
        c.Play();
        // The clock does not run while this flag is set, so it is cleared by hand. The step then
        // takes off one frame and leaves 59.9, which rounding would show as 60; in the same way
        // 0.99 must read 0 and not 1.
        c.Game.isFormulaShowing = false;
        c.Game.gameTimer = 59.9f + c.Host.FrameTime;
        c.Host.Step();
        Assert.Equal("Time:59s", c.Label("gameTimerText"));
        c.Game.gameTimer = 0.99f;
        c.Host.Step();
        Assert.Equal("Time:0s", c.Label("gameTimerText"));
    }

    /// <summary>
    /// The menu appears twice because the back key depends on how it was reached: it does nothing
    /// once the first splash is dismissed, but quits after a return from a game.
    /// </summary>
    public enum Moment { Splash, MenuAfterDismissal, MenuAfterRestart, Playing, FormulaShown, GameOver, Complete }

    [Theory]
    [InlineData(Moment.Splash, "quit")]
    [InlineData(Moment.MenuAfterDismissal, "nothing")]
    [InlineData(Moment.MenuAfterRestart, "quit")]
    [InlineData(Moment.FormulaShown, "reload")]
    [InlineData(Moment.Playing, "reload")]
    [InlineData(Moment.GameOver, "reload")]
    [InlineData(Moment.Complete, "reload")]
    public void The_back_key(Moment moment, string expected)
    {
        var c = new CatchHost(dismissSplash: moment != Moment.Splash);
        switch (moment)
        {
            case Moment.MenuAfterDismissal:
                break;
            case Moment.MenuAfterRestart:
                c.Play();
                c.Host.PressKey(Key.Escape);
                Assert.Equal(2, c.Engine.Scenes.LoadCount);
                break;
            case Moment.Playing:
                c.Play();
                // Six seconds outlast the Rapid formula, so the clock is running here, unlike in
                // FormulaShown.
                c.Host.Seconds(6);
                break;
            case Moment.FormulaShown:
                c.Play();
                break;
            case Moment.GameOver:
                c.Play();
                c.Game.showGameOver();
                break;
            case Moment.Complete:
                c.Game.cheatElementID = 19;
                c.Play(GAMETYPE.RelaxedMode);
                break;
        }
        // Read after the set-up, because MenuAfterRestart has already reloaded once by then.
        // Below, a quit request is looked at before the load count, so it wins if both happen.
        int loads = c.Engine.Scenes.LoadCount;
        c.Host.PressKey(Key.Escape);
        string happened = c.Engine.QuitRequested ? "quit" : c.Engine.Scenes.LoadCount > loads ? "reload" : "nothing";
        Assert.Equal(expected, happened);
        if (happened == "reload")
        {
            Assert.Equal(SceneCatalog.Main, c.Engine.Scenes.ActiveName);
            Assert.False(c.Game.isGameStarted);
            Assert.True(c.Shown("playButton"));
        }
        Assert.Equal(0, c.Log.ErrorCount);
    }

    [Theory]
    [InlineData("gameModeButton2", SceneCatalog.MoleculeMaker)]
    [InlineData("gameModeButtonCovalent", SceneCatalog.Covalent)]
    [InlineData("equationButton", SceneCatalog.Equations)]
    public void The_menu_loads_the_other_games(string button, string scene)
    {
        var c = new CatchHost();
        // These buttons change the scene without a click sound, so the list of sounds must keep
        // its length.
        int sounds = c.Sounds.Count;
        c.Host.Click(button);
        Assert.Equal(scene, c.Engine.Scenes.ActiveName);
        Assert.Equal(sounds, c.Sounds.Count);
    }

    [Fact]
    public void The_web_pages_open_with_a_click_and_a_missing_store_page_opens_nothing()
    {
        var c = new CatchHost();
        int clicks = c.Sounds.Count(s => s == "SFX_CLICK");
        c.Host.Click("infoButton");
        Assert.Equal([c.Game.INFO_PAGE_URL], c.Host.Platform.Opened);
        Assert.StartsWith("https://", c.Game.INFO_PAGE_URL);
        Assert.Equal("SFX_CLICK", c.Sounds[^1]);

        c.Game.ShowRatingPage(); // a desktop build has no store page
        Assert.Single(c.Host.Platform.Opened);
        Assert.Contains(c.Log.Lines, l => l.StartsWith("Not a web address", StringComparison.Ordinal));
        c.Game.GOOGLEPLAY_URL = "https://example.org/valence";
        c.Game.ShowRatingPage();
        Assert.Equal("https://example.org/valence", c.Host.Platform.Opened[^1]);
        // The three clicks are the info page, the refused store page and the accepted one: the
        // sound comes with the press, whether or not a page opens. The refusal is logged, but not
        // as an error.
        Assert.Equal(clicks + 3, c.Sounds.Count(s => s == "SFX_CLICK"));
        Assert.Equal(0, c.Log.ErrorCount);
    }

    [Fact]
    public void Toggling_the_mode_flips_it_and_its_fixed_text_without_a_sound()
    {
        var c = new CatchHost();
        int sounds = c.Sounds.Count;
        c.Host.Click("gameModeButton");
        Assert.Equal((GAMETYPE.RelaxedMode, "Mode:Relaxed"), (c.Game.currentGameType, c.Label("gameModeButtonText")));
        c.Host.Click("gameModeButton");
        Assert.Equal((GAMETYPE.RapidMode, "Mode:Rapid"), (c.Game.currentGameType, c.Label("gameModeButtonText")));
        Assert.Equal(sounds, c.Sounds.Count);
    }
}
