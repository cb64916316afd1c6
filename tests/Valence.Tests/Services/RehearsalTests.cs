using Valence.CatchGame;
using Valence.Content;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Services;

namespace Valence.Tests.Services;

/// <summary>
/// The rehearsal the window plays on its warm-up thread: every game's first moments, unseen, beside the player's menu.
/// It must reach every game, and leave nothing of the player's changed: files, log, language, levels, run-wide flags.
/// </summary>
public sealed class RehearsalTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("valence-rehearsal-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static string Run(Rehearsal rehearsal)
    {
        string? line = null;
        var thread = new Thread(() => line = rehearsal.Run());
        thread.Start();
        thread.Join();
        return line!;
    }

    // The scenes a rehearsal builds, in order: the menu, and from it every game (a level screen's game is its scene
    // again) and back.
    private static readonly string[] Tour = [SceneCatalog.Main, SceneCatalog.MoleculeMaker, SceneCatalog.Main, SceneCatalog.Covalent,
        SceneCatalog.Covalent, SceneCatalog.Main, SceneCatalog.Equations, SceneCatalog.Equations, SceneCatalog.Main, SceneCatalog.Main];

    [Fact]
    public void A_rehearsal_for_a_new_player_plays_every_game_and_leaves_their_files_log_and_run_as_they_were()
    {
        // A player new to the game, in Russian, with sound off: their settings on disk, no progress yet.
        var settingsPath = Path.Combine(dir, "settings.json");
        var setup = new DevLog();
        var stored = GameData.OpenStore(settingsPath, setup);
        stored.SetString(GameData.LANG_KEY, "RUS");
        stored.SetInt(GameData.SOUND_KEY, 0);
        stored.Flush();
        var log = new DevLog();
        var host = new HeadlessHost(TestContent.FirstVisit, store: GameData.OpenStore(settingsPath, log), log: log);
        host.Start(SceneCatalog.Main);
        host.Step(3);
        LevelChoice.Choose(SceneCatalog.Covalent, 2); // as the menu would never leave it: the rehearsal must not clear it
        var settingsBefore = File.ReadAllBytes(settingsPath);
        var progressPath = ProgressStore.PathBeside(settingsPath);
        bool progressBefore = File.Exists(progressPath);
        int linesBefore = log.TotalLines;
        var words = LangData.instance;
        (bool splash, int compound, bool menu) = (GameScript.isSplashScreenShownOnce, GameScript.currentCompoundID, GameScript.isMenuActive);

        var rehearsal = Rehearsal.Of(host.Engine, TestContent.Shipped);
        var line = Run(rehearsal);

        // It went through every game and level screen by the buttons a player presses, on from each card a new player
        // gets, into the catch game and back.
        Assert.Matches(@"^Rehearsal: 10 scenes built and 14 buttons pressed unseen in \d+ ms$", line);
        Assert.Equal(Tour, rehearsal.Built);
        Assert.Equal(["gameModeButton2", "howToOkButton", "backButton", "gameModeButtonCovalent", "levelButton1", "howToOkButton", "backButton",
            "equationButton", "levelButton1", "howToOkButton", "backButton", "playButton", "howToOkButton", "backButton"], rehearsal.Pressed);
        Assert.Equal(0, rehearsal.Log.ErrorCount);
        Assert.Contains("currentLang is RUS", rehearsal.Log.Lines); // in the player's language
        Assert.Contains(rehearsal.Log.Lines, l => l.StartsWith("shuff moleculeOrder: ", StringComparison.Ordinal)); // the covalent game itself ran

        // Nothing of the player's changed: files, log, the services' state, the shared word table's engine.
        Assert.Equal(settingsBefore, File.ReadAllBytes(settingsPath));
        Assert.Equal(progressBefore, File.Exists(progressPath));
        Assert.All(HowToCard.Games, g => Assert.False(GameServices.Progress.HasSeen(g.Game)));
        Assert.Equal(linesBefore, log.TotalLines);
        Assert.Same(host.Engine, GameServices.Engine);
        Assert.Same(words, LangData.instance);
        Assert.Same(host.Engine, LangData.instance!.Engine);
        Assert.Equal("RUS", GameData.currentLang);
        Assert.Equal(2, LevelChoice.Of(SceneCatalog.Covalent));
        Assert.Null(LevelChoice.Of(SceneCatalog.Equations));
        Assert.Equal((splash, compound, menu), (GameScript.isSplashScreenShownOnce, GameScript.currentCompoundID, GameScript.isMenuActive));

        // And the player's menu goes on as before.
        host.Step(10);
        Assert.Equal(SceneCatalog.Main, host.Engine.Scenes.ActiveName);
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_returning_player_is_rehearsed_straight_into_the_games()
    {
        var host = new HeadlessHost(TestContent.Configure);
        host.Start(SceneCatalog.Main);
        host.Step();
        var rehearsal = Rehearsal.Of(host.Engine, TestContent.Shipped);
        Assert.Matches(@"^Rehearsal: 10 scenes built and 10 buttons pressed unseen in \d+ ms$", Run(rehearsal));
        Assert.Equal(Tour, rehearsal.Built);
        Assert.Equal(["gameModeButton2", "backButton", "gameModeButtonCovalent", "levelButton1", "backButton", "equationButton", "levelButton1",
            "backButton", "playButton", "backButton"], rehearsal.Pressed);
        Assert.Equal(0, rehearsal.Log.ErrorCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_games_own_physics_sets_the_librarys_process_wide_continuous_collision(bool rehearsal)
    {
        var engine = new Engine(new EngineOptions { Rehearsal = rehearsal });
        var ball = engine.Create("bullet");
        ball.Position = new System.Numerics.Vector3(0, 4, 0);
        ball.Add(new Valence.Host.Physics.RigidBody { IsBullet = true });
        ball.Add(new Valence.Host.Physics.CircleCollider { Radius = 0.3f });
        bool kept = nkast.Aether.Physics2D.Settings.ContinuousPhysics;
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        try
        {
            for (int i = 0; i < 3; i++) engine.Step(1f / 60);
            // A bullet awake needs it: the game's world switches it on; a rehearsal's steps with whatever the game set.
            Assert.Equal(!rehearsal, nkast.Aether.Physics2D.Settings.ContinuousPhysics);
        }
        finally
        {
            nkast.Aether.Physics2D.Settings.ContinuousPhysics = kept;
        }
    }

    [Fact]
    public void A_rehearsal_whose_scenes_fault_names_the_first_in_its_one_line_and_throws_nothing()
    {
        var host = new HeadlessHost(TestContent.Configure);
        host.Start(SceneCatalog.Main);
        int lines = host.Log.TotalLines;
        var rehearsal = Rehearsal.Of(host.Engine, null!); // no content at all: every game's scene fails to build
        var line = Run(rehearsal);
        // No button to press anywhere: each scene is visited all the same.
        Assert.Matches(@"^Rehearsal: 8 scenes built and 0 buttons pressed unseen in \d+ ms, no button gameModeButton2, backButton, " +
                       @"gameModeButtonCovalent, levelButton1, backButton, equationButton, levelButton1, backButton, playButton, backButton, " +
                       @"\d+ fault\(s\), the first: engine/scene DuzivAvadIzuvi build: NullReferenceException: [^\n]*\.$", line);
        Assert.True(rehearsal.Log.ErrorCount >= 6, string.Join("\n", rehearsal.Log.Lines));
        Assert.Equal(lines, host.Log.TotalLines);
        Assert.Same(host.Engine, GameServices.Engine); // the thread's own services ended with it
        host.Step(3);
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void Services_apart_are_the_threads_own_from_their_start_values_and_end_with_their_scope()
    {
        var host = new HeadlessHost(TestContent.Configure);
        host.Start(SceneCatalog.Main);
        GameData.currentLang = "GER";
        LevelChoice.Choose(SceneCatalog.Equations, 3);
        Exception? fault = null;
        var thread = new Thread(() =>
        {
            try
            {
                using (GameServices.Apart())
                {
                    Assert.False(GameServices.HasEngine);
                    Assert.Equal(GameData.DEFAULT_LANG, GameData.currentLang);
                    Assert.Null(LevelChoice.Of(SceneCatalog.Equations));
                    Assert.Null(LangData.instance);
                    Assert.Equal((false, -2, false), (GameScript.isSplashScreenShownOnce, GameScript.currentCompoundID, GameScript.isMenuActive));
                    Assert.Throws<InvalidOperationException>(() => GameServices.Apart()); // scopes do not nest
                    GameData.currentLang = "ITA";
                    LevelChoice.Choose(SceneCatalog.Equations, 1);
                    GameScript.currentCompoundID = 5;
                }
                // Out of the scope this thread sees the game's state again.
                Assert.Same(host.Engine, GameServices.Engine);
                Assert.Equal("GER", GameData.currentLang);
            }
            catch (Exception e)
            {
                fault = e;
            }
        });
        thread.Start();
        thread.Join();
        Assert.Null(fault);
        Assert.Equal("GER", GameData.currentLang);
        Assert.Equal(3, LevelChoice.Of(SceneCatalog.Equations));
        Assert.NotEqual(5, GameScript.currentCompoundID);
    }
}
