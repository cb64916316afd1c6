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

    /// <summary>The page of compound cards and the page of molecule chips, one shown at a time; the button between them.</summary>
    public GameObject? compoundPage, moleculePage;
    public Label? pageButtonText, title;
    public Image[] moleculeChips = [];
    public GameObject[] moleculeBadges = [];
    public Label[] moleculeCounts = [];
    public Label[] moleculeFormulas = [];

    /// <summary>Whether the molecules' page is shown.</summary>
    public bool ShowsMolecules => moleculePage is { ActiveSelf: true };

    /// <summary>The collection's keys of every molecule and every equation the game holds.</summary>
    public string[] moleculeKeys = [];
    public string[] equationKeys = [];

    protected override void OnEnable()
    {
        ShowPage(molecules: false);
        Refresh();
    }

    /// <summary>The button under the cards: the molecules' page, or back to the compounds.</summary>
    public void TogglePage() => ShowPage(!ShowsMolecules);

    private void ShowPage(bool molecules)
    {
        if (moleculePage == null) return;
        compoundPage?.SetActive(!molecules);
        moleculePage.SetActive(molecules);
        if (pageButtonText != null) pageButtonText.Text = molecules ? LangData.GetWord("menu_compounds") : GameTexts.Get("coll_molecules");
        if (title != null) title.Text = molecules ? GameTexts.Get("coll_molecules") : LangData.GetWord("menu_compounds");
    }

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
        for (int i = 0; i < moleculeKeys.Length && i < moleculeChips.Length; i++)
        {
            int made = progress.MadeCount(moleculeKeys[i]);
            moleculeChips[i].Color = made > 0 ? Color.White : Faded;
            if (i < moleculeFormulas.Length) moleculeFormulas[i].Color = made > 0 ? Theme.PanelText : Theme.PanelText.WithAlpha(0.4f);
            moleculeBadges[i].SetActive(made > 0);
            moleculeCounts[i].Text = made > 999 ? "999+" : made.ToString(CultureInfo.InvariantCulture);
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
