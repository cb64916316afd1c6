using System.Globalization;
using System.Numerics;
using Valence.Chemistry;
using Valence.Covalent;
using Valence.Host;
using Valence.Services;

namespace Valence.Content;

/// <summary>
/// Scene "CovalentGame": the molecules of molecules.json as atoms to join with bond lines, the molecule's name,
/// the check and clear buttons, the clock, the result dialog, the tutorial hand, the reference panel (electron
/// configurations and usual bond counts, with room for a 3D model of the molecule) and the back button.
/// </summary>
public static class CovalentScene
{
    /// <summary>Where the centre of every molecule drawing sits.</summary>
    public static readonly Vector2 FieldCentre = new(-1.6f, -0.15f);

    /// <summary>Radius of an atom ball in world units; its hit area is the ball's bounding square.</summary>
    public const float AtomRadius = 0.55f;

    /// <summary>Centre and size of the reference panel's area kept for a 3D model of the current molecule.</summary>
    public static readonly Vector2 ModelAreaCentre = new(5.25f, -0.55f);
    public static readonly Vector2 ModelAreaSize = new(5.4f, 6.6f);
    /// <summary>The reference panel's configuration column: its centre and width (its lines start at the left).</summary>
    public const float ConfigColumnX = -4.35f, ConfigColumnWidth = 7.0f;
    /// <summary>The reference panel's body: its centre and size.</summary>
    public static readonly Vector2 RefPanelCentre = new(0, -0.3f), RefPanelSize = new(16.8f, 9.0f);

    /// <summary>The empty object of the reference panel that holds the 3D model, and the square it may fill.</summary>
    public const string ModelViewName = "modelView";
    public static readonly Vector2 ModelViewCentre = new(ModelAreaCentre.X, ModelAreaCentre.Y - 0.5f);
    public static readonly Vector2 ModelViewSize = new(5.0f, 5.0f);

    private static readonly Color BondColour = Color.FromHex("#F1F5F9");
    private static readonly Color DragLineColour = Color.FromHex("#FACC15");
    private static readonly Color RingColour = Color.FromHex("#FACC15");
    private static readonly Color OutlineColour = Color.FromHex("#1E293B");
    private static readonly Color CalmRingColour = Color.FromHex("#5EEAD4");
    private static readonly Color AlarmRingColour = Color.FromHex("#EF4444");

    /// <summary>Builds the game of one level (1 to 3), or of every entry when <paramref name="level"/> is null.</summary>
    /// <summary>The scene's background, top and bottom (its level screen has the same).</summary>
    public static readonly Color BackgroundTop = Color.FromHex("#0F2A3F"), BackgroundBottom = Color.FromHex("#1B5E6B");

    // The element balls every atom is drawn with, made once per run (each level's game is a build of its own).
    private static Picture[]? atomBalls;
    private static Picture[] AtomBalls => atomBalls ??= [.. ElementFacts.Symbols.Select(symbol => ElementArt.AtomBall(symbol, AtomRadius))];

