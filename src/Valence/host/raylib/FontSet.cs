using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Valence.Host.RaylibHost;

/// <summary>
/// The regular and bold font, rasterised at the pixel sizes text is drawn at, so glyphs land on whole pixels and stay
/// crisp. Each size starts with Basic Latin; the first time a text of that size needs another character, the size is
/// rasterised again with every character of the game's list in the same block of 128 codepoints (all of Cyrillic at
/// once, say), so a size is rebuilt a few times at most and never shows a missing glyph. Sizes from
/// <see cref="LargeSize"/> up hold just the characters drawn at them. Past
/// <see cref="MaxAtlases"/> sizes per weight the nearest larger size is scaled down instead (a label that a tween
/// grows does not rasterise a size per frame). Glyphs are kept premultiplied, as everything the canvas draws.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const int MaxAtlases = 24;
    public const int MinSize = 8;
    public const int MaxSize = 160;

    /// <summary>From this size on, a size holds only the characters drawn at it: big text (titles, symbols) uses few.</summary>
    public const int LargeSize = 48;

    private readonly byte[][] data;
    private readonly Dictionary<int, int[]> listByBlock = new();
    private readonly Atlas?[][] atlases;
    private readonly int[] loadedCount = new int[2];
    private readonly bool[] capReported = new bool[2];
    private readonly List<int> scratch = new();
    private readonly DevLog log;

    private readonly Func<bool, int, float>? advanceOf;

    /// <param name="codepoints">Every character the game can show; characters outside it are still drawn when asked for.</param>
    /// <param name="advanceOf">
    /// The exact advance of a character (bold?, codepoint) per pixel of font size, when the caller has the font's metrics (null: raylib's own):
    /// raylib rounds each advance down to whole pixels, which makes small text tighter than the font means it.
    /// </param>
    public FontSet(string regularPath, string boldPath, int[] codepoints, DevLog log, Func<bool, int, float>? advanceOf)
    {
        this.advanceOf = advanceOf;
        data = [SafeFile.ReadAll(regularPath, MaxFontBytes), SafeFile.ReadAll(boldPath, MaxFontBytes)];
        this.log = log;
        foreach (var g in codepoints.Distinct().GroupBy(c => c >> 7)) listByBlock[g.Key] = g.Order().ToArray();
        CodepointCount = codepoints.Length;
        atlases = [new Atlas?[MaxSize + 1], new Atlas?[MaxSize + 1]];
    }

    /// <summary>The largest font file read (the shipped ones are under 1 MiB); a device or FIFO in a font's place is refused.</summary>
    public const int MaxFontBytes = 32 * 1024 * 1024;

    public int CodepointCount { get; }

    public int AtlasCount => loadedCount[0] + loadedCount[1];

    /// <summary>The sizes rasterised so far, as "r28,b72" (r regular, b bold).</summary>
    public string LoadedSizes()
    {
        var parts = new List<string>();
        for (int w = 0; w < 2; w++)
            for (int s = 0; s <= MaxSize; s++)
                if (atlases[w][s] != null) parts.Add((w == 0 ? "r" : "b") + s);
        return string.Join(",", parts);
    }

    /// <summary>The atlas to draw this text at this pixel size with, holding every character of the text.</summary>
    public Atlas Get(string text, float sizePx, bool bold)
    {
        int w = bold ? 1 : 0;
        var a = Existing(sizePx, w, out int size);
        if (a == null || a.Size != size)
        {
            if (loadedCount[w] >= MaxAtlases && !capReported[w] && (capReported[w] = true))
                log.Write($"Font: {MaxAtlases} sizes of the {(bold ? "bold" : "regular")} font rasterised; other sizes are scaled from the nearest");
            if (a == null)
            {
                loadedCount[w]++;
                a = atlases[w][size] = new Atlas(size, w);
                if (size < LargeSize) a.AddBlock(0x20 >> 7, listByBlock);
            }
        }
        if (!a.HasAll(text))
        {
            foreach (var rune in text.EnumerateRunes())
                if (!a.Has(rune.Value))
                {
                    if (a.Size >= LargeSize || !a.AddBlock(rune.Value >> 7, listByBlock) || !a.Wanted(rune.Value)) a.AddOne(rune.Value);
                }
            a.Loaded = false;
        }
        if (!a.Loaded) Rasterise(a);
        return a;
    }

    private const int GlyphPadding = 2; // clear pixels around each glyph, so bilinear sampling never bleeds in a neighbour

    // Rasterising is CPU work (no GL): it can run while the window opens. The texture is made when first drawn.
    // The glyphs are packed here, in rows by height, into an atlas that always fits them all.
    private void Rasterise(Atlas a)
    {
        Rasterised++;
        scratch.Clear();
        scratch.AddRange(a.Wanted());
        scratch.Sort();
        var cps = scratch.ToArray();
        var bytes = data[a.Weight];
        GlyphInfo* glyphs;
        fixed (byte* b = bytes)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(b, bytes.Length, a.Size, c, cps.Length, FontType.Default);
        int n = glyphs == null ? 0 : cps.Length;

        var order = new int[n];
        long area = 0;
        int widest = 1;
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            var im = glyphs[i].Image;
            area += (long)(im.Width + 2 * GlyphPadding) * (im.Height + 2 * GlyphPadding);
            widest = Math.Max(widest, im.Width + 2 * GlyphPadding);
        }
        Array.Sort(order, (x, y) => glyphs[y].Image.Height.CompareTo(glyphs[x].Image.Height));
        int width = 64;
        while (width < 4096 && ((long)width * width < area * 5 / 4 || width < widest)) width *= 2;

        var recs = new Rectangle[n];
        int x0 = 0, y0 = 0, rowH = 0;
        foreach (int i in order)
        {
            var im = glyphs[i].Image;
            int w = im.Width + 2 * GlyphPadding, h = im.Height + 2 * GlyphPadding;
            if (x0 + w > width) { x0 = 0; y0 += rowH; rowH = 0; }
            recs[i] = new Rectangle(x0, y0, w, h);
            x0 += w;
            rowH = Math.Max(rowH, h);
        }
        int height = Math.Max(1, y0 + rowH);

        // The glyphs' coverage, a byte a pixel, in native memory: it waits so until the size is first drawn (a size
        // made ahead may wait a long time), and is freed as the texture is made, not left to the collector.
        var coverage = (byte*)NativeMemory.AllocZeroed((nuint)width * (nuint)height);
        var info = new GlyphMetrics[n];
        for (int i = 0; i < n; i++)
        {
            var g = glyphs[i];
            int cp = g.Value != 0 ? g.Value : cps[i];
            float advance = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width;
            if (advanceOf != null && advanceOf(a.Weight == 1, cp) is var exact && exact > 0) advance = exact * a.Size;
            info[i] = new GlyphMetrics(cp, g.OffsetX, g.OffsetY, advance);
            var im = g.Image;
            if (im.Data == null || im.Width <= 0 || im.Height <= 0) continue;
            var src = new ReadOnlySpan<byte>(im.Data, im.Width * im.Height);
            int rx = (int)recs[i].X + GlyphPadding, ry = (int)recs[i].Y + GlyphPadding;
            for (int y = 0; y < im.Height; y++)
                src.Slice(y * im.Width, im.Width).CopyTo(new Span<byte>(coverage + (long)(ry + y) * width + rx, im.Width));
        }
        if (glyphs != null) Raylib.UnloadFontData(glyphs, cps.Length);
        a.Take(info, recs, width, height, coverage);
    }

    /// <summary>Coverage to white premultiplied by it, (a, a, a, a) a pixel, sixteen pixels at a time where the CPU can.</summary>
    internal static void WhiteFromCoverage(ReadOnlySpan<byte> coverage, Span<uint> rgba)
    {
        int i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            var spread = Vector128.Create(0x01010101u);
            for (; i + 16 <= coverage.Length; i += 16)
            {
                var (low, high) = Vector128.Widen(Vector128.Create(coverage.Slice(i, 16)));
                var (a, b) = Vector128.Widen(low);
                var (c, d) = Vector128.Widen(high);
                (a * spread).CopyTo(rgba[i..]);
                (b * spread).CopyTo(rgba[(i + 4)..]);
                (c * spread).CopyTo(rgba[(i + 8)..]);
                (d * spread).CopyTo(rgba[(i + 12)..]);
            }
        }
        for (; i < coverage.Length; i++) rgba[i] = coverage[i] * 0x01010101u;
    }

    /// <summary>Rasterisations made (a new size, or a size again with more characters) since the set was made.</summary>
    public int Rasterised { get; private set; }

    /// <summary>Whether drawing this text at this size needs no rasterising (its atlas holds every character of it).</summary>
    public bool IsReady(string text, float sizePx, bool bold)
    {
        if (text.Length == 0) return true;
        var a = Existing(sizePx, bold ? 1 : 0, out _);
        return a != null && a.Loaded && a.HasAll(text);
    }

    /// <summary>
    /// The atlas text of this size is drawn with, if there is one yet: its own, or once the weight has all its sizes,
    /// the nearest (larger first). <paramref name="size"/> is the whole pixel size asked for.
    /// </summary>
    private Atlas? Existing(float sizePx, int w, out int size)
    {
        size = Math.Clamp((int)MathF.Round(sizePx), MinSize, MaxSize);
        var list = atlases[w];
        var a = list[size];
        if (a != null || loadedCount[w] < MaxAtlases) return a;
        for (int s = size + 1; s <= MaxSize && a == null; s++) a = list[s];
        for (int s = size - 1; s >= MinSize && a == null; s--) a = list[s];
        return a;
    }

    /// <summary>Makes sure the atlas for this text is rasterised (CPU only; safe before the window exists).</summary>
    public void Prepare(string text, float sizePx, bool bold)
    {
        if (text.Length > 0) Get(text, sizePx, bold);
    }

    /// <summary>The atlas's texture, made from its rasterised glyphs the first time it is drawn after a rasterisation.</summary>
    private static Texture2D TextureOf(Atlas a)
    {
        var coverage = a.Coverage;
        if (!coverage.IsEmpty)
        {
            a.Release();
            // White glyphs with coverage as alpha, premultiplied as everything the canvas draws: (a, a, a, a).
            var rgba = (uint*)NativeMemory.Alloc((nuint)coverage.Length, sizeof(uint));
            try
            {
                WhiteFromCoverage(coverage, new Span<uint>(rgba, coverage.Length));
                var img = new Raylib_cs.Image { Data = rgba, Width = a.PixelWidth, Height = a.PixelHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var tex = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                a.SetTexture(tex);
            }
            finally { NativeMemory.Free(rgba); }
        }
        return a.Texture;
    }

    /// <summary>Width of one line of text in pixels at this size.</summary>
    public float Measure(string text, float sizePx, bool bold)
    {
        // By the font's own advances when there are any: a measure needs no atlas, so a scene that lays out its labels
        // as it is built does not rasterise their sizes there (that waits for the first draw, which may spread it).
        if (advanceOf != null)
        {
            float sum = 0;
            var rest = text.AsSpan();
            while (!rest.IsEmpty)
            {
                Rune.DecodeFromUtf16(rest, out var rune, out int took);
                rest = rest[took..];
                sum += advanceOf(bold, rune.Value);
            }
            return sum * sizePx;
        }
        var a = Get(text, sizePx, bold);
        float k = sizePx / a.Size;
        float w = 0;
        var span = text.AsSpan();
        while (!span.IsEmpty)
        {
            Rune.DecodeFromUtf16(span, out var r, out int used);
            span = span[used..];
            w += a.Advance[a.Index(r.Value)];
        }
        return w * k;
    }

    /// <summary>
    /// Draws one line of text with its top-left corner at pos (pixels of the current target), with the glyphs made for
    /// <paramref name="glyphsPx"/> if given (text shrunk for a moment), else for its size.
    /// </summary>
    public void Draw(string text, Vector2 pos, float sizePx, RlColor tint, bool bold, float glyphsPx = 0)
    {
        var a = Get(text, glyphsPx > 0 ? glyphsPx : sizePx, bold);
        float k = sizePx / a.Size;
        if (MathF.Abs(k - 1f) < 0.02f)
        {
            k = 1f;
            pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
        }
        var texture = TextureOf(a);
        float x = pos.X;
        float pad = a.Padding;
        var span = text.AsSpan();
        while (!span.IsEmpty)
        {
            Rune.DecodeFromUtf16(span, out var r, out int used);
            span = span[used..];
            int i = a.Index(r.Value);
            if (r.Value != ' ')
            {
                var src = a.Source[i];
                var dst = new Rectangle(x + (a.OffsetX[i] - pad) * k, pos.Y + (a.OffsetY[i] - pad) * k, src.Width * k, src.Height * k);
                if (k == 1f) { dst.X = MathF.Round(dst.X); dst.Y = MathF.Round(dst.Y); }
                Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0, tint);
            }
            x += a.Advance[i] * k;
        }
    }

    public void Dispose()
    {
        foreach (var list in atlases)
            for (int i = 0; i < list.Length; i++)
                if (list[i] is { } a) { a.Release(); a.FreeCoverage(); list[i] = null; }
    }

    internal readonly record struct GlyphMetrics(int Codepoint, float OffsetX, float OffsetY, float Advance);

    /// <summary>One rasterised size of one weight: the characters it should hold and the glyph metrics it has.</summary>
    internal sealed unsafe class Atlas(int size, int weight)
    {
        private readonly HashSet<int> wanted = new();
        private readonly HashSet<int> blocks = new();
        private string? lastChecked;

        public int Size { get; } = size;
        public int Weight { get; } = weight;
        public bool Loaded { get; set; }
        public Texture2D Texture { get; private set; }
        public int PixelWidth { get; private set; }
        public int PixelHeight { get; private set; }
        public int Padding => GlyphPadding;
        public Rectangle[] Source { get; private set; } = [];
        public float[] OffsetX { get; private set; } = [];
        public float[] OffsetY { get; private set; } = [];
        public float[] Advance { get; private set; } = [];
        public Dictionary<int, int> IndexOf { get; } = new();
        public int Fallback { get; private set; }

        public IEnumerable<int> Wanted() => wanted;
        public bool Wanted(int cp) => wanted.Contains(cp);
        public bool Has(int cp) => wanted.Contains(cp);

        /// <summary>Whether every character of the text is wanted (the last text asked about is remembered, so a label drawn each frame costs one comparison).</summary>
        public bool HasAll(string text)
        {
            if (ReferenceEquals(text, lastChecked)) return true;
            var span = text.AsSpan();
            while (!span.IsEmpty)
            {
                Rune.DecodeFromUtf16(span, out var r, out int used);
                span = span[used..];
                if (!wanted.Contains(r.Value)) return false;
            }
            lastChecked = text;
            return true;
        }

        /// <summary>Adds the game's characters of one block; false when the block was added before.</summary>
        public bool AddBlock(int block, Dictionary<int, int[]> listByBlock)
        {
            if (!blocks.Add(block)) return false;
            if (listByBlock.TryGetValue(block, out var cps)) foreach (var c in cps) wanted.Add(c);
            Loaded = false;
            return true;
        }

        public void AddOne(int cp)
        {
            wanted.Add(cp);
            Loaded = false;
        }

        public int Index(int codepoint) => IndexOf.TryGetValue(codepoint, out int i) ? i : Fallback;

        private byte* coverage;

        /// <summary>Rasterised glyphs' coverage, a byte a pixel, waiting to become the texture (empty once uploaded).</summary>
        public ReadOnlySpan<byte> Coverage => coverage == null ? default : new(coverage, PixelWidth * PixelHeight);

        /// <summary>Takes a rasterisation; <paramref name="pixels"/> (native memory) is the atlas's to free from now on.</summary>
        public void Take(GlyphMetrics[] glyphs, Rectangle[] recs, int width, int height, byte* pixels)
        {
            Release();
            FreeCoverage();
            coverage = pixels;
            PixelWidth = width;
            PixelHeight = height;
            int n = glyphs.Length;
            Source = recs;
            OffsetX = new float[n];
            OffsetY = new float[n];
            Advance = new float[n];
            IndexOf.Clear();
            for (int i = 0; i < n; i++)
            {
                OffsetX[i] = glyphs[i].OffsetX;
                OffsetY[i] = glyphs[i].OffsetY;
                Advance[i] = glyphs[i].Advance;
                IndexOf.TryAdd(glyphs[i].Codepoint, i);
            }
            Fallback = IndexOf.TryGetValue('?', out int q) ? q : 0;
            if (n == 0) { Source = [default]; OffsetX = [0]; OffsetY = [0]; Advance = [Size * 0.5f]; }
            lastChecked = null;
            Loaded = true;
        }

        public void SetTexture(Texture2D texture)
        {
            Texture = texture;
            FreeCoverage();
        }

        public void FreeCoverage()
        {
            if (coverage == null) return;
            NativeMemory.Free(coverage);
            coverage = null;
        }

        public void Release()
        {
            Gpu.Release(Texture); // glyphs drawn with it may still wait in the batch: see Gpu
            Texture = default;
        }
    }
}
