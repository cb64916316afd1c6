using System.Globalization;
using System.Numerics;
using Valence.Chemistry;
using Valence.Equations;
using Valence.Host;
using Valence.Services;

namespace Valence.Content;

/// <summary>
/// Scene "equationbalance": the equation balancing game. Every equation of content/data/equations.json becomes a card
/// with its formulas, a coefficient picker before every compound, "+" between compounds and the reaction arrow; the
/// cards wait hidden at their resting place until the controller slides them in. The equations come checked (a file
/// that breaks a rule is refused at start, before a window opens).
/// </summary>
public static class EquationScene
{
    /// <summary>Where an equation rests: the middle of the screen, a little above the centre.</summary>
    public static readonly Vector3 EquationRest = new(0, 0.25f, 0);

    /// <summary>The widest an equation's card may be, with a margin on both sides of the screen.</summary>
    public const float MaxCardWidth = 17.0f;

    public static readonly Color CheckColor = Ui.CheckColor;
    public static readonly Color NextColor = Theme.Good;

    /// <summary>Builds the scene with the content's equations.</summary>
    /// <summary>Builds the game of one level (1 to 3), or of every entry when <paramref name="level"/> is null.</summary>
    public static void Build(Engine e, GameContent content, int? level = null)
    {
        Ui.Background(e);
        Ui.Title(e, LangData.GetWord("game_eqntitle"));

        var entries = level is { } only ? [.. content.Equations.Where(q => q.Level == only)] : content.Equations;

        var managerObject = e.Create("EqnBalanceManager");
        var sound = SoundManager.AddTo(managerObject);
        var manager = new EqnBalanceManager
        {
            whiteColor = CheckColor,
            nextBtnColor = NextColor,
            equationKeys = [.. entries.Select(q => ProgressStore.EquationItem(q.Id))],
        };
        string levelName = level is { } lv ? LevelScreen.LevelName(lv) : "";
        SummaryCard.AddKeeper(managerObject, "equations", level?.ToString(CultureInfo.InvariantCulture) ?? "all", ScoreSeconds.TimeLeft, new SummaryCard.Setup(
            () => SummaryCard.TitleOf("game_eqntitle", levelName), "summary_checks", "summary_timeleft", null, EquationRest + new Vector3(0, -0.4f, 0),
            () => e.Scenes.Reload()));

        Ui.BackButton(e, manager.GoBackToMenuScreen);

        var timer = Ui.Clock(e);
        var status = Ui.Label(e, "eqnStatusText", LangData.GetWord("game_eqnstatus"), new Vector3(0, 2.6f, 0), 44, new Vector2(14, 0.95f), bold: true);
        status.Shadow = Theme.TextShadow;
        var mark = Ui.Label(e, "eqnStatusMark", "", status.GameObject.Position, 48, new Vector2(0.9f, 0.95f), bold: true);
        mark.Shadow = Theme.TextShadow;
        var marker = managerObject.Add(new StatusMark { status = status, mark = mark });
        manager.statusShown = marker.Show;

        var check = Ui.CheckButton(e, LangData.GetWord("game_eqnbtncheck"), manager.CheckCurrentEqnStatus);
        check.IsMainControl = true;
        var checkImage = check.GameObject.GetComponent<Image>()!;

        var particles = e.Create("winParticles");
        particles.Position = EquationRest + new Vector3(0, 0.4f, 0);
        var burst = particles.Add(new ParticleEffect
        {
            Count = 60,
            Speed = 5f,
            Lifetime = 1.1f,
            Size = 0.11f,
            Colors = [Theme.Good, Theme.Secondary, Theme.Accent, Color.FromHex("#F472B6"), Color.White],
        });
        SceneEffects.CelebrationBurst(e, burst, [Color.FromHex("#FDE047"), Color.White], Layers.Front, 5);

        var numbers = EquationArt.Numbers();
        manager.BuildsEquations(entries.Count, i => BuildEquation(e, entries[i], numbers));
        manager.eqnStatusText = status;
        manager.buttonText = check.GameObject.Find("checkButtonText")!.GetComponent<Label>();
        manager.checkButton = check.GameObject;
        manager.checkBtnImage = checkImage;
        manager.gameTimerText = timer;
        manager.winParticles = burst;
        manager.tally = BuildTally(e, manager, entries);
        managerObject.Add(manager);

        var howTo = HowToCard.Build(e, HowToCard.Equations, manager.Hold, sound);
        howTo.openOnFirstVisit = true;
        Ui.HelpButton(e, () => howTo.Open());
        BackKey.AddTo(managerObject)
            .Closes(howTo.card!, () => howTo.Close(goOn: false))
            .Otherwise(manager.GoBackToMenuScreen);
    }

