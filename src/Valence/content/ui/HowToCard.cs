using System.Numerics;
using Valence.Chemistry;
using Valence.Host;
using Valence.Services;

namespace Valence.Content;

/// <summary>
/// A game's "how to play" card: one sentence and a small moving picture of the gesture, over a dimmed screen. It
/// shows by itself the first time a player opens the game (the catch game: the first press of PLAY) and again from
/// the "?" button beside the back button (the catch game has one on its menu too); whether it was seen is kept with
/// the player's progress. While it is open the game stands still (the scene's hold: its clock, and its own drags,
/// taps and falling atoms), and the card takes every press.
/// </summary>
public sealed class HowToCard : Component
{
    public const string Catch = "catch", Maker = "maker", Covalent = "covalent", Equations = "equations";

    /// <summary>Every game that has a card, with the key of its sentence.</summary>
    public static readonly (string Game, string TextKey)[] Games =
        [(Catch, "howto_catch"), (Maker, "howto_maker"), (Covalent, "howto_covalent"), (Equations, "howto_equations")];

    /// <summary>Draw order of the card in the overlay layer: above the menu's panels, under the splash.</summary>
    public const int CardOrder = 60;

    public static readonly Vector3 CardAt = new(0, -0.1f, 0);
    public static readonly Vector2 CardSize = new(10.6f, 6.8f);
    public static readonly Vector3 DemoAt = new(0, 0.75f, 0);
    public static readonly Vector2 DemoSize = new(7.2f, 2.9f);

    public string game = "";
    public string textKey = "";

    /// <summary>The card and its dim, shown while the card is open.</summary>
    public GameObject? card;
    public Label? titleText, sentenceText, okText;

    /// <summary>Holds the game still (true) and lets it go on (false).</summary>
    public Action<bool>? hold;

    /// <summary>Opens the card by itself on the first frame when the player has not seen it (not in the catch game).</summary>
    public bool openOnFirstVisit;

    public SoundManager? sound;

    private Action? then;
    private bool firstFrame = true;

    public bool IsOpen => card is { IsDestroyed: false, ActiveSelf: true };

    public bool Seen => GameServices.Progress.HasSeen(game);

    protected override void Update()
    {
        if (!firstFrame) return;
        firstFrame = false;
        // After every other part of the scene has started, so the game shows behind the card from its first frame.
        if (openOnFirstVisit && !Seen) Open();
    }

    /// <summary>
    /// Opens the card; <paramref name="afterwards"/> runs when the player goes on from it (its button or a tap
    /// beside it), not when the back key closes it.
    /// </summary>
    public void Open(Action? afterwards = null)
    {
        if (card == null || IsOpen) return;
        then = afterwards;
        if (titleText != null) titleText.Text = GameTexts.Get("howto_title");
        if (sentenceText != null) sentenceText.Text = GameTexts.Get(textKey);
        if (okText != null) okText.Text = GameTexts.Get("howto_ok");
        card.SetActive(true);
        sound?.PlaySFX(SoundManager.SFX_CLICK);
        hold?.Invoke(true);
    }

    /// <summary>Opens the card the first time and runs <paramref name="action"/> after it; once seen, runs it at once.</summary>
    public void FirstTimeThen(Action action)
    {
        if (Seen || card == null) action();
        else Open(action);
    }

    /// <summary>Closes the card (marking it seen); <paramref name="goOn"/> runs what was waiting for it.</summary>
    public void Close(bool goOn)
    {
        if (!IsOpen) return;
        card!.SetActive(false);
        GameServices.Progress.MarkSeen(game);
        var next = then;
        then = null;
        hold?.Invoke(false);
        if (goOn && next != null) next();
        else sound?.PlaySFX(SoundManager.SFX_CLICK);
    }

