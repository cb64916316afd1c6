using Valence.Host;

namespace Valence.CatchGame;

/// <summary>
/// The compound table of a scene: names, formulas, Relaxed targets and liquid colours by compound id. Filled when
/// the scene is built and only read afterwards (by the catch game's controller and by the molecule maker).
/// </summary>
public class CompoundsData : Component
{
    public int maxNumCompounds;

    /// <summary>Display names, shown as written (not taken from the word table).</summary>
    public string[] compoundNameArray = [];

    /// <summary>Element symbols joined by ",", one per atom: water is "H,H,O".</summary>
    public string[] compoundFormulaArray = [];

    /// <summary>Each compound's formula as it is printed, with subscripts ("CaCl₂"), by compound id.</summary>
    public string[] compoundPrintedArray = [];

    /// <summary>The formulas as chemists write them ("H2O", "Ca(OH)2"), by id: how a made compound is kept in the collection.</summary>
    public string[] compoundWrittenArray = [];

    /// <summary>Relaxed mode: molecules of each compound to make before the next one.</summary>
    public int[] numMoleculesToMake = [];

    /// <summary>The flask's liquid after a molecule of each compound.</summary>
    public Color[] compoundColors = [];
}
