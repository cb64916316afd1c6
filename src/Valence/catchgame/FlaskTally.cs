using Valence.Chemistry;
using System.Text;
using Valence.Host;

namespace Valence.CatchGame;

/// <summary>
/// The count under the flask while a compound is being made: each element of the formula, in the order the formula
/// is written, with the atoms caught against the atoms needed ("H 1/2  O 1/1"), so that a player counts atoms as
/// they play. Empty on the menu, after a game has ended and once every compound is done. Written again only when a
/// count or the compound changes.
/// </summary>
public sealed class FlaskTally : Component
{
    public FlaskScript? flask;
    public GameScript? game;
    public Label? label;

    private readonly int[] shownCaught = new int[ElementSymbols.Count];
    private readonly int[] needed = new int[ElementSymbols.Count];
    private readonly List<int> order = new(ElementSymbols.Count);
    private int shownCompound = int.MinValue;
    private readonly StringBuilder text = new();

    protected override void LateUpdate()
    {
        if (label == null || flask == null || game == null) return;
        var data = game.compData;
        int id = GameScript.currentCompoundID;
        bool making = game.isGameStarted && !game.isGameOver && data != null && id >= 0 && id < data.compoundFormulaArray.Length;
        if (!making)
        {
            if (shownCompound != int.MinValue) label.Text = "";
            shownCompound = int.MinValue;
            return;
        }
        var caught = flask.elementCount;
        if (id == shownCompound && Same(caught)) return;
        if (id != shownCompound) Need(data!.compoundFormulaArray[id]);
        shownCompound = id;
        text.Clear();
        foreach (int el in order)
        {
            int have = el < caught.Count ? caught[el] : 0;
            if (text.Length > 0) text.Append("   ");
            text.Append(ElementSymbols.Written[el]).Append(' ').Append(have).Append('/').Append(needed[el]);
        }
        for (int i = 0; i < shownCaught.Length; i++) shownCaught[i] = i < caught.Count ? caught[i] : 0;
        label.Text = text.ToString();
    }

    private bool Same(List<int> caught)
    {
        for (int i = 0; i < shownCaught.Length; i++)
            if ((i < caught.Count ? caught[i] : 0) != shownCaught[i]) return false;
        return true;
    }

    private void Need(string formula)
    {
        Array.Clear(needed);
        order.Clear();
        foreach (var symbol in formula.Split(','))
        {
            int el = ElementSymbols.IndexOf(symbol);
            if (el < 0) continue;
            if (needed[el]++ == 0) order.Add(el);
        }
        Array.Fill(shownCaught, -1);
    }
}
