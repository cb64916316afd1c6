using System.Globalization;
using System.Numerics;
using Valence.CatchGame;
using Valence.Chemistry;
using Valence.Host;
using Valence.Services;

namespace Valence.Content;

/// <summary>
/// The front door of scene "DuzivAvadIzuvi": the splash, the menu (title, play, mode, compounds, the buttons of the
/// three other games, settings and information), the settings panel with the language and sound buttons, and the
/// compound list. <see cref="Build"/> makes them, hands the objects the controller shows and hides to its
/// <see cref="GameScript"/>, and adds <see cref="UIScript"/>, <see cref="HUDCompNamesScript"/> and the menu's
/// <see cref="LangDataChanger"/> to the controller's object.
/// </summary>
public static class CatchMenuUi
{
    /// <summary>Draw order of the menu's modal panels (in the overlay layer, under the splash).</summary>
    public const int PanelOrder = 50;
    public const int SplashOrder = 100;

    private static readonly Vector2 WideButton = Ui.Px(440, 68);
    private static readonly Vector2 PlaySize = Ui.Px(440, 84);
    private const float LeftX = -4.3f, RightX = 4.3f;
    private const float ResetRow = 1.5f;

    private static readonly float[] RowY = [0.05f, -1.45f, -2.95f];

    /// <summary>Builds the menu on <paramref name="controller"/> (the object carrying the game's controller and sound manager).</summary>
    public static UIScript Build(Engine e, GameObject controller, GameScript game, CompoundsData compData, CompoundTable table, GameContent? content = null)
    {
        var ui = controller.Add(new UIScript { gameScript = game });
        var words = new List<(Label, string)>();
        Label Word(Label l, string key) { words.Add((l, key)); l.Text = LangData.GetWord(key); return l; }
        Button WordButton(string name, string key, int row, float x, Vector2 size, Action click, GameObject? parent = null, Color? fill = null, Color? edge = null, float fontPx = 28)
        {
            var b = Ui.Button(e, name, LangData.GetWord(key), new Vector3(x, RowY[row], 0), size, click, parent, fill, edge, fontPx);
            words.Add((TextOf(b), key));
            return b;
        }

        // ---- title
        // The title carries the menu's card, which hides the play field behind the menu.
        var title = e.Create("gameTitle");
        title.Position = new Vector3(0, 3.35f, 0);
        var titleText = e.Create("gameTitleText", title);
        titleText.LocalPosition = Vector3.Zero;
        titleText.Add(new Label { Text = "Valence", FontSize = 84, Bold = true, Color = Theme.Text, Shadow = Theme.TextShadow, BoxSize = new Vector2(10, 1.6f), Order = 3 });
        Ui.Panel(e, "menuCard", new Vector3(0, -0.1f, 0), new Vector2(15.8f, 8.6f), title, Color.FromHex("#0F172A"), order: 1);
        BallRow(e, title, new Vector3(0, 2.35f, 0), ["H", "O", "C", "N", "NA", "CL", "S"], 0.5f);
        Word(Ui.Label(e, "classicLabel", "", new Vector3(LeftX, 1.25f, 0), 34, new Vector2(6, 0.8f), title, bold: true), "menu_classic").Shadow = Theme.TextShadow;

        // ---- the catch game: play, mode, compounds
        // The first PLAY shows how the game is played; the game starts when the player goes on from the card.
        var howTo = HowToCard.Build(e, HowToCard.Catch, game.Hold, controller.GetComponent<SoundManager>());
        game.howTo = howTo;
        var play = WordButton("playButton", "menu_playbtn", 0, LeftX, PlaySize, () => howTo.FirstTimeThen(game.StartGame), fill: Theme.Good, edge: Color.FromHex("#15803D"), fontPx: 38);
        play.IsMainControl = true;
        string modeWords = game.currentGameType == GameScript.GAMETYPE.RelaxedMode ? GameScript.MODE_RELAXED_TEXT : GameScript.MODE_RAPID_TEXT;
        var mode = Ui.Button(e, "gameModeButton", modeWords, new Vector3(LeftX, RowY[1], 0), WideButton, game.ToggleGameMode,
            fill: Theme.Secondary, edge: Theme.SecondaryEdge, fontPx: 28);
        var compounds = WordButton("compoundsButton", "menu_compounds", 2, LeftX, WideButton, ui.showCompoundList);
        SceneEffects.MenuMotions(titleText, play.GameObject);

        // ---- top bar: settings and information
        var topBar = e.Create("menuTopButtonsPanel");
        Ui.IconButton(e, "settingsButton", MenuArt.Gear(), new Vector3(7.1f, 3.45f, 0), ui.showSettingsPanel, topBar);
        Ui.IconButton(e, "infoButton", MenuArt.Info(), new Vector3(5.95f, 3.45f, 0), game.ShowInfoPage, topBar);
        Ui.IconButton(e, "helpButton", Ui.HelpIcon(Ui.BackDiameter), new Vector3(-7.1f, 3.45f, 0), () => howTo.Open(), topBar);

        // ---- the other three games (the third leaves with the title's card)
        var maker = WordButton("gameModeButton2", "menu_molemaker", 0, RightX, WideButton, game.LoadMoleculeMakerScene);
        var covalent = WordButton("gameModeButtonCovalent", "menu_covalentbonds", 1, RightX, WideButton, game.LoadCovalentScene);
        WordButton("equationButton", "menu_balanceeqn", 2, RightX, WideButton, game.LoadEquationBalanceScene, title);

        // ---- panels and splash
        // The settings panel and the compound list are hidden until asked for: they are built in the frames after the
        // menu's, so a return to the menu brings it in in less time (see Engine.BuildsAfter). The settings panel
        // reopens at once after a language change: then it is built with the menu.
        void Settings()
        {
            var (settings, langButton, soundOn, soundOff) = SettingsPanel(e, ui);
            ui.settingsPanel = settings;
            ui.sfxButtonOn = soundOn;
            ui.sfxButtonOff = soundOff;
            ui.initSoundButtons();
            game.langButton = langButton;
        }
        if (GameData.IS_LANG_CHANGED_FROM_SETTINGS) Settings();
        else e.BuildsAfter(Settings);
        var names = controller.Add(new HUDCompNamesScript { compData = compData });
        LangDataChanger? localiser = null;
        e.BuildsAfter(() =>
        {
            var (list, labels) = CompoundList(e, ui, table, (l, key) => localiser!.Also(l, key), content);
            ui.compoundsPanel = list;
            names.Show(labels);
        });
        var (splashBG, splashTitle) = Splash(e);
        var address = AddressPanel(e, controller, ui);
        game.addressNotice = address;

        localiser = LangDataChanger.AddTo(controller, [.. words]);
        // The back key closes the open panel and does nothing else in that press; with none open it is the game's.
        BackKey.AddTo(controller)
            .Closes(howTo.card!, () => howTo.Close(goOn: false))
            .When(() => ui.compoundsPanel is { IsDestroyed: false, ActiveInHierarchy: true }, ui.hideCompoundList)
            .When(() => ui.settingsPanel is { IsDestroyed: false, ActiveInHierarchy: true }, ui.hideSettingsPanel)
            .Closes(address.panel!, address.Hide)
            .Otherwise(game.OnBackKey);

        game.menuTopButtonsPanel = topBar;
        game.gameTitle = title;
        game.playButton = play;
        game.compoundsButton = compounds;
        game.gameModeButton = mode.GameObject;
        game.gameModeButton2 = maker.GameObject;
        game.gameModeButtonCovalent = covalent.GameObject;
        game.gameModeText = TextOf(mode);
        game.splashBG = splashBG;
        game.splashTitle = splashTitle;
        return ui;
    }

