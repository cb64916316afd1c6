using System.Numerics;
using Valence.CatchGame;
using Valence.Chemistry;
using Valence.Host;
using Valence.Host.Physics;
using Valence.Services;

namespace Valence.Content;

/// <summary>
/// Scene "DuzivAvadIzuvi": the main menu and the compound catch game.
///
/// The play field (world units, the camera spans x −8.89…8.89, y −5…5): three spawners with their gates at
/// y 2.35 in columns x −3, 0, 3 (shown from the first game of a load on); the flask at the bottom (y −3), steered sideways below the line y 1.67; the make
/// and count labels at the top centre, the clock at the top right, the back button at the top left; the formula
/// panel slides in at the right (x 6.35) and out past the right edge.
///
/// The splash, the menu (a card over the field) and its panels are built by <see cref="CatchMenuUi"/>.
/// </summary>
public static class CatchScene
{
    public static readonly float[] SpawnerColumns = [-3f, 0f, 3f];
    public const float SpawnerY = 2.35f;
    public const float FlaskY = -3f;
    public const float ElementDiameter = 0.8f;

    /// <summary>Where the formula panel rests when shown, and where it waits off screen.</summary>
    public static readonly Vector3 FormulaPanelIn = new(6.35f, 0.2f, 0);
    public static readonly Vector3 FormulaPanelOut = new(12.5f, 0.2f, 0);

    /// <summary>Size of the flask's mouth, which catches elements (local to the flask, centred at MouthY).</summary>
    public static readonly Vector2 MouthSize = new(1.4f, 0.6f);
    public const float MouthY = 0.95f;

    /// <summary>Where the atom count sits, below the flask's foot (local to the flask).</summary>
    public const float TallyY = -1.5f;

    private static Picture[]? balls;

    // Pictures are made once per run: a restart reuses them (and the textures a backend made of them).
    private static Picture? tubePicture, gatePicture, liquidPicture, flaskPicture, capPicture;

    /// <summary>The 13 element balls, made once per run.</summary>
    public static Picture[] Balls => balls ??= ElementArt.Balls(ElementDiameter);

    /// <summary>Where the summary card of a catch game lies: over the dispensers, clear of the flask and the restart button.</summary>
    public static readonly Vector3 SummaryCardAt = new(-1.2f, 1.2f, 0);

    public static void Build(Engine e, GameContent content)
    {
        // The language button waits in the closed settings panel, so the scene loads the stored language itself,
        // before anything (compound names, the menu's words) is written in it.
        GameData.InitLanguage();
        LevelChoice.Clear(); // back at the menu: the next covalent or equation game asks for its level again
        Ui.Background(e, Color.FromHex("#14213D"), Color.FromHex("#1D6A7A"));

        var controller = e.Create("GameController");
        SoundManager.AddTo(controller);
        var compData = CompoundArt.AddCompoundsData(controller, content.Compounds);
        var game = controller.Add(new GameScript { compData = compData });
        SummaryCard.AddKeeper(controller, "catch", "rapid", ScoreSeconds.None, new SummaryCard.Setup(
            () => SummaryCard.TitleOf("menu_classic", GameTexts.Get(game.currentGameType == GameScript.GAMETYPE.RelaxedMode ? "mode_relaxed" : "mode_rapid")),
            "summary_molecules", "summary_timetaken", SummaryCard.FormulaOf, SummaryCardAt));

        // The play field, the flask, the game's own words and the formula panel are out of sight behind the menu
        // until a game starts: they are built in the frames after the menu's, in the order and places they would have
        // had built with it (see Engine.BuildsAfter), and all of them before a frame with a press, so PLAY finds them.
        // Each is put as the controller's Start puts what it finds (GameScript.SetUpForMenu).
        GameObject? field = null;
        e.BuildsAfter(() =>
        {
            // The dispensers and their gates.
            field = e.Create("playField");
            var elementTemplate = new Template("element", BuildElement);
            game.spawner1 = BuildSpawner(e, field, "spawner1", SpawnerColumns[0], elementTemplate);
            game.spawner2 = BuildSpawner(e, field, "spawner2", SpawnerColumns[1], elementTemplate);
            game.spawner3 = BuildSpawner(e, field, "spawner3", SpawnerColumns[2], elementTemplate);
            field.SetActive(false);
            // What PLAY brings in over the menu: rendered while the menu shows, so the game's first frame has it at hand.
            e.ShowsLater(field);
            game.SetUpForMenu();
        });
        e.BuildsAfter(() =>
        {
            e.ShowsLater(BuildFlask(e, game));
            game.SetUpForMenu();
        });

        var canvas = e.Create("Canvas");
        var words = controller.Add(new GameScreenWords { gameScript = game });
        e.BuildsAfter(() =>
        {
            BuildHud(e, canvas, game, words);
            if (game.backButton != null) e.ShowsLater(game.backButton);
            if (game.playHelpButton != null) e.ShowsLater(game.playHelpButton);
            // The counters PLAY writes, in the language they will be written in (their font sizes, made ahead).
            string made = LangData.GetWord("game_molesmade");
            if (game.numCompoundTxt != null) e.WritesLater(game.numCompoundTxt, "0/1 " + made);
            if (game.gameTimerText != null) e.WritesLater(game.gameTimerText, LangData.GetWord("game_time") + ":60s");
            game.SetUpForMenu();
        });
        e.BuildsAfter(() => BuildFormulaPanel(e, canvas, game, content.Compounds));
        e.BuildsAfter(() => BuildCompleteBanner(e, canvas, game, words));
        CatchMenuUi.Build(e, controller, game, compData, content.Compounds, content);

        game.playButton?.AddListener(() =>
        {
            field?.SetActive(true);
            words.Write();
        });
    }