    /// <summary>Builds the card of <paramref name="game"/> (hidden) on an object of its own.</summary>
    public static HowToCard Build(Engine e, string game, Action<bool>? hold = null, SoundManager? sound = null)
    {
        string key = Array.Find(Games, g => g.Game == game).TextKey ?? throw new ArgumentException($"no how-to card for \"{game}\"");
        var owner = e.Create("howTo");
        var card = owner.Add(new HowToCard { game = game, textKey = key, hold = hold, sound = sound });

        var root = e.Create("howToCard", owner);
        root.Position = CardAt;
        var screen = new Vector2(Camera.ScreenWidth, Camera.ScreenHeight) / Camera.PixelsPerUnit;
        var dim = e.Create("howToDim", root);
        dim.Position = Vector3.Zero;
        dim.Add(new Image { Picture = s_dim ??= new Picture("howToDim", screen, new RectShape(Vector2.Zero, screen, new Color(0.02f, 0.05f, 0.12f, 0.66f))), Order = CardOrder - 1 });
        dim.Add(new TapArea()).AddListener(() => card.Close(goOn: true));

        var panel = e.Create("howToPanel", root);
        panel.Position = CardAt;
        panel.Add(new Image { Picture = s_panel ??= Ui.PanelPicture("howToPanel", CardSize, Theme.Panel, Theme.PanelEdge, 0.1f), Order = CardOrder });
        panel.Add(new TapArea());

        float top = CardAt.Y + CardSize.Y / 2;
        card.titleText = Ui.Label(e, "howToTitle", "", new Vector3(0, top - 0.55f, 0), 38, new Vector2(CardSize.X - 1, 0.8f), panel,
            Theme.PanelText, bold: true, order: CardOrder + 3);
        var demo = e.Create("howToDemo", panel);
        demo.Position = DemoAt;
        demo.Add(new Image { Picture = s_demoBack ??= Ui.PanelPicture("howToDemoBack", DemoSize, Theme.BackgroundTop, Theme.AccentEdge, 0.15f), Order = CardOrder + 1 });
        GestureDemo.Build(e, demo, game, CardOrder + 2);
        card.sentenceText = Ui.Label(e, "howToText", "", new Vector3(0, -1.45f, 0), 28, new Vector2(CardSize.X - 0.9f, 1.2f), panel,
            Theme.PanelText, order: CardOrder + 3);
        var ok = Ui.Button(e, "howToOkButton", "-", new Vector3(0, top - CardSize.Y + 0.75f, 0), Ui.Px(300, 72),
            () => card.Close(goOn: true), panel, Theme.Good, Color.FromHex("#15803D"), fontPx: 30, order: CardOrder + 3);
        card.okText = ok.GameObject.GetComponentInChildren<Label>(includeInactive: true);
        ok.IsMainControl = true; // the keyboard's focus goes to it when the card shows: Enter goes on

        foreach (var r in root.GetComponentsInChildren<Renderer>(includeInactive: true)) r.Layer = Layers.Overlay;
        card.card = root;
        root.SetActive(false);
        return card;
    }

    private static Picture? s_dim, s_panel, s_demoBack;
}

/// <summary>
/// The moving picture of a how-to card: a hand doing the game's gesture in a loop over a small sketch of the game
/// (steering the flask under falling atoms, carrying a tile into the build area, drawing a bond from atom to atom,
/// tapping coefficients). Positions are worked out from the loop's time each frame, so the picture is the same at the
/// same moment of every loop.
/// </summary>
public sealed class GestureDemo : Component
{
    public string game = "";
    public GameObject? hand;
    public GameObject[] parts = [];
    public LineRenderer? line;
    public SpriteRenderer[] numbers = [];

    /// <summary>Seconds into the current loop.</summary>
    public float time;

    public float Period => game switch
    {
        HowToCard.Catch => 3.2f,
        HowToCard.Maker => 2.8f,
        HowToCard.Covalent => 2.6f,
        _ => 3.6f,
    };

    /// <summary>The fingertip's place, local to the demo's centre.</summary>
    public Vector2 Fingertip { get; private set; }

    private const float HandScale = 0.5f;

    protected override void Start() => Pose();

    protected override void Update()
    {
        time = (time + Time.DeltaTime) % Period;
        Pose();
    }

    private void Pose()
    {
        float u = time / Period;
        switch (game)
        {
            case HowToCard.Catch: Catch(u); break;
            case HowToCard.Maker: Maker(u); break;
            case HowToCard.Covalent: Covalent(u); break;
            default: Equations(u); break;
        }
        if (hand != null) Place(hand, Fingertip);
    }

    // ---- the catch game: the hand held low moves left and right, the flask follows, atoms drop into it ----