    private static Label TextOf(Button b) => b.GameObject.Children[0].GetComponent<Label>()!;

    /// <summary>The settings panel: the language button on the first row, the sound buttons on the second.</summary>
    private static (GameObject Panel, GameObject LangButton, GameObject SoundOn, GameObject SoundOff) SettingsPanel(Engine e, UIScript ui)
    {
        // The panel reaches down past the sound row for the tally row and "Reset progress"; the rows above keep their
        // places.
        var panel = ModalPanel(e, "settingsPanel", new Vector2(7.4f, 7.1f), new Vector3(0, -1.15f, 0), ui.hideSettingsPanel);
        var close = Ui.IconButton(e, "settingsCloseButton", MenuArt.Close(), new Vector3(3.25f, 1.95f, 0), ui.hideSettingsPanel, panel, PanelOrder + 5);
        var gear = e.Create("settingsIcon", panel);
        gear.Position = new Vector3(0, 1.75f, 0);
        gear.Add(new Image { Picture = MenuArt.Gear(0.85f), Layer = Layers.Overlay, Order = PanelOrder + 2 });

        var lang = e.Create("langButton", panel);
        lang.Position = new Vector3(0.75f, 0.35f, 0);
        lang.LocalScale = new Vector3(1.3f, 1.3f, 1);
        lang.Add(new Image { Layer = Layers.Overlay, Order = PanelOrder + 3 });
        var select = LanguageSelect.AddTo(lang);
        // Show the current language's badge from the first frame the panel is open (the chooser sets it when it starts).
        int current = Array.IndexOf(select.languages, GameData.currentLang);
        if (current >= 0) lang.GetComponent<Image>()!.Picture = select.langSprites[current];
        // The restart after a language press is a wait of the button's own: the panel stays open until it comes.
        var dim = panel.Find("settingsPanelDim")!.GetComponent<TapArea>()!;
        var langPress = lang.GetComponent<Button>()!;
        // The globe and the note act as the buttons beside them do.
        var globe = Ui.IconButton(e, "languageIcon", MenuArt.Globe(), new Vector3(-2.2f, 0.35f, 0), langPress.Press, panel, PanelOrder + 2);
        langPress.AddListener(() => close.Interactable = dim.Interactable = globe.Interactable = false);

        Ui.IconButton(e, "soundIcon", MenuArt.Note(), new Vector3(-2.2f, -1.3f, 0), ui.ToggleSound, panel, PanelOrder + 2);
        var on = Ui.IconButton(e, "sfxButtonOn", MenuArt.Speaker(true), new Vector3(0.75f, -1.3f, 0), ui.ToggleSound, panel, PanelOrder + 3).GameObject;
        var off = Ui.IconButton(e, "sfxButtonOff", MenuArt.Speaker(false), new Vector3(0.75f, -1.3f, 0), ui.ToggleSound, panel, PanelOrder + 3).GameObject;

        var tally = e.Create("tallySwitch", panel);
        var tallySwitch = tally.Add(new TallySwitch { sound = ui.gameScript?.GetComponent<SoundManager>() });
        Ui.IconButton(e, "tallyIcon", MenuArt.TallyIcon(), new Vector3(-2.2f, -2.55f, 0), () => tallySwitch.Toggle(), panel, PanelOrder + 2);
        tallySwitch.on = Ui.IconButton(e, "tallyButtonOn", MenuArt.TallySwitch(true), new Vector3(0.75f, -2.55f, 0), tallySwitch.Toggle, panel, PanelOrder + 3).GameObject;
        tallySwitch.off = Ui.IconButton(e, "tallyButtonOff", MenuArt.TallySwitch(false), new Vector3(0.75f, -2.55f, 0), tallySwitch.Toggle, panel, PanelOrder + 3).GameObject;
        tallySwitch.Apply();
        ResetProgressButton.Build(e, panel, new Vector3(0, -3.7f, 0), PanelOrder + 3);
        // The game's version, small along the panel's foot.
        Ui.Label(e, "versionLabel", string.Format(CultureInfo.InvariantCulture, GameTexts.Get("settings_version"), GameVersion.Text),
            new Vector3(0, -4.42f, 0), 17, new Vector2(4f, 0.3f), panel, Color.FromHex("#64748B"), order: PanelOrder + 2);
        InOverlay(panel);
        off.SetActive(false);
        panel.SetActive(false);
        return (panel, lang, on, off);
    }

