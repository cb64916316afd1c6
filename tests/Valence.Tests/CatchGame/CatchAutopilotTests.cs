/*
 * Plays whole catch games headlessly, with CatchAutopilot steering, and checks how they end. Each
 * test builds a seeded CatchHost, starts a game with Play and lets PlayUntil step frames until a
 * condition holds, the game is over or the frame limit is reached. The results are then read from
 * the game state, labels, sounds and log. The current compound is static state that outlives a
 * restart, so these tests rely on not running beside others that use it.
 */
using Valence.CatchGame;
using static Valence.CatchGame.GameScript;

namespace Valence.Tests.CatchGame;

public class CatchAutopilotTests
{
    /// <summary>What a lost game shows: the formula back in view, the restart button, the flask and spawners put away.</summary>
    static void AssertGameOver(CatchHost c)
    {
        Assert.True(c.Game.isGameOver);
        // Exactly one, so a test that plays several games on one host must clear the log between
        // them.
        Assert.Equal(1, c.Log.CountOf("Show Game Over"));
        Assert.True(c.Shown("restartButton"));
        Assert.False(c.Shown("flaskMoveHandler"));
        Assert.All(c.Spawners, s => Assert.False(s.spawnActive));
        Assert.Equal(1, c.Game.anim_CompoundFormula!.GetInteger("animdirection"));
        Assert.Equal("SFX_GAMEOVER", c.Sounds[^1]);
    }

    [Fact]
    public void The_autopilot_plays_a_rapid_game_on_the_authored_clock_until_time_runs_out()
    {
        var c = new CatchHost(seed: 3);
        c.Play();
        var pilot = new CatchAutopilot(c);
        // The condition never holds, so PlayUntil stops only at game over or after 36,000 frames,
        // and returns false either way; AssertGameOver below tells the two apart.
        Assert.False(pilot.PlayUntil(() => false, 60 * 600));
        Assert.True(c.Game.numMoleculesMade >= 12, $"only {c.Game.numMoleculesMade} molecules");
        Assert.Equal(0, c.Log.CountOf("Bad Combo"));
        Assert.Equal("Time:0s", c.Label("gameTimerText"));
        Assert.Equal(c.Game.numMoleculesMade + " Molecules Made", c.Label("numCompoundTxt"));
        AssertGameOver(c);
        Assert.Equal(0, c.Log.ErrorCount);
    }

    [Fact]
    public void With_a_longer_clock_a_rapid_game_goes_through_every_compound_and_into_a_reshuffled_list()
    {
        // Nineteen compounds take about as long as the 60 s clock and its 5 s per molecule give even to a perfect
        // player, so this game is authored with a longer clock.
        var c = new CatchHost(seed: 4);
        c.Game.maxGameTime = 150;
        c.Play();
        // A copy of the first order, because the game's own list has been reshuffled by the time
        // it is compared.
        int[] first = [.. c.Game.rapidModeElements!];
        // Starts with the opening compound, so seen[n] is the compound on show after n molecules.
        var seen = new List<int> { currentCompoundID };
        var pilot = new CatchAutopilot(c);
        while (c.Game.numMoleculesMade < 20 && !c.Game.isGameOver)
        {
            // Taken afresh each round, so the condition means one more molecule than at the start
            // of this round.
            int made = c.Game.numMoleculesMade;
            pilot.PlayUntil(() => c.Game.numMoleculesMade > made, 60 * 60);
            seen.Add(currentCompoundID);
        }
        Assert.True(c.Game.numMoleculesMade >= 20, $"only {c.Game.numMoleculesMade} molecules");
        Assert.Equal(first, seen.Take(19));
        // After 19 molecules the first list is used up, so the twentieth compound must head the
        // new one; the twentieth molecule then moves the index to 1.
        Assert.Equal(c.Game.rapidModeElements![0], seen[19]);
        Assert.Equal(1, c.Game.currentRapidID);
        Assert.Equal(0, c.Log.CountOf("Bad Combo"));
        Assert.Equal(0, c.Log.ErrorCount);
    }

