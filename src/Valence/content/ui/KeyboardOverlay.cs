using System.Numerics;
using Valence.CatchGame;
using Valence.Covalent;
using Valence.Equations;
using Valence.Host;
using Valence.Services;

namespace Valence.Content;

/// <summary>
/// The keyboard's two overlays, over every scene. F1 or "?" opens a panel listing the keys of the scene shown, in the
/// player's language; F1, "?" or Esc closes it. P pauses a game whose clock is running, and so does the window losing
/// the keyboard focus: a "Paused" panel shows and P, Enter, Space, Esc or a click goes on. While either shows the
/// engine is paused, so no clock, physics, tween or wait moves, and the focus ring is not drawn.
/// </summary>
public sealed class KeyboardOverlay : IFrameSystem, IRunsWhilePaused
{
    /// <summary>Draw order of the overlays' panels in the overlay layer: above every panel and the splash.</summary>
    public const int PanelOrder = 300;

    private const float HelpWidth = 13.2f;
    private static readonly Vector2 PauseSize = new(7.6f, 3.2f);
    private const float RowHeight = 0.6f;

    private static readonly Key[] ClosingKeys = [Key.F1, Key.Escape, Key.P, Key.Enter, Key.Space];

    private readonly Engine engine;
    private GameObject? shown;
    private bool helpShown;
    private bool wasFocused = true;

    private KeyboardOverlay(Engine engine) => this.engine = engine;

    /// <summary>The engine's overlay, made on first use.</summary>
    public static KeyboardOverlay Of(Engine engine)
    {
        var o = engine.GetSystem<KeyboardOverlay>();
        if (o != null) return o;
        o = new KeyboardOverlay(engine);
        engine.AddSystem(o);
        return o;
    }

    public bool HelpShown => shown != null && helpShown;
    public bool PauseShown => shown != null && !helpShown;

    /// <summary>The (key, action) rows of the help for a scene, as keys of <see cref="GameTexts"/>.</summary>
    public static IReadOnlyList<(string Key, string Action)> HelpRows(string scene, bool timed)
    {
        var rows = new List<(string, string)>
        {
            ("help_key_tab", "help_focus"),
            ("help_key_arrows", "help_arrows"),
            ("help_key_press", "help_press"),
        };
        switch (scene)
        {
            case SceneCatalog.Main when timed: // the catch game itself, not its menu
                rows.Add(("help_key_steer", "help_steer"));
                break;
            case SceneCatalog.MoleculeMaker:
                rows.Add(("help_key_symbols", "help_symbols"));
                break;
            case SceneCatalog.Covalent:
                rows[1] = ("help_key_arrows", "help_atoms");
                rows.Add(("help_key_bond", "help_bond"));
                break;
            case SceneCatalog.Equations:
                rows.Add(("help_key_coefficient", "help_coefficient"));
                rows.Add(("help_key_enter", "help_check"));
                break;
        }
        if (timed) rows.Add(("help_key_pause", "help_pause"));
        rows.Add(("help_key_back", "help_back"));
        rows.Add(("help_key_help", "help_help"));
        rows.Add(("help_key_fullscreen", "help_fullscreen"));
        return rows;
    }

    /// <summary>Whether the scene shown is a game with its clock running now (what P and a lost focus pause).</summary>
    public bool ClockRunning()
    {
        switch (engine.Scenes.ActiveName)
        {
            case SceneCatalog.Main:
                return engine.FindComponent<GameScript>() is { isGameStarted: true, isGameOver: false };
            case SceneCatalog.Covalent:
                return engine.FindComponent<CovalentGameScript>() is { IsGameOver: false, IsRefPanelShowing: false };
            case SceneCatalog.Equations:
                return engine.FindComponent<EqnBalanceManager>() is { ClockRunning: true };
            default:
                return false;
        }
    }

