using System.Globalization;
using Valence.Host;
using Valence.Services;

namespace Valence.Equations;

/// <summary>
/// The atom tally under the equation card: for each element of the shown equation its atoms on the left and on the
/// right for the coefficients set now ("H 4 | 2"), each pair marked once it is equal. Under it, after a check whose
/// coefficients balance but share a factor, one line says so, until a coefficient changes. The settings panel's
/// switch hides the tally; the line still comes after such a check, since it is the answer to the check.
/// </summary>
public class EquationTally : Component
{
    public EqnBalanceManager manager = null!;
    /// <summary>One chip per element, as many as the longest equation needs; unused ones are hidden.</summary>
    public GameObject[] chips = [];
    public Label[] chipTexts = [];
    public SpriteRenderer[] chipBacks = [];
    public Picture equalChip = null!;
    public Picture unequalChip = null!;
    public Color equalInk = Color.Black;
    public Color unequalInk = Color.Black;
    public Label note = null!;
    /// <summary>Where the chips' row is centred, across.</summary>
    public float rowCentreX;
    public float chipWidth = 2.0f;
    public float chipGap = 0.16f;

    private EquationScript? shownEquation;
    private int shownValues = -1;
    private bool shownVisible = true;
    private bool notSmallest;

    /// <summary>The tally is shown (the switch is on and an equation waits for its coefficients).</summary>
    internal bool Showing => shownVisible;

    /// <summary>The chips' texts now shown, left to right.</summary>
    internal IEnumerable<string> ChipTexts => chips.Where(c => c.ActiveSelf).Select((_, i) => chipTexts[i].Text);

    /// <summary>The equal-or-not mark of each chip shown, left to right.</summary>
    internal IEnumerable<bool> ChipsEqual => chips.Where(c => c.ActiveSelf).Select((_, i) => chipBacks[i].Picture == equalChip);

    protected override void Start()
    {
        note.Text = "";
        Refresh(force: true);
    }

    protected override void Update() => Refresh(force: false);

    /// <summary>The last check balanced every element with coefficients that are not the smallest.</summary>
    public void ShowNotSmallest()
    {
        notSmallest = true;
        note.Text = GameTexts.Get("eqn_notsmallest");
    }

    private void Refresh(bool force)
    {
        var equation = manager.CurrentEquation;
        bool waiting = equation != null && !manager.IsFinished && manager.checkButton is { ActiveSelf: true };
        bool visible = waiting && GameData.IsTallyOn();
        int values = equation == null ? 0 : ValuesKey(equation);
        if (!force && visible == shownVisible && ReferenceEquals(equation, shownEquation) && values == shownValues)
        {
            return;
        }
        if (notSmallest && (!ReferenceEquals(equation, shownEquation) || values != shownValues || !waiting))
        {
            notSmallest = false;
            note.Text = "";
        }
        shownEquation = equation;
        shownValues = values;
        shownVisible = visible;

        var tally = visible ? equation!.Tally() : [];
        int n = Math.Min(tally.Count, chips.Length);
        float width = n * chipWidth + (n - 1) * chipGap;
        for (int i = 0; i < chips.Length; i++)
        {
            bool used = i < n;
            chips[i].SetActive(used);
            if (!used) continue;
            var (element, left, right) = tally[i];
            bool equal = left == right;
            chipTexts[i].Text = element + " " + left.ToString(CultureInfo.InvariantCulture) + " | " + right.ToString(CultureInfo.InvariantCulture)
                + (equal ? " ✓" : "");
            chipTexts[i].Color = equal ? equalInk : unequalInk;
            chipBacks[i].Picture = equal ? equalChip : unequalChip;
            var p = chips[i].LocalPosition;
            chips[i].LocalPosition = new System.Numerics.Vector3(rowCentreX - width / 2 + chipWidth / 2 + i * (chipWidth + chipGap), p.Y, p.Z);
        }
    }

    /// <summary>The pickers' values folded into one number, to notice a change without building the tally.</summary>
    private static int ValuesKey(EquationScript equation)
    {
        int key = 17;
        foreach (var prefix in equation.prefixes)
        {
            key = key * 31 + prefix.value;
        }
        return key;
    }
}
