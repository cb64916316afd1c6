namespace Valence.CatchGame;

/// <summary>
/// The 13 element symbols the catch game and the molecule maker know, in element-index order
/// (H 0, O 1, N 2, NA 3, CL 4, C 5, S 6, CA 7, CU 8, P 9, SI 10, MG 11, K 12). Counts of elements and
/// arrays of element pictures are ordered by this index.
/// </summary>
public static class ElementSymbols
{
    public const int Count = 13;

    public static readonly string[] All = ["H", "O", "N", "NA", "CL", "C", "S", "CA", "CU", "P", "SI", "MG", "K"];

    /// <summary>The symbol as chemists write it (Na, Cl, ...), by element index.</summary>
    public static readonly string[] Written = ["H", "O", "N", "Na", "Cl", "C", "S", "Ca", "Cu", "P", "Si", "Mg", "K"];

    /// <summary>The element's English name, by element index.</summary>
    public static readonly string[] Names =
        ["Hydrogen", "Oxygen", "Nitrogen", "Sodium", "Chlorine", "Carbon", "Sulphur", "Calcium", "Copper", "Phosphorus", "Silicon", "Magnesium", "Potassium"];

    /// <summary>Element index of a symbol, or −1 for anything that is not one of the 13.</summary>
    public static int IndexOf(string symbol)
    {
        for (int i = 0; i < All.Length; i++)
        {
            if (string.Equals(All[i], symbol, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>A fresh symbol-to-index map with the 13 entries.</summary>
    public static Dictionary<string, int> BuildIndex()
    {
        var map = new Dictionary<string, int>(Count, StringComparer.Ordinal);
        for (int i = 0; i < All.Length; i++) map.Add(All[i], i);
        return map;
    }
}
