using Valence.Content;
using Valence.Host;
using Valence.Host.RaylibHost;
using Valence.Services;

namespace Valence.Tests.Window;

/// <summary>
/// The window's glyph atlases, built without a window (rasterising and packing are CPU work): every glyph asked for
/// is there, inside its atlas and clear of every other.
/// </summary>
[Collection(nameof(FontSetTests))]
public sealed class FontSetTests : IDisposable
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
    private readonly DevLog log = new();
    private readonly FontSet fonts;

    public FontSetTests() =>
        fonts = new(Path.Combine(Fonts, "DejaVuSans.ttf"), Path.Combine(Fonts, "DejaVuSans-Bold.ttf"), GameGlyphs.Codepoints(GameContentFiles.ShippedDir), log,
            (bold, cp) => FontMetrics.For(bold).Measure(char.ConvertFromUtf32(cp), 1f));

    public void Dispose() => fonts.Dispose();

    [Theory]
    [InlineData(12, false)]
    [InlineData(28, true)]
    [InlineData(47, false)]   // the last size that loads whole blocks
    [InlineData(48, true)]    // the first that holds only what is drawn
    [InlineData(110, true)]
    [InlineData(160, false)]
    public void Every_character_drawn_has_its_own_place_in_the_atlas(int size, bool bold)
    {
        // Grown text by text, as scenes draw them: each new character rebuilds the size.
        var texts = new List<string> { "Valence", "H₂O → Fe₂O₃", "Game Complete" };
        texts.AddRange(WordTable.Rows.Select(r => r.Russian));
        texts.AddRange(WordTable.Rows.Select(r => r.German + r.French));
        FontSet.Atlas atlas = null!;
        foreach (var t in texts) atlas = fonts.Get(t, size, bold);

        var wanted = texts.SelectMany(t => t.EnumerateRunes()).Select(r => r.Value).Distinct().ToList();
        Assert.All(wanted, cp => Assert.True(atlas.IndexOf.ContainsKey(cp), $"U+{cp:X4} missing at {size} px"));
        var rects = atlas.IndexOf.Values.Select(i => atlas.Source[i]).ToList();
        foreach (var r in rects)
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= atlas.PixelWidth && r.Y + r.Height <= atlas.PixelHeight,
                $"glyph rect {r.X},{r.Y} {r.Width}x{r.Height} outside the {atlas.PixelWidth}x{atlas.PixelHeight} atlas");
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var a = rects[i];
                var b = rects[j];
                bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"glyph rects overlap at {size} px");
            }
        Assert.Equal(atlas.PixelWidth * atlas.PixelHeight, atlas.Coverage.Length);
        Assert.True(atlas.Coverage.ContainsAnyExcept((byte)0)); // something was drawn into it
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(16)]
    [InlineData(47)]
    public void Coverage_becomes_white_premultiplied_by_it_pixel_by_pixel(int pixels)
    {
        var coverage = Enumerable.Range(0, pixels).Select(i => (byte)(i * 37 + 11)).ToArray();
        var rgba = new uint[pixels];
        FontSet.WhiteFromCoverage(coverage, rgba);
        Assert.Equal(coverage.Select(a => BitConverter.ToUInt32([a, a, a, a])), rgba);
    }

    [Fact]
    public void A_label_swept_through_many_sizes_rasterises_a_bounded_number_of_them()
    {
        // A tween growing a label asks for a new size every frame; past the cap the nearest size is scaled instead.
        for (float px = 10; px <= 70; px += 0.5f) fonts.Get("Time:58s", px, bold: true);

        Assert.Equal(FontSet.MaxAtlases, fonts.AtlasCount);
        Assert.Single(log.Lines, l => l.StartsWith("Font: "));
        var big = fonts.Get("Time:58s", 70, bold: true);
        Assert.True(big.Size < 70 && big.IndexOf.ContainsKey('T'));
        Assert.Equal(big.Size, fonts.Get("Time:58s", 69, bold: true).Size); // a size not rasterised borrows the nearest
    }
}
