/*
 * Builds the molecule-making screen: it lays out the objects and wires them to a
 * MoleculeMakerManager. Build creates the manager first, because the callbacks bind to it, then
 * fills its fields with what the helpers return and only then adds it to the controller object.
 * The build area comes before the element buttons, since every button holds a reference to that
 * area. Positions derive from the shared constants at the top, so the area, slots, buttons,
 * particles and congratulation text move together when AreaCenter or a size changes.
 */
using System.Numerics;
using Valence.CatchGame;
using Valence.Chemistry;
using Valence.Host;
using Valence.Host.Physics;
using Valence.MoleculeMaker;
using Valence.Services;

namespace Valence.Content;

/// <summary>
/// Scene "makemolecule": four target names along the top, the build area with its row of slots in the middle, the
/// nine element buttons under it, the formula panel sliding in at the right, and the clear, restart and back controls.
/// </summary>
public static class MoleculeMakerScene
{
    /// <summary>Tiles the build area holds: two more than the longest formula the table may have.</summary>
    public const int Slots = CompoundsFile.MaxAtoms + 2;

    /// <summary>
    /// One size for tile pictures, tile and button colliders and slot rings, so a tile landing in a
    /// slot covers its ring exactly.
    /// </summary>
    public const float TileDiameter = 0.9f;
    public const float ButtonScale = 1.25f;

    /// <summary>
    /// Left of the screen's middle on purpose: with a width of 11.4 the area spans x = -7.7 to 3.7,
    /// which leaves the right side to the formula panel centred at 6.25.
    /// </summary>
    public static readonly Vector3 AreaCenter = new(-2.0f, 0.7f, 0);
    public static readonly Vector2 AreaSize = new(11.4f, 2.3f);
    /// <summary>
    /// Must stay above TileDiameter or neighbouring tiles overlap; 1.02 against 0.9 leaves a gap of
    /// 0.12. A wider spacing, or more slots, also needs a wider AreaSize, as nothing here shrinks
    /// the row to fit.
    /// </summary>
    public const float SlotSpacing = 1.02f;
    public const float ButtonsY = -2.0f;
    public const float ButtonSpacing = 1.3f;
    public const float BottomY = -3.85f;

    public static readonly Vector3 FormulaShown = new(6.25f, 0.7f, 0);
    /// <summary>
    /// Same height as FormulaShown, so the two positions differ only in x, by 5.95 units.
    /// </summary>
    public static readonly Vector3 FormulaHidden = new(12.2f, 0.7f, 0);

    private static readonly Color AreaFill = new(1, 1, 1, 0.16f);
    private static readonly Color AreaEdge = new(1, 1, 1, 0.55f);
    private static readonly Color SlotRing = new(1, 1, 1, 0.35f);
    private static readonly Color BondLine = Color.FromHex("#F8FAFC");
    private static readonly Color Congrats = Color.FromHex("#FDE047");