    public static void Build(Engine e, GameContent content, int? level = null)
    {
        Ui.Background(e, BackgroundTop, BackgroundBottom);
        var molecules = level is { } only ? [.. content.Molecules.Where(m => m.Level == only)] : content.Molecules;
        string lang = GameData.currentLang;

        var controllerObject = e.Create("CovalentGameManager");
        var sfx = SoundManager.AddTo(controllerObject);
        var controller = new CovalentGameScript();
        string levelName = level is { } lv ? LevelScreen.LevelName(lv) : "";
        SummaryCard.AddKeeper(controllerObject, "covalent", level?.ToString(CultureInfo.InvariantCulture) ?? "all", ScoreSeconds.None, new SummaryCard.Setup(
            () => SummaryCard.TitleOf("menu_covalentbonds", levelName), "summary_checks", null, SummaryCard.FormulaOf,
            new Vector3(FieldCentre.X, 0.2f, 0)));

        // ---- bond lines: the drag line, the lines and their groups ----
        var linesContainer = e.Create("linesContainer");
        var lineGroupContainer = e.Create("lineGroupContainer");
        var lineTemplate = new Template("bondLine", engine => MakeLine(engine, "bondLine", BondColour, 0.09f, 1));
        var lineGroupTemplate = new Template("lineGroup", engine =>
        {
            var go = engine.Create("lineGroup");
            go.AddComponent<LineGroupScript>();
            return go;
        });
        var activeLine = MakeLine(e, "activeLine", DragLineColour, 0.07f, 2).GetComponent<LineSegmentScript>()!;

        // ---- the molecules, one node each, hidden until the controller shows them ----
        var moleculesContainer = e.Create("moleculesContainer");
        moleculesContainer.Position = new Vector3(FieldCentre, 0);
        var ballPictures = AtomBalls;
        var ringPicture = new Picture("atomRing", new Vector2(1.5f, 1.5f), new RingShape(Vector2.Zero, AtomRadius + 0.06f, AtomRadius + 0.17f, RingColour));
        controller.moleculeKeys = [.. molecules.Select(m => ProgressStore.MoleculeItem(m.Formula))];
        var names = new string[molecules.Count];
        var bondInfos = new CovalentGameScript.BondInfo[molecules.Count];
        var structures = new BondGraph[molecules.Count];
        var atomLook = new AtomLook(ringPicture);
        // Each molecule's atoms are a part of the scene built when asked for: the game asks for the one it deals
        // first as it starts, and the rest are built together in the frame after the load. So the frame that brings
        // the game in makes the molecules' empty nodes and one molecule's atoms, not every molecule's.
        var atomParts = new Engine.ScenePart[molecules.Count];
        for (int m = 0; m < molecules.Count; m++)
        {
            var molecule = molecules[m];
            names[m] = molecule.NameIn(lang) + "  (" + molecule.DisplayFormula + ")";
            var rules = molecule.BondRules();
            var bonds = new CovalentGameScript.BondCount[rules.Count];
            for (int r = 0; r < rules.Count; r++)
            {
                bonds[r] = new CovalentGameScript.BondCount(
                    (CovalentGameScript.Mole_Enum)rules[r].Mole1, (CovalentGameScript.Mole_Enum)rules[r].Mole2, rules[r].NumBonds);
            }
            bondInfos[m] = new CovalentGameScript.BondInfo(bonds);
            structures[m] = new BondGraph(molecule.Atoms.Select(a => a.Element).ToArray(),
                molecule.Bonds.Select(b => (b.From, b.To, b.Order)));

            var node = e.Create("Molecule_" + molecule.Formula, moleculesContainer);
            node.SetActive(false);
            atomParts[m] = e.BuildsWhenAsked(() =>
            {
                for (int i = 0; i < molecule.Atoms.Count; i++)
                {
                    int bondsInMolecule = molecule.Bonds.Where(b => b.From == i || b.To == i).Sum(b => b.Order);
                    MakeAtom(e, node, molecule.Atoms[i], bondsInMolecule, ballPictures, atomLook);
                }
            });
        }

        e.BuildsAfter(() =>
        {
            foreach (var part in atomParts) e.BuildNow(part);
        });

        // ---- top bar: back, molecule name, clock, reference panel button ----
        Ui.BackButton(e, controller.GoBackToMenuScreen);
        var nameText = Ui.Title(e, "", name: "moleculeNameText");
        var timerText = Ui.Clock(e);
        Ui.IconButton(e, "refPanelButton", ReferenceIcon(), Ui.CornerAt, controller.ShowRefPanel);

        // ---- right column: clear and check ----
        Ui.ClearButton(e, LangData.GetWord("game_cleartext"), () => controller.ClearBonds(true));
        var check = Ui.CheckButton(e, " ", controller.CheckForBonds);
        check.IsMainControl = true;
        var checkText = check.GameObject.Find("checkButtonText")!.GetComponent<Label>()!;

        // ---- tutorial hand ----
        var hand = e.Create("tutorHand");
        hand.Add(new SpriteRenderer { Picture = HandPicture(), Layer = Layers.Front, Order = 5 });

        // ---- result dialog ----
        var dialogObject = e.Create("infoDialog");
        dialogObject.Position = new Vector3(FieldCentre.X, 0.2f, 0);
        dialogObject.Add(new Image
        {
            Picture = Ui.PanelPicture("infoDialog", new Vector2(7.6f, 2.7f), Theme.Panel, Theme.PanelEdge, 0.2f),
            Layer = Layers.Overlay,
        });
        // The main line has room for two lines (the longer translations need them) above the time line.
        var mainText = Ui.Label(e, "txtMain", "", new Vector3(FieldCentre.X, 0.65f, 0), 44, new Vector2(7.0f, 1.3f), dialogObject,
            Theme.PanelText, bold: true);
        mainText.Layer = Layers.Overlay;
        var subText = Ui.Label(e, "txtSub", "", new Vector3(FieldCentre.X, -0.55f, 0), 40, new Vector2(7.0f, 0.8f), dialogObject, bold: true);
        subText.Layer = Layers.Overlay;
        subText.Shadow = new Color(0, 0, 0, 0.35f);
        var dialog = dialogObject.Add(new GameDialogScript
        {
            txtMain = mainText,
            txtSub = subText,
            checkButton = check,
            correctColor = Color.FromHex("#16A34A"),
            errorColor = Color.FromHex("#DC2626"),
        });

        // ---- reference panel: hidden until its button is pressed, so built in the frame after the scene's ----
        e.BuildsAfter(() => controller.referencePanel = BuildReferencePanel(e, controller, molecules, lang));

        controller.activeLine = activeLine;
        controller.linesContainer = linesContainer;
        controller.lineGroupContainer = lineGroupContainer;
        controller.lineTemplate = lineTemplate;
        controller.lineGroupTemplate = lineGroupTemplate;
        controller.moleculesContainer = moleculesContainer;
        controller.moleculeAtoms = atomParts;
        controller.moleculeNames = names;
        controller.moleculeNameText = nameText;
        controller.infoDialog = dialog;
        controller.checkButtonTxt = checkText;
        controller.gameTimerText = timerText;
        controller.tutorHand = hand;
        controller.sfxManager = sfx;
        controller.elementShortNames = ElementFacts.Symbols;
        controller.bondInfos = bondInfos;
        controller.structures = structures;
        controllerObject.Add(controller);

        var howTo = HowToCard.Build(e, HowToCard.Covalent, controller.Hold, sfx);
        howTo.openOnFirstVisit = true;
        Ui.HelpButton(e, () => howTo.Open());
        BackKey.AddTo(controllerObject)
            .Closes(howTo.card!, () => howTo.Close(goOn: false))
            .When(() => controller.referencePanel is { IsDestroyed: false, ActiveInHierarchy: true }, controller.HideRefPanel)
            .Otherwise(controller.GoBackToMenuScreen);
    }

