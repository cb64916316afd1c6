using Valence.CatchGame;
using Valence.Chemistry;
using Valence.Content;
using Valence.Covalent;
using Valence.Equations;
using Valence.Host;
using Valence.Services;
using Valence.Tests.CatchGame;
using Valence.Tests.Covalent;
using Valence.Tests.Equations;
using Valence.Tests.MoleculeMaker;

namespace Valence.Tests.Journey;

/// <summary>A player's whole session: the splash, the menu, a language chosen in the settings, every game played to its end.</summary>
public class JourneyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_chooses_russian_then_plays_every_game_to_its_end_and_each_return_leaves_the_menu_as_it_was(bool rehearsalsBeside)
    {
        var run = new JourneyRun(seed: 2);
        // As the window plays them on its warm-up thread, but one after another for the whole session: they must
        // neither change nor be changed by the player's game.
        using var beside = rehearsalsBeside ? new RehearsalsBeside(run.Engine) : null;
        Assert.True(run.Host.Find("splashBG").ActiveInHierarchy);
        run.Host.Click("splashBG");
        run.Host.Seconds(0.3f);
        run.ChooseLanguage("RUS");
        Assert.Equal("RUS", run.Engine.Store.GetString("lang"));
        run.Host.Seconds(1);
        Assert.Equal("Играть", run.Text("playButtonText"));
        Assert.Empty(run.EnglishLeftovers());
        var menu = run.Census();
        Assert.Equal(1, menu.Kept); // the shared word table

        void BackToMenu(string from)
        {
            run.Back();
            Assert.False(run.Host.Find("splashBG").ActiveInHierarchy);
            Assert.Equal("Играть", run.Text("playButtonText"));
            Assert.Empty(run.EnglishLeftovers());
            Assert.True(menu == run.Census(), $"back from {from} the menu holds {run.Census()}, it held {menu} before");
            Assert.Equal(0, run.Log.ErrorCount);
        }

        // Molecule maker: the four targets of the drawn set.
        run.Open("gameModeButton2", SceneCatalog.MoleculeMaker);
        var maker = new MoleculeMakerPlay(run.Host);
        Assert.Equal("Молекулярный Создатель", run.Text("title"));
        for (int k = 0; k < 4; k++) maker.BuildTarget(k);
        Assert.Equal(1, run.Log.CountOf("Game Completed"));
        Assert.Equal("Ты обалденный!", run.Text("congratsText"));
        Assert.Equal("Перезапуск", run.Text("restartButtonText"));
        Assert.Empty(run.EnglishLeftovers());
        BackToMenu(SceneCatalog.MoleculeMaker);

        // Covalent bonds: every molecule once, then the clock runs out.
        run.Open("gameModeButtonCovalent", SceneCatalog.Covalent);
        Assert.Equal("Выбери уровень", run.Text("levelChooseText"));
        run.Open("levelButton1", SceneCatalog.Covalent);
        var covalent = new CovalentPlay(run.Host);
        for (int m = 0; m < TestContent.Shipped.Molecules.Count(x => x.Level == 1); m++)
        {
            covalent.SolveCurrent();
            Assert.Equal("Верный", covalent.DialogMain);
            Assert.False(covalent.Game.IsGameOver, $"the clock ran out at molecule {m}");
        }
        Assert.True(run.Host.RunUntil(() => covalent.Game.IsGameOver, 60 * 600));
        run.Host.Seconds(1);
        Assert.Equal(LangData.GetWord("game_eqntimeup"), covalent.DialogMain);
        Assert.Equal("Перезапуск", covalent.CheckText);
        Assert.Empty(run.EnglishLeftovers());
        BackToMenu(SceneCatalog.Covalent);

        // Balancing equations: every shipped equation, and the game is over.
        run.Open("equationButton", SceneCatalog.Equations);
        run.Open("levelButton2", SceneCatalog.Equations);
        var equations = new EquationPlay(run.Host);
        var levelTwo = TestContent.Shipped.Equations.Where(x => x.Level == 2).ToList();
        for (int k = 0; k < levelTwo.Count; k++) equations.SolveCurrent(levelTwo);
        Assert.Equal("Игра закончена!", equations.Status);
        Assert.Equal(1, run.Log.CountOf("Game Over"));
        Assert.Empty(run.EnglishLeftovers());
        BackToMenu(SceneCatalog.Equations);

        // The catch game, on the menu's own play button, until the rapid clock ends it; its restart is the way back.
        var catcher = new CatchHost(run.Host);
        catcher.Play();
        Assert.False(new CatchAutopilot(catcher).PlayUntil(() => false, 60 * 600));
        Assert.True(catcher.Game.isGameOver);
        Assert.True(catcher.Game.numMoleculesMade > 0);
        Assert.Equal(catcher.Game.numMoleculesMade + " " + LangData.GetWord("game_molesmade"), catcher.Label("numCompoundTxt"));
        Assert.Empty(run.EnglishLeftovers());
        run.Host.Click("restartButton");
        run.Host.Seconds(1);
        Assert.False(catcher.Game.isGameStarted);
        Assert.Equal("Играть", run.Text("playButtonText"));
        Assert.True(menu == run.Census(), $"after the catch game's restart the menu holds {run.Census()}, it held {menu} before");

        Assert.Equal("RUS", GameData.currentLang);
        Assert.Equal(0, run.Log.ErrorCount);
        if (beside != null)
        {
            var lines = beside.Stop();
            Assert.True(lines.Count >= 2, $"only {lines.Count} rehearsal(s) ran beside the session");
            Assert.All(lines, l => Assert.Matches(@"^Rehearsal: 10 scenes built and \d+ buttons pressed unseen in \d+ ms$", l));
        }
    }

    /// <summary>Rehearsals played one after another on a thread of their own until stopped.</summary>
    private sealed class RehearsalsBeside : IDisposable
    {
        private readonly Thread thread;
        private readonly List<string> lines = new();
        private volatile bool stop;

        public RehearsalsBeside(Engine game)
        {
            // Each takes its copies of the player's state here, on the game's thread, as the window takes them.
            var queue = new Queue<Rehearsal>(Enumerable.Range(0, 200).Select(_ => Rehearsal.Of(game, TestContent.Shipped)));
            thread = new Thread(() =>
            {
                while (!stop && queue.TryDequeue(out var next))
                {
                    var line = next.Run();
                    lock (lines) lines.Add(line);
                }
            }) { IsBackground = true };
            thread.Start();
        }

        public IReadOnlyList<string> Stop()
        {
            stop = true;
            thread.Join();
            return lines;
        }

        public void Dispose() => Stop();
    }
}
