/*
 * Checks the badges that LanguageFlags.For draws for language codes: their size, the code written
 * on them, and colours that tell them apart. Fill and Extent reduce a shape to its colour and its
 * outermost points, so badges can be compared without rendering them.
 */
using System.Numerics;
using Valence.Host;
using Valence.Services;

namespace Valence.Tests.Services;

[Collection(nameof(LanguageFlagsTests))]
public class LanguageFlagsTests
{
    private static readonly string[] Codes = ["ENG", "FRA", "POR", "SPA", "ITA", "RUS", "GER"];

    [Fact]
    public void Each_language_has_its_own_badge_that_names_its_code_and_stays_inside_its_size()
    {
        var flags = Codes.Select(LanguageFlags.For).ToArray();
        var looks = new HashSet<string>();
        foreach ((string code, Picture flag) in Codes.Zip(flags))
        {
            Assert.Equal(LanguageFlags.Size, flag.Size);
            Assert.Contains(flag.Shapes, s => s is TextShape t && t.Text == code);
            // The small margin absorbs floating-point rounding for shapes that end exactly on the
            // edge.
            Vector2 half = flag.Size / 2 + new Vector2(1e-4f);
            foreach (Vector2 p in flag.Shapes.SelectMany(Extent))
            {
                Assert.True(MathF.Abs(p.X) <= half.X && MathF.Abs(p.Y) <= half.Y, $"{code}: {p} lies outside the badge");
            }
            // What tells the languages apart is the flag's colours, not only the code written beside it.
            Assert.True(looks.Add(string.Join(";", flag.Shapes.Select(Fill))), $"{code} looks like another language");
        }
        // Index 5 is RUS. The same object must come back, not an equal one; the language button
        // tests compare pictures by reference.
        Assert.Same(flags[5], LanguageFlags.For("RUS"));
    }

    [Fact]
    public void An_unknown_code_gets_a_neutral_badge_rather_than_another_languages_flag()
    {
        Picture unknown = LanguageFlags.For("XYZ");
        Assert.Contains(unknown.Shapes, s => s is TextShape { Text: "XYZ" });
        // Text is left out so that the look compared is the drawn background alone.
        string look = string.Join(";", unknown.Shapes.Where(s => s is not TextShape).Select(Fill));
        Assert.All(Codes, c => Assert.NotEqual(look, string.Join(";", LanguageFlags.For(c).Shapes.Where(s => s is not TextShape).Select(Fill))));
    }

    /// <summary>
    /// A text shape gives only its type name, so differing codes cannot make two badges count as
    /// different.
    /// </summary>
    private static string Fill(Shape s) => s switch
    {
        RectShape r => r.Fill.ToString(),
        CircleShape c => c.Fill.ToString(),
        PolygonShape p => p.Fill.ToString(),
        _ => s.GetType().Name,
    };

    /// <summary>
    /// Text contributes just its position, so the width of the written code is not checked.
    /// </summary>
    private static IEnumerable<Vector2> Extent(Shape s) => s switch
    {
        RectShape r => [r.Center - r.Size / 2, r.Center + r.Size / 2],
        CircleShape c => [c.Center - new Vector2(c.Radius), c.Center + new Vector2(c.Radius)],
        PolygonShape p => p.Points,
        TextShape t => [t.Position],
        _ => [],
    };
}
