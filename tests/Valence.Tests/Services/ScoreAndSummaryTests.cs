/*
 * Drives each game headlessly to its end through its play helper, then compares three things: the
 * labels on the summary card, the record in GameServices.Progress and the collection counts. The
 * card is looked for one step after the game finishes. Several tests then leave the card by its
 * button or by the game's own, to check that play restarts or that the card stays away. Progress,
 * the chosen level and the current language are reached through statics, so each must be set up
 * before the scene that reads it starts.
 */
using Valence.Chemistry;
using Valence.Content;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Services;
using Valence.Tests.CatchGame;
using Valence.Tests.Covalent;
using Valence.Tests.Equations;
using Valence.Tests.MoleculeMaker;

namespace Valence.Tests.Services;

/// <summary>Every game played to its end shows its summary card, keeps its record and fills the collection.</summary>
public class ScoreAndSummaryTests
{
    private static string Text(HeadlessHost host, string name) => host.Find(name).GetComponent<Label>()!.Text;

    /// <summary>
    /// A card found but already destroyed counts as absent, just like one never built.
    /// </summary>
    private static bool HasCard(HeadlessHost host) => host.Engine.Find("summaryCard") is { IsDestroyed: false };

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 5)]
    [InlineData(3, 9)]
    public void The_covalent_autopilot_plays_a_level_through_and_the_card_counts_its_right_answers_as_a_record(int level, int seed)
    {
        using var play = new CovalentPlay(seed: seed, level: level);
        Assert.Equal(play.Played.Count, play.Game.MoleculeOrder.Count);
        Assert.All(play.Played, m => Assert.Equal(level, m.Level));
        // Set far above what the solving needs, so the clock cannot end the game before the last
        // molecule.
        play.Game.GameTimer = 1000; // time to draw every molecule of the level once
        for (int m = 0; m < play.Played.Count; m++) play.SolveCurrent();
        // Solving every molecule does not end this game; only the clock does, so there is no card
        // yet.
        Assert.False(HasCard(play.Host));

        // The limit is 72,000 steps, 1200 s at 60 steps a second, which outlasts the 1000 s put on
        // the clock.
        Assert.True(play.Host.RunUntil(() => play.Game.IsGameOver, 60 * 1200));
        play.Host.Step();
        Assert.True(HasCard(play.Host));
        Assert.Equal("Covalent Bonds · Level " + level, Text(play.Host, "summaryTitle"));
        Assert.Equal("Right answers: " + play.Played.Count, Text(play.Host, "summaryScore"));
        // The card compares with the best from before this game, so a first game shows no best
        // score and a new record together.
        Assert.Equal("No best score yet", Text(play.Host, "summaryBest"));
        Assert.Equal("New record!", Text(play.Host, "summaryRecord"));
        var progress = GameServices.Progress;
        Assert.Equal(play.Played.Count, progress.Best("covalent", level.ToString()));
        Assert.All(play.Played, m => Assert.Equal(1, progress.MadeCount(ProgressStore.MoleculeItem(m.Formula))));

        // The restart plays the same level again; a poorer game shows the best and is no record.
        play.Click("checkButton");
        play.Host.Step(2);
        Assert.Equal(level, play.Played[play.Game.CurrentMolecule].Level);
        play.SolveCurrent();
        // Less than one step of 1/60 s, so the clock runs out at once with a single right answer.
        play.Game.GameTimer = 0.01f;
        play.Host.Step(3);
        Assert.Equal("Right answers: 1", Text(play.Host, "summaryScore"));
        Assert.Equal("Best: " + play.Played.Count, Text(play.Host, "summaryBest"));
        // Without a record the label is not built at all, rather than left empty.
        Assert.Null(play.Host.Engine.Find("summaryRecord"));
        Assert.Equal(0, play.Log.ErrorCount);
    }

    [Fact]
    public void An_equation_level_solved_before_the_clock_keeps_the_time_left_and_the_card_closes_on_its_cross()
    {
        var host = new HeadlessHost(TestContent.Configure, 4);
        GameData.currentLang = "RUS";
        // Chosen before the scene starts, so the scene opens on the level's equations.
        LevelChoice.Choose(SceneCatalog.Equations, 1);
        host.Start(SceneCatalog.Equations);
        var play = new EquationPlay(host);
        play.Manager.maxGameTime = 1000;
        host.Step();
        var level = TestContent.Shipped.Equations.Where(q => q.Level == 1).ToList();
        Assert.Equal(level.Count, play.Manager.equations.Length);

        // One wrong check first: it costs 5 s and the record counts only right answers.
        Assert.True(play.WaitForCheck());
        play.PressCheck();
        for (int k = 0; k < level.Count; k++) play.SolveCurrent(level);
        host.Step();

        Assert.True(HasCard(host));
        Assert.Equal(LangData.GetWord("game_eqntitle") + " · Уровень 1", Text(host, "summaryTitle"));
        int left = GameServices.Progress.BestSeconds("equations", "1")!.Value;
        // The wrong check took 5 s from the 1000, so at most 995 can be left; at least 1 shows the
        // level ended before the clock.
        Assert.InRange(left, 1, 1000 - 5);
        // The seconds come from the stored record, so this also proves that card and record agree.
        Assert.Equal($"Верных ответов: {level.Count}   Осталось времени: {left} с", Text(host, "summaryScore"));
        Assert.Equal("Новый рекорд!", Text(host, "summaryRecord"));
        Assert.Equal(level.Count, GameServices.Progress.Best("equations", "1"));

        host.Click("summaryCloseButton");
        host.Step();
        Assert.False(HasCard(host));
        GameData.currentLang = "ENG";
    }

    [Fact]
    public void The_molecule_maker_card_names_the_four_compounds_made_and_their_time()
    {
        var play = MoleculeMakerPlay.WithSet(0);
        for (int k = 0; k < 4; k++) play.BuildTarget(k);
        play.Host.Step();
        Assert.True(HasCard(play.Host));
        // Only the start is compared, because the time depends on how long the building took.
        Assert.StartsWith("Compounds made: 4   Time: ", Text(play.Host, "summaryScore"));
        var made = Text(play.Host, "summaryMade").Split("  ");
        var table = TestContent.Shipped.Compounds;
        // Both sides are sorted, so the order on the card does not matter. The card shows the
        // Printed form, while the collection below is keyed by the Written one.
        Assert.Equal(play.Manager.findObjindexArray.Select(id => table[id].Printed).Order(), made.Order());
        Assert.All(play.Manager.findObjindexArray, id => Assert.Equal(1, GameServices.Progress.MadeCount(ProgressStore.CompoundItem(table[id].Written))));

        play.Host.Click("summaryAgainButton");
        play.Host.Step(2);
        Assert.Equal(0, play.Manager.NumMoleculesCreated);
        Assert.False(HasCard(play.Host));
    }

    [Fact]
    public void A_rapid_catch_game_ends_on_a_card_of_its_molecules_and_the_collection_counts_each_compound()
    {
        var catcher = new CatchHost(seed: 2);
        catcher.Play();
        // The stop condition is never met, so the autopilot plays until the game ends or 36,000
        // steps pass and returns false either way; the next line tells the two apart.
        Assert.False(new CatchAutopilot(catcher).PlayUntil(() => false, 60 * 600));
        Assert.True(catcher.Game.isGameOver);
        catcher.Host.Step();
        int made = catcher.Game.numMoleculesMade;
        Assert.True(made > 0);
        Assert.Equal("Classic · Rapid", Text(catcher.Host, "summaryTitle"));
        Assert.Equal("Molecules made: " + made, Text(catcher.Host, "summaryScore"));
        Assert.Equal(made, GameServices.Progress.Best("catch", "rapid"));
        // Summing the compound entries must give the score exactly: a molecule counted twice or
        // missed would break the equality.
        Assert.Equal(made, GameServices.Progress.Collection().Where(kv => kv.Key.StartsWith("compound:", StringComparison.Ordinal)).Sum(kv => kv.Value));
        // The restart button below the card still takes its press.
        catcher.Host.Click("restartButton");
        catcher.Host.Seconds(1);
        Assert.False(catcher.Game.isGameStarted);
    }

    [Fact]
    public void A_relaxed_game_ends_its_card_on_complete_with_the_time_it_took_and_a_slower_complete_is_no_record()
    {
        var catcher = new CatchHost(seed: 3);
        var table = TestContent.Shipped.Compounds;
        int total = table.Compounds.Sum(c => c.NumMoleculesToMake);
        // Plays one relaxed game to Complete at the given pace and returns the stored best time,
        // which after a slower game is still the earlier one.
        int? Play(float secondsPerMolecule)
        {
            catcher.Play(Valence.CatchGame.GameScript.GAMETYPE.RelaxedMode);
            catcher.ParkFlask();
            var keeper = catcher.Engine.FindComponent<ScoreKeeper>()!;
            // Twice the needed number of molecules is only a bound, so a keeper that never
            // finishes fails the assertion below instead of hanging the test.
            for (int m = 0; m < 2 * total && !keeper.IsFinished; m++)
            {
                catcher.Host.Seconds(secondsPerMolecule);
                // Asked again because the game may have finished during the wait, and a further
                // molecule would then come after the end.
                if (!keeper.IsFinished) catcher.Game.moleculeCreated(); // the flask's verdict on a molecule made
            }
            Assert.True(keeper.IsFinished);
            catcher.Host.Step();
            return GameServices.Progress.BestSeconds("catch", "relaxed");
        }

        int first = Play(0.2f)!.Value;
        Assert.Equal("Classic · Relaxed", Text(catcher.Host, "summaryTitle"));
        Assert.Equal($"Molecules made: {total}   Time: {first} s", Text(catcher.Host, "summaryScore"));
        Assert.Equal("New record!", Text(catcher.Host, "summaryRecord"));
        Assert.Equal(total, GameServices.Progress.Best("catch", "relaxed"));

        catcher.Host.Click("summaryCloseButton");
        catcher.Game.gameTimer = 0.1f; // the clock runs out after Complete: the game's card is not shown twice
        catcher.Host.Seconds(8); // (the clock waits while the last formula is shown)
        Assert.True(catcher.Game.isGameOver);
        Assert.Null(catcher.Engine.Find("summaryCard"));
        catcher.Host.Click("restartButton");
        catcher.Host.Seconds(1);

        Valence.CatchGame.GameScript.currentCompoundID = -2; // Relaxed goes on where it stopped; a new run starts it afresh
        // At 0.4 s a molecule instead of 0.2 the game takes about twice as long with the same
        // total, so the first time must stand.
        Assert.Equal(first, Play(0.4f));
        Assert.Equal($"Best: {total} · Time: {first} s", Text(catcher.Host, "summaryBest"));
        Assert.Null(catcher.Engine.Find("summaryRecord"));
    }
}
