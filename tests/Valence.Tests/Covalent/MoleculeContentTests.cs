/*
 * Checks the shipped molecule data as chemistry: bond orders, bonds per atom, known structures and
 * names. Nothing is played; each test reads the definitions in s_molecules and compares them with
 * ElementFacts or with values listed here. Atoms carry an element index into the ElementFacts
 * tables, and bonds refer to atoms by their position in the molecule.
 */
using Valence.Chemistry;
using Valence.Content;

namespace Valence.Tests.Covalent;

/// <summary>The shipped molecules must be real chemistry and playable.</summary>
public class MoleculeContentTests
{
    private static readonly IReadOnlyList<MoleculeDefinition> s_molecules = TestContent.Shipped.Molecules;

    [Fact]
    public void The_file_holds_at_least_twelve_molecules_with_single_double_and_triple_bonds()
    {
        Assert.True(s_molecules.Count >= 12, $"only {s_molecules.Count} molecules");
        var orders = s_molecules.SelectMany(m => m.Bonds).Select(b => b.Order).ToHashSet();
        // The set must be exactly these three, so a bond of order 0 or 4 anywhere in the data
        // fails as well.
        Assert.Equal([1, 2, 3], orders.Order());
        foreach (var formula in new[] { "H2", "O2", "N2", "HCl", "H2O", "NH3", "CH4", "CO2", "C2H4", "C2H2", "HCN", "CH2O" })
        {
            Assert.Contains(s_molecules, m => m.Formula == formula);
        }
    }

    // Molecules whose accepted structure keeps every octet only with formal charges, by atom index. An atom with a
    // full octet and formal charge q forms its usual number of bonds plus q (the carbon of C≡O, with q = −1, forms
    // three; its oxygen, with q = +1, three).
    private static readonly Dictionary<string, int[]> s_formalCharges = new() { ["CO"] = [-1, +1] };

    /// <summary>
    /// A double bond counts as two towards an atom's sum, so carbon in CO2 reaches its usual four
    /// with only two partners.
    /// </summary>
    [Fact]
    public void Every_atom_forms_the_usual_number_of_bonds_so_each_structure_obeys_the_octet_or_duet_rule()
    {
        foreach (var molecule in s_molecules)
        {
            var sums = molecule.BondsPerAtom();
            // A molecule not listed gets an array of zeros, meaning each atom must form exactly
            // its usual number of bonds. A listed array needs one charge per atom, in the
            // molecule's atom order.
            var charges = s_formalCharges.GetValueOrDefault(molecule.Formula) ?? new int[molecule.Atoms.Count];
            Assert.Equal(0, charges.Sum()); // the molecules are neutral
            for (int i = 0; i < molecule.Atoms.Count; i++)
            {
                int element = molecule.Atoms[i].Element;
                int expected = ElementFacts.UsualBonds[element] + charges[i];
                Assert.True(expected == sums[i],
                    $"{molecule.Formula} atom {i} ({molecule.Atoms[i].Symbol}) forms {sums[i]} bonds, with its formal charge {expected}");
            }
        }
    }

    [Theory]
    [InlineData("H2", "H-H")]
    [InlineData("O2", "O=O")]
    [InlineData("N2", "N#N")]
    [InlineData("CO2", "C=O C=O")]
    [InlineData("HCN", "C#N C-H")]
    [InlineData("C2H2", "C#C C-H C-H")]
    [InlineData("C2H4", "C-H C-H C-H C-H C=C")]
    [InlineData("CH2O", "C-H C-H C=O")]
    [InlineData("H2O", "H-O H-O")]
    [InlineData("CO", "C#O")]
    [InlineData("COCl2", "C-Cl C-Cl C=O")]
    [InlineData("HCOOH", "C-H C-O C=O H-O")]
    [InlineData("CH3COOH", "C-C C-H C-H C-H C-O C=O H-O")]
    [InlineData("C3H6", "C-C C-H C-H C-H C-H C-H C-H C=C")]
    [InlineData("HNO2", "H-O N-O N=O")]
    [InlineData("N2H4", "H-N H-N H-N H-N N-N")]
    public void Known_structures_have_their_textbook_bonds(string formula, string expected)
    {
        var molecule = s_molecules.Single(m => m.Formula == formula);
        // Every bond gives its own entry, so CO2 reads "C=O C=O". Ordinal sorting puts # before -
        // and - before =, and the expected strings must be written in that order. This compares
        // kinds of bond only, not which atom carries them.
        var bonds = molecule.BondRules()
            .Select(r => Describe(r.Mole1, r.Mole2, r.NumBonds))
            .Order(StringComparer.Ordinal);

        Assert.Equal(expected, string.Join(" ", bonds));
    }

    [Fact]
    public void The_first_two_atoms_are_bonded_so_the_tutorial_hand_shows_a_real_bond()
    {
        foreach (var molecule in s_molecules)
        {
            // A bond may be stored in either direction, so both (0, 1) and (1, 0) count.
            Assert.True(molecule.Bonds.Any(b => (b.From, b.To) is (0, 1) or (1, 0)), molecule.Formula + ": atoms 0 and 1 are not bonded");
        }
    }

    [Fact]
    public void Every_molecule_has_a_name_in_all_seven_languages()
    {
        foreach (var molecule in s_molecules)
        {
            // Both sides are sorted, so the order of the names is free, but a missing or an extra
            // language code fails.
            Assert.Equal(Languages.Codes.Order(), molecule.Names.Keys.Order());
        }
    }

    /// <summary>
    /// Writes a bond the same way whichever end comes first: the symbols are put in ordinal order,
    /// so O to H and H to O both give "H-O".
    /// </summary>
    private static string Describe(int a, int b, int order)
    {
        string x = ElementFacts.Symbols[a], y = ElementFacts.Symbols[b];
        if (string.CompareOrdinal(x, y) > 0)
        {
            (x, y) = (y, x);
        }
        // Any order other than 1 or 2 is written as #; the test on the set of bond orders ensures
        // that this can only be a triple bond.
        return x + (order switch { 1 => "-", 2 => "=", _ => "#" }) + y;
    }
}
