using Valence.Host;

namespace Valence.MoleculeMaker;

/// <summary>The marker on every element tile: its element and whether it is over the build area.</summary>
public class CombineElementScript : Component
{
    /// <summary>The tile's element symbol; set when the tile is created.</summary>
    public string elementID = "H";

    /// <summary>The tile is inside the build area's trigger area.</summary>
    public bool isCollidingWithArea;
}
