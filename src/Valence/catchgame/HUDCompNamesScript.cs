using Valence.Host;

namespace Valence.CatchGame;

/// <summary>Writes a list of names into a row of labels (the compound list's names).</summary>
public class HUDCompNamesScript : Component
{
    /// <summary>The labels, in order.</summary>
    public Label[] hudTextArray = [];

    /// <summary>When set, its compound names are written into the labels when the scene starts.</summary>
    public CompoundsData? compData;

    /// <summary>Number of labels, counted when the scene starts.</summary>
    public int numOfTexts;

    /// <summary>A copy of the last names given.</summary>
    public string[] nameArray = [];

    protected override void Start()
    {
        numOfTexts = hudTextArray.Length;
        if (compData != null)
        {
            InitNameArray(compData.compoundNameArray);
        }
    }

    /// <summary>Takes the labels (built after the scene's start), and writes the names into them.</summary>
    public void Show(Label[] labels)
    {
        hudTextArray = labels;
        numOfTexts = labels.Length;
        if (compData != null) InitNameArray(compData.compoundNameArray);
    }

    /// <summary>Label i shows name i, for every label; extra names are kept but not shown.</summary>
    public void InitNameArray(string[] compArray)
    {
        nameArray = (string[])compArray.Clone();
        for (int i = 0; i < numOfTexts; i++)
        {
            hudTextArray[i].Text = nameArray[i];
        }
    }
}
