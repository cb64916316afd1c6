using System.Text;
using Valence.Chemistry;
using Valence.Host;

namespace Valence.Covalent;

/// <summary>
/// Fills a column of labels with electron configurations, one element per label, once, when its object first
/// starts. Each orbital is written as chemists write it: the shell number and the lower-case orbital letter at full
/// size, the electron count raised and small (oxygen: 1s² 2s² 2p⁴).
/// </summary>
public class ElectronConfigScript : Component
{
    public Label[] configTexts = [];
    public string[] elements = [];
    public string[] configValues = [];

    /// <summary>The orbitals in filling order.</summary>
    public readonly string[] prefixes = Elements.Orbitals;

    private const string SuperscriptDigits = "⁰¹²³⁴⁵⁶⁷⁸⁹";

    protected override void Start()
    {
        for (int i = 0; i < configTexts.Length; i++)
        {
            configTexts[i].Text = elements[i] + " : " + ConfigText(configValues[i]);
        }
    }

    /// <summary>
    /// The orbitals of one line, for "2,2,4" "1s² 2s² 2p⁴". The pieces are the counts of the orbitals in filling
    /// order; a piece that is not a count is kept as it is, and pieces past the last orbital are left out.
    /// </summary>
    public string ConfigText(string values)
    {
        string[] pieces = values.Split(',');
        var text = new StringBuilder();
        for (int j = 0; j < pieces.Length && j < prefixes.Length; j++)
        {
            if (j > 0) text.Append(' ');
            text.Append(prefixes[j]).Append(Superscript(pieces[j]));
        }
        return text.ToString();
    }

    /// <summary>The digits of a count as superscript digits; anything else is kept.</summary>
    public static string Superscript(string count)
    {
        var raised = new StringBuilder(count.Length);
        foreach (char c in count)
        {
            raised.Append(c is >= '0' and <= '9' ? SuperscriptDigits[c - '0'] : c);
        }
        return raised.ToString();
    }
}
