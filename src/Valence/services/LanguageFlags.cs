using System.Numerics;
using Valence.Host;

namespace Valence.Services;

/// <summary>
/// The picture of each language for the language button, drawn in code: a rounded light badge with a small flag on the
/// left and the language code on the right.
/// </summary>
/// <remarks>
/// <code>
/// Image image = langButton.Add(new Image { Picture = LanguageFlags.For("RUS") });
/// </code>
/// The flags are simple stripe drawings (English: the Union Jack; French, Portuguese, Spanish, Italian, Russian,
/// German: their national flags); an unknown code gets grey stripes. One picture is
/// made per code and shared for the whole run, so a scene restart does not make new textures; do not edit its shapes.
/// </remarks>
public static class LanguageFlags
{
    /// <summary>World size of every badge (151 × 60 screen pixels).</summary>
    public static readonly Vector2 Size = new(2.1f, 0.84f);

    private static readonly Dictionary<string, Picture> made = new(StringComparer.Ordinal);

    /// <summary>The badge of <paramref name="langCode"/> ("ENG", "FRA", "POR", "SPA", "ITA", "RUS", "GER"; any other code gets a neutral flag).</summary>
    public static Picture For(string langCode)
    {
        lock (made) // a rehearsal builds menus on its own thread
        {
            if (!made.TryGetValue(langCode, out Picture? picture))
            {
                picture = Draw(langCode);
                made[langCode] = picture;
            }
            return picture;
        }
    }

    private static Picture Draw(string code)
    {
        var picture = new Picture("lang_" + code, Size,
            new RectShape(new Vector2(0, -0.02f), Size - new Vector2(0, 0.04f), BadgeShadow, 0.5f),
            new RectShape(new Vector2(0, 0.02f), Size - new Vector2(0.02f, 0.04f), BadgeFill, 0.5f, BadgeEdge, 0.035f));
        var flagCenter = new Vector2(-0.48f, 0.02f);
        picture.Shapes.Add(new RectShape(flagCenter, FlagSize + new Vector2(0.05f, 0.05f), FlagEdge, 0.12f));
        picture.Shapes.AddRange(Flag(code, flagCenter));
        picture.Shapes.Add(new TextShape(code, new Vector2(0.42f, 0.02f), 0.36f, CodeText, TextAlign.Center, Bold: true));
        picture.Changed();
        return picture;
    }

    private static readonly Vector2 FlagSize = new(0.78f, 0.5f);
    private static readonly Color BadgeFill = Color.FromHex("#F8FAFC");
    private static readonly Color BadgeEdge = Color.FromHex("#1E40AF");
    private static readonly Color BadgeShadow = new(0, 0, 0, 0.3f);
    private static readonly Color FlagEdge = Color.FromHex("#334155");
    private static readonly Color CodeText = Color.FromHex("#1E293B");
    private static readonly Color White = Color.FromHex("#FFFFFF");

    private static IEnumerable<Shape> Flag(string code, Vector2 c) => code switch
    {
        "ENG" => UnionJack(c),
        "FRA" => Vertical(c, [1, 1, 1], "#0055A4", "#FFFFFF", "#EF4135"),
        "ITA" => Vertical(c, [1, 1, 1], "#009246", "#FFFFFF", "#CE2B37"),
        "POR" => Portugal(c),
        "SPA" => Horizontal(c, [1, 2, 1], "#AA151B", "#F1BF00", "#AA151B"),
        "RUS" => Horizontal(c, [1, 1, 1], "#FFFFFF", "#0039A6", "#D52B1E"),
        "GER" => Horizontal(c, [1, 1, 1], "#000000", "#DD0000", "#FFCE00"),
        _ => Horizontal(c, [1, 1, 1], "#CBD5E1", "#94A3B8", "#CBD5E1"),
    };

    /// <summary>Stripes from left to right, with relative widths.</summary>
    private static IEnumerable<Shape> Vertical(Vector2 c, float[] weights, params string[] colours)
    {
        float total = weights.Sum(), x = c.X - FlagSize.X / 2;
        for (int i = 0; i < weights.Length; i++)
        {
            float w = FlagSize.X * weights[i] / total;
            yield return new RectShape(new Vector2(x + w / 2, c.Y), new Vector2(w, FlagSize.Y), Color.FromHex(colours[i]));
            x += w;
        }
    }

