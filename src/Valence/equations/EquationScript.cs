using Valence.Host;

namespace Valence.Equations;

/// <summary>One equation of the balancing game: its coefficient pickers and the right coefficient of each.</summary>
public class EquationScript : Component
{
    /// <summary>The equation's pickers, in writing order.</summary>
    public CompoundPrefixScript[] prefixes = [];

    /// <summary>The right coefficient of each picker, in the same order.</summary>
    public int[] prefixCorrectValues = [];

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
