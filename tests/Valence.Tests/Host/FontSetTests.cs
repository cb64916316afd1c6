using Valence.Content;
using Valence.Host;
using Valence.Host.RaylibHost;

namespace Valence.Tests.Host;

/// <summary>
/// The window measures text by the font's own advances, so laying out a scene rasterises nothing; the widths are the
/// ones its atlases draw with, and the headless layout's.
/// </summary>
public class FontSetTests
{
    private static FontSet Fonts(out string[] samples)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "content");
        samples = ["Molecule Maker", "Карбонат кальция", "H₂SO₄ + 2 NaOH → Na₂SO₄ + 2 H₂O", "1s² 2s² 2p⁴", "Équation équilibrée", "?"];
        return new FontSet(Path.Combine(dir, "fonts", "DejaVuSans.ttf"), Path.Combine(dir, "fonts", "DejaVuSans-Bold.ttf"),
            GameGlyphs.Codepoints(Path.Combine(dir, "data")), new DevLog(), (bold, cp) => FontMetrics.For(bold).Advance(cp));
    }

    [Fact]
    public void Measuring_rasterises_nothing_and_gives_the_widths_drawing_uses()
    {
        var fonts = Fonts(out var samples);
        foreach (var (size, bold) in new[] { (13f, false), (26f, true), (33.4f, true), (72f, false), (133f, true) })
            foreach (var text in samples)
            {
                Assert.False(fonts.IsReady(text, size, bold));
                float measured = fonts.Measure(text, size, bold);
                Assert.Equal(0, fonts.AtlasCount); // nothing rasterised for a measure
                Assert.Equal(FontMetrics.For(bold).Measure(text, size), measured, 2); // as the headless layout measures
            }

        // Drawing rasterises; what it then advances by is what was measured.
        var atlas = fonts.Get(samples[1], 26f, true);
        Assert.True(fonts.IsReady(samples[1], 26f, true));
        Assert.False(fonts.IsReady(samples[1], 26f, false));
        float drawn = samples[1].EnumerateRunes().Sum(r => atlas.Advance[atlas.Index(r.Value)]) * 26f / atlas.Size;
        Assert.Equal(fonts.Measure(samples[1], 26f, true), drawn, 2);
    }
}