    public const float CatchColumn = 1.6f, CatchTubeY = 1.0f, CatchFlaskY = -0.1f, CatchHandY = -0.5f;

    private void Catch(float u)
    {
        float x = u < 0.35f ? -CatchColumn
            : u < 0.5f ? Mix(-CatchColumn, CatchColumn, Smooth((u - 0.35f) / 0.15f))
            : u < 0.85f ? CatchColumn
            : Mix(CatchColumn, -CatchColumn, Smooth((u - 0.85f) / 0.15f));
        Place(parts[0], new Vector2(x, CatchFlaskY));
        Fall(parts[1], -CatchColumn, u, 0.05f, 0.3f);
        Fall(parts[2], CatchColumn, u, 0.55f, 0.8f);
        Fingertip = new Vector2(x, CatchHandY);
    }

    private static void Fall(GameObject ball, float x, float u, float from, float to)
    {
        bool falling = u >= from && u < to;
        ball.SetActive(falling);
        if (falling) Place(ball, new Vector2(x, Mix(CatchTubeY - 0.3f, CatchFlaskY + 0.15f, (u - from) / (to - from))));
    }

    // ---- the molecule maker: the hand takes a tile from its button and drops it into the build area ----

    public const float MakerButtonY = -0.6f, MakerAreaY = 0.7f;

    private void Maker(float u)
    {
        var tile = parts[0];
        Vector2 at;
        if (u < 0.15f) { at = new Vector2(0, MakerButtonY); tile.SetActive(false); }
        else if (u < 0.6f)
        {
            at = Vector2.Lerp(new Vector2(0, MakerButtonY), new Vector2(0, MakerAreaY), Smooth((u - 0.15f) / 0.45f));
            tile.SetActive(true);
            Place(tile, at);
        }
        else if (u < 0.92f)
        {
            // Let go: the tile stays in its slot, the hand moves aside.
            tile.SetActive(true);
            Place(tile, new Vector2(0, MakerAreaY));
            at = Vector2.Lerp(new Vector2(0, MakerAreaY), new Vector2(1.1f, 0.0f), Smooth((u - 0.6f) / 0.32f));
        }
        else
        {
            tile.SetActive(false);
            at = Vector2.Lerp(new Vector2(1.1f, 0.0f), new Vector2(0, MakerButtonY), Smooth((u - 0.92f) / 0.08f));
        }
        Fingertip = at;
    }

    // ---- the covalent game: the hand draws a line from one atom to the other, which stays as a bond ----

    public static readonly Vector2 BondFrom = new(-1.7f, 0.15f), BondTo = new(1.7f, 0.15f);

    private void Covalent(float u)
    {
        Vector2 tip;
        if (u < 0.12f) tip = BondFrom;
        else if (u < 0.62f) tip = Vector2.Lerp(BondFrom, BondTo, Smooth((u - 0.12f) / 0.5f));
        else if (u < 0.92f) tip = BondTo;
        else tip = Vector2.Lerp(BondTo, BondFrom, Smooth((u - 0.92f) / 0.08f));
        Fingertip = tip;
        if (line == null) return;
        bool drawing = u >= 0.12f && u < 0.92f;
        line.Enabled = drawing;
        if (!drawing) return;
        var origin = line.GameObject.Position2;
        line.SetPosition(0, new Vector3(origin + BondFrom, 0));
        line.SetPosition(1, new Vector3(origin + (u < 0.62f ? tip : BondTo), 0));
    }

    // ---- the equation game: the hand taps two coefficients from 1 to 2, and the equation is balanced ----

    public static readonly float[] BoxX = [-2.75f, -0.55f, 1.55f];

    /// <summary>The equation the picture balances: its formulas (reactants, then the product) and the coefficients the taps reach.</summary>
    public static readonly string[] DemoFormulas = ["H2", "O2", "H2O"];
    public static readonly int[] DemoCoefficients = [2, 1, 2];
    public const int DemoReactants = 2;
    public const float BoxY = 0.25f;

