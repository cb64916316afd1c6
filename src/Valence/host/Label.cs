using System.Numerics;

namespace Valence.Host;

/// <summary>
/// A text label centred on its object. Lines break at '\n'; with a box width set, long lines wrap at spaces and the
/// whole text shrinks to fit the box when it must. The rich-text tag &lt;size=N&gt;...&lt;/size&gt; draws its part at
/// N virtual pixels beside the label's own size; a part smaller than the rest of its line is raised to the top of the
/// full-size letters, as an exponent.
/// </summary>
public class Label : Renderer
{
    private string text = "";
    private float fontSize = 28;
    private Vector2 boxSize;
    private bool bold;
    private TextAlign alignment = TextAlign.Center;
    private Layout? layout;
    private ICanvas? layoutCanvas;
    private float layoutScale = 1f;

    public Label() => Layer = Layers.Ui;

    public string Text
    {
        get => text;
        set { value ??= ""; if (value != text) { text = value; layout = null; } }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Font size in virtual pixels.</summary>
    public float FontSize { get => fontSize; set { if (value != fontSize) { fontSize = value; layout = null; } } }

    public TextAlign Alignment { get => alignment; set { alignment = value; layout = null; } }

    public bool Bold { get => bold; set { if (value != bold) { bold = value; layout = null; } } }

    /// <summary>The box the text must fit, in world units; zero means no limit.</summary>
    public Vector2 BoxSize { get => boxSize; set { if (value != boxSize) { boxSize = value; layout = null; } } }

    /// <summary>An optional shadow/outline colour drawn one pixel below-right for contrast.</summary>
    public Color? Shadow { get; set; }

    /// <summary>The scale the text was drawn at last (1 = full size; below 1 it was shrunk to fit its box).</summary>
    public float FitScale => layoutScale;

    /// <summary>The text with rich-text tags removed.</summary>
    public string PlainText => RichText.Strip(text);

    public override void Draw(ICanvas canvas)
    {
        if (text.Length == 0 || Color.A <= 0) return;
        if (layout == null || layoutCanvas != canvas) { layout = Build(canvas); layoutCanvas = canvas; }
        DrawTransform(out var center, out var s, out var b, out float held);
        // A label scaled by a tween grows with it; squeezed narrower than tall (a dialog widening from nothing) the
        // text follows the narrower side, so at zero width it is not seen.
        float k = layoutScale * MathF.Min(MathF.Abs(s.X), s.Y);
        if (k <= 0) return;
        var color = Bright(Color, b);
        float ppu = Camera.PixelsPerUnit;
        float totalH = layout.Height * k / ppu;
        float top = center.Y + totalH / 2;
        foreach (var line in layout.Lines)
        {
            float w = line.Width * k / ppu;
            float x = alignment switch
            {
                TextAlign.Left => center.X - (boxSize.X > 0 ? boxSize.X * s.X / 2 : w / 2),
                TextAlign.Right => center.X + (boxSize.X > 0 ? boxSize.X * s.X / 2 : w / 2) - w,
                _ => center.X - w / 2,
            };
            float lineH = line.Height * k / ppu;
            float bigSize = line.Height / 1.2f;
            // full-size runs sit near the bottom of the line box; a smaller part is raised to the top of the
            // full-size letters, as an exponent: "1S² 2S² 2P⁴"
            float bigY = top - (lineH - bigSize * k / ppu) * 0.8f;
            foreach (var run in line.Runs)
            {
                float y = run.Size < bigSize ? bigY - CapGap * (bigSize - run.Size) * k / ppu : top - (lineH - run.Size * k / ppu) * 0.8f;
                if (held != 1f)
                {
                    // Held down for a moment: the glyphs of its own size, shrunk, rather than a size of its own.
                    if (Shadow is { } hs)
                        canvas.DrawTextScaled(run.Text, new Vector2(x + 1.5f / ppu, y - 1.5f / ppu), run.Size * k / held, held, hs, bold);
                    canvas.DrawTextScaled(run.Text, new Vector2(x, y), run.Size * k / held, held, color, bold);
                }
                else
                {
                    if (Shadow is { } sh)
                        canvas.DrawText(run.Text, new Vector2(x + 1.5f / ppu, y - 1.5f / ppu), run.Size * k, sh, bold);
                    canvas.DrawText(run.Text, new Vector2(x, y), run.Size * k, color, bold);
                }
                x += run.Width * k / ppu;
            }
            top -= lineH;
        }
    }

    /// <summary>The space above a capital letter, per pixel of font size, in the text boxes the canvas draws.</summary>
    internal const float CapGap = 0.2f;

    private Layout Build(ICanvas canvas)
    {
        float maxW = boxSize.X > 0 ? boxSize.X * Camera.PixelsPerUnit : float.PositiveInfinity;
        var result = Lay(canvas, maxW, out bool wrapped);
        layoutScale = FitOf(result, maxW);
        if (wrapped)
        {
            // Wrapping is kept only when it leaves the text larger than one shrunk line would be: a button two
            // lines high reads worse than its words on one line a little smaller.
            var single = Lay(canvas, float.PositiveInfinity, out _);
            float singleScale = FitOf(single, maxW);
            if (singleScale > layoutScale) { layoutScale = singleScale; result = single; }
        }
        return result;
    }

    private Layout Lay(ICanvas canvas, float maxW, out bool wrapped)
    {
        var lines = new List<Line>();
        wrapped = false;
        foreach (var raw in text.Split('\n'))
        {
            var runs = RichText.Parse(raw, fontSize);
            if (runs.Count == 1 && !float.IsInfinity(maxW))
            {
                var parts = Wrap(canvas, runs[0].Text, runs[0].Size, maxW);
                wrapped |= parts.Count > 1;
                foreach (var part in parts)
                    lines.Add(MakeLine(canvas, new List<Run> { new(part, runs[0].Size, 0) }));
            }
            else lines.Add(MakeLine(canvas, runs));
        }
        return new Layout(lines);
    }

    private float FitOf(Layout layout, float maxW)
    {
        float scale = 1f;
        if (!float.IsInfinity(maxW) && layout.Width > maxW) scale = maxW / layout.Width;
        if (boxSize.Y > 0)
        {
            float maxH = boxSize.Y * Camera.PixelsPerUnit;
            if (layout.Height * scale > maxH) scale = maxH / layout.Height;
        }
        return scale;
    }

    private Line MakeLine(ICanvas canvas, List<Run> runs)
    {
        float w = 0, h = 0;
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            float rw = canvas.MeasureText(r.Text, r.Size, bold);
            runs[i] = r with { Width = rw };
            w += rw;
            h = Math.Max(h, r.Size * 1.2f);
        }
        if (runs.Count == 0) h = fontSize * 1.2f;
        return new Line(runs, w, h);
    }