    // ------------------------------------------------------------------ field

    private static GameObject BuildElement(Engine e)
    {
        var go = e.Create("element");
        go.Tag = "balls";
        go.Add(new SpriteRenderer { Picture = Balls[0], Layer = Layers.World, Order = 5 });
        // Not a bullet: the physics steps 1/60 s at a time, and at their fastest fall (about 12 units a second with
        // this damping) elements move a quarter of a diameter in a step, so none can pass through another or a gate;
        // a body flung faster than that is swept by the physics for as long as it is that fast, and the flask's mouth
        // is a trigger found by overlap after each step, deeper than a step's fall. Bullets would make a pile of
        // touching elements solve times of impact pair by pair, at a cost that climbs steeply with their number.
        go.Add(new RigidBody { LinearDamping = 0.8f });
        go.Add(new CircleCollider { Radius = ElementDiameter / 2, Restitution = 0.1f });
        go.Add(new Element());
        return go;
    }

    private static Spawner BuildSpawner(Engine e, GameObject field, string name, float x, Template elementTemplate)
    {
        // The dispenser tube behind the held element.
        var tube = e.Create(name + "Tube", field);
        tube.Position = new Vector3(x, SpawnerY + 0.25f, 0);
        tube.Add(new SpriteRenderer { Picture = tubePicture ??= TubePicture(), Layer = Layers.World, Order = 1 });

        var gate = e.Create(name + "Gate", field);
        gate.Position = new Vector3(x, SpawnerY - ElementDiameter / 2 - 0.1f, 0);
        gate.Add(new SpriteRenderer { Picture = gatePicture ??= GatePicture(), Layer = Layers.World, Order = 6 });
        gate.Add(new BoxCollider { Size = new Vector2(1.2f, 0.18f) });

        var go = e.Create(name);
        go.Position = new Vector3(x, SpawnerY, 0);
        return go.Add(new Spawner
        {
            elementTemplate = elementTemplate,
            elementSprites = Balls,
            spawnStopper = gate,
        });
    }

    /// <summary>The flask and what moves with it, under the object that steers it (returned).</summary>
    private static GameObject BuildFlask(Engine e, GameScript game)
    {
        var handler = e.Create("flaskMoveHandler");
        handler.Position = new Vector3(0, FlaskY, 0);
        var flask = e.Create("flask", handler);
        flask.LocalPosition = Vector3.Zero;

        var water = e.Create("compoundWater", flask);
        water.LocalPosition = Vector3.Zero;
        var waterSprite = water.Add(new SpriteRenderer { Picture = liquidPicture ??= LiquidPicture(), Layer = Layers.World, Order = 2, Color = new Color(0.55f, 0.8f, 1f, 0.55f) });

        var glass = e.Create("flaskGlass", flask);
        glass.LocalPosition = Vector3.Zero;
        glass.Add(new SpriteRenderer { Picture = flaskPicture ??= FlaskPicture(), Layer = Layers.World, Order = 8 });

        var cap = e.Create("flaskCap", flask);
        cap.LocalPosition = new Vector3(0, 1.22f, 0);
        cap.Add(new SpriteRenderer { Picture = capPicture ??= CapPicture(), Layer = Layers.World, Order = 9 });

        flask.Add(new BoxCollider { IsTrigger = true, Size = MouthSize, Offset = new Vector2(0, MouthY) });
        var flaskScript = flask.Add(new FlaskScript { gameScript = game, restingPlaces = RestingPlaces(), restingScale = 0.55f });
        // The atoms caught against the atoms needed, under the flask and moving with it.
        var tally = Ui.Label(e, "flaskTallyText", "", new Vector3(0, FlaskY + TallyY, 0), 26, new Vector2(5.2f, 0.55f), handler, bold: true, order: 12);
        tally.Layer = Layers.World;
        tally.Shadow = Theme.TextShadow;
        flask.Add(new FlaskTally { flask = flaskScript, game = game, label = tally });
        e.WritesLater(tally, "Ca 0/1"); // symbols and counts: the same characters in every language
        handler.Add(new FlaskMoveScript { flaskCap = cap });

        var fx = e.Create("compoundMadeFx", flask);
        fx.LocalPosition = new Vector3(0, 1.0f, 0);
        var particles = fx.Add(new ParticleEffect
        {
            Count = 40,
            Speed = 4f,
            Lifetime = 0.9f,
            Size = 0.1f,
            Colors = [Theme.Secondary, Theme.Good, Color.White, Color.FromHex("#60A5FA")],
        });

        SceneEffects.CelebrationBurst(e, particles, [Color.FromHex("#FDE047"), Color.White], Layers.Front, 5);
        SceneEffects.FlaskBubbles(e, flask, new Vector2(0, -0.84f), 1.3f, 0.6f, order: 3);

        game.flaskMoveHandler = handler;
        game.compoundWater = waterSprite;
        game.compoundMadeFx = particles;
        return handler;
    }