    private void Equations(float u)
    {
        // Taps on the first box at 0.2 and on the third at 0.5 of the loop; the tick shows from 0.6.
        Vector2 rest = new(0.4f, -0.55f), first = new(BoxX[0], BoxY), third = new(BoxX[2], BoxY);
        Vector2 tip = u < 0.12f ? Vector2.Lerp(rest, first, Smooth(u / 0.12f))
            : u < 0.3f ? first
            : u < 0.42f ? Vector2.Lerp(first, third, Smooth((u - 0.3f) / 0.12f))
            : u < 0.62f ? third
            : u < 0.9f ? Vector2.Lerp(third, rest, Smooth((u - 0.62f) / 0.28f))
            : rest;
        // The finger dips as it taps.
        if (u is >= 0.18f and < 0.24f || u is >= 0.48f and < 0.54f) tip.Y -= 0.08f;
        Fingertip = tip;
        // As the game shows them: no number for 1, the number otherwise.
        if (numbers.Length == 3)
        {
            numbers[0].Enabled = u >= 0.2f;
            numbers[1].Enabled = false;
            numbers[2].Enabled = u >= 0.5f;
        }
        if (parts.Length > 0) parts[0].SetActive(u >= 0.6f);
    }

    // ---- building ----

    /// <summary>Builds the moving picture of <paramref name="game"/> on <paramref name="demo"/> (its centre).</summary>
    public static GestureDemo Build(Engine e, GameObject demo, string game, int order)
    {
        var script = demo.Add(new GestureDemo { game = game });
        var parts = new List<GameObject>();
        GameObject Part(string name, Picture picture, Vector2 at, int over = 0)
        {
            var go = e.Create(name, demo);
            go.Position = demo.Position + new Vector3(at, 0);
            go.Add(new Image { Picture = picture, Order = order + over });
            return go;
        }

        switch (game)
        {
            case HowToCard.Catch:
                foreach (float x in new[] { -CatchColumn, 0, CatchColumn })
                    Part("demoTube", s_tube ??= new Picture("demoTube", new Vector2(0.7f, 0.55f),
                        new RectShape(new Vector2(0, -0.05f), new Vector2(0.55f, 0.45f), new Color(0.85f, 0.93f, 1f, 0.18f), 0.2f, Theme.PanelEdge, 0.03f),
                        new RectShape(new Vector2(0, 0.2f), new Vector2(0.7f, 0.14f), Color.FromHex("#475569"), 0.4f)), new Vector2(x, CatchTubeY));
                parts.Add(Part("demoFlask", s_flask ??= DemoFlask(), new Vector2(-CatchColumn, CatchFlaskY), 1));
                parts.Add(Part("demoAtomH", Ball("H", 0.36f), new Vector2(-CatchColumn, CatchTubeY)));
                parts.Add(Part("demoAtomO", Ball("O", 0.36f), new Vector2(CatchColumn, CatchTubeY)));
                break;
            case HowToCard.Maker:
                Part("demoArea", s_area ??= new Picture("demoArea", new Vector2(4.2f, 1.0f),
                    new RectShape(Vector2.Zero, new Vector2(4.2f, 1.0f), new Color(1, 1, 1, 0.14f), 0.25f, new Color(1, 1, 1, 0.5f), 0.03f),
                    new RingShape(new Vector2(-1.0f, 0), 0.26f, 0.31f, new Color(1, 1, 1, 0.35f)),
                    new RingShape(Vector2.Zero, 0.26f, 0.31f, new Color(1, 1, 1, 0.35f)),
                    new RingShape(new Vector2(1.0f, 0), 0.26f, 0.31f, new Color(1, 1, 1, 0.35f))), new Vector2(0, MakerAreaY));
                string[] row = ["H", "O", "C"];
                for (int i = 0; i < row.Length; i++)
                    Part("demoButton" + row[i], Ball(row[i], 0.6f), new Vector2((i - 1) * 1.1f, MakerButtonY));
                parts.Add(Part("demoTile", Ball("O", 0.6f), new Vector2(0, MakerAreaY), 2));
                break;
            case HowToCard.Covalent:
            {
                var lineObject = e.Create("demoBond", demo);
                lineObject.Position = demo.Position;
                script.line = lineObject.Add(new LineRenderer { Width = 0.08f, Color = Color.FromHex("#FACC15"), Order = order });
                script.line.PositionCount = 2;
                Part("demoAtomO", Ball("O", 0.8f), BondFrom, 1);
                Part("demoAtomH", Ball("H", 0.8f), BondTo, 1);
                break;
            }
            default:
            {
                var box = s_box ??= new Picture("demoBox", new Vector2(0.62f, 0.62f),
                    new RectShape(Vector2.Zero, new Vector2(0.58f, 0.58f), Color.White, 0.2f, Theme.Accent, 0.04f));
                string[] formulas = [.. DemoFormulas.Select(ChemicalFormula.WithSubscripts)];
                float[] formulaX = [-1.85f, 0.3f, 2.55f];
                var numbers = new SpriteRenderer[3];
                for (int i = 0; i < 3; i++)
                {
                    Part("demoBox" + i, box, new Vector2(BoxX[i], BoxY));
                    numbers[i] = Part("demoNumber" + i, s_two ??= Text("demo_two", "2", 0.44f, Theme.PanelText), new Vector2(BoxX[i], BoxY), 1).GetComponent<Image>()!;
                    Part("demoFormula" + i, Text("demo_" + formulas[i], formulas[i], 0.5f, Color.White), new Vector2(formulaX[i], BoxY));
                }
                Part("demoPlus", Text("demo_plus", "+", 0.5f, Color.White), new Vector2(-1.2f, BoxY));
                Part("demoArrow", Text("demo_arrow", "→", 0.5f, Color.White), new Vector2(0.9f, BoxY));
                parts.Add(Part("demoTick", Text("demo_tick", "✓", 0.6f, Theme.RightText), new Vector2(3.3f, BoxY + 0.05f)));
                script.numbers = numbers;
                break;
            }
        }

        var hand = e.Create("demoHand", demo);
        hand.LocalScale = new Vector3(HandScale, HandScale, 1);
        hand.Add(new Image { Picture = s_hand ??= CovalentScene.HandPicture(), Order = order + 4 });
        script.hand = hand;
        script.parts = [.. parts];
        return script;
    }

