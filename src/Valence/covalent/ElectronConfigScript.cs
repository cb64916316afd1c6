using Valence.Host;

namespace Valence.Covalent;

/// <summary>
/// Fills a column of labels with electron configurations, one element per label, once, when its object first
/// starts. Shell numbers and electron counts are written in the small size beside full-size orbital letters.
/// </summary>
public class ElectronConfigScript : Component
{
    public Label[] configTexts = [];
    public string[] elements = [];
    public string[] configValues = [];

    public readonly string[] prefixes =
    [
        "<size=10>1</size>S",
        "<size=10>2</size>S",
        "<size=10>2</size>P",
        "<size=10>3</size>S",
        "<size=10>3</size>P",
        "<size=10>4</size>S",
        "<size=10>3</size>D",
        "<size=10>4</size>P",
        "<size=10>5</size>S",
        "<size=10>4</size>D",
        "<size=10>5</size>P",
    ];

    protected override void Start()
    {
        for (int i = 0; i < configTexts.Length; i++)
        {
            configTexts[i].Text = elements[i] + " : " + ConfigText(configValues[i]);
        }
    }

    /// <summary>The orbitals of one line: for "2,2,4" the 1S, 2S and 2P labels each followed by its small count.</summary>
    public string ConfigText(string values)
    {
        string[] pieces = values.Split(',');
        string text = "";
        for (int j = 0; j < pieces.Length; j++)
        {
            text += prefixes[j] + "<size=10>" + pieces[j] + "</size>  ";
        }
        return text;
    }
}