    /// <summary>Where the atom tally's chips sit, under the card; the line about the smallest numbers goes under them.</summary>
    public const float TallyY = -1.3f, TallyNoteY = -1.87f;

    private static readonly Color TallyEqualFill = Color.FromHex("#DCFCE7"), TallyEqualEdge = Color.FromHex("#16A34A");
    private static readonly Color TallyOffFill = Color.FromHex("#F1F5F9"), TallyOffEdge = Color.FromHex("#94A3B8");

    /// <summary>The atom tally: one chip per element of the longest equation, and the note line under them.</summary>
    private static EquationTally BuildTally(Engine e, EqnBalanceManager manager, IReadOnlyList<EquationEntry> entries)
    {
        int most = entries.Select(en => Enumerable.Range(0, en.CompoundCount).SelectMany(i => en.Compound(i).Atoms.Keys).Distinct().Count())
            .DefaultIfEmpty(1).Max();
        var chipSize = new Vector2(2.0f, 0.56f);
        var equal = new Picture("tallyEqual", chipSize, new RectShape(Vector2.Zero, chipSize, TallyEqualFill, 0.5f, TallyEqualEdge, 0.04f));
        var unequal = new Picture("tallyUnequal", chipSize, new RectShape(Vector2.Zero, chipSize, TallyOffFill, 0.5f, TallyOffEdge, 0.03f));
        var root = e.Create("equationTally");
        root.Position = new Vector3(0, TallyY, 0);
        var chips = new GameObject[most];
        var texts = new Label[most];
        var backs = new SpriteRenderer[most];
        for (int i = 0; i < most; i++)
        {
            chips[i] = e.Create("tallyChip" + i, root);
            chips[i].LocalPosition = Vector3.Zero;
            backs[i] = chips[i].Add(new Image { Picture = unequal, Order = 1 });
            texts[i] = Ui.Label(e, "tallyText" + i, "", new Vector3(0, TallyY, 0), 24, new Vector2(chipSize.X - 0.2f, chipSize.Y - 0.08f),
                chips[i], EquationArt.Ink, bold: true, order: 2);
        }
        var note = Ui.Label(e, "tallyNote", "", new Vector3(0, TallyNoteY, 0), 26, new Vector2(15.5f, 0.5f), root, bold: true);
        note.Color = Color.FromHex("#FDE68A");
        note.Shadow = Theme.TextShadow;
        // The chips come up once the first equation has slid in: made while it slides.
        e.ShowsLater(root);
        e.ShowsLater("tallyEqual", equal);
        if (most > 0) e.WritesLater(texts[0], "H 4 | 2 ✓");
        e.WritesLater(note, GameTexts.Get("eqn_notsmallest"));
        return root.Add(new EquationTally
        {
            manager = manager,
            chips = chips,
            chipTexts = texts,
            chipBacks = backs,
            equalChip = equal,
            unequalChip = unequal,
            equalInk = Color.FromHex("#166534"),
            unequalInk = EquationArt.Ink,
            note = note,
            chipWidth = chipSize.X,
        });
    }

