namespace Valence.Chemistry;

/// <summary>One chemical element with the facts the games show or check.</summary>
/// <param name="Symbol">The symbol as chemists write it: "Na", "Cl".</param>
/// <param name="Number">The atomic number.</param>
/// <param name="Name">The English name.</param>
/// <param name="Cpk">The CPK colour (Jmol's table) as 0xRRGGBB.</param>
/// <param name="UsualBonds">
/// How many covalent bonds the element usually forms in the molecules a school course meets (its valence by the
/// octet or duet rule); 0 for the metals and the noble gases, which the games never bond covalently.
/// </param>
/// <param name="CovalentRadiusPm">The single-bond covalent radius in picometres (Cordero et al., 2008).</param>
public sealed record ChemicalElement(string Symbol, int Number, string Name, int Cpk, int UsualBonds, int CovalentRadiusPm)
{
    /// <summary>Ground-state electrons per orbital in the filling order of <see cref="Elements.Orbitals"/>.</summary>
    public int[] Configuration => Elements.GroundStateConfiguration(Number);

    /// <summary>The element's symbol in the catch game's capitals: "NA", "CL".</summary>
    public string CatchSymbol => Symbol.ToUpperInvariant();
}

/// <summary>
/// The game's one element table, in atomic-number order. The orders the games use (the catch game's symbols, the
/// covalent game's reference panel) are views of it: <see cref="ElementSymbols"/> and <see cref="ElementFacts"/>.
/// </summary>
public static class Elements
{
    public static readonly IReadOnlyList<ChemicalElement> All =
    [
        new("H", 1, "Hydrogen", 0xFFFFFF, 1, 31),
        new("He", 2, "Helium", 0xD9FFFF, 0, 28),
        new("Li", 3, "Lithium", 0xCC80FF, 0, 128),
        new("B", 5, "Boron", 0xFFB5B5, 3, 84),
        new("C", 6, "Carbon", 0x909090, 4, 76),
        new("N", 7, "Nitrogen", 0x3050F8, 3, 71),
        new("O", 8, "Oxygen", 0xFF0D0D, 2, 66),
        new("F", 9, "Fluorine", 0x90E050, 1, 57),
        new("Ne", 10, "Neon", 0xB3E3F5, 0, 58),
        new("Na", 11, "Sodium", 0xAB5CF2, 0, 166),
        new("Mg", 12, "Magnesium", 0x8AFF00, 0, 141),
        new("Al", 13, "Aluminium", 0xBFA6A6, 0, 121),
        new("Si", 14, "Silicon", 0xF0C8A0, 4, 111),
        new("P", 15, "Phosphorus", 0xFF8000, 3, 107),
        new("S", 16, "Sulfur", 0xFFFF30, 2, 105),
        new("Cl", 17, "Chlorine", 0x1FF01F, 1, 102),
        new("Ar", 18, "Argon", 0x80D1E3, 0, 106),
        new("K", 19, "Potassium", 0x8F40D4, 0, 203),
        new("Ca", 20, "Calcium", 0x3DFF00, 0, 176),
        new("Fe", 26, "Iron", 0xE06633, 0, 132),
        new("Cu", 29, "Copper", 0xC88033, 0, 132),
        new("Zn", 30, "Zinc", 0x7D80B0, 0, 122),
        new("Br", 35, "Bromine", 0xA62929, 1, 120),
        new("Ag", 47, "Silver", 0xC0C0C0, 0, 145),
        new("I", 53, "Iodine", 0x940094, 1, 139),
    ];

