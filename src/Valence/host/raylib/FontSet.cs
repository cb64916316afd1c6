using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Valence.Host.RaylibHost;

/// <summary>
/// The regular and bold font, each rasterised at the pixel sizes text is drawn at, so glyphs land on whole pixels
/// and stay crisp. A size is rasterised the first time it is asked for; past <see cref="MaxAtlases"/> sizes per weight,
/// the nearest larger one is scaled down instead (a label that a tween grows does not rasterise a size per frame).
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const int MaxAtlases = 24;
    public const int MinSize = 8;
    public const int MaxSize = 160;

    private readonly byte[][] data;
    private readonly int[] codepoints;
    private readonly Atlas?[][] atlases;
    private readonly int[] loadedCount = new int[2];
    private readonly HashSet<int> reportedMissing = new();
    private readonly DevLog log;

    public FontSet(string regularPath, string boldPath, int[] codepoints, DevLog log, params int[] preload)
    {
        data = [File.ReadAllBytes(regularPath), File.ReadAllBytes(boldPath)];
        this.codepoints = codepoints;
        this.log = log;
        atlases = [new Atlas?[MaxSize + 1], new Atlas?[MaxSize + 1]];
        foreach (var size in preload)
        {
            Get(size, false);
            Get(size, true);
        }
    }

    public int CodepointCount => codepoints.Length;

    public int AtlasCount => loadedCount[0] + loadedCount[1];

    /// <summary>The atlas to draw text of this pixel size with.</summary>
    public Atlas Get(float sizePx, bool bold)
    {
        int w = bold ? 1 : 0;
        int size = Math.Clamp((int)MathF.Round(sizePx), MinSize, MaxSize);
        var list = atlases[w];
        var a = list[size];
        if (a != null) return a;
        if (loadedCount[w] < MaxAtlases) return list[size] = Load(size, w);
        for (int s = size + 1; s <= MaxSize; s++) if (list[s] != null) return list[s]!;
        for (int s = size - 1; s >= MinSize; s--) if (list[s] != null) return list[s]!;
        return list[size] = Load(size, w);
    }

    private Atlas Load(int size, int weight)
    {
        loadedCount[weight]++;
        Font font;
        fixed (byte* bytes = data[weight])
        fixed (int* cps = codepoints)
        fixed (byte* type = ".ttf\0"u8)
        {
            font = Raylib.LoadFontFromMemory((sbyte*)type, bytes, data[weight].Length, size, cps, codepoints.Length);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new Atlas(font, size);
    }

    /// <summary>Width of one line of text in pixels at this size.</summary>
    public float Measure(string text, float sizePx, bool bold)
    {
        var a = Get(sizePx, bold);
        float k = sizePx / a.BaseSize;
        float w = 0;
        var span = text.AsSpan();
        while (!span.IsEmpty)
        {
            Rune.DecodeFromUtf16(span, out var r, out int used);
            span = span[used..];
            w += a.Advance[Index(a, r.Value)];
        }
        return w * k;
    }

    /// <summary>Draws one line of text with its top-left corner at pos (pixels of the current target).</summary>
    public void Draw(string text, Vector2 pos, float sizePx, RlColor tint, bool bold)
    {
        var a = Get(sizePx, bold);
        float k = sizePx / a.BaseSize;
        if (MathF.Abs(k - 1f) < 0.02f)
        {
            k = 1f;
            pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
        }
        float x = pos.X;
        float pad = a.Padding;
        var span = text.AsSpan();
        while (!span.IsEmpty)
        {
            Rune.DecodeFromUtf16(span, out var r, out int used);
            span = span[used..];
            int i = Index(a, r.Value);
            if (r.Value != ' ')
            {
                var src = a.Source[i];
                var dst = new Rectangle(x + (a.OffsetX[i] - pad) * k, pos.Y + (a.OffsetY[i] - pad) * k, src.Width * k, src.Height * k);
                if (k == 1f) { dst.X = MathF.Round(dst.X); dst.Y = MathF.Round(dst.Y); }
                Raylib.DrawTexturePro(a.Font.Texture, src, dst, Vector2.Zero, 0, tint);
            }
            x += a.Advance[i] * k;
        }
    }

    private int Index(Atlas a, int codepoint)
    {
        if (a.IndexOf.TryGetValue(codepoint, out int i)) return i;
        if (reportedMissing.Add(codepoint))
            log.Write($"Font: no glyph for U+{codepoint:X4}; drawn as '?'");
        return a.Fallback;
    }

    public void Dispose()
    {
        foreach (var list in atlases)
            for (int i = 0; i < list.Length; i++)
                if (list[i] is { } a) { Raylib.UnloadFont(a.Font); list[i] = null; }
    }

    /// <summary>One rasterised size of one weight, with its glyph metrics copied out for drawing and measuring.</summary>
    internal sealed class Atlas
    {
        public Atlas(Font font, int size)
        {
            Font = font;
            BaseSize = font.BaseSize > 0 ? font.BaseSize : size;
            Padding = font.GlyphPadding;
            int n = font.GlyphCount;
            Source = new Rectangle[n];
            OffsetX = new float[n];
            OffsetY = new float[n];
            Advance = new float[n];
            IndexOf = new Dictionary<int, int>(n);
            for (int i = 0; i < n; i++)
            {
                var rec = font.Recs[i];
                var g = font.Glyphs[i];
                Source[i] = new Rectangle(rec.X - Padding, rec.Y - Padding, rec.Width + 2 * Padding, rec.Height + 2 * Padding);
                OffsetX[i] = g.OffsetX;
                OffsetY[i] = g.OffsetY;
                Advance[i] = g.AdvanceX != 0 ? g.AdvanceX : rec.Width;
                IndexOf.TryAdd(g.Value, i);
            }
            Fallback = IndexOf.TryGetValue('?', out int q) ? q : 0;
        }

        public Font Font { get; }
        public int BaseSize { get; }
        public int Padding { get; }
        public Rectangle[] Source { get; }
        public float[] OffsetX { get; }
        public float[] OffsetY { get; }
        public float[] Advance { get; }
        public Dictionary<int, int> IndexOf { get; }
        public int Fallback { get; }
    }
}