    /// <summary>One equation's card, hidden at its resting place, shrunk to fit the screen when it is long.</summary>
    public static EquationScript BuildEquation(Engine e, EquationEntry entry, Picture[] numbers)
    {
        var root = e.Create("equation " + entry.Id);
        root.Position = EquationRest;
        var parts = EquationArt.Layout(entry, out var rowWidth);
        float cardWidth = rowWidth + 2 * EquationArt.CardPadding;
        if (cardWidth > MaxCardWidth)
        {
            root.LocalScale = new Vector3(MaxCardWidth / cardWidth);
        }

        root.Add(new SpriteRenderer { Picture = EquationArt.EquationCard(entry, parts, cardWidth), Layer = Layers.World, Order = 0 });

        var hint = EquationArt.HintArrow();
        var box = EquationArt.PickerBox();
        var pickers = new List<CompoundPrefixScript>();
        foreach (var part in parts)
        {
            if (part.Kind == EquationArt.PartKind.Picker)
            {
                pickers.Add(BuildPicker(e, root, part, box, numbers, hint));
            }
        }

        var script = root.Add(new EquationScript
        {
            prefixes = [.. pickers],
            prefixCorrectValues = [.. entry.Coefficients],
            compoundAtoms = Enumerable.Range(0, entry.CompoundCount).Select(i => entry.Compound(i).Atoms).ToArray(),
            reactantCount = entry.Reactants.Count,
        });
        root.SetActive(false);
        return script;
    }

    private static CompoundPrefixScript BuildPicker(Engine e, GameObject root, EquationArt.Part part, Picture box, Picture[] numbers, Picture hint)
    {
        var go = e.Create("picker " + part.Compound, root);
        go.LocalPosition = new Vector3(part.X, 0, 0);
        // The box first: it is the picker's own picture, and the number is drawn over it.
        go.Add(new SpriteRenderer { Picture = box, Layer = Layers.World, Order = 1 });
        var numberRdr = go.Add(new SpriteRenderer { Layer = Layers.World, Order = 2 });

        var arrow = e.Create("tutorialArrow " + part.Compound, root);
        arrow.LocalPosition = new Vector3(part.X, EquationArt.PickerSize.Y / 2 + 0.5f, 0);
        arrow.Add(new SpriteRenderer { Picture = hint, Layer = Layers.Front, Order = 5 });

        var picker = go.Add(new CompoundPrefixScript
        {
            numSprites = numbers,
            numSpriteRdr = numberRdr,
            tutorialArrow = arrow,
        });
        // The keyboard sets a focused picker with Up, Down or a digit; Enter on it checks the equation.
        go.Add(new Focusable
        {
            OnKey = picker.TakeKey,
            Activate = () => e.FindComponent<EqnBalanceManager>()?.CheckCurrentEqnStatus(),
            CanFocus = () => picker.isEnabled,
        });
        return picker;
    }
}

/// <summary>
/// Marks the equation game's status line as right or wrong: "Correct" green with a ✓ before it, "Wrong !!" red with
/// a ✗, so that the colour is not the only sign; every other line is white with no mark. The words stay as the word
/// table has them; the mark is a label of its own just left of the words.
/// </summary>
public sealed class StatusMark : Component
{
    public Label? status;
    public Label? mark;

    public void Show(string key)
    {
        if (status is null || mark is null) return;
        (string sign, Color colour) = key switch
        {
            "game_eqnstatcorrect" => ("✓", Theme.RightText),
            "game_eqnstatwrong" => ("✗", Theme.WrongText),
            _ => ("", Theme.Text),
        };
        status.Color = colour;
        mark.Color = colour;
        mark.Text = sign;
        if (sign.Length == 0) return;
        float widthPx = Math.Min(FontMetrics.For(status.Bold).Measure(status.Text, status.FontSize), status.BoxSize.X * Camera.PixelsPerUnit);
        var at = status.GameObject.Position;
        mark.GameObject.Position = new System.Numerics.Vector3(at.X - widthPx / Camera.PixelsPerUnit / 2 - 0.5f, at.Y, at.Z);
    }
}