    /// <summary>Nine places inside the flask (rows of 4, 3 and 2), enough for the largest formula and one more.</summary>
    private static Vector2[] RestingPlaces()
    {
        var list = new List<Vector2>();
        float[] rowY = [-0.62f, -0.2f, 0.2f];
        int[] rowCount = [4, 3, 2];
        for (int r = 0; r < rowY.Length; r++)
        {
            float step = 0.46f;
            float x0 = -(rowCount[r] - 1) * step / 2;
            // Each row fills from the middle outward.
            var row = Enumerable.Range(0, rowCount[r]).Select(i => x0 + i * step).OrderBy(x => MathF.Abs(x)).ThenBy(x => x);
            foreach (var x in row) list.Add(new Vector2(x, rowY[r]));
        }
        return [.. list];
    }

    // ------------------------------------------------------------------ HUD

    private static void BuildHud(Engine e, GameObject canvas, GameScript game, GameScreenWords words)
    {
        game.makeCompoundTxt = Ui.Label(e, "makeCompoundTxt", "", Ui.TitleAt, 34, new Vector2(10f, 0.75f), canvas, bold: true);
        game.makeCompoundTxt.Shadow = Theme.TextShadow;
        game.numCompoundTxt = Ui.Label(e, "numCompoundTxt", "", new Vector3(0, 3.8f, 0), 28, new Vector2(8f, 0.6f), canvas);
        game.numCompoundTxt.Shadow = Theme.TextShadow;
        game.gameTimerText = Ui.Clock(e, canvas);

        var back = Ui.BackButton(e, game.restartGame, canvas);
        back.GameObject.SetActive(false);
        game.backButton = back.GameObject;
        // During a game the "?" sits beside the back button, as in the other games, and holds the game while open.
        var help = Ui.IconButton(e, "playHelpButton", Ui.HelpIcon(Ui.BackDiameter), Ui.HelpAt, () => game.howTo?.Open(), canvas);
        help.GameObject.SetActive(false);
        game.playHelpButton = help.GameObject;

        var restart = Ui.Button(e, "restartButton", "-", new Vector3(0, -1.3f, 0), Ui.Px(300, 80),
            game.restartGame, canvas, Theme.Secondary, Theme.SecondaryEdge, fontPx: 32, order: 20);
        restart.IsMainControl = true; // shown when a game is lost: the focus goes to it
        game.restartButton = restart;
        words.restartText = restart.GameObject.GetComponentInChildren<Label>(includeInactive: true);
        // Shown and hidden with the restart button, which appears only when a game is lost: the words, and under
        // them why (kept clear of the formula panel that slides in at the right).
        var over = Ui.Label(e, "gameOverText", "", new Vector3(0, 0.85f, 0), 56, new Vector2(7.6f, 1.2f),
            restart.GameObject, Theme.Text, bold: true, order: 20);
        over.Shadow = Theme.TextShadow;
        words.gameOverText = over;
        var reason = Ui.Label(e, "gameOverReasonText", "", new Vector3(0, -0.1f, 0), 34, new Vector2(7.6f, 0.75f),
            restart.GameObject, Theme.Secondary, bold: true, order: 20);
        reason.Shadow = Theme.TextShadow;
        game.gameOverReasonText = reason;
    }