    /// <summary>Every element's symbol, by atomic number (index 0 is hydrogen): what a formula may name.</summary>
    public static readonly IReadOnlyList<string> PeriodicSymbols =
    [
        "H", "He", "Li", "Be", "B", "C", "N", "O", "F", "Ne", "Na", "Mg", "Al", "Si", "P", "S", "Cl", "Ar",
        "K", "Ca", "Sc", "Ti", "V", "Cr", "Mn", "Fe", "Co", "Ni", "Cu", "Zn", "Ga", "Ge", "As", "Se", "Br", "Kr",
        "Rb", "Sr", "Y", "Zr", "Nb", "Mo", "Tc", "Ru", "Rh", "Pd", "Ag", "Cd", "In", "Sn", "Sb", "Te", "I", "Xe",
        "Cs", "Ba", "La", "Ce", "Pr", "Nd", "Pm", "Sm", "Eu", "Gd", "Tb", "Dy", "Ho", "Er", "Tm", "Yb", "Lu",
        "Hf", "Ta", "W", "Re", "Os", "Ir", "Pt", "Au", "Hg", "Tl", "Pb", "Bi", "Po", "At", "Rn",
        "Fr", "Ra", "Ac", "Th", "Pa", "U", "Np", "Pu", "Am", "Cm", "Bk", "Cf", "Es", "Fm", "Md", "No", "Lr",
        "Rf", "Db", "Sg", "Bh", "Hs", "Mt", "Ds", "Rg", "Cn", "Nh", "Fl", "Mc", "Lv", "Ts", "Og"
    ];

    private static readonly HashSet<string> s_periodic = new(PeriodicSymbols, StringComparer.Ordinal);

    /// <summary>True when <paramref name="symbol"/> is the symbol of a real element ("Na", not "NA").</summary>
    public static bool IsSymbol(string symbol) => s_periodic.Contains(symbol);

    private static readonly Dictionary<string, ChemicalElement> s_bySymbol = All.ToDictionary(e => e.Symbol, StringComparer.Ordinal);

    /// <summary>The element of a symbol as chemists write it ("Cl", not "CL"), or null.</summary>
    public static ChemicalElement? Find(string symbol) => s_bySymbol.GetValueOrDefault(symbol);

    /// <summary>The element of a symbol that is known to be in the table.</summary>
    public static ChemicalElement Of(string symbol) =>
        Find(symbol) ?? throw new ArgumentException($"\"{symbol}\" is not in the element table", nameof(symbol));

    /// <summary>The orbitals in filling order, as far as the table's elements reach.</summary>
    public static readonly string[] Orbitals = ["1s", "2s", "2p", "3s", "3p", "4s", "3d", "4p", "5s", "4d", "5p"];

    private static readonly int[] s_orbitalCapacity = [2, 2, 6, 2, 6, 2, 10, 6, 2, 10, 6];

    /// <summary>
    /// Electrons in the outermost shell of a main-group atom: the s and p electrons of the highest shell number
    /// its ground state reaches (O: 2s² 2p⁴, 6).
    /// </summary>
    public static int ValenceElectrons(int atomicNumber)
    {
        var counts = GroundStateConfiguration(atomicNumber);
        int outer = 0;
        for (int i = 0; i < counts.Length; i++) outer = Math.Max(outer, Orbitals[i][0] - '0');
        int electrons = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            if (Orbitals[i][0] - '0' == outer) electrons += counts[i];
        }
        return electrons;
    }

    /// <summary>The largest atomic number whose configuration is laid out (xenon).</summary>
    public const int MaxConfiguredNumber = 54;

    /// <summary>
    /// Ground-state electrons per orbital, in the filling order of <see cref="Orbitals"/>, trailing empty orbitals
    /// left out. Where a half-filled or full d shell is the more stable ground state, s electrons move into it:
    /// chromium and copper (one 4s electron into 3d), niobium, molybdenum, ruthenium, rhodium and silver (one 5s
    /// electron into 4d) and palladium (both 5s electrons into 4d).
    /// </summary>
    public static int[] GroundStateConfiguration(int atomicNumber)
    {
        if (atomicNumber < 1 || atomicNumber > MaxConfiguredNumber)
        {
            throw new ArgumentOutOfRangeException(nameof(atomicNumber), atomicNumber, "only 1s to 5p are laid out");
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
        int moved = atomicNumber switch
        {
            24 or 29 => 1,
            41 or 42 or 44 or 45 or 47 => 1,
            46 => 2,
            _ => 0,
        };
        if (moved > 0)
        {
            int s = atomicNumber < 36 ? 5 : 8;  // 4s into 3d, or 5s into 4d
            counts[s] -= moved;
            counts[s + 1] += moved;
        }
        return counts[..used];
    }
}