    public void BeforeComponents(float dt)
    {
        var input = engine.Input;
        bool focused = input.WindowFocused;
        bool lostFocus = wasFocused && !focused;
        wasFocused = focused;
        bool helpKey = input.GetKeyDown(Key.F1) || TypedQuestionMark(input);

        if (shown != null)
        {
            bool close = helpShown
                ? helpKey || input.GetKeyDown(Key.Escape)
                : input.GetKeyDown(Key.P) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Escape) || input.GetMouseButtonDown(0);
            if (!close || !focused) return;
            Close();
            foreach (var k in ClosingKeys) input.UseKey(k);
            input.UseChars();
            return;
        }
        if (helpKey)
        {
            Open(help: true);
            input.UseChars();
            return;
        }
        if ((input.GetKeyDown(Key.P) || lostFocus) && ClockRunning())
        {
            input.UseKey(Key.P);
            Open(help: false);
        }
    }

    private static bool TypedQuestionMark(Input input)
    {
        foreach (int c in input.Chars) if (c == '?') return true;
        return false;
    }

    private void Open(bool help)
    {
        helpShown = help;
        shown = help ? BuildHelp() : BuildPause();
        engine.Paused = true;
        engine.Focus.Hidden = true;
        engine.Log.Write(help ? "Keyboard help shown" : "Paused");
    }

    private void Close()
    {
        if (shown != null) engine.Destroy(shown);
        engine.Log.Write(helpShown ? "Keyboard help closed" : "Resumed");
        shown = null;
        engine.Paused = false;
        engine.Focus.Hidden = false;
    }

    public void AfterRemovals()
    {
        if (shown is { IsDestroyed: true }) Forget();
    }

    public void SceneUnloaded() => Forget();

    private void Forget()
    {
        shown = null;
        engine.Paused = false;
        engine.Focus.Hidden = false;
    }

    // ---- the panels ----

    private static string Text(string key) => GameTexts.Get(key, GameData.currentLang);

    private GameObject Veil(string name)
    {
        var root = engine.Create(name);
        root.Position = Vector3.Zero;
        var veil = engine.Create(name + "Veil", root);
        veil.Add(new Image
        {
            Picture = Ui.PanelPicture(name + "Veil", new Vector2(2 * engine.Camera.HalfWidth + 0.2f, 2 * Camera.HalfHeight + 0.2f), new Color(0.02f, 0.04f, 0.1f, 0.72f), new Color(0, 0, 0, 0), 0),
            Layer = Layers.Overlay,
            Order = PanelOrder,
        });
        return root;
    }

    private void Card(GameObject root, string name, Vector3 at, Vector2 size)
    {
        var card = engine.Create(name, root);
        card.Position = at;
        card.Add(new Image { Picture = Ui.PanelPicture(name, size, Color.FromHex("#0F172A"), Color.FromHex("#FACC15")), Layer = Layers.Overlay, Order = PanelOrder + 1 });
    }

    private Label Line(GameObject root, string name, string text, Vector3 at, float px, Vector2 box, Color color, bool bold, TextAlign align = TextAlign.Center)
    {
        var l = Ui.Label(engine, name, text, at, px, box, root, color, bold, align, PanelOrder + 2);
        l.Layer = Layers.Overlay;
        return l;
    }

    private GameObject BuildHelp()
    {
        var root = Veil("keyboardHelp");
        var rows = HelpRows(engine.Scenes.ActiveName, ClockRunning() || IsTimedScene(engine.Scenes.ActiveName));
        // The card is as tall as its rows: a title, the rows, a line saying how to close it.
        var size = new Vector2(HelpWidth, 2.6f + rows.Count * RowHeight);
        Card(root, "keyboardHelpCard", Vector3.Zero, size);
        float top = size.Y / 2;
        Line(root, "keyboardHelpTitle", Text("help_title"), new Vector3(0, top - 0.6f, 0), 40, new Vector2(size.X - 1, 0.8f), Theme.Text, bold: true);
        float y = top - 1.45f;
        const float keyRight = -2.0f, gap = 0.35f, keyWidth = 4.3f;
        float actionWidth = size.X / 2 - 0.5f - keyRight - gap;
        for (int i = 0; i < rows.Count; i++)
        {
            var (key, action) = rows[i];
            Line(root, "helpKey" + i, Text(key), new Vector3(keyRight - keyWidth / 2, y, 0), 26, new Vector2(keyWidth, RowHeight), Color.FromHex("#FACC15"), bold: true, TextAlign.Right);
            Line(root, "helpAction" + i, Text(action), new Vector3(keyRight + gap + actionWidth / 2, y, 0), 26, new Vector2(actionWidth, RowHeight), Theme.Text, bold: false, TextAlign.Left);
            y -= RowHeight;
        }
        Line(root, "keyboardHelpClose", Text("help_close"), new Vector3(0, -top + 0.5f, 0), 22, new Vector2(size.X - 1, 0.5f), new Color(0.8f, 0.84f, 0.9f), bold: false);
        return root;
    }

    private GameObject BuildPause()
    {
        var root = Veil("pauseOverlay");
        Card(root, "pauseCard", Vector3.Zero, PauseSize);
        Line(root, "pauseTitle", Text("pause_title"), new Vector3(0, 0.45f, 0), 56, new Vector2(PauseSize.X - 0.8f, 1.2f), Theme.Text, bold: true);
        Line(root, "pauseHint", Text("pause_hint"), new Vector3(0, -0.8f, 0), 24, new Vector2(PauseSize.X - 0.8f, 0.6f), new Color(0.8f, 0.84f, 0.9f), bold: false);
        return root;
    }

    private static bool IsTimedScene(string scene) => scene is SceneCatalog.Covalent or SceneCatalog.Equations;
}
