using Valence.Host;

namespace Valence.Equations;

/// <summary>One equation of the balancing game: its coefficient pickers and the right coefficient of each.</summary>
public class EquationScript : Component
{
    /// <summary>The equation's pickers, in writing order.</summary>
    public CompoundPrefixScript[] prefixes = [];

    /// <summary>The right coefficient of each picker, in the same order.</summary>
    public int[] prefixCorrectValues = [];

    /// <summary>The atoms of each compound by element symbol, in picker order (the reactants first).</summary>
    public IReadOnlyDictionary<string, int>[] compoundAtoms = [];

    /// <summary>How many of the compounds are reactants; the rest are products.</summary>
    public int reactantCount;

    /// <summary>
    /// Each element of the equation, in order of first appearance, with the atoms on the left and on the right for
    /// the coefficients the pickers hold now.
    /// </summary>
    public List<(string Element, int Left, int Right)> Tally()
    {
        var order = new List<string>();
        var left = new Dictionary<string, int>(StringComparer.Ordinal);
        var right = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < compoundAtoms.Length && i < prefixes.Length; i++)
        {
            var side = i < reactantCount ? left : right;
            foreach (var (element, count) in compoundAtoms[i])
            {
                if (!left.ContainsKey(element) && !right.ContainsKey(element)) order.Add(element);
                side[element] = side.GetValueOrDefault(element) + prefixes[i].value * count;
            }
        }
        return order.Select(e => (e, left.GetValueOrDefault(e), right.GetValueOrDefault(e))).ToList();
    }

    /// <summary>True when every element has as many atoms on the left as on the right.</summary>
    public bool IsBalanced() => Tally().All(t => t.Left == t.Right);

    /// <summary>Shows the hint arrow of every picker for <paramref name="delay"/> seconds.</summary>
    public void ShowTutorial(float delay)
    {
        foreach (var prefix in prefixes)
        {
            prefix.showTutorial(delay);
        }
    }

    /// <summary>True when every picker holds its right coefficient; an equation without pickers is always right.</summary>
    public bool CheckIfValuesAreCorrect()
    {
        for (var i = 0; i < prefixes.Length; i++)
        {
            if (prefixes[i].value != prefixCorrectValues[i])
            {
                return false;
            }
        }
        return true;
    }
}
