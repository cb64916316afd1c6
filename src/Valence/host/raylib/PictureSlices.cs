using System.Numerics;
using Raylib_cs;

namespace Valence.Host.RaylibHost;

/// <summary>
/// One axis of a texture drawn in slices. Between the rounded corners of a panel or a button every column of it is
/// like the next (every row, on the other axis), so its texture leaves out a run of <see cref="Removed"/> of them
/// starting at <see cref="Cut"/>: what lies before the cut is where it was, what lies after it sits that much nearer.
/// Drawn, the texture is three pieces along the axis: the part before the cut and the part after it, each at the
/// place and scale it had in the whole texture, and between them one texel's width from either side of the cut
/// (all alike) stretched over the run left out. A panel the size of the screen needs a texture the size of its
/// corners, drawn to the same pixels.
/// </summary>
internal readonly record struct SliceAxis(int Cut, int Removed)
{
    public static readonly SliceAxis None = default;

    public bool Sliced => Removed > 0;

    /// <summary>The pieces a draw along this axis is made of: 3 when sliced, else the whole texture.</summary>
    public int Pieces => Sliced ? 3 : 1;

    /// <summary>
    /// Piece <paramref name="i"/> of a texture <paramref name="length"/> texels long on this axis (as left after the
    /// cut), drawn at <paramref name="scale"/> pixels per texel of the whole: the texels it shows (from, to) and where
    /// it goes (at, end), from the start of the drawing.
    /// </summary>
    public (float From, float To, float At, float End) Piece(int i, int length, float scale) =>
        !Sliced ? (0, length, 0, length * scale)
        : i switch
        {
            0 => (0, Cut, 0, Cut * scale),
            1 => (Cut - 0.5f, Cut + 0.5f, Cut * scale, (Cut + Removed) * scale),
            _ => (Cut, length, (Cut + Removed) * scale, (length + Removed) * scale),
        };

    /// <summary>Where a place on the whole drawing (before the cut or after the run left out) is once the run is left out.</summary>
    public float Shrink(float at) => at <= Cut ? at : at - Removed;

    /// <summary>
    /// The slice for a band of texels [<paramref name="from"/>, <paramref name="to"/>] that are all alike, keeping
    /// <see cref="Margin"/> texels on each side of the cut so filtering there reads only texels of the band; none
    /// when it would leave out fewer than <paramref name="least"/>. The run left out is even, so the texture's
    /// centre stays on the same half of a texel.
    /// </summary>
    public static SliceAxis Within(float from, float to, int least)
    {
        if (!float.IsFinite(from) || !float.IsFinite(to) || !(to - from >= least)) return None;
        int lo = (int)MathF.Ceiling(from) + Margin, hi = (int)MathF.Floor(to) - Margin;
        int cut = lo + Margin;
        int removed = (hi - Margin - cut) & ~1;
        return removed >= least ? new SliceAxis(cut, removed) : None;
    }

    /// <summary>Texels kept on each side of the cut, inside the band of alike ones.</summary>
    public const int Margin = 2;
}

/// <summary>Which pictures can be drawn in slices, and how they are rendered into their smaller texture.</summary>
internal static class PictureSlices
{
    /// <summary>The fewest texels worth leaving out of a picture's texture on an axis.</summary>
    public const int LeastRemoved = 32;

    /// <summary>
    /// The band of a picture, in world units from its centre, over which every shape is the same from one column to
    /// the next (x) and from one row to the next (y): inside each rectangle's straight sides, past its corners and
    /// its outline. False when a shape is not a rectangle (a circle, a text, a polygon changes along both axes).
    /// </summary>
    public static bool Bands(Picture picture, out (float Lo, float Hi) x, out (float Lo, float Hi) y)
    {
        x = (float.NegativeInfinity, float.PositiveInfinity);
        y = x;
        if (picture.Shapes.Count == 0) return false;
        foreach (var shape in picture.Shapes)
        {
            if (shape is not RectShape r || !(r.Size.X > 0) || !(r.Size.Y > 0)) return false;
            float radius = r.Roundness > 0 ? MathF.Min(r.Roundness, 1f) * MathF.Min(r.Size.X, r.Size.Y) / 2 : 0;
            float inset = MathF.Max(radius, r.Outline is not null && r.OutlineWidth > 0 ? r.OutlineWidth : 0);
            x = (MathF.Max(x.Lo, r.Center.X - r.Size.X / 2 + inset), MathF.Min(x.Hi, r.Center.X + r.Size.X / 2 - inset));
            y = (MathF.Max(y.Lo, r.Center.Y - r.Size.Y / 2 + inset), MathF.Min(y.Hi, r.Center.Y + r.Size.Y / 2 - inset));
        }
        return true;
    }