    public static void Build(Engine e, GameContent content)
    {
        var table = content.Compounds;

        Ui.Background(e, Theme.BackgroundTop, Color.FromHex("#2A7F6F"));
        Ui.Title(e, LangData.GetWord("menu_molemaker"));

        // ElementButtons looks this object up by its name to attach the typing component, so the
        // name here and the one there must change together.
        var controllerObject = e.Create("moleculeMaker");
        var sound = SoundManager.AddTo(controllerObject);
        // The manager's compound data and the formula panel are both built from the same table.
        var compData = CompoundArt.AddCompoundsData(controllerObject, table);
        var manager = new MoleculeMakerManager { compData = compData };
        SummaryCard.AddKeeper(controllerObject, "maker", "all", ScoreSeconds.TimeTaken, new SummaryCard.Setup(
            () => LangData.GetWord("menu_molemaker"), "summary_compounds", "summary_timetaken", SummaryCard.FormulaOf, AreaCenter,
            manager.RestartScene));

        manager.findObjectsTexts = TargetLabels(e);
        manager.CompoundMakerArea = BuildArea(e);
        // Needs the area built just before: each button script and its keyboard action keep the
        // reference passed here.
        manager.ElementButtons = ElementButtons(e, manager.CompoundMakerArea);

        var particles = e.Create("moleculeParticles");
        particles.Position = AreaCenter;
        manager.moleculeFormParticleFX = particles.Add(new ParticleEffect
        {
            Count = 70,
            Speed = 5f,
            Lifetime = 1.1f,
            Size = 0.12f,
            Gravity = -3f,
            Colors = [Congrats, Theme.Good, Color.White, Theme.Accent, ElementArt.Cpk[1]],
        });
        SceneEffects.CelebrationBurst(e, manager.moleculeFormParticleFX, [Congrats, Color.White], Layers.Front, 5);

        // A faint card where the formula of each molecule made slides in.
        Ui.Panel(e, "formulaPlace", FormulaShown, CompoundArt.FormulaSize + new Vector2(0.3f, 0.3f), fill: new Color(1, 1, 1, 0.08f), order: -5)
            .GetComponent<Image>()!.Layer = Layers.World;
        manager.FormulaCompoundSprite = FormulaPanel.Build(e, "formulaPanel", FormulaShown, FormulaHidden, table);

        Ui.ClearButton(e, LangData.GetWord("game_cleartext"), () =>
        {
            sound.PlaySFX(SoundManager.SFX_CLICK);
            manager.clearAddedElements();
        });

        // The restart takes the check button's place: this game checks each tile as it lands.
        var restart = Ui.Button(e, "restartButton", LangData.GetWord("game_restarttext"), Ui.CheckAt, Ui.ActionSize, () =>
        {
            sound.PlaySFX(SoundManager.SFX_CLICK);
            manager.RestartScene();
        }, fontPx: Ui.ActionPx);
        // The manager gets the button's game object, not the button component.
        manager.RestartButton = restart.GameObject;

        // Starts empty and is centred under the build area rather than under the screen's middle.
        manager.CongratsText = Ui.Label(e, "congratsText", "", new Vector3(AreaCenter.X, BottomY, 0), 48, new Vector2(11, 1.2f),
            color: Congrats, bold: true);
        manager.CongratsText.Shadow = Theme.TextShadow;

        Ui.BackButton(e, manager.GoBackToMenuScreen);

        controllerObject.Add(manager);

        // While the card is open no tile can be taken from its button.
        var howTo = HowToCard.Build(e, HowToCard.Maker, held =>
        {
            // Reads the manager's array when the card calls back, not when the scene is built;
            // held true disables the button scripts, held false enables them again.
            foreach (var button in manager.ElementButtons) button.Enabled = !held;
        }, sound);
        howTo.openOnFirstVisit = true;
        Ui.HelpButton(e, () => howTo.Open());
        // The back key has two outcomes: it closes the how-to card if that is open, passing goOn
        // as false, and otherwise leaves for the menu.
        BackKey.AddTo(controllerObject)
            .Closes(howTo.card!, () => howTo.Close(goOn: false))
            .Otherwise(manager.GoBackToMenuScreen);
    }

    private static Label[] TargetLabels(Engine e)
    {
        var labels = new Label[4];
        var cardSize = new Vector2(3.95f, 1.0f);
        for (int i = 0; i < labels.Length; i++)
        {
            // Centres four cards around x = 0: i = 0 to 3 gives -6.15, -2.05, 2.05 and 6.15. The
            // step of 4.1 exceeds the card width of 3.95, leaving 0.15 between cards.
            var at = new Vector3((i - 1.5f) * 4.1f, 3.2f, 0);
            var card = Ui.Panel(e, "target" + i, at, cardSize, order: 0);
            // the name keeps clear of the card's edges; a long one goes on one line a little smaller rather than on two
            labels[i] = Ui.Label(e, "targetLabel" + i, "", at, 26, cardSize - new Vector2(0.3f, 0.3f), card, Theme.PanelText, bold: true);
        }
        return labels;
    }

