using System.Buffers.Binary;

namespace Valence.Host;

/// <summary>
/// Advance widths of the game's font, read from the shipped TrueType file, so that pictures made of several texts
/// (an equation: pickers between formulas) can be laid out when a scene is built, before anything is drawn.
/// A font size is the pixel height from the font's ascender to its descender, as the window draws it.
/// Without the file (or with a file it cannot read) it falls back to an average advance.
/// </summary>
public sealed class FontMetrics
{
    private const float FallbackAdvance = 0.56f;

    private readonly Dictionary<int, int> advances = new();
    private readonly float unitsPerPixelHeight;
    private readonly int defaultAdvance;

    private static FontMetrics? s_regular;
    private static FontMetrics? s_bold;

    private FontMetrics(Dictionary<int, int> advances, float unitsPerPixelHeight, int defaultAdvance)
    {
        this.advances = advances;
        this.unitsPerPixelHeight = unitsPerPixelHeight;
        this.defaultAdvance = defaultAdvance;
    }

    /// <summary>True when the widths come from the font file rather than the fallback.</summary>
    public bool FromFile => advances.Count > 0;

    public static FontMetrics Regular => s_regular ??= Load(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf"));

    public static FontMetrics Bold => s_bold ??= Load(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf"));

    public static FontMetrics For(bool bold) => bold ? Bold : Regular;

    /// <summary>Width of one line of text in pixels at the given font size.</summary>
    public float Measure(string text, float fontPx)
    {
        if (!FromFile)
        {
            return text.Length * fontPx * FallbackAdvance;
        }
        long units = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            units += advances.TryGetValue(rune.Value, out var a) ? a : defaultAdvance;
        }
        return units * fontPx / unitsPerPixelHeight;
    }

    /// <summary>One character's advance at a font size of one pixel (as <see cref="Measure"/> of it alone), without allocating.</summary>
    public float Advance(int codepoint) =>
        !FromFile ? FallbackAdvance : (advances.TryGetValue(codepoint, out var a) ? a : defaultAdvance) * 1f / unitsPerPixelHeight;

    public static FontMetrics Load(string path)
    {
        try
        {
            return Parse(SafeFile.ReadAll(path, 32 * 1024 * 1024));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException or InvalidDataException)
        {
            return new FontMetrics(new Dictionary<int, int>(), 1, 0);
        }
    }

    private static FontMetrics Parse(byte[] font)
    {
        ReadOnlySpan<byte> f = font;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f[4..]);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = f.Slice(12 + 16 * i, 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
        {
            throw new InvalidDataException("a table is missing");
        }

        int ascender = BinaryPrimitives.ReadInt16BigEndian(f[(hhea + 4)..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(f[(hhea + 6)..]);
        int longMetrics = BinaryPrimitives.ReadUInt16BigEndian(f[(hhea + 34)..]);
        int Advance(int glyph) => BinaryPrimitives.ReadUInt16BigEndian(
            ((ReadOnlySpan<byte>)font)[(hmtx + 4 * Math.Min(glyph, longMetrics - 1))..]);

        // The Unicode BMP map (format 4) of the cmap table.
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(f[(cmap + 2)..]);
        var map = -1;
        for (var i = 0; i < subtables; i++)
        {
            var rec = f.Slice(cmap + 4 + 8 * i, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            if (BinaryPrimitives.ReadUInt16BigEndian(f[offset..]) == 4 && (platform == 3 && encoding == 1 || platform == 0))
            {
                map = offset;
                break;
            }
        }
        if (map < 0)
        {
            throw new InvalidDataException("no Unicode character map");
        }

        var advances = new Dictionary<int, int>();
        int segments = BinaryPrimitives.ReadUInt16BigEndian(f[(map + 6)..]) / 2;
        int ends = map + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(f[(ends + 2 * s)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(f[(starts + 2 * s)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(f[(deltas + 2 * s)..]);
            int rangeAt = ranges + 2 * s;
            int range = BinaryPrimitives.ReadUInt16BigEndian(f[rangeAt..]);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    int g = BinaryPrimitives.ReadUInt16BigEndian(f[(rangeAt + range + 2 * (c - start))..]);
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0)
                {
                    advances[c] = Advance(glyph);
                }
            }
        }
        return new FontMetrics(advances, ascender - descender, Advance(0));
    }
}
