using Valence.Host;

namespace Valence.Content;

/// <summary>
/// The fourteen elements of the covalent bonds game, in the game's element order
/// (Calcium 0, Carbon 1, ... Sulphur 13), with the facts the scene shows about them.
/// </summary>
internal static class ElementFacts
{
    public const int Count = 14;

    /// <summary>Real chemical symbols, indexed by the game's element order.</summary>
    public static readonly string[] Symbols =
        ["Ca", "C", "Cl", "Cu", "H", "Fe", "Mg", "N", "O", "P", "K", "Si", "Na", "S"];

    /// <summary>Atomic numbers, same order.</summary>
    public static readonly int[] AtomicNumbers =
        [20, 6, 17, 29, 1, 26, 12, 7, 8, 15, 19, 14, 11, 16];

    /// <summary>
    /// How many covalent bonds the element usually forms in the molecules a school course meets
    /// (its valence by the octet or duet rule); 0 for the metals, which the game never bonds covalently.
    /// </summary>
    public static readonly int[] UsualBonds =
        [0, 4, 1, 0, 1, 0, 0, 3, 2, 3, 0, 4, 0, 2];

    /// <summary>
    /// Lone pairs of the free atom's valence shell, same order: with <see cref="UsualBonds"/> they make up its
    /// valence electrons (O: 2 bonds + 2 pairs = 6). 0 for the metals.
    /// </summary>
    public static readonly int[] LonePairs =
        [0, 0, 3, 0, 0, 0, 0, 1, 2, 1, 0, 0, 0, 2];

    /// <summary>CPK colours (Jmol's table) as 0xRRGGBB, same order.</summary>
    public static readonly int[] CpkColours =
    [
        0x3DFF00, 0x909090, 0x1FF01F, 0xC88033, 0xFFFFFF, 0xE06633, 0x8AFF00,
        0x3050F8, 0xFF0D0D, 0xFF8000, 0x8F40D4, 0xF0C8A0, 0xAB5CF2, 0xFFFF30,
    ];

    /// <summary>The CPK colour of an element of this order, as a colour to draw with.</summary>
    public static Color CpkColour(int element)
    {
        int rgb = CpkColours[element];
        return new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
    }

    // Electrons each orbital holds, in the filling order the reference panel shows: 1s 2s 2p 3s 3p 4s 3d.
    private static readonly int[] s_orbitalCapacity = [2, 2, 6, 2, 6, 2, 10];

    /// <summary>The index of a symbol in the game's element order, or -1. The match is exact, case included.</summary>
    public static int IndexOf(string symbol)
    {
        for (int i = 0; i < Symbols.Length; i++)
        {
            if (string.Equals(Symbols[i], symbol, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Ground-state electrons per orbital, in the filling order 1s 2s 2p 3s 3p 4s 3d, trailing empty
    /// orbitals left out. Chromium and copper take one 4s electron into 3d (a half-filled or full
    /// d shell is the more stable ground state).
    /// </summary>
    public static int[] GroundStateConfiguration(int atomicNumber)
    {
        if (atomicNumber < 1 || atomicNumber > 30)
        {
            throw new ArgumentOutOfRangeException(nameof(atomicNumber), atomicNumber, "only 1s to 3d are laid out");
        }
        var counts = new int[s_orbitalCapacity.Length];
        int left = atomicNumber;
        int used = 0;
        for (int i = 0; i < counts.Length && left > 0; i++)
        {
            counts[i] = Math.Min(left, s_orbitalCapacity[i]);
            left -= counts[i];
            used = i + 1;
        }
        if (atomicNumber is 24 or 29)
        {
            counts[5] -= 1;
            counts[6] += 1;
        }
        return counts[..used];
    }

    /// <summary>The panel's configuration string: the counts joined by commas, for oxygen "2,2,4".</summary>
    public static string ConfigurationValues(int element) =>
        string.Join(",", GroundStateConfiguration(AtomicNumbers[element]));
}
