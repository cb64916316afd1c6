namespace Valence.Covalent;

/// <summary>
/// A molecule's bonds as a graph: atoms labelled by element, edges by bond order. Two drawings are the same
/// molecule exactly when one graph can be turned into the other by renumbering atoms of the same element.
/// </summary>
public sealed class BondGraph
{
    private readonly int[] elements;
    private readonly int[,] order;

    /// <summary>A graph of <paramref name="elements"/>.Length atoms; a bond listed twice adds up its orders.</summary>
    public BondGraph(IReadOnlyList<int> elements, IEnumerable<(int A, int B, int Order)> bonds)
    {
        this.elements = [.. elements];
        order = new int[this.elements.Length, this.elements.Length];
        foreach (var (a, b, o) in bonds)
        {
            if (a == b || a < 0 || b < 0 || a >= this.elements.Length || b >= this.elements.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(bonds), $"bond {a}-{b} does not join two atoms of the graph");
            }
            order[a, b] += o;
            order[b, a] += o;
        }
    }

    public int AtomCount => elements.Length;

    public int Element(int atom) => elements[atom];

    /// <summary>The bond order between two atoms, 0 when they are not bonded.</summary>
    public int Order(int a, int b) => order[a, b];

    /// <summary>The sum of bond orders at an atom: the bonds it forms.</summary>
    public int Valence(int atom)
    {
        int sum = 0;
        for (int j = 0; j < elements.Length; j++) sum += order[atom, j];
        return sum;
    }

    /// <summary>What an atom looks like from where it stands: its element, then its bonds as (neighbour's element,
    /// order), sorted. Atoms that a renumbering can swap have the same signature.</summary>
    public string Signature(int atom)
    {
        var bonds = new List<(int, int)>();
        for (int j = 0; j < elements.Length; j++)
        {
            if (order[atom, j] > 0) bonds.Add((elements[j], order[atom, j]));
        }
        bonds.Sort();
        return elements[atom] + ":" + string.Join(",", bonds.Select(b => b.Item1 + "x" + b.Item2));
    }

    /// <summary>True when this graph is <paramref name="other"/> up to a renumbering of atoms of the same element.</summary>
    public bool IsIsomorphicTo(BondGraph other) => FindMapping(other) != null;

    /// <summary>
    /// A renumbering that carries this graph onto <paramref name="other"/>: map[i] is the atom of the other graph
    /// that atom i becomes; null when there is none. Backtracking over candidates of the same signature, with every
    /// bond to the atoms mapped so far checked as each atom is placed.
    /// </summary>
    public int[]? FindMapping(BondGraph other)
    {
        int n = elements.Length;
        if (n != other.AtomCount)
        {
            return null;
        }
        var mine = new string[n];
        var theirs = new string[n];
        for (int i = 0; i < n; i++)
        {
            mine[i] = Signature(i);
            theirs[i] = other.Signature(i);
        }
        if (!mine.Order(StringComparer.Ordinal).SequenceEqual(theirs.Order(StringComparer.Ordinal), StringComparer.Ordinal))
        {
            return null;
        }
        // Place the atoms with the fewest look-alikes first: they prune the search soonest.
        var placeOrder = Enumerable.Range(0, n).OrderBy(i => theirs.Count(s => s == mine[i])).ToArray();
        var map = new int[n];
        Array.Fill(map, -1);
        var used = new bool[n];
        return Place(0) ? map : null;

        bool Place(int k)
        {
            if (k == n) return true;
            int atom = placeOrder[k];
            for (int candidate = 0; candidate < n; candidate++)
            {
                if (used[candidate] || !string.Equals(mine[atom], theirs[candidate], StringComparison.Ordinal)) continue;
                bool fits = true;
                for (int j = 0; j < k && fits; j++)
                {
                    int placed = placeOrder[j];
                    fits = order[atom, placed] == other.order[candidate, map[placed]];
                }
                if (!fits) continue;
                map[atom] = candidate;
                used[candidate] = true;
                if (Place(k + 1)) return true;
                used[candidate] = false;
                map[atom] = -1;
            }
            return false;
        }
    }

    /// <summary>
    /// The atoms of this drawing that cannot stand where they are in <paramref name="target"/>: those whose element
    /// and bonds (neighbours' elements and orders) match no atom of the target left over once the atoms that do
    /// match have been paired off.
    /// </summary>
    public IReadOnlyList<int> AtomsUnlike(BondGraph target)
    {
        var left = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < target.AtomCount; i++)
        {
            string s = target.Signature(i);
            left[s] = left.GetValueOrDefault(s) + 1;
        }
        var unlike = new List<int>();
        for (int i = 0; i < elements.Length; i++)
        {
            string s = Signature(i);
            if (left.GetValueOrDefault(s) > 0) left[s]--;
            else unlike.Add(i);
        }
        return unlike;
    }
}
