/*
 * Checks the colours of the element balls in two ways. The first test runs once per element symbol
 * and works out contrast ratios itself, to show that the ink from TextOn beats the alternative and
 * reaches 3:1. The second builds balls through both Balls and AtomBall and compares each circle
 * and text with what CpkOf, Outline and TextOn return.
 */
using Valence.Chemistry;
using Valence.Content;
using Valence.Host;

namespace Valence.Tests.Art;

/// <summary>The element balls every scene draws: one look, and a symbol that can be read on every fill.</summary>
public class ElementArtTests
{
    // The contrast ratio of two colours as the accessibility guidelines define it, from gamma-expanded sRGB.
    private static double Contrast(Color a, Color b)
    {
        static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Lum(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
        double la = Lum(a), lb = Lum(b);
        // Lighter over darker makes the argument order irrelevant: equal colours give 1, black and
        // white give 1.05 / 0.05 = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static TheoryData<string> Symbols() => [.. Elements.All.Select(e => e.Symbol)];

    [Theory]
    [MemberData(nameof(Symbols))]
    public void The_symbol_takes_the_ink_that_reads_better_on_its_ball(string symbol)
    {
        var fill = ElementArt.CpkOf(symbol);
        var ink = ElementArt.TextOn(fill);
        var other = ink == Color.White ? ElementArt.Outline : Color.White;
        double chosen = Contrast(fill, ink);
        Assert.True(chosen >= Contrast(fill, other), $"{symbol}: {chosen:0.00} is the weaker of the two inks");
        Assert.True(chosen >= 3, $"{symbol}: contrast {chosen:0.00} is below 3:1 for large bold text");
    }

    [Fact]
    public void Every_scene_paints_its_balls_with_the_same_fill_outline_and_ink()
    {
        var catchBalls = ElementArt.Balls(0.8f);
        var covalentBalls = ElementFacts.Symbols.Select(s => ElementArt.AtomBall(s, 0.5f)).ToList();
        foreach (var ball in catchBalls.Concat(covalentBalls))
        {
            var circle = Assert.IsType<CircleShape>(ball.Shapes[0]);
            // Single throws unless the ball has exactly one text; its string is then the symbol
            // that looks up the expected fill.
            var text = ball.Shapes.OfType<TextShape>().Single();
            Assert.Equal(ElementArt.CpkOf(text.Text), circle.Fill);
            Assert.Equal(ElementArt.Outline, circle.Outline);
            Assert.Equal(ElementArt.TextOn(circle.Fill), text.Color);
            Assert.True(text.Bold);
        }
        // Compares as sequences, so a missing, extra or reordered ball fails.
        Assert.Equal(ElementSymbols.Written, catchBalls.Select(b => b.Shapes.OfType<TextShape>().Single().Text));
    }
}