    private static GameObject MakeLine(Engine e, string name, Color colour, float width, int order)
    {
        var go = e.Create(name);
        go.Add(new LineRenderer { Width = width, Color = colour, Layer = Layers.World, Order = order });
        go.AddComponent<LineSegmentScript>();
        return go;
    }

    /// <summary>The pictures every atom shares: the selection ring and the two status rings.</summary>
    private sealed class AtomLook(Picture selection)
    {
        public readonly Picture Selection = selection;
        public readonly Picture Calm = new("atomCalmRing", new Vector2(1.5f, 1.5f),
            new RingShape(Vector2.Zero, AtomRadius + 0.03f, AtomRadius + 0.12f, CalmRingColour));
        public readonly Picture Alarm = new("atomAlarmRing", new Vector2(1.6f, 1.6f),
            new RingShape(Vector2.Zero, AtomRadius + 0.04f, AtomRadius + 0.19f, AlarmRingColour));
    }

    private static void MakeAtom(Engine e, GameObject node, MoleculeAtom atom, int bondsInMolecule, Picture[] ballPictures, AtomLook look)
    {
        var ringPicture = look.Selection;
        var go = e.Create("Mole_" + atom.Symbol, node);
        go.LocalPosition = new Vector3(atom.X, atom.Y, 0);
        var sprite = go.Add(new SpriteRenderer { Layer = Layers.World, Order = 10 });
        var ring = e.Create("outerRing", go);
        ring.LocalPosition = Vector3.Zero;
        ring.Add(new SpriteRenderer { Picture = ringPicture, Layer = Layers.World, Order = 9 });
        var script = go.Add(new MoleculeScript
        {
            elementSprite = sprite,
            outerRing = ring,
            currentElement = (MoleculeScript.eElement)atom.Element,
            elementSprites = ballPictures,
            elementShortNames = ElementFacts.Symbols,
        });
        // No separate authoring step here: the element is applied while the scene is built.
        script.updateElement();

        // Lewis dots on the ball's face, dark on a light ball and light on a dark one, and the status ring behind
        // the selection ring.
        var dots = e.Create("lewisDots", go);
        dots.LocalPosition = Vector3.Zero;
        var dotsRenderer = dots.Add(new SpriteRenderer { Layer = Layers.World, Order = 11 });
        var status = e.Create("statusRing", go);
        status.LocalPosition = Vector3.Zero;
        var statusRenderer = status.Add(new SpriteRenderer { Layer = Layers.World, Order = 8 });
        // An atom that keeps its octet with a formal charge (both atoms of C≡O) forms other than its usual number of
        // bonds: its dots are those of the charged atom, one lone pair fewer or more, so the right drawing rings calm.
        int valence = ElementFacts.UsualBonds[atom.Element], lonePairs = ElementFacts.LonePairs[atom.Element];
        if (bondsInMolecule != valence && valence + lonePairs == 4 && bondsInMolecule <= 4)
            (valence, lonePairs) = (bondsInMolecule, 4 - bondsInMolecule);
        go.Add(new AtomDotsScript
        {
            valence = valence,
            lonePairs = lonePairs,
            dots = dotsRenderer,
            statusRing = statusRenderer,
            calmRing = look.Calm,
            alarmRing = look.Alarm,
            dotColour = ElementArt.CpkOf(ElementFacts.Symbols[atom.Element]).Luminance > 0.45f ? OutlineColour : Color.White,
        });
        // The keyboard reaches the atoms as one group: the arrows move among them, Enter chooses one, then bonds.
        go.Add(new Focusable { Group = "atoms", Activate = () => script.gameManager?.ChooseAtomByKeyboard(script) });
    }