    private static CompoundMakerScript BuildArea(Engine e)
    {
        var area = e.Create("buildArea");
        area.Position = AreaCenter;
        area.Add(new SpriteRenderer
        {
            Picture = new Picture("buildArea", AreaSize, new RectShape(Vector2.Zero, AreaSize, AreaFill, 0.25f, AreaEdge, 0.04f)),
            Layer = Layers.World,
        });
        // The trigger has the same size as the drawn panel, so the zone matches what the player
        // sees.
        area.Add(new BoxCollider { IsTrigger = true, Size = AreaSize });
        // Order 3 draws the bond lines over the slot rings, which have order 1 in the same layer.
        area.Add(new LineRenderer { Layer = Layers.World, Order = 3, Width = 0.1f, Color = BondLine });

        var ring = new Picture("slot", new Vector2(TileDiameter, TileDiameter), new RingShape(Vector2.Zero, TileDiameter * 0.42f, TileDiameter * 0.5f, SlotRing));
        var slots = new List<GameObject>(Slots + 1);
        for (int k = 0; k <= Slots; k++)
        {
            // Slot 0 is where the row starts; tiles go to slots 1 and on.
            var slot = e.Create("slot" + k, area);
            // Centres slots 1 to Slots on the area, with slot 0 one step further left. With 10
            // slots, for instance, slot 1 sits at -4.59, slot 10 at 4.59 and slot 0 at -5.61.
            slot.LocalPosition = new Vector3((k - (Slots + 1) / 2f) * SlotSpacing, 0, 0);
            if (k > 0)
            {
                slot.Add(new SpriteRenderer { Picture = ring, Layer = Layers.World, Order = 1 });
            }
            slots.Add(slot);
        }
        return area.Add(new CompoundMakerScript { moleculePosArray = slots });
    }

    private static ElementCreatorButtonScript[] ElementButtons(Engine e, CompoundMakerScript area)
    {
        var balls = ElementArt.Balls(TileDiameter);
        // One template shared by all nine buttons. Its renderer has no picture yet, and the Front
        // layer keeps a tile above the area and buttons, which are in World.
        var tile = new Template("elementTile", en =>
        {
            var t = en.Create("elementTile");
            t.Add(new SpriteRenderer { Layer = Layers.Front, Order = 2 });
            t.Add(new CombineElementScript());
            t.Add(new CircleCollider { Radius = TileDiameter / 2 });
            return t;
        });
        var plate = new Picture("elementButtonPlate", new Vector2(1.25f, 1.25f),
            new CircleShape(Vector2.Zero, 0.6f, new Color(1, 1, 1, 0.22f), new Color(1, 1, 1, 0.6f), 0.03f));
        var buttons = new ElementCreatorButtonScript[9];
        for (int i = 0; i < buttons.Length; i++)
        {
            var go = e.Create("elementButton" + i);
            // Button 4 sits at the area's centre; the row runs from x = -7.2 to 3.2. A scaled
            // button is 0.9 * 1.25 = 1.125 wide, so the spacing of 1.3 keeps neighbours apart.
            go.Position = new Vector3(AreaCenter.X + (i - 4) * ButtonSpacing, ButtonsY, 0);
            go.LocalScale = new Vector3(ButtonScale, ButtonScale, 1);
            go.Add(new SpriteRenderer { Layer = Layers.World, Order = 2 });
            go.Add(new CircleCollider { Radius = TileDiameter / 2 });
            var back = e.Create("plate", go);
            // Cancels the parent's scale, so the plate keeps its own size: a circle 1.2 across,
            // just wider than the 1.125 ball drawn over it.
            back.LocalScale = new Vector3(1 / ButtonScale, 1 / ButtonScale, 1);
            back.Add(new SpriteRenderer { Picture = plate, Layer = Layers.World, Order = 1 });
            var script = buttons[i] = go.Add(new ElementCreatorButtonScript
            {
                elementDragTemplate = tile,
                elementSprites = balls,
                compoundScript = area,
            });
            // The keyboard presses a button straight into the build area; the first one is where the focus starts.
            go.Add(new Focusable { Activate = script.AddToBuildArea, IsMainControl = i == 0, AreaOf = () => Rect.FromCenter(go.Position2, new Vector2(TileDiameter, TileDiameter) * ButtonScale) });
        }
        e.Find("moleculeMaker")?.Add(new ElementTyping { buttons = buttons });
        return buttons;
    }
}