    /// <summary>The compound list: each compound's formula and name on a card, four to a row.</summary>
    private static (GameObject Panel, Label[] Names) CompoundList(Engine e, UIScript ui, CompoundTable table, Func<Label, string, Label> word, GameContent? content)
    {
        const int columns = 4;
        int rows = (table.Count + columns - 1) / columns;
        // Five rows of cards, the title and the collection's foot fit the screen's 9.9 units with a margin.
        var cell = new Vector2(3.8f, 1.36f);
        float gap = 0.1f;
        const float summaryRow = 0.5f;
        var size = new Vector2(columns * (cell.X + gap) + 0.5f, rows * (cell.Y + gap) + 1.6f + summaryRow);
        var center = new Vector3(0, -0.05f, 0);
        var panel = ModalPanel(e, "compoundsPanel", size, center, ui.hideCompoundList);
        float top = center.Y + size.Y / 2;
        var titleLabel = word(Ui.Label(e, "compoundsTitle", "", new Vector3(0, top - 0.55f, 0), 36, new Vector2(size.X - 3, 0.8f), panel, Theme.PanelText, bold: true, order: PanelOrder + 3), "menu_compounds");
        var compoundPage = e.Create("compoundPage", panel);
        Ui.IconButton(e, "compoundsCloseButton", MenuArt.Close(), new Vector3(size.X / 2 - 0.6f, top - 0.55f, 0), ui.hideCompoundList, panel, PanelOrder + 5);

        var names = new Label[table.Count];
        var marks = new CollectionMarks
        {
            compoundKeys = [.. table.Compounds.Select(c => ProgressStore.CompoundItem(c.Written))],
            cards = new Image[table.Count],
            badges = new GameObject[table.Count],
            counts = new Label[table.Count],
            moleculeKeys = content is null ? [] : [.. content.Molecules.Select(m => ProgressStore.MoleculeItem(m.Formula))],
            equationKeys = content is null ? [] : [.. content.Equations.Select(q => ProgressStore.EquationItem(q.Id))],
        };
        float gridTop = top - 1.15f;
        for (int id = 0; id < table.Count; id++)
        {
            int col = id % columns, row = id / columns;
            var at = new Vector3((col - (columns - 1) / 2f) * (cell.X + gap), gridTop - row * (cell.Y + gap) - cell.Y / 2, 0);
            var card = e.Create("compound" + id, compoundPage);
            card.Position = at;
            marks.cards[id] = card.Add(new Image { Picture = MenuArt.CompoundCard(table[id], cell), Order = PanelOrder + 2 });
            (marks.badges[id], marks.counts[id]) = CollectionMarks.Badge(e, card, at + new Vector3(cell.X / 2 - 0.38f, cell.Y / 2 - 0.36f, 0), PanelOrder + 4);
            names[id] = Ui.Label(e, "compoundName" + id, "", at + new Vector3(0, -0.38f, 0), 22, new Vector2(cell.X - 0.25f, 0.45f), card, Theme.PanelText, order: PanelOrder + 3);
        }
        if (content is not null)
        {
            float bottom = center.Y - size.Y / 2;
            marks.summary = Ui.Label(e, "collectionSummary", "", new Vector3(-2.1f, bottom + 0.45f, 0), 24, new Vector2(size.X - 5.6f, 0.5f), panel,
                Theme.PanelText, order: PanelOrder + 3);
            var pageButton = Ui.Button(e, "collectionPageButton", " ", new Vector3(size.X / 2 - 2.25f, bottom + 0.48f, 0), new Vector2(4.0f, 0.66f),
                marks.TogglePage, panel, fontPx: 22, order: PanelOrder + 3);
            marks.pageButtonText = pageButton.GameObject.Find("collectionPageButtonText")!.GetComponent<Label>();
            marks.title = titleLabel;
            marks.compoundPage = compoundPage;
            var pageObject = e.Create("collectionPage", panel);
            var area = new Vector2(size.X - 0.5f, rows * (cell.Y + gap));
            pageObject.Position = new Vector3(0, gridTop - area.Y / 2, 0);
            marks.pageImage = pageObject.Add(new Image { Order = PanelOrder + 2 });
            marks.pageArea = area;
            marks.moleculeTexts = [.. content.Molecules.Select(m => m.DisplayFormula)];
            marks.equationTexts = [.. content.Equations.Select(Skeleton)];
            marks.equationLevels = [.. content.Equations.Select(q => q.Level)];
        }
        panel.Add(marks);
        InOverlay(panel);
        panel.SetActive(false);
        return (panel, names);
    }

