using System.Globalization;
using System.Numerics;
using Valence.Chemistry;
using Valence.Host;
using Valence.Services;

namespace Valence.Content;

/// <summary>
/// The menu's compound list as the player's collection: each compound made at least once (in the catch game or the
/// molecule maker) shows its card bright with a green badge counting how many, the others stay faded, and a line
/// under the cards counts the molecules and equations solved out of those the game holds. The marks are written each
/// time the list opens, so they follow a game just played and a reset.
/// </summary>
public sealed class CollectionMarks : Component
{
    public static readonly Color Faded = new(1, 1, 1, 0.42f);

    /// <summary>The collection's key of each card's compound, by card.</summary>
    public string[] compoundKeys = [];
    public Image[] cards = [];
    public GameObject[] badges = [];
    public Label[] counts = [];
    public Label? summary;

    /// <summary>
    /// The page of compound cards, and the one picture in which the other pages are drawn: the molecules, then the
    /// equations of each level, a chip each, bright with a count badge once made, faded before. One picture keeps the
    /// collection a handful of objects however much content there is.
    /// </summary>
    public GameObject? compoundPage;
    public Image? pageImage;
    public Label? pageButtonText, title;

    /// <summary>What the chips say: the molecules' formulas; the equations' compounds (never their coefficients).</summary>
    public string[] moleculeTexts = [];
    public string[] equationTexts = [];
    public int[] equationLevels = [];

    /// <summary>The size of the area the chips fill (the page picture's size), in world units.</summary>
    public Vector2 pageArea;

    private int page;

    /// <summary>The page shown: 0 the compounds, 1 the molecules, 2 and on the equations of level 1, 2, 3.</summary>
    public int Page => page;

    /// <summary>Whether the molecules' page is shown.</summary>
    public bool ShowsMolecules => page == 1;

    private int PageCount => pageImage == null ? 1 : 2 + ContentFile.Levels;

    /// <summary>The collection's keys of every molecule and every equation the game holds.</summary>
    public string[] moleculeKeys = [];
    public string[] equationKeys = [];

    protected override void OnEnable()
    {
        ShowPage(0);
        Refresh();
    }

    /// <summary>The button under the cards: the next page, and after the last the compounds again.</summary>
    public void TogglePage() => ShowPage((page + 1) % PageCount);

    private void ShowPage(int shown)
    {
        page = shown;
        if (pageButtonText != null) pageButtonText.Text = ShortTitle((page + 1) % PageCount);
        if (title != null) title.Text = Title(page);
        compoundPage?.SetActive(page == 0);
        if (pageImage == null) return;
        pageImage.GameObject.SetActive(page > 0);
        if (page > 0) pageImage.Picture = PagePicture(page);
    }

    /// <summary>The chips of a page other than the compounds': each one's text and how often it was made.</summary>
    public IReadOnlyList<(string Text, int Made)> PageEntries(int p)
    {
        var progress = GameServices.Progress;
        if (p == 1)
            return [.. moleculeKeys.Select((k, i) => (moleculeTexts.ElementAtOrDefault(i) ?? k, progress.MadeCount(k)))];
        return [.. equationKeys.Select((k, i) => (Key: k, i)).Where(x => equationLevels.ElementAtOrDefault(x.i) == p - 1)
            .Select(x => (equationTexts.ElementAtOrDefault(x.i) ?? x.Key, progress.MadeCount(x.Key)))];
    }

