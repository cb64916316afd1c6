/*
 * Checks how the covalent game keeps time, when it follows drags and which molecule it shows next.
 * Each test builds a CovalentPlay, whose constructor starts the scene on a headless host and runs
 * one frame, so the assertions begin with a game that is one frame old. The tests then pass time
 * with Seconds and Step, act through drags and clicks, and read back labels, sounds, log lines and
 * the game component. Handing in one or two molecules keeps the order short and known; the shuffle
 * test hands in none and plays the shipped set.
 */
using System.Numerics;
using Valence.Content;
using Valence.Covalent;
using Valence.Host;

namespace Valence.Tests.Covalent;

/// <summary>The clock, the reference panel's pause, time up and restart, the tutorial hand, the order of molecules.</summary>
public class CovalentClockTests
{
    [Fact]
    public void The_clock_counts_down_in_whole_seconds_and_a_penalty_below_zero_ends_the_game_at_the_next_step()
    {
        using var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.Water));
        // The constructor's single frame has already taken a fraction of a second off and the
        // label shows whole seconds rounded down, so 59 stands at once and 58 one second later.
        Assert.Equal("Time:59s", play.ClockText);
        play.Host.Seconds(1);
        Assert.Equal("Time:58s", play.ClockText);

        // Water needs two bonds, so the check fails and costs 5 s: 3 - 5 = -2. CheckForBonds
        // leaves the negative value standing; the next frame finds it, ends the game and sets the
        // timer to exactly 0.
        play.Bond(0, 1); // one bond missing
        play.Game.GameTimer = 3;
        play.Game.CheckForBonds();
        Assert.Equal(-2, play.Game.GameTimer, 4);
        Assert.False(play.Game.IsGameOver);

        play.Host.Step();
        Assert.True(play.Game.IsGameOver);
        Assert.Equal(0, play.Game.GameTimer);
        Assert.Equal("Time:0s", play.ClockText);
        Assert.Equal("Time's Up!", play.DialogMain);
        Assert.Equal("", play.DialogSub.Text);
        Assert.Equal("Restart", play.CheckText);
        Assert.Equal("SFX_GAMEOVER", play.Sounds[^1]);
    }

    [Fact]
    public void The_reference_panel_stops_the_clock_and_its_label_until_it_is_closed()
    {
        using var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.Water));
        play.Host.Seconds(2.5f);
        play.Click("refPanelButton");
        Assert.True(play.Game.IsRefPanelShowing);
        Assert.True(play.Host.Find("referencePanel").ActiveSelf);
        float stopped = play.Game.GameTimer;
        string label = play.ClockText;

        play.Host.Seconds(10);
        // Compared without a tolerance: a stopped clock must not be written to at all, even by a
        // rounding error.
        Assert.Equal(stopped, play.Game.GameTimer);
        Assert.Equal(label, play.ClockText);

        play.Click("closeRefPanel");
        Assert.False(play.Host.Find("referencePanel").ActiveSelf);
        Assert.Equal(stopped - play.Host.FrameTime, play.Game.GameTimer, 4); // the closing frame runs the clock again
        play.Host.Seconds(1);
        Assert.Equal(stopped - 1 - play.Host.FrameTime, play.Game.GameTimer, 3);
        Assert.Equal(["SFX_CLICK", "SFX_CLICK"], play.Sounds);
    }

    [Fact]
    public void Time_running_out_while_waiting_for_next_offers_restart_at_once_and_restart_reloads_a_fresh_game()
    {
        using var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.Water, CovalentPlay.Nitrogen));
        // Three drags complete nitrogen's triple bond, so the check succeeds and the game waits
        // for "Next". The clock keeps running in that state, which is what lets time run out here.
        play.Bond(0, 1); play.Bond(1, 0); play.Bond(0, 1);
        play.Click("checkButton");
        Assert.True(play.Game.IsWaitingForNextClick);
        // The limit is 4200 frames, 70 s at 60 frames a second, enough for the whole clock to run
        // down.
        Assert.True(play.Host.RunUntil(() => play.Game.IsGameOver, 60 * 70));

        Assert.Equal("Time's Up!", play.DialogMain);
        Assert.Equal("Restart", play.CheckText);
        Assert.True(play.CheckButton.Interactable); // at once, though the dialog stays for 200 s
        play.Host.Seconds(30);
        Assert.True(play.Dialog.LocalScale.X > 0.9f);

        // Over, the game does nothing per frame: the clock stands and drags are neither followed nor ended.
        play.Bond(0, 1);
        Assert.Equal(3, play.LineCount); // the triple bond checked before, nothing more
        Assert.Equal("Time:0s", play.ClockText);

        int loads = play.Host.Engine.Scenes.LoadCount;
        play.Click("checkButton");
        Assert.Equal(loads + 1, play.Host.Engine.Scenes.LoadCount);
        Assert.Equal(SceneCatalog.Covalent, play.Host.Engine.Scenes.ActiveName);
        // The reloaded scene gets one frame, as the constructor gave the first one. CovalentPlay
        // looks its objects up again at each access, so the same instance reads the new scene.
        play.Host.Step();
        Assert.False(play.Game.IsGameOver);
        Assert.Equal("Time:59s", play.ClockText);
        Assert.Equal("Check ?", play.CheckText);
        Assert.Equal(0, play.Dialog.LocalScale.X);
        Assert.Equal(0, play.Log.ErrorCount);
    }

    [Fact]
    public void A_drag_made_while_the_panel_is_open_ends_only_at_a_release_after_the_panel_has_closed()
    {
        using var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.Chain));
        play.Click("refPanelButton");
        // The press starts a drag in atom 0, but the release over atom 1 goes unhandled while the
        // panel is open, so the drag stays started and no group appears.
        play.Bond(0, 1); // atoms still react beneath the panel
        Assert.True(play.Game.Molecules[0].isFirstMolecule);
        Assert.True(play.Game.IsDrawLineStarted);
        Assert.Empty(play.Groups);
        Assert.True(play.Hand.ActiveSelf);

        play.Click("closeRefPanel"); // that release, away from every atom, ends the drag
        Assert.False(play.Game.IsDrawLineStarted);
        Assert.Contains("outside molecule", play.Log.Lines);
        Assert.Empty(play.Groups);
        Assert.False(play.Hand.ActiveSelf);
        Assert.All(play.Game.Molecules, a => Assert.False(a.isSelected || a.isFirstMolecule));

        // An ordinary drag must work again, which shows that nothing of the interrupted one was
        // left behind.
        play.Bond(0, 1);
        Assert.Single(play.Groups);
        Assert.Equal(0, play.Log.ErrorCount);
    }

    [Fact]
    public void The_tutorial_hand_swings_between_the_first_two_atoms_until_the_first_release()
    {
        using var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.Chain, CovalentPlay.Nitrogen));
        // With two molecules the first shown is molecule 1, the nitrogen.
        Assert.Equal(1, play.Game.CurrentMolecule);
        Vector2 Hand() => play.Hand.Position2;
        Assert.True(Vector2.Distance(play.Atom(0), Hand()) < 0.05f);
        // One crossing takes 1 s: the hand is half-way at 0.5 s, at atom 1 after 1 s and back at
        // atom 0 after 2 s. The tolerances leave room for the frame the constructor has already
        // run.
        play.Host.Seconds(0.5f);
        Assert.True(Vector2.Distance((play.Atom(0) + play.Atom(1)) / 2, Hand()) < 0.1f);
        play.Host.Seconds(0.5f);
        Assert.True(Vector2.Distance(play.Atom(1), Hand()) < 0.05f);
        play.Host.Seconds(1);
        Assert.True(Vector2.Distance(play.Atom(0), Hand()) < 0.05f);
        Assert.True(play.Hand.ActiveSelf);

        play.DragThrough(play.Empty, play.Empty + Vector2.UnitX); // a release with no atom at all
        Assert.True(play.Hand.ActiveSelf); // no drag was started, so nothing ended

        play.DragThrough(play.Atom(0), play.Empty);
        Assert.False(play.Hand.ActiveSelf);
        var stoppedAt = Hand();
        play.Host.Seconds(0.5f);
        Assert.Equal(stoppedAt, Hand());

        play.Bond(0, 1); play.Bond(1, 0); play.Bond(0, 1);
        play.Click("checkButton");
        // PressCheck waits until the result dialog lets go of the button; a plain click straight
        // after the check would come too early.
        play.PressCheck(); // on to the chain: the hand stays hidden
        Assert.Equal(0, play.Game.CurrentMolecule);
        Assert.False(play.Hand.ActiveSelf);
        Assert.Contains("molecules[0].transform.position = ", play.Log.Lines.Last(l => l.StartsWith("molecules[0]")));
    }

    [Fact]
    public void Two_molecules_alternate_from_the_authored_start()
    {
        using var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.Water, CovalentPlay.Nitrogen));
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            int m = play.Game.CurrentMolecule;
            seen.Add(m);
            Assert.Equal(m == 0 ? "Water  (H₂O)" : "Nitrogen  (N₂)", play.NameText);
            // CurrentMolecule is an index into the list handed to the constructor, so the matching
            // definition is picked with it. The first press below checks the bonds, the second
            // moves on.
            play.DrawAllBonds(CovalentPlay.Molecules(CovalentPlay.Water, CovalentPlay.Nitrogen)[m]);
            play.PressCheck();
            play.PressCheck();
        }
        // The order is [1, 0]: position 0 holds molecule 1, position 1 holds molecule 0, and the
        // third round wraps to position 0. Only two "shuff" lines are logged, so wrapping does not
        // shuffle again.
        Assert.Equal([1, 0, 1], seen);
        Assert.Equal(["shuff moleculeOrder: 1", "shuff moleculeOrder: 0"], play.Log.Lines.Where(l => l.StartsWith("shuff")));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_shuffle_makes_one_cycle_through_every_molecule(int seed)
    {
        // The author callback runs when the scene has loaded, before the first frame, so the game
        // starts from position 4. That needs at least five shipped molecules.
        using var play = new CovalentPlay(seed: seed, author: g => g.currentMoleID = 4);
        var order = play.Game.MoleculeOrder;
        int n = TestContent.Shipped.Molecules.Count;
        Assert.Equal(Enumerable.Range(0, n), order.Order());
        // Following i -> order[i] from 0 comes back to 0 only after visiting all n places.
        int steps = 0, at = 0;
        // Being a permutation is not enough: [1, 2, 0] goes 0, 1, 2, 0 in 3 steps and passes,
        // while [1, 0, 2] is back at 0 after 2 steps and fails. The bound on steps ends the walk
        // even if it never returned to 0.
        do { at = order[at]; steps++; } while (at != 0 && steps <= n);
        Assert.Equal(n, steps);
        Assert.Equal(order.Select(m => "shuff moleculeOrder: " + m), play.Log.Lines.Where(l => l.StartsWith("shuff")));
        Assert.Equal(order[4], play.Game.CurrentMolecule); // the authored starting position
    }

    [Fact]
    public void The_back_button_returns_to_the_menu()
    {
        using var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.Water));
        play.Click("backButton");
        Assert.Equal(SceneCatalog.Main, play.Host.Engine.Scenes.ActiveName);
        // Unlike the reference panel's buttons, this one plays no click sound.
        Assert.Empty(play.Sounds);
    }
}
