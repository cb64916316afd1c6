using System.Numerics;
using Raylib_cs;
using Valence.Content;
using Valence.Host;
using Valence.Host.RaylibHost;
using Color = Valence.Host.Color;

namespace Valence.Tests.Host;

/// <summary>
/// Panels and buttons are drawn from a texture that leaves out the run of alike columns (rows) between their corners.
/// What a player sees must not change: every pixel of the drawing reads the texel the whole texture would have put
/// there, and where the pieces stretch, only texels of the alike band.
/// </summary>
public class PictureSliceTests
{
    private static readonly Color Fill = Color.FromHex("#3B82F6"), Edge = Color.FromHex("#1E40AF");

    public static TheoryData<string, bool, bool> Sliced => new()
    {
        // picture, sliced across, sliced down
        { "menu panel", true, true },
        { "wide button", true, true },
        { "tall panel", true, true },
        { "small chip", false, false },
        { "square-cornered block with an edge", true, true },
        { "atom", false, false },
        { "panel with a caption", false, false },
        { "stripes side by side", false, true },
    };

    private static Picture Make(string name) => name switch
    {
        "menu panel" => Ui.PanelPicture("panel", new Vector2(15.8f, 8.6f), Fill),
        "wide button" => Ui.ButtonPicture("button", new Vector2(6.11f, 0.944f), Fill, Edge),
        "tall panel" => Ui.PanelPicture("tall", new Vector2(2.5f, 7f), Fill, roundness: 0.5f),
        "small chip" => new Picture("chip", new Vector2(0.4f, 0.3f), new RectShape(Vector2.Zero, new Vector2(0.4f, 0.3f), Fill, 0.5f, Edge, 0.04f)),
        "square-cornered block with an edge" => new Picture("block", new Vector2(4, 3), new RectShape(Vector2.Zero, new Vector2(4, 3), Fill, 0, Edge, 0.05f)),
        "atom" => new Picture("atom", new Vector2(1, 1), new CircleShape(Vector2.Zero, 0.5f, Fill, Edge, 0.04f)),
        "panel with a caption" => new Picture("caption", new Vector2(6, 3), new RectShape(Vector2.Zero, new Vector2(6, 3), Fill, 0.2f), new TextShape("Hi", Vector2.Zero, 0.5f, Edge)),
        "stripes side by side" => new Picture("flag", new Vector2(3, 2),
            new RectShape(new Vector2(-1, 0), new Vector2(1, 2), Fill), new RectShape(new Vector2(0, 0), new Vector2(1, 2), Edge), new RectShape(new Vector2(1, 0), new Vector2(1, 2), Fill)),
        _ => throw new ArgumentException(name),
    };

    /// <summary>The band of alike texels of the whole texture on each axis (rows from the top), as the bands say.</summary>
    private static ((float Lo, float Hi) X, (float Lo, float Hi) Y) TexelBands(Picture p, int w, int h, float k)
    {
        Assert.True(PictureSlices.Bands(p, out var bx, out var by));
        return ((w / 2f + bx.Lo * k, w / 2f + bx.Hi * k), (h / 2f - by.Hi * k, h / 2f - by.Lo * k));
    }

    /// <summary>A picture of the table, its whole texture's size and texels per unit, and how it is sliced.</summary>
    private static (Picture Picture, int W, int H, float K, SliceAxis X, SliceAxis Y) Slice(string name)
    {
        var picture = Make(name);
        var (w, h, k) = RaylibCanvas.WholeTexture(picture);
        var (sx, sy) = PictureSlices.Of(picture, w, h, k);
        return (picture, w, h, k, sx, sy);
    }

    [Theory]
    [MemberData(nameof(Sliced))]
    public void Every_pixel_of_a_sliced_picture_reads_what_the_whole_texture_puts_there(string name, bool across, bool down)
    {
        var (picture, w, h, k, sx, sy) = Slice(name);
        Assert.Equal((across, down), (sx.Sliced, sy.Sliced));
        if (!across && !down) return;
        var bands = TexelBands(picture, w, h, k);
        int tw = w - sx.Removed, th = h - sy.Removed;

        // Drawn at its size, shrunk, grown, and flipped either way: probe a grid of points over the drawing.
        foreach (var (dw, dh, flipX, flipY) in new[] { (w / 2f, h / 2f, false, false), (w * 0.3f, h * 0.7f, true, false), (w * 1.7f, h * 1.1f, false, true), (w / 2f, h / 2f, true, true) })
        {
            float kx = dw / w, ky = dh / h; // pixels per texel of the whole texture
            for (float py = 0.37f; py < dh; py += dh / 53)
                for (float px = 0.29f; px < dw; px += dw / 61)
                {
                    int found = 0;
                    for (int j = 0; j < sy.Pieces; j++)
                        for (int i = 0; i < sx.Pieces; i++)
                        {
                            var (src, x0, y0, x1, y1) = PictureSlices.Piece(tw, th, sx, sy, dw, dh, flipX, flipY, i, j);
                            if (px < x0 || px >= x1 || py < y0 || py >= y1) continue;
                            found++;
                            // raylib: a negative width mirrors the source across the quad; a negative height runs
                            // from the top of the source region (stored upside down: rows from the top are H - row).
                            float fx = (px - x0) / (x1 - x0), fy = (py - y0) / (y1 - y0);
                            float u = src.Width >= 0 ? src.X + fx * src.Width : src.X - src.Width - fx * -src.Width;
                            float stored = src.Height < 0 ? src.Y - src.Height - fy * -src.Height : src.Y + fy * src.Height;
                            float v = th - stored;
                            Check(sx, i, u, (flipX ? dw - px : px) / kx, bands.X, $"{name} across at ({px}, {py}) in {dw}x{dh}");
                            Check(sy, j, v, (flipY ? dh - py : py) / ky, bands.Y, $"{name} down at ({px}, {py}) in {dw}x{dh}");
                        }
                    Assert.True(found == 1, $"{name}: ({px}, {py}) of {dw}x{dh} lies in {found} pieces");
                }
        }
    }