    private Picture PagePicture(int p)
    {
        var entries = PageEntries(p);
        int columns = p == 1 ? 6 : 3;
        const float gap = 0.09f;
        int rows = Math.Max(1, (entries.Count + columns - 1) / columns);
        var chip = new Vector2(pageArea.X / columns - gap, MathF.Min(0.85f, pageArea.Y / rows - gap));
        float fontSize = p == 1 ? 0.36f : 0.27f;
        var fill = p == 1 ? Color.FromHex("#E0F2FE") : Color.FromHex("#FEF3C7");
        var edge = p == 1 ? Color.FromHex("#7DD3FC") : Color.FromHex("#FCD34D");
        var shapes = new List<Shape>();
        for (int k = 0; k < entries.Count; k++)
        {
            var (text, made) = entries[k];
            int col = k % columns, row = k / columns;
            var at = new Vector2((col - (columns - 1) / 2f) * (chip.X + gap), pageArea.Y / 2 - row * (chip.Y + gap) - chip.Y / 2);
            float alpha = made > 0 ? 1f : 0.42f;
            shapes.Add(new RectShape(at, chip, fill.WithAlpha(alpha), 0.2f, edge.WithAlpha(alpha), 0.03f));
            float room = chip.X - 0.85f;
            float width = FontMetrics.For(p == 1).Measure(text, fontSize);
            float size = width > room ? fontSize * room / width : fontSize;
            shapes.Add(new TextShape(text, at + new Vector2(-0.3f, 0), size, Theme.PanelText.WithAlpha(made > 0 ? 1f : 0.4f), Bold: p == 1));
            if (made > 0)
            {
                var badge = at + new Vector2(chip.X / 2 - 0.36f, 0);
                shapes.Add(new CircleShape(badge, 0.27f, Theme.Good, Color.FromHex("#15803D"), 0.04f));
                string count = made > 999 ? "999+" : made.ToString(CultureInfo.InvariantCulture);
                shapes.Add(new TextShape(count, badge, count.Length > 2 ? 0.2f : 0.26f, Theme.Text, Bold: true));
            }
        }
        // A name of its own for each drawing, so that a page drawn anew after more play is not the cached old one.
        return new Picture($"collectionPage{p}#{Interlocked.Increment(ref drawings)}", pageArea, [.. shapes]);
    }

    private static int drawings;

    private static string Title(int p) => p switch
    {
        0 => LangData.GetWord("menu_compounds"),
        1 => GameTexts.Get("coll_molecules"),
        _ => GameTexts.Get("coll_equations") + " · " + LevelScreen.LevelName(p - 1),
    };

    private static string ShortTitle(int p) => p < 2 ? Title(p) : GameTexts.Get("coll_equations") + " " + (p - 1).ToString(CultureInfo.InvariantCulture);

    public void Refresh()
    {
        var progress = GameServices.Progress;
        for (int i = 0; i < compoundKeys.Length && i < cards.Length; i++)
        {
            int made = progress.MadeCount(compoundKeys[i]);
            cards[i].Color = made > 0 ? Color.White : Faded;
            if (i < badges.Length) badges[i].SetActive(made > 0);
            if (i < counts.Length) counts[i].Text = made > 999 ? "999+" : made.ToString(CultureInfo.InvariantCulture);
        }
        if (summary != null)
        {
            int molecules = moleculeKeys.Count(k => progress.MadeCount(k) > 0);
            int equations = equationKeys.Count(k => progress.MadeCount(k) > 0);
            summary.Text = $"{GameTexts.Get("coll_molecules")}: {molecules} / {moleculeKeys.Length}     {GameTexts.Get("coll_equations")}: {equations} / {equationKeys.Length}";
        }
    }

    /// <summary>The green badge in a card's top right corner, with the count written in it.</summary>
    public static (GameObject Badge, Label Count) Badge(Engine e, GameObject card, Vector3 at, int order)
    {
        var badge = e.Create("madeBadge", card);
        badge.Position = at;
        badge.Add(new Image { Picture = BadgePicture ??= new Picture("madeBadge", new Vector2(0.62f, 0.62f),
            new CircleShape(Vector2.Zero, 0.29f, Theme.Good, Color.FromHex("#15803D"), 0.04f)), Order = order });
        var count = Ui.Label(e, "madeCount", "", at + new Vector3(0, 0.01f, 0), 20, new Vector2(0.56f, 0.4f), badge, Theme.Text, bold: true, order: order + 1);
        return (badge, count);
    }

    private static Picture? BadgePicture;
}