    /// <summary>Stripes from top to bottom, with relative heights.</summary>
    private static IEnumerable<Shape> Horizontal(Vector2 c, float[] weights, params string[] colours)
    {
        float total = weights.Sum(), y = c.Y + FlagSize.Y / 2;
        for (int i = 0; i < weights.Length; i++)
        {
            float h = FlagSize.Y * weights[i] / total;
            yield return new RectShape(new Vector2(c.X, y - h / 2), new Vector2(FlagSize.X, h), Color.FromHex(colours[i]));
            y -= h;
        }
    }

    private static IEnumerable<Shape> Portugal(Vector2 c)
    {
        foreach (Shape s in Vertical(c, [2, 3], "#006600", "#FF0000"))
        {
            yield return s;
        }
        var at = new Vector2(c.X - FlagSize.X / 2 + FlagSize.X * 0.4f, c.Y);
        float r = FlagSize.Y * 0.27f;
        yield return new CircleShape(at, r, Color.FromHex("#FFE000"));
        yield return new CircleShape(at, r * 0.62f, Color.FromHex("#FF0000"));
        yield return new RectShape(at, new Vector2(r * 0.55f, r * 0.7f), White, 0.3f);
    }

    /// <summary>A simplified Union Jack: blue field, white and red saltires, white and red cross.</summary>
    private static IEnumerable<Shape> UnionJack(Vector2 c)
    {
        float w = FlagSize.X, h = FlagSize.Y;
        Color red = Color.FromHex("#C8102E");
        yield return new RectShape(c, FlagSize, Color.FromHex("#012169"));
        var corner = new Vector2(w / 2, h / 2);
        var otherCorner = new Vector2(w / 2, -h / 2);
        yield return new PolygonShape(DiagonalBand(c, corner, h * 0.2f), White);
        yield return new PolygonShape(DiagonalBand(c, otherCorner, h * 0.2f), White);
        yield return new PolygonShape(DiagonalBand(c, corner, h * 0.067f), red);
        yield return new PolygonShape(DiagonalBand(c, otherCorner, h * 0.067f), red);
        yield return new RectShape(c, new Vector2(w, h / 3), White);
        yield return new RectShape(c, new Vector2(h / 3, h), White);
        yield return new RectShape(c, new Vector2(w, h / 5), red);
        yield return new RectShape(c, new Vector2(h / 5, h), red);
    }

    /// <summary>The band of the given width through the flag's centre towards <paramref name="corner"/>, cut to the flag.</summary>
    private static Vector2[] DiagonalBand(Vector2 c, Vector2 corner, float width)
    {
        Vector2 d = Vector2.Normalize(corner);
        var n = new Vector2(-d.Y, d.X) * (width / 2);
        float reach = FlagSize.X + FlagSize.Y;
        List<Vector2> poly = [c - d * reach - n, c + d * reach - n, c + d * reach + n, c - d * reach + n];
        float x0 = c.X - FlagSize.X / 2, x1 = c.X + FlagSize.X / 2, y0 = c.Y - FlagSize.Y / 2, y1 = c.Y + FlagSize.Y / 2;
        poly = Clip(poly, p => p.X - x0);
        poly = Clip(poly, p => x1 - p.X);
        poly = Clip(poly, p => p.Y - y0);
        poly = Clip(poly, p => y1 - p.Y);
        return [.. poly];
    }

    /// <summary>One step of polygon clipping: keeps the part where <paramref name="inside"/> is not negative.</summary>
    private static List<Vector2> Clip(List<Vector2> poly, Func<Vector2, float> inside)
    {
        var result = new List<Vector2>(poly.Count + 2);
        for (int i = 0; i < poly.Count; i++)
        {
            Vector2 a = poly[i], b = poly[(i + 1) % poly.Count];
            float fa = inside(a), fb = inside(b);
            if (fa >= 0)
            {
                result.Add(a);
            }
            if ((fa >= 0) != (fb >= 0))
            {
                result.Add(a + (b - a) * (fa / (fa - fb)));
            }
        }
        return result;
    }
}
