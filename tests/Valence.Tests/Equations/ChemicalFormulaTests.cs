/*
 * Pins down how ChemicalFormula reads a written formula: the atoms it counts, the texts it refuses
 * and why, and how it splits or prints a formula for display. TryParse is checked through its
 * result and its error text, while Pieces and WithSubscripts cover the two display forms. The
 * limits tested here are counts up to 999, a cap on total atoms and brackets at most 8 deep.
 */
using Valence.Chemistry;
using Valence.Equations;

namespace Valence.Tests.Equations;

/// <summary>
/// Tests in one xunit collection run one after another, so a class that joined this named
/// collection would not run in parallel with this one.
/// </summary>
[Collection(nameof(ChemicalFormulaTests))]
public class ChemicalFormulaTests
{
    /// <summary>
    /// Expected atoms are sorted by symbol and always carry a count, even 1. In CuSO4·5H2O the 5
    /// multiplies the whole water part: 10 H, and 4 + 5 = 9 O.
    /// </summary>
    [Theory]
    [InlineData("H2O", "H2 O1")]
    [InlineData("O2", "O2")]
    [InlineData("Fe", "Fe1")]
    [InlineData("NaCl", "Cl1 Na1")]
    [InlineData("Ca(OH)2", "Ca1 H2 O2")]
    [InlineData("Al2(SO4)3", "Al2 O12 S3")]
    [InlineData("Ca3(PO4)2", "Ca3 O8 P2")]
    [InlineData("C2H5OH", "C2 H6 O1")]
    [InlineData("CuSO4·5H2O", "Cu1 H10 O9 S1")]
    [InlineData("CuSO4.5H2O", "Cu1 H10 O9 S1")]
    [InlineData("Na2CO3·10H2O", "C1 H20 Na2 O13")]
    [InlineData("K4[Fe(CN)6]", "C6 Fe1 K4 N6")]
    [InlineData("Mg(NO3)2·6H2O", "H12 Mg1 N2 O12")]
    [InlineData("(NH4)2SO4", "H8 N2 O4 S1")]
    public void Counts_atoms_through_brackets_and_hydrates(string text, string expected)
    {
        Assert.True(ChemicalFormula.TryParse(text, out var formula, out var error), error);
        // Ordinal sorting makes the text independent of both the dictionary's order and the
        // machine's culture.
        var counted = string.Join(" ", formula.Atoms.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => $"{a.Key}{a.Value}"));
        Assert.Equal(expected, counted);
    }

    /// <summary>
    /// Reasons are fragments of the message, and positions in them count from 1. Each 999 is
    /// allowed by itself, but four nested ones multiply to about 996 billion atoms, more than an
    /// int holds.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("h2o", "lower case")]
    [InlineData("NA", "\"A\" at 2 is not an element")]
    [InlineData("Xy2", "\"Xy\" at 1 is not an element")]
    [InlineData("H0", "starts with 0")]
    [InlineData("H02", "starts with 0")]
    [InlineData("2H2O", "starts with a number")]
    [InlineData("Ca(OH2", "is never closed")]
    [InlineData("CaOH)2", "closes nothing")]
    [InlineData("Ca()2", "empty brackets")]
    [InlineData("Ca(OH]2", "closes nothing")]
    [InlineData("CuSO4·", "nothing follows")]
    [InlineData("·H2O", "no element")]
    [InlineData("CuSO4··H2O", "no element")]
    [InlineData("H 2O", "unexpected ' '")]
    [InlineData("H2O+", "unexpected '+'")]
    [InlineData("H1000", "larger than 999")]
    [InlineData("((((H999)999)999)999)", "too many atoms")]
    [InlineData("(((((((((H)))))))))", "'(' at 9 nests brackets more than 8 deep")]
    public void Refuses_what_is_not_a_formula_and_says_why(string text, string reason)
    {
        Assert.False(ChemicalFormula.TryParse(text, out _, out var error));
        Assert.Contains(reason, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Brackets_nested_deep_enough_to_exhaust_the_stack_are_refused_in_one_line()
    {
        // Recursing this deep would overflow the stack, which ends the whole test process instead
        // of failing one test, so the parser has to refuse by depth first.
        const int depth = 200_000;
        string text = new string('(', depth) + "H" + new string(')', depth);
        Assert.False(ChemicalFormula.TryParse(text, out _, out var error));
        Assert.Contains("more than 8 deep", error);

        // Exactly eight levels are still accepted, square brackets counting like round ones, and
        // the 2 outside the outermost doubles the single H.
        Assert.True(ChemicalFormula.TryParse("[[[[[[[[H]]]]]]]]2", out var deepest, out _));
        Assert.Equal(2, deepest.Atoms["H"]);
    }

    /// <summary>
    /// The same digit is drawn differently by position: the 2 after a bracket or an element is a
    /// subscript, while the 5 after the dot is plain text.
    /// </summary>
    [Fact]
    public void Pieces_put_counts_in_subscripts_and_keep_hydrate_multipliers_on_the_line()
    {
        var pieces = ChemicalFormula.Parse("Ca(OH)2·5H2O").Pieces;
        var drawn = string.Join("|", pieces.Select(p => p.Kind switch
        {
            ChemicalFormula.PieceKind.Subscript => "_" + p.Text,
            ChemicalFormula.PieceKind.Dot => "dot",
            _ => p.Text,
        }));
        Assert.Equal("Ca|(|O|H|)|_2|dot|5|H|_2|O", drawn);
    }

    /// <summary>
    /// Only digits that count atoms or groups are lowered; the 10 after the dot in Na2CO3·10H2O
    /// multiplies the water and keeps its size.
    /// </summary>
    [Theory]
    [InlineData("H2SO4", "H₂SO₄")]
    [InlineData("Al2(SO4)3", "Al₂(SO₄)₃")]
    [InlineData("CuSO4·5H2O", "CuSO₄·5H₂O")]
    [InlineData("CoCl2·6H2O", "CoCl₂·6H₂O")]
    [InlineData("Na2CO3·10H2O", "Na₂CO₃·10H₂O")]
    public void Written_with_subscripts_a_hydrates_multiplier_stays_full_size(string written, string printed)
    {
        Assert.Equal(printed, ChemicalFormula.WithSubscripts(written));
    }
}