    /// <summary>
    /// How a picture's texture of <paramref name="width"/> x <paramref name="height"/> texels, at
    /// <paramref name="texelsPerUnit"/>, is sliced (none on an axis where too little is alike). Rows count from the top.
    /// </summary>
    public static (SliceAxis X, SliceAxis Y) Of(Picture picture, int width, int height, float texelsPerUnit)
    {
        if (!Bands(picture, out var bx, out var by)) return (SliceAxis.None, SliceAxis.None);
        float cx = width / 2f, cy = height / 2f;
        return (SliceAxis.Within(cx + bx.Lo * texelsPerUnit, cx + bx.Hi * texelsPerUnit, LeastRemoved),
                SliceAxis.Within(cy - by.Hi * texelsPerUnit, cy - by.Lo * texelsPerUnit, LeastRemoved));
    }

    /// <summary>
    /// A rectangle of a sliced picture as it is rendered into the smaller texture: as much shorter as the texture is,
    /// about the same centre (so its sides before the cut stay where they were and those after it move by the run left
    /// out), with the same corner radius.
    /// </summary>
    public static (Vector2 Size, float Roundness) Shrunk(RectShape r, Vector2 shorterBy)
    {
        var size = r.Size - shorterBy;
        if (r.Roundness <= 0 || shorterBy == Vector2.Zero) return (size, r.Roundness);
        float radius = MathF.Min(r.Roundness, 1f) * MathF.Min(r.Size.X, r.Size.Y) / 2;
        return (size, MathF.Min(1f, 2 * radius / MathF.Min(size.X, size.Y)));
    }

    /// <summary>
    /// Piece (<paramref name="i"/>, <paramref name="j"/>) of a texture of <paramref name="width"/> x
    /// <paramref name="height"/> texels, sliced as given, drawn as a picture of <paramref name="w"/> x
    /// <paramref name="h"/> pixels, flipped as asked: raylib's source rectangle for it (a render texture is stored
    /// upside down, so its rows counted from the top, [v0, v1], are [H - v1, H - v0] from the bottom, and a negative
    /// height turns them up; a flip turns them again) and where it goes, from the picture's top-left corner.
    /// </summary>
    public static (Rectangle Source, float Left, float Top, float Right, float Bottom) Piece(
        int width, int height, SliceAxis sx, SliceAxis sy, float w, float h, bool flipX, bool flipY, int i, int j)
    {
        var (u0, u1, x0, x1) = sx.Piece(i, width, w / (width + sx.Removed));
        var (v0, v1, y0, y1) = sy.Piece(j, height, h / (height + sy.Removed));
        if (flipX) (x0, x1) = (w - x1, w - x0);
        if (flipY) (y0, y1) = (h - y1, h - y0);
        var src = new Rectangle(u0, height - v1, flipX ? -(u1 - u0) : u1 - u0, flipY ? v1 - v0 : -(v1 - v0));
        return (src, x0, y0, x1, y1);
    }

    /// <summary>
    /// A bake's slice on one axis: the whole pixels inside the stretched piece of a texture sliced by
    /// <paramref name="slice"/> and drawn <paramref name="length"/> pixels long from <paramref name="offset"/> (pixels
    /// there are all alike, so the bake keeps a few of them); none for a texture drawn whole on that axis.
    /// </summary>
    public static SliceAxis ForBake(SliceAxis slice, float scale, float offset, float length, bool flip)
    {
        if (!slice.Sliced) return SliceAxis.None;
        var (_, _, from, to) = slice.Piece(1, 0, scale);
        if (flip) (from, to) = (length - to, length - from);
        return SliceAxis.Within(offset + from, offset + to, 4);
    }
}
