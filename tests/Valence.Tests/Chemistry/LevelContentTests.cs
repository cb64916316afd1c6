/*
 * Guards the shipped molecules and equations as data, so an edit to the content can fail here with
 * no change to the program. Both lists come from `TestContent.Shipped` and are read, never
 * altered, so the tests need no order among themselves. Some tests look at a level as a whole, by
 * count and by average; others hold single entries to structural limits, to unique names or to a
 * list of required entries. Many failure messages name the offending entry or level, which is
 * where to start when one breaks.
 */
using Valence.Chemistry;
using Valence.Content;

namespace Valence.Tests.Chemistry;

/// <summary>
/// The levels of the shipped molecules and equations: each level has enough for a full game, holds what its level
/// promises, and the levels grow in difficulty by the measure content/README.md states (bond lines to draw for a
/// molecule, the sum of the coefficients for an equation).
/// </summary>
public class LevelContentTests
{
    public const int MinMoleculesPerLevel = 10;
    public const int MinEquationsPerLevel = 12;

    private static readonly IReadOnlyList<MoleculeDefinition> s_molecules = TestContent.Shipped.Molecules;
    private static readonly IReadOnlyList<EquationEntry> s_equations = TestContent.Shipped.Equations;

    [Fact]
    public void Every_level_of_both_games_has_enough_for_a_full_game()
    {
        for (int level = 1; level <= ContentFile.Levels; level++)
        {
            int molecules = s_molecules.Count(m => m.Level == level), equations = s_equations.Count(q => q.Level == level);
            Assert.True(molecules >= MinMoleculesPerLevel, $"level {level} holds {molecules} molecules");
            Assert.True(equations >= MinEquationsPerLevel, $"level {level} holds {equations} equations");
        }
        // With levels 1 to 3, as the switches below treat them, the minimums per level add up to
        // just 30 and 36, so these totals ask for more than the loop does.
        Assert.True(s_molecules.Count >= 40, $"{s_molecules.Count} molecules");
        Assert.True(s_equations.Count >= 60, $"{s_equations.Count} equations");
    }

    [Fact]
    public void The_levels_grow_in_bond_lines_and_in_the_sum_of_coefficients()
    {
        // Index 0 holds level 1, so the loop compares level l + 1 with level l. Averages are
        // compared, so a single easy entry may stand in a high level as long as the mean still
        // rises strictly. `Average` throws on a level with no entries. For scale, 2H2O → 2H2 + O2
        // counts 2 + 2 + 1 = 5.
        var lines = Enumerable.Range(1, ContentFile.Levels).Select(l => s_molecules.Where(m => m.Level == l).Average(m => m.BondLines)).ToList();
        var taps = Enumerable.Range(1, ContentFile.Levels).Select(l => s_equations.Where(q => q.Level == l).Average(q => q.Coefficients.Sum())).ToList();
        for (int l = 1; l < ContentFile.Levels; l++)
        {
            Assert.True(lines[l] > lines[l - 1], $"bond lines by level: {string.Join(", ", lines)}");
            Assert.True(taps[l] > taps[l - 1], $"sums of coefficients by level: {string.Join(", ", taps)}");
        }
    }

    [Fact]
    public void Each_molecule_stands_in_the_level_its_structure_calls_for()
    {
        foreach (var m in s_molecules)
        {
            bool multiple = m.Bonds.Any(b => b.Order > 1);
            int atoms = m.Atoms.Count;
            // The limits overlap on purpose of size: six atoms with a double bond pass in level 2
            // and in level 3, while six atoms with single bonds pass in level 3 alone.
            switch (m.Level)
            {
                case 1: Assert.True(!multiple && atoms <= 5, $"{m.Formula} in level 1 has {(multiple ? "a multiple bond" : atoms + " atoms")}"); break;
                case 2: Assert.True(multiple && atoms <= 6, $"{m.Formula} in level 2: multiple bond {multiple}, {atoms} atoms"); break;
                default: Assert.True(atoms >= 6, $"{m.Formula} in level 3 has only {atoms} atoms"); break;
            }
        }
    }