    private static void BuildCompleteBanner(Engine e, GameObject canvas, GameScript game, GameScreenWords screenWords)
    {
        var banner = e.Create("completeBanner", canvas);
        banner.Position = new Vector3(0, 0.9f, 0);
        var words = Ui.Label(e, "completeBannerText", "", new Vector3(0, 0.9f, 0), 64, new Vector2(11f, 1.4f), banner, Theme.Secondary, bold: true);
        words.Shadow = Theme.TextShadow;
        screenWords.completeText = words;
        var sparks = e.Create("completeSparks", canvas);
        sparks.Position = new Vector3(0, 0.9f, 0);
        var fx = sparks.Add(new ParticleEffect
        {
            Count = 90,
            Speed = 6f,
            Lifetime = 1.6f,
            Size = 0.12f,
            Gravity = -3f,
            Layer = Layers.Ui,
            Colors = [Theme.Secondary, Theme.Good, Color.White, Color.FromHex("#60A5FA"), Color.FromHex("#F472B6")],
        });
        canvas.Add(new CompleteBanner { gameScript = game, banner = banner, sparks = fx });
    }

    private static void BuildFormulaPanel(Engine e, GameObject canvas, GameScript game, CompoundTable table)
    {
        var panel = Ui.Panel(e, "formulaPanel", FormulaPanelOut, new Vector2(4.9f, 2.6f), canvas, order: 12);
        var formula = e.Create("formula", panel);
        formula.LocalPosition = new Vector3(0, -0.05f, 0);
        game.formulaScript = CompoundArt.AddFormulaScript(formula, content: table, order: 13);
        var anim = panel.Add(new Animator());
        // The catch game's panel comes in a little slower than it leaves, as it always has.
        panel.Add(new FormulaPanelMotion { shownPosition = FormulaPanelIn, hiddenPosition = FormulaPanelOut, showSeconds = 0.45f, hideSeconds = 0.35f });
        game.anim_CompoundFormula = anim;
    }

    // ------------------------------------------------------------------ pictures

    private static readonly Color GlassEdge = Color.FromHex("#E2E8F0");

    private static Picture FlaskPicture()
    {
        // A conical flask: a wide body narrowing to a neck, in translucent glass with a light rim.
        var edge = GlassEdge;
        var glass = new Color(0.85f, 0.93f, 1f, 0.16f);
        Vector2[] body = [new(-1.1f, -0.95f), new(1.1f, -0.95f), new(0.45f, 0.65f), new(-0.45f, 0.65f)];
        return new Picture("flask", new Vector2(2.4f, 2.4f),
            new PolygonShape(body, glass),
            new RectShape(new Vector2(0, 0.9f), new Vector2(0.9f, 0.5f), glass),
            new LineShape(body[0], body[1], 0.07f, edge),
            new LineShape(body[1], body[2], 0.07f, edge),
            new LineShape(body[3], body[0], 0.07f, edge),
            new LineShape(new Vector2(0.45f, 0.62f), new Vector2(0.45f, 1.15f), 0.07f, edge),
            new LineShape(new Vector2(-0.45f, 0.62f), new Vector2(-0.45f, 1.15f), 0.07f, edge),
            new RectShape(new Vector2(0, 1.15f), new Vector2(1.1f, 0.1f), edge, 0.5f),
            new LineShape(new Vector2(-0.7f, -0.6f), new Vector2(-0.3f, 0.4f), 0.06f, new Color(1, 1, 1, 0.35f)));
    }

    private static Picture LiquidPicture()
    {
        // The lower part of the flask's body; white, tinted with the compound's colour.
        Vector2[] liquid = [new(-1.04f, -0.91f), new(1.04f, -0.91f), new(0.78f, -0.2f), new(-0.78f, -0.2f)];
        return new Picture("flaskLiquid", new Vector2(2.4f, 2.4f), new PolygonShape(liquid, Color.White));
    }

    private static Picture CapPicture() =>
        new("flaskCap", new Vector2(1.0f, 0.3f), new RectShape(Vector2.Zero, new Vector2(0.95f, 0.26f), Theme.Bad, 0.4f, Color.FromHex("#7F1D1D"), 0.03f));

    private static Picture TubePicture() =>
        new("spawnerTube", new Vector2(1.3f, 1.6f),
            new RectShape(new Vector2(0, -0.05f), new Vector2(1.1f, 1.2f), new Color(0.85f, 0.93f, 1f, 0.14f), 0.2f, GlassEdge.WithAlpha(0.7f), 0.04f),
            new RectShape(new Vector2(0, 0.62f), new Vector2(1.3f, 0.3f), Color.FromHex("#475569"), 0.4f, Color.FromHex("#1E293B"), 0.03f));

    private static Picture GatePicture() =>
        new("spawnerGate", new Vector2(1.3f, 0.22f), new RectShape(Vector2.Zero, new Vector2(1.3f, 0.2f), Color.FromHex("#94A3B8"), 0.5f, Color.FromHex("#334155"), 0.03f));
}