    /// <summary>An element ball, made once per run for each size (a restart reuses its texture).</summary>
    private static Picture Ball(string symbol, float diameter)
    {
        string key = symbol + "@" + diameter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        lock (s_balls) // a rehearsal builds cards on its own thread
            return s_balls.TryGetValue(key, out var p) ? p : s_balls[key] = ElementArt.Ball(ElementSymbols.IndexOf(symbol), diameter);
    }

    private static Picture Text(string name, string text, float size, Color colour)
    {
        lock (s_texts)
            return s_texts.TryGetValue(name, out var p) ? p
                : s_texts[name] = new Picture(name, new Vector2(size * (text.Length + 1) * 0.75f, size * 1.3f), new TextShape(text, Vector2.Zero, size, colour, TextAlign.Center, Bold: true));
    }

    private static Picture DemoFlask()
    {
        Vector2[] body = [new(-0.45f, -0.38f), new(0.45f, -0.38f), new(0.18f, 0.26f), new(-0.18f, 0.26f)];
        var edge = Color.FromHex("#E2E8F0");
        return new Picture("demoFlask", new Vector2(1.0f, 1.0f),
            new PolygonShape(body, new Color(0.55f, 0.8f, 1f, 0.35f)),
            new LineShape(body[0], body[1], 0.05f, edge),
            new LineShape(body[1], body[2], 0.05f, edge),
            new LineShape(body[3], body[0], 0.05f, edge),
            new LineShape(new Vector2(0.18f, 0.25f), new Vector2(0.18f, 0.45f), 0.05f, edge),
            new LineShape(new Vector2(-0.18f, 0.25f), new Vector2(-0.18f, 0.45f), 0.05f, edge));
    }

    private static void Place(GameObject go, Vector2 local)
    {
        var centre = go.Parent?.Position ?? Vector3.Zero;
        go.Position = new Vector3(centre.X + local.X, centre.Y + local.Y, 0);
    }

    private static float Mix(float a, float b, float t) => a + (b - a) * t;

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }

    private static Picture? s_tube, s_flask, s_area, s_box, s_two, s_hand;
    private static readonly Dictionary<string, Picture> s_texts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Picture> s_balls = new(StringComparer.Ordinal);
}