    [Fact]
    public void The_autopilot_plays_relaxed_games_through_restarts_until_every_compound_is_done()
    {
        var c = new CatchHost(seed: 5);
        var pilot = new CatchAutopilot(c);
        var reached = new SortedSet<int>();
        int games = 0;
        while (games < 60)
        {
            games++;
            c.Play(GAMETYPE.RelaxedMode);
            int startedAt = currentCompoundID;
            reached.Add(startedAt);
            bool complete = pilot.PlayUntil(() =>
            {
                // PlayUntil tests this before each step, so every compound on the way is recorded.
                // The cap folds an id past the last compound into 19, keeping the set within 0 to
                // 19.
                reached.Add(Math.Min(currentCompoundID, 19));
                return c.Label("makeCompoundTxt") == "Game Complete";
            }, 60 * 900);
            if (complete) break;
            // Also fails if PlayUntil ran out of frames with the game still going.
            AssertGameOver(c);
            int lostAt = currentCompoundID;
            c.Host.Click("restartButton");
            Assert.False(c.Game.isGameStarted);
            Assert.Equal(lostAt, currentCompoundID); // kept across the reload
            c.Log.Clear();
        }
        Assert.Equal("Game Complete", c.Label("makeCompoundTxt"));
        Assert.Equal("Great Job Scientist", c.Label("numCompoundTxt"));
        Assert.Equal(Enumerable.Range(0, 20), reached);
        Assert.All(c.Spawners, s => Assert.False(s.spawnActive));
        Assert.Equal(0, c.Log.CountOf("Bad Combo"));
        Assert.Equal(0, c.Log.ErrorCount);

        // Complete lasts until the clock, which still runs, ends the game.
        Assert.True(c.Host.RunUntil(() => c.Game.isGameOver, 60 * 400));
        AssertGameOver(c);
    }

    [Fact]
    public void A_steady_player_reaches_complete_in_relaxed_mode_within_three_games()
    {
        // A steady human: every move acts on what was seen 0.4 s before.
        var c = new CatchHost(seed: 7);
        // The delay is rounded to whole frames: at 1/60 s a frame, 0.4 s is 24 frames.
        var pilot = new CatchAutopilot(c, reactionSeconds: 0.4f);
        int games = 0;
        bool complete = false;
        while (!complete && games < 3)
        {
            games++;
            c.Play(GAMETYPE.RelaxedMode);
            complete = pilot.PlayUntil(() => c.Label("makeCompoundTxt") == "Game Complete", 60 * 900);
            if (complete) break;
            Assert.Equal(0, c.Log.CountOf("Bad Combo")); // a steady player loses on the clock, not on a wrong atom
            c.Host.Click("restartButton");
            c.Log.Clear();
        }
        Assert.True(complete, $"not complete after {games} games, at compound {currentCompoundID} of {c.Game.compData!.compoundFormulaArray.Length}");
        Assert.Equal("Great Job Scientist", c.Label("numCompoundTxt"));
        Assert.Equal(0, c.Log.ErrorCount);
    }

    [Fact]
    public void A_player_who_catches_what_the_formula_does_not_want_loses_on_a_bad_combination()
    {
        var c = new CatchHost(seed: 6);
        c.Play(GAMETYPE.RelaxedMode);
        // Careless makes every element wanted, so the pilot's list of elements to avoid stays
        // empty and it heads for the lowest one.
        var pilot = new CatchAutopilot(c, careless: true);
        Assert.False(pilot.PlayUntil(() => false, 60 * 60));
        Assert.Equal(1, c.Log.CountOf("Bad Combo"));
        Assert.True(c.Flask.isGameOver);
        // Time left on the clock shows that the wrong atom, not the timer, ended the game.
        Assert.True(c.Game.gameTimer > 0);
        AssertGameOver(c);
        Assert.Equal(0, currentCompoundID);
        Assert.Equal(0, c.Log.ErrorCount);
    }
}