    [Fact]
    public void Each_equation_stands_in_the_level_its_compounds_call_for()
    {
        foreach (var q in s_equations)
        {
            var formulas = q.Reactants.Concat(q.Products).Select(f => f.Text).ToList();
            // Ca(NO3)2 sets `brackets` and CuSO4·2H2O sets `hydrate`; one such formula on either
            // side of the arrow is enough to bar the equation from levels 1 and 2.
            bool brackets = formulas.Any(f => f.Contains('(') || f.Contains('[')), hydrate = formulas.Any(f => f.Contains('·'));
            switch (q.Level)
            {
                case 1:
                    Assert.True(q.CompoundCount <= 3 && q.Coefficients.Max() <= 4 && !brackets && !hydrate, $"{q} does not belong in level 1");
                    break;
                case 2:
                    Assert.True(q.CompoundCount == 4 && !brackets && !hydrate && q.Kind != "combustion", $"{q} does not belong in level 2");
                    break;
                default:
                    // One reason suffices here. 2Al + 3CuSO4 → Al2(SO4)3 + 3Cu qualifies by its
                    // brackets although its largest coefficient is 3. The kind is searched for
                    // "combustion" as a part, whereas level 2 compares the whole word.
                    Assert.True(brackets || hydrate || q.Kind.Contains("combustion", StringComparison.Ordinal) || q.CompoundCount >= 5
                        || q.Coefficients.Max() > 4 || q.Kind is "photosynthesis" or "respiration" or "oxidation", $"{q} is no harder than level 2");
                    break;
            }
        }
    }

    [Fact]
    public void A_molecule_name_names_one_formula_in_each_language()
    {
        foreach (var lang in Languages.Codes)
        {
            // Entries are counted, not distinct formulas, so listing one molecule twice fails too;
            // names differing just in case count as the same.
            var byName = s_molecules.GroupBy(m => m.NameIn(lang), StringComparer.OrdinalIgnoreCase).Where(g => g.Count() > 1).ToList();
            Assert.True(byName.Count == 0, $"{lang}: " + string.Join("; ", byName.Select(g => g.Key + " names " + string.Join(", ", g.Select(m => m.Formula)))));
        }
    }

    [Fact]
    public void The_school_reactions_and_molecules_a_teacher_looks_for_are_there()
    {
        foreach (var formula in new[] { "HF", "F2", "Br2", "I2", "CO", "CCl4", "CH3Cl", "CH2Cl2", "C3H8", "C2H5OH", "CH3COOH", "CH3NH2", "N2H4", "HOCl", "COCl2", "C3H6" })
            Assert.Contains(s_molecules, m => m.Formula == formula);
        // `Single` also demands that CO is listed once and has one bond entry, a triple bond being
        // one entry of order 3 rather than three entries.
        Assert.Equal(3, s_molecules.Single(m => m.Formula == "CO").Bonds.Single().Order);
        // Matched character by character against `ToString`: the order of the compounds, the kind
        // of arrow and the unwritten coefficient 1 all matter.
        foreach (var written in new[]
                 {
                     "H2SO4 + 2NaOH → Na2SO4 + 2H2O", "Mg + 2HCl → MgCl2 + H2", "2H2O → 2H2 + O2", "6CO2 + 6H2O → C6H12O6 + 6O2",
                     "C6H12O6 + 6O2 → 6CO2 + 6H2O", "2CH4 + 3O2 → 2CO + 4H2O", "Fe2O3 + 2Al → Al2O3 + 2Fe", "N2 + 3H2 ⇌ 2NH3", "2SO2 + O2 ⇌ 2SO3",
                     "2AgNO3 + CaCl2 → 2AgCl + Ca(NO3)2", "2Al + 3CuSO4 → Al2(SO4)3 + 3Cu",
                 })
            Assert.Contains(s_equations, q => q.ToString() == written);
    }

    [Fact]
    public void Every_coefficient_lies_between_1_and_9_and_no_answer_is_all_ones()
    {
        Assert.All(s_equations, q =>
        {
            Assert.All(q.Coefficients, c => Assert.InRange(c, 1, 9));
            // One coefficient above 1 is enough: Mg + 2HCl → MgCl2 + H2 passes on its 2.
            Assert.Contains(q.Coefficients, c => c > 1);
        });
    }
}