    /// <summary>A small ball with one stick per usual bond, for the reminder of bond counts.</summary>
    private static Picture BondsPicture(int element)
    {
        const float r = 0.24f, stick = 0.21f;
        int bonds = ElementFacts.UsualBonds[element];
        var shapes = new List<Shape>();
        for (int k = 0; k < bonds; k++)
        {
            // Sticks spread round the ball, none straight up or down, so that they stay clear of the rows above and
            // below: one to the right, two across, three as a fan opening to the right, four as a cross turned 45°.
            float angle = bonds switch
            {
                1 => 0,
                2 => k * MathF.PI,
                3 => k * 2 * MathF.PI / 3,
                _ => MathF.PI / 4 + k * MathF.PI / 2,
            };
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            shapes.Add(new LineShape(dir * (r * 0.8f), dir * (r + stick), 0.06f, OutlineColour));
        }
        var fill = ElementArt.CpkOf(ElementFacts.Symbols[element]);
        shapes.Add(new CircleShape(Vector2.Zero, r, fill, OutlineColour, 0.03f));
        float half = r + stick + 0.04f;
        return new Picture("bonds_" + ElementFacts.Symbols[element], new Vector2(half * 2, half * 2), shapes.ToArray());
    }

    /// <summary>A pointing hand whose fingertip is at the picture's origin.</summary>
    internal static Picture HandPicture()
    {
        var skin = Color.FromHex("#FDE2C4");
        var edge = Color.FromHex("#7C4A1E");
        // Everything lies well inside the picture's square around the fingertip, so no edge of the picture is cut.
        return new Picture("tutorHand", new Vector2(2.0f, 3.6f),
            new CircleShape(Vector2.Zero, 0.17f, new Color(1, 1, 1, 0.5f)),
            new RectShape(new Vector2(0.3f, -1.2f), new Vector2(0.95f, 0.85f), skin, 0.5f, edge, 0.04f),
            new RectShape(new Vector2(-0.2f, -1.08f), new Vector2(0.28f, 0.55f), skin, 1f, edge, 0.04f),
            new RectShape(new Vector2(0.72f, -0.98f), new Vector2(0.22f, 0.36f), skin, 1f, edge, 0.035f),
            new RectShape(new Vector2(0.52f, -0.9f), new Vector2(0.25f, 0.44f), skin, 1f, edge, 0.035f),
            new RectShape(new Vector2(0.3f, -0.86f), new Vector2(0.26f, 0.5f), skin, 1f, edge, 0.035f),
            new RectShape(new Vector2(0, -0.52f), new Vector2(0.3f, 1.04f), skin, 1f, edge, 0.04f));
    }