    /// <summary>
    /// A texel coordinate read in a piece of the sliced texture against the whole texture's: the same, past the cut by
    /// the run left out; in the stretched piece, the texels filtering reads lie in the alike band.
    /// </summary>
    private static void Check(SliceAxis axis, int piece, float sliced, float whole, (float Lo, float Hi) band, string where)
    {
        if (axis.Sliced && piece == 1)
        {
            Assert.InRange(sliced, axis.Cut - 0.5f - 1e-3f, axis.Cut + 0.5f + 1e-3f);
            AssertFilterReadsBand(axis, sliced, band, where);
            Assert.InRange(whole, band.Lo, band.Hi);
            return;
        }
        float back = axis.Sliced && sliced >= axis.Cut ? sliced + axis.Removed : sliced;
        Assert.True(MathF.Abs(back - whole) < 0.01f, $"{where}: reads texel {back}, the whole texture {whole}");
        // Filtering next to the cut reads a texel over it: that one is in the band too.
        if (axis.Sliced && MathF.Abs(sliced - axis.Cut) < 1)
            AssertFilterReadsBand(axis, sliced, band, where);
    }

    /// <summary>The two texels bilinear filtering reads at a sliced coordinate both lie, in the whole texture, inside the band.</summary>
    private static void AssertFilterReadsBand(SliceAxis axis, float sliced, (float Lo, float Hi) band, string where) =>
        Assert.True(Whole(axis, MathF.Floor(sliced - 0.5f)) >= band.Lo && Whole(axis, MathF.Floor(sliced - 0.5f) + 1) + 1 <= band.Hi, where);

    private static float Whole(SliceAxis axis, float texel) => texel >= axis.Cut ? texel + axis.Removed : texel;

    [Theory]
    [MemberData(nameof(Sliced))]
    public void A_shrunk_rectangle_keeps_its_corners_and_the_sides_before_the_cut(string name, bool across, bool down)
    {
        var (picture, w, h, k, sx, sy) = Slice(name);
        if (!across && !down) return;
        var shorter = new Vector2(sx.Removed, sy.Removed) / k;
        foreach (var r in picture.Shapes.Cast<RectShape>())
        {
            var (size, roundness) = PictureSlices.Shrunk(r, shorter);
            Assert.Equal(r.Size.X - shorter.X, size.X, 4);
            Assert.Equal(r.Size.Y - shorter.Y, size.Y, 4);
            if (r.Roundness > 0)
                Assert.Equal(MathF.Min(r.Roundness, 1) * MathF.Min(r.Size.X, r.Size.Y) / 2, roundness * MathF.Min(size.X, size.Y) / 2, 4); // the same radius
            // Its left side (top, in rows) is at the same texel in the smaller texture; its right side that much nearer.
            float left = w / 2f + (r.Center.X - r.Size.X / 2) * k, leftShrunk = (w - sx.Removed) / 2f + (r.Center.X - size.X / 2) * k;
            float right = w / 2f + (r.Center.X + r.Size.X / 2) * k, rightShrunk = (w - sx.Removed) / 2f + (r.Center.X + size.X / 2) * k;
            Assert.Equal(left, leftShrunk, 3);
            Assert.Equal(right - sx.Removed, rightShrunk, 3);
        }
    }

    [Fact]
    public void A_bake_of_a_sliced_picture_leaves_out_only_pixels_of_the_stretched_piece()
    {
        var picture = Make("menu panel");
        var (w, h, k) = RaylibCanvas.WholeTexture(picture);
        var (sx, _) = PictureSlices.Of(picture, w, h, k);
        foreach (var (offset, length, flip) in new[] { (0.25f, w / 2f, false), (0.75f, w / 2f + 0.3f, true), (0f, w * 0.7f, false) })
        {
            float scale = length / w;
            var bake = PictureSlices.ForBake(sx, scale, offset, length, flip);
            Assert.True(bake.Sliced);
            var (_, _, from, to) = sx.Piece(1, 0, scale);
            if (flip) (from, to) = (length - to, length - from);
            // The pixels the bake drops or stretches (one each side of its cut, read when drawn) lie in the texture's stretched piece.
            Assert.True(bake.Cut - 1 >= offset + from && bake.Cut + bake.Removed + 1 <= offset + to, $"{bake} against [{offset + from}, {offset + to}]");
            Assert.Equal(bake.Cut + 3, bake.Shrink(bake.Cut + bake.Removed + 3));
            Assert.Equal(bake.Cut - 3, bake.Shrink(bake.Cut - 3));
        }
        Assert.False(PictureSlices.ForBake(SliceAxis.None, 0.5f, 0, 100, false).Sliced);
    }

    [Theory]
    [InlineData(10f, 20f)]       // too short a band
    [InlineData(float.NaN, 90f)]
    [InlineData(40f, 10f)]       // no band at all
    [InlineData(float.NegativeInfinity, float.PositiveInfinity)]
    public void No_slice_where_too_little_is_alike(float from, float to) =>
        Assert.False(SliceAxis.Within(from, to, PictureSlices.LeastRemoved).Sliced);
}
