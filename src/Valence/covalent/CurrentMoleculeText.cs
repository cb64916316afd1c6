using Valence.Host;

namespace Valence.Covalent;

/// <summary>
/// Shows a text of the current molecule (its formula, for example) in a label each time its object is shown;
/// the reference panel uses it for the molecule it describes.
/// </summary>
public class CurrentMoleculeText : Component
{
    public CovalentGameScript controller = null!;
    public Label label = null!;
    public string[] texts = [];

    protected override void OnEnable()
    {
        if (controller.MoleculeOrder.Count > 0)
        {
            label.Text = texts[controller.CurrentMolecule];
        }
    }
}