    /// <summary>The reference panel's button: an electron circling a nucleus.</summary>
    private static Picture ReferenceIcon()
    {
        const float r = 0.5f;
        return new Picture("refIcon", new Vector2(2 * r, 2 * r),
            new CircleShape(Vector2.Zero, r, Theme.Accent, Theme.AccentEdge, 0.05f),
            new RingShape(Vector2.Zero, r * 0.5f, r * 0.6f, Color.White),
            new CircleShape(Vector2.Zero, r * 0.17f, Color.White),
            new CircleShape(new Vector2(r * 0.39f, r * 0.39f), r * 0.13f, Color.FromHex("#FACC15")));
    }

    private static Picture CloseIcon()
    {
        const float r = 0.42f;
        var a = new Vector2(r * 0.38f, r * 0.38f);
        var b = new Vector2(r * 0.38f, -r * 0.38f);
        return new Picture("closeIcon", new Vector2(2 * r, 2 * r),
            new CircleShape(Vector2.Zero, r, Theme.Bad, Color.FromHex("#991B1B"), 0.04f),
            new LineShape(-a, a, 0.1f, Color.White),
            new LineShape(-b, b, 0.1f, Color.White));
    }

    private static GameObject BuildReferencePanel(Engine e, CovalentGameScript controller, IReadOnlyList<MoleculeDefinition> molecules, string lang)
    {
        var panelCentre = new Vector3(RefPanelCentre, 0);
        var panel = e.Create("referencePanel");
        panel.Position = panelCentre;
        // A dark veil over the game, then the panel itself.
        var veil = e.Create("veil", panel);
        veil.Position = Vector3.Zero;
        var screen = new Vector2(Camera.ScreenWidth, Camera.ScreenHeight) / Camera.PixelsPerUnit;
        veil.Add(new Image { Picture = new Picture("veil", screen, new RectShape(Vector2.Zero, screen, new Color(0, 0, 0, 0.55f))), Layer = Layers.Overlay, Order = -10 });
        veil.Add(new Button { Size = screen }); // takes presses so that nothing behind the panel does
        var body = e.Create("panelBody", panel);
        body.Position = panelCentre;
        body.Add(new Image { Picture = Ui.PanelPicture("referencePanelBody", RefPanelSize, Theme.Panel, Theme.PanelEdge, 0.06f), Layer = Layers.Overlay });

        float top = panelCentre.Y + 3.85f;
        var heading = Ui.Label(e, "configHeading", GameTexts.Get("ref_configurations", lang), new Vector3(-4.55f, top, 0), 30,
            new Vector2(7.4f, 0.7f), panel, Theme.PanelText, bold: true);
        heading.Layer = Layers.Overlay;
        var bondsHeading = Ui.Label(e, "bondsHeading", GameTexts.Get("ref_usualbonds", lang), new Vector3(0.45f, top, 0), 30,
            new Vector2(3.0f, 0.7f), panel, Theme.PanelText, bold: true);
        bondsHeading.Layer = Layers.Overlay;

        // The elements that the molecules use, by atomic number.
        var used = molecules.SelectMany(m => m.Atoms).Select(a => a.Element).Distinct()
            .OrderBy(el => ElementFacts.AtomicNumbers[el]).ToArray();
        var labels = new Label[used.Length];
        float rowGap = Math.Min(0.82f, 7.0f / Math.Max(used.Length, 1));
        for (int i = 0; i < used.Length; i++)
        {
            int el = used[i];
            float y = top - 0.95f - i * rowGap;
            labels[i] = Ui.Label(e, "config_" + ElementFacts.Symbols[el], "", new Vector3(ConfigColumnX, y, 0), 30, new Vector2(ConfigColumnWidth, rowGap),
                panel, Theme.PanelText, align: TextAlign.Left);
            labels[i].Layer = Layers.Overlay;
            var ball = e.Create("bonds_" + ElementFacts.Symbols[el], panel);
            ball.Position = new Vector3(-0.15f, y, 0);
            ball.Add(new Image { Picture = BondsPicture(el), Layer = Layers.Overlay, Order = 3 });
            var count = Ui.Label(e, "bondCount_" + ElementFacts.Symbols[el], ElementFacts.UsualBonds[el].ToString(System.Globalization.CultureInfo.InvariantCulture),
                new Vector3(1.15f, y, 0), 30, new Vector2(1.0f, rowGap), panel, Theme.PanelText, bold: true);
            count.Layer = Layers.Overlay;
        }
        // The writer of the lines sits outside the hidden panel, so that it starts with the scene and the lines are
        // written before the panel is first shown.
        e.Create("electronConfig").Add(new ElectronConfigScript
        {
            configTexts = labels,
            elements = used.Select(el => ElementFacts.Symbols[el]).ToArray(),
            configValues = used.Select(ElementFacts.ConfigurationValues).ToArray(),
        });

        // The area on the right belongs to the current molecule: its formula as a caption and, below it, the empty
        // "modelView" where a turning 3D ball-and-stick model of the molecule is drawn.
        var modelArea = e.Create("moleculeModelArea", panel);
        modelArea.Position = new Vector3(ModelAreaCentre, 0);
        modelArea.Add(new Image
        {
            Picture = new Picture("moleculeModelArea", ModelAreaSize, new RectShape(Vector2.Zero, ModelAreaSize, Color.FromHex("#E2E8F0"), 0.08f)),
            Layer = Layers.Overlay,
            Order = 1,
        });
        // The caption: the molecule's name on one line, its formula on the next, above the model.
        float captionY = ModelAreaCentre.Y + ModelAreaSize.Y / 2 - 0.75f;
        var formula = Ui.Label(e, "modelFormula", "", new Vector3(ModelAreaCentre.X, captionY, 0), 34,
            new Vector2(ModelAreaSize.X - 0.3f, 1.25f), modelArea, Theme.PanelText, bold: true);
        formula.Layer = Layers.Overlay;
        modelArea.Add(new CurrentMoleculeText
        {
            controller = controller,
            label = formula,
            texts = molecules.Select(m => m.NameIn(lang) + "\n" + m.DisplayFormula).ToArray(),
        });
        var modelView = e.Create(ModelViewName, modelArea);
        modelView.Position = new Vector3(ModelViewCentre, 0);
        MoleculeModels.AddView(modelView, ModelViewSize, controller, molecules, Layers.Overlay, 2);

        var close = Ui.IconButton(e, "closeRefPanel", CloseIcon(), new Vector3(7.85f, panelCentre.Y + 4.05f, 0), controller.HideRefPanel, panel);
        close.GameObject.GetComponent<Image>()!.Layer = Layers.Overlay;
        close.GameObject.GetComponent<Image>()!.Order = 5;

        panel.SetActive(false);
        return panel;
    }
}

/// <summary>What is left of the scene when its molecules cannot be read: the way back to the menu.</summary>
internal sealed class BackToMenu : Component
{
    public void GoBackToMenuScreen() => Engine.Scenes.Load(SceneCatalog.Main);
}