    /// <summary>An equation's compounds without coefficients: "H₂ + O₂ → H₂O".</summary>
    public static string Skeleton(EquationEntry q) =>
        string.Join(" + ", q.Reactants.Select(f => ChemicalFormula.WithSubscripts(f.Text))) + (q.Reversible ? " ⇌ " : " → ")
        + string.Join(" + ", q.Products.Select(f => ChemicalFormula.WithSubscripts(f.Text)));

    /// <summary>A panel over a dimmed screen: a tap on the dim closes it, a tap on the panel itself reaches nothing below.</summary>
    private static GameObject ModalPanel(Engine e, string name, Vector2 size, Vector3 position, Action close)
    {
        var panel = Ui.Panel(e, name, position, size, order: PanelOrder);
        panel.Add(new TapArea());
        var dim = e.Create(name + "Dim", panel);
        dim.Position = Vector3.Zero;
        var screen = new Vector2(Camera.ScreenWidth, Camera.ScreenHeight) / Camera.PixelsPerUnit;
        dim.Add(new Image { Picture = new Picture(name + "Dim", screen, new RectShape(Vector2.Zero, screen, new Color(0.02f, 0.05f, 0.12f, 0.6f))), Order = PanelOrder - 1 });
        dim.Add(new TapArea()).AddListener(close);
        return panel;
    }