    private List<string> Wrap(ICanvas canvas, string line, float size, float maxW)
    {
        var result = new List<string>();
        if (canvas.MeasureText(line, size, bold) <= maxW || !line.Contains(' ')) { result.Add(line); return result; }
        var words = line.Split(' ');
        var current = "";
        foreach (var word in words)
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            // A mark standing alone ("?", "!!", ">") stays with the word before it rather than start a line.
            if (current.Length > 0 && canvas.MeasureText(candidate, size, bold) > maxW && !IsOnlyMarks(word))
            {
                result.Add(current);
                current = word;
            }
            else current = candidate;
        }
        result.Add(current);
        return result;
    }

    private static bool IsOnlyMarks(string word)
    {
        foreach (char c in word)
            if (char.IsLetterOrDigit(c)) return false;
        return word.Length > 0;
    }

    /// <summary>The lines the text was laid out in when it was drawn last, tags removed (empty before a draw).</summary>
    public IReadOnlyList<string> DrawnLines =>
        layout == null ? [] : layout.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))).ToList();

    internal readonly record struct Run(string Text, float Size, float Width);

    private sealed record Line(List<Run> Runs, float Width, float Height);

    private sealed class Layout
    {
        public Layout(List<Line> lines)
        {
            Lines = lines;
            foreach (var l in lines) { Width = Math.Max(Width, l.Width); Height += l.Height; }
        }

        public List<Line> Lines { get; }
        public float Width { get; }
        public float Height { get; }
    }
}

/// <summary>The &lt;size=N&gt; rich-text tag.</summary>
public static class RichText
{
    internal static List<Label.Run> Parse(string line, float baseSize)
    {
        var runs = new List<Label.Run>();
        var sizes = new Stack<float>();
        float size = baseSize;
        int i = 0, start = 0;
        while (i < line.Length)
        {
            if (line[i] == '<')
            {
                int close = line.IndexOf('>', i);
                if (close > i)
                {
                    var tag = line.Substring(i + 1, close - i - 1);
                    float? open = null;
                    bool end = false;
                    if (tag.StartsWith("size=", StringComparison.Ordinal) &&
                        float.TryParse(tag.AsSpan(5), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0)
                        open = n;
                    else if (tag == "/size") end = true;
                    if (open != null || end)
                    {
                        if (i > start) runs.Add(new Label.Run(line.Substring(start, i - start), size, 0));
                        if (open != null) { sizes.Push(size); size = open.Value; }
                        else if (sizes.Count > 0) size = sizes.Pop();
                        i = close + 1;
                        start = i;
                        continue;
                    }
                }
            }
            i++;
        }
        if (start < line.Length) runs.Add(new Label.Run(line.Substring(start), size, 0));
        return runs;
    }

    /// <summary>The runs of a line as (text, size) pairs, for tests and tools.</summary>
    public static IReadOnlyList<(string Text, float Size)> Runs(string line, float baseSize) =>
        Parse(line, baseSize).Select(r => (r.Text, r.Size)).ToList();

    public static string Strip(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var line in text.Split('\n'))
        {
            if (sb.Length > 0) sb.Append('\n');
            foreach (var r in Parse(line, 1)) sb.Append(r.Text);
        }
        return sb.ToString();
    }
}