/// <summary>
/// The elements of the covalent bonds game, in the game's element order (Calcium 0, Carbon 1, ... Sulfur 13, then
/// the halogens Fluorine 14, Bromine 15 and Iodine 16, which came later and so stand after the first fourteen): a view
/// of <see cref="Elements"/>.
/// </summary>
public static class ElementFacts
{
    public const int Count = 17;

    /// <summary>Real chemical symbols, indexed by the game's element order.</summary>
    public static readonly string[] Symbols =
        ["Ca", "C", "Cl", "Cu", "H", "Fe", "Mg", "N", "O", "P", "K", "Si", "Na", "S", "F", "Br", "I"];

    private static readonly ChemicalElement[] s_rows = [.. Symbols.Select(Elements.Of)];

    /// <summary>The element of an index of this order.</summary>
    public static ChemicalElement Row(int element) => s_rows[element];

    /// <summary>Atomic numbers, same order.</summary>
    public static readonly int[] AtomicNumbers = [.. s_rows.Select(e => e.Number)];

    /// <summary>How many covalent bonds each element usually forms, same order (see <see cref="ChemicalElement.UsualBonds"/>).</summary>
    public static readonly int[] UsualBonds = [.. s_rows.Select(e => e.UsualBonds)];

    /// <summary>
    /// Lone pairs each element keeps once it has made its usual bonds, same order: the valence electrons left
    /// over, in pairs (O: 6 valence electrons, 2 bonds, 2 pairs). 0 for the metals.
    /// </summary>
    public static readonly int[] LonePairs =
        [.. s_rows.Select(e => e.UsualBonds == 0 ? 0 : (Elements.ValenceElectrons(e.Number) - e.UsualBonds) / 2)];

    /// <summary>CPK colours (Jmol's table) as 0xRRGGBB, same order.</summary>
    public static readonly int[] CpkColours = [.. s_rows.Select(e => e.Cpk)];

    /// <summary>The index of a symbol in the game's element order, or -1. The match is exact, case included.</summary>
    public static int IndexOf(string symbol) => Array.IndexOf(Symbols, symbol);

    /// <summary>See <see cref="Elements.GroundStateConfiguration"/>.</summary>
    public static int[] GroundStateConfiguration(int atomicNumber) => Elements.GroundStateConfiguration(atomicNumber);

    /// <summary>The panel's configuration string: the counts joined by commas, for oxygen "2,2,4".</summary>
    public static string ConfigurationValues(int element) => string.Join(",", s_rows[element].Configuration);
}

/// <summary>
/// The 13 element symbols the catch game and the molecule maker know, in element-index order (H 0, O 1, N 2,
/// NA 3, CL 4, C 5, S 6, CA 7, CU 8, P 9, SI 10, MG 11, K 12): a view of <see cref="Elements"/>. Counts of
/// elements and arrays of element pictures are ordered by this index.
/// </summary>
public static class ElementSymbols
{
    public const int Count = 13;

    /// <summary>The symbol as chemists write it (Na, Cl, ...), by element index.</summary>
    public static readonly string[] Written = ["H", "O", "N", "Na", "Cl", "C", "S", "Ca", "Cu", "P", "Si", "Mg", "K"];

    /// <summary>The catch game's symbols in capitals (NA, CL, ...), by element index.</summary>
    public static readonly string[] All = [.. Written.Select(s => Elements.Of(s).CatchSymbol)];

    /// <summary>The element's English name, by element index.</summary>
    public static readonly string[] Names = [.. Written.Select(s => Elements.Of(s).Name)];

    /// <summary>Element index of a symbol, or −1 for anything that is not one of the 13.</summary>
    public static int IndexOf(string symbol) => Array.IndexOf(All, symbol);

    /// <summary>Element index of a symbol as chemists write it ("Na"), or −1.</summary>
    public static int IndexOfWritten(string symbol) => Array.IndexOf(Written, symbol);

    /// <summary>A fresh symbol-to-index map with the 13 entries.</summary>
    public static Dictionary<string, int> BuildIndex()
    {
        var map = new Dictionary<string, int>(Count, StringComparer.Ordinal);
        for (int i = 0; i < All.Length; i++) map.Add(All[i], i);
        return map;
    }
}