    /// <summary>
    /// The small panel that shows the information page's address when the machine has nothing to open web pages
    /// with: a line that says so, the address, and a close button.
    /// </summary>
    private static AddressNotice AddressPanel(Engine e, GameObject controller, UIScript ui)
    {
        var notice = controller.Add(new AddressNotice { gameScript = ui.gameScript });
        var size = new Vector2(11.0f, 3.4f);
        var panel = ModalPanel(e, "addressPanel", size, Vector3.Zero, notice.Hide);
        float top = size.Y / 2;
        notice.messageText = Ui.Label(e, "addressMessage", "", new Vector3(0, top - 1.0f, 0), 28, new Vector2(size.X - 2.8f, 1.1f), panel,
            Theme.PanelText, bold: true, order: PanelOrder + 3);
        notice.addressText = Ui.Label(e, "addressText", "", new Vector3(0, -0.65f, 0), 28, new Vector2(size.X - 0.8f, 0.6f), panel,
            Theme.AccentEdge, order: PanelOrder + 3);
        Ui.IconButton(e, "addressCloseButton", MenuArt.Close(), new Vector3(size.X / 2 - 0.6f, top - 0.55f, 0), notice.Hide, panel, PanelOrder + 5);
        InOverlay(panel);
        panel.SetActive(false);
        notice.panel = panel;
        return notice;
    }

    /// <summary>Moves every renderer under <paramref name="root"/> to the overlay layer, above the game's own screen.</summary>
    private static void InOverlay(GameObject root)
    {
        foreach (var r in root.GetComponentsInChildren<Renderer>()) r.Layer = Layers.Overlay;
    }

    /// <summary>The splash: a full-screen backdrop that a tap dismisses, and the title with a water molecule.</summary>
    private static (GameObject BG, GameObject Title) Splash(Engine e)
    {
        var bg = Ui.Background(e, Color.FromHex("#0F172A"), Color.FromHex("#1E3A8A"), "splashBG");
        bg.GetComponent<SpriteRenderer>()!.Layer = Layers.Overlay;
        bg.GetComponent<SpriteRenderer>()!.Order = SplashOrder;
        var tap = bg.Add(new TapArea());

        var title = e.Create("splashTitle");
        var script = title.Add(new SplashScript { splashBG = bg });
        tap.AddListener(script.HideSplashScreen);
        var molecule = e.Create("splashMolecule", title);
        molecule.Position = new Vector3(0, 1.3f, 0);
        molecule.Add(new Image { Picture = MenuArt.Water(1.1f), Layer = Layers.Overlay, Order = SplashOrder + 1 });
        e.Tweens.Move(molecule, new Vector3(0, 0.15f, 0), 1.2f).SetRelative().SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong);
        var name = Ui.Label(e, "splashName", "Valence", new Vector3(0, -1.7f, 0), 110, new Vector2(14, 2f), title, bold: true);
        name.Shadow = Theme.TextShadow;
        name.Layer = Layers.Overlay;
        name.Order = SplashOrder + 2;
        BallRow(e, title, new Vector3(0, -3.2f, 0), ["C", "H", "N", "O", "P", "S"], 0.42f, Layers.Overlay, SplashOrder + 1);
        return (bg, title);
    }

    /// <summary>A row of element balls that bob gently, one after another.</summary>
    private static void BallRow(Engine e, GameObject parent, Vector3 center, string[] symbols, float diameter, int layer = Layers.Ui, int order = 2)
    {
        float step = diameter * 1.35f;
        for (int i = 0; i < symbols.Length; i++)
        {
            var ball = e.Create("ball" + symbols[i], parent);
            ball.Position = center + new Vector3((i - (symbols.Length - 1) / 2f) * step, 0, 0);
            ball.Add(new SpriteRenderer { Picture = ElementArt.Ball(ElementSymbols.IndexOf(symbols[i]), diameter), Layer = layer, Order = order });
            e.Tweens.Move(ball, new Vector3(0, diameter * 0.22f, 0), 0.9f + 0.07f * i).SetRelative().SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong);
        }
    }
}

/// <summary>A button with no press feedback: a full-screen tap area, or a panel that keeps taps from what lies below it.</summary>
public sealed class TapArea : Button
{
    public TapArea() => Focusable = false; // a veil or the splash: pressed anywhere, not a control to focus

    protected override void LateUpdate() { }
}
