using Valence.Chemistry;

namespace Valence.MoleculeMaker;

// The fixed content of the molecule maker: eight sets of four target compounds, each with the nine
// element symbols its buttons offer, and the pure steps that work on them (the button shuffle, the
// count of a formula, the comparison with the targets, and the check of the sets against the table).
public partial class MoleculeMakerManager
{
    /// <summary>Number of element kinds; the length of every count list.</summary>
    internal const int ElementKinds = ElementSymbols.Count;

    /// <summary>The element symbols in element-index order (the catch game's view of the element table).</summary>
    internal static readonly string[] elementSymbols = ElementSymbols.All;

    /// <summary>Compound ids of the four targets of every set, in label order.</summary>
    internal static readonly int[][] targetSets =
    [
        [0, 1, 2, 3],
        [4, 5, 6, 7],
        [8, 9, 2, 5],
        [2, 7, 9, 5],
        [6, 0, 8, 4],
        [10, 7, 12, 4],
        [11, 13, 1, 15],
        [17, 16, 18, 8],
    ];

    /// <summary>The nine button symbols of every set before shuffling, positions 0 to 8.</summary>
    internal static readonly string[][] buttonSets =
    [
        ["H", "O", "N", "NA", "CL", "C", "CA", "CU", "S"],
        ["H", "O", "N", "NA", "CL", "C", "CA", "CU", "S"],
        ["H", "O", "N", "NA", "CL", "C", "CA", "CU", "S"],
        ["H", "O", "N", "NA", "CL", "C", "CA", "CU", "S"],
        ["H", "O", "N", "NA", "CL", "C", "CA", "CU", "S"],
        ["H", "O", "N", "NA", "CL", "C", "MG", "CU", "S"],
        ["H", "O", "N", "NA", "CL", "C", "CA", "SI", "S"],
        ["H", "O", "N", "P", "CL", "C", "CA", "K", "S"],
    ];

    internal static Dictionary<string, int> BuildElementsIndex() => ElementSymbols.BuildIndex();

    /// <summary>
    /// Shuffles the button symbols in place. Entry i swaps with an entry drawn over [i + 1, n − 1);
    /// the last step draws from an empty range, which gives n − 1, so the last two entries always
    /// swap and the symbol that starts last ends on the second-last button.
    /// </summary>
    /// <param name="range">The shared integer draw over [min, max), giving min for an empty range.</param>
    internal static void ShuffleButtonSymbols(string[] symbols, Func<int, int, int> range)
    {
        int n = symbols.Length;
        for (int i = 0; i < n - 1; i++)
        {
            int b = range(i + 1, n - 1);
            (symbols[i], symbols[b]) = (symbols[b], symbols[i]);
        }
    }

    /// <summary>Counts a formula string per element index into <paramref name="counts"/> (cleared first).</summary>
    internal static void CountFormula(string formula, IReadOnlyDictionary<string, int> elementsIndex, int[] counts)
    {
        Array.Clear(counts);
        foreach (string symbol in formula.Split(','))
        {
            counts[elementsIndex[symbol]] += 1;
        }
    }

    /// <summary>
    /// Compares the settled counts with each target in label order and returns the first target whose
    /// formula they equal, or −1. An excess of an element ends the comparison with that target early.
    /// </summary>
    internal static int FindFirstMatch(
        IReadOnlyList<int> elementCount,
        IReadOnlyList<string> targetNames,
        IReadOnlyList<string> targetFormulas,
        IReadOnlyDictionary<string, int> elementsIndex,
        Action<string> log)
    {
        var required = new int[ElementKinds];
        for (int k = 0; k < targetFormulas.Count; k++)
        {
            log("Check for Compound : " + targetNames[k]);
            CountFormula(targetFormulas[k], elementsIndex, required);
            for (int i = 0; i < ElementKinds; i++)
            {
                log("elementsInCompund[" + i + "] = " + required[i]);
            }

            bool matches = true;
            for (int j = 0; j < ElementKinds; j++)
            {
                if (elementCount[j] == required[j])
                {
                    continue;
                }
                log("elementsInCompund[" + j + "] = " + required[j]);
                log("elementCount[" + j + "] = " + elementCount[j]);
                matches = false;
                if (elementCount[j] > required[j])
                {
                    log("Too much elements");
                    log("Bad Combo");
                    break;
                }
            }
            if (matches)
            {
                return k;
            }
        }
        return -1;
    }

    /// <summary>
    /// Checks every target set against the compound table: each target id must have a name and a
    /// formula, and the formula must be made only of the symbols on that set's buttons.
    /// Returns one line naming the file, the entry and the field, or null when all sets can be played.
    /// </summary>
    internal static string? CheckTargetSets(
        string fileName, int maxNumCompounds, IReadOnlyList<string?> names, IReadOnlyList<string?> formulas)
    {
        for (int r = 0; r < targetSets.Length; r++)
        {
            string? line = CheckTargetSet(r, fileName, maxNumCompounds, names, formulas);
            if (line != null)
            {
                return line;
            }
        }
        return null;
    }

    /// <summary>Checks one target set as <see cref="CheckTargetSets"/> does; null when it can be played.</summary>
    internal static string? CheckTargetSet(
        int r, string fileName, int maxNumCompounds, IReadOnlyList<string?> names, IReadOnlyList<string?> formulas)
    {
        foreach (int id in targetSets[r])
        {
            if (id >= maxNumCompounds || id >= names.Count || id >= formulas.Count)
            {
                return $"{fileName}: compound {id}: missing; molecule maker set {r} needs it ({maxNumCompounds} compounds in the table)";
            }
            if (string.IsNullOrWhiteSpace(names[id]))
            {
                return $"{fileName}: compound {id}, field \"name\": empty; molecule maker set {r} shows it";
            }
            string? formula = formulas[id];
            if (string.IsNullOrEmpty(formula))
            {
                return $"{fileName}: compound {id}, field \"formula\": empty; molecule maker set {r} needs it";
            }
            foreach (string symbol in formula.Split(','))
            {
                if (Array.IndexOf(buttonSets[r], symbol) < 0)
                {
                    string what = symbol.Length == 0 ? "an empty symbol" : $"\"{symbol}\"";
                    return $"{fileName}: compound {id}, field \"formula\": {what} is not on the buttons of molecule maker set {r} ({string.Join(" ", buttonSets[r])})";
                }
            }
        }
        return null;
    }
}
