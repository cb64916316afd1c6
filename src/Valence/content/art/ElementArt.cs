using System.Numerics;
using Valence.Chemistry;
using Valence.Host;

namespace Valence.Content;

/// <summary>
/// The element balls of every scene: a ball in the element's CPK colour (Jmol's table), a thin dark outline, a soft
/// highlight and the symbol in dark ink or white, whichever reads better. The catch game and the molecule maker
/// index their 13 elements by <see cref="ElementSymbols"/>; the covalent game paints by symbol.
/// </summary>
public static class ElementArt
{
    /// <summary>An element's CPK colour from the element table.</summary>
    public static Color CpkOf(string symbol)
    {
        int rgb = Elements.Of(symbol).Cpk;
        return new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
    }

    /// <summary>CPK colours by element index (the catch game's order).</summary>
    public static readonly Color[] Cpk = [.. ElementSymbols.Written.Select(CpkOf)];

    public static readonly Color Outline = Color.FromHex("#1E293B");

    private static readonly Color s_highlight = new(1, 1, 1, 0.35f);

    /// <summary>The one contrast rule: dark ink on a light fill, white on a dark one.</summary>
    public static Color TextOn(Color fill) => fill.Luminance > 0.45f ? Outline : Color.White;

    /// <summary>
    /// The one ball painter: the shapes of an element ball of radius <paramref name="r"/> centred at
    /// <paramref name="at"/>, with an outline <paramref name="outline"/> wide and, if asked, the highlight.
    /// </summary>
    public static IEnumerable<Shape> BallShapes(string symbol, Vector2 at, float r, float outline, bool highlight = true)
    {
        var fill = CpkOf(symbol);
        yield return new CircleShape(at, r, fill, Outline, outline);
        if (highlight) yield return new CircleShape(at + new Vector2(-r * 0.35f, r * 0.35f), r * 0.22f, s_highlight);
        yield return new TextShape(symbol, at - new Vector2(0, r * 0.04f), 2 * r * (symbol.Length == 1 ? 0.56f : 0.46f), TextOn(fill), TextAlign.Center, Bold: true);
    }

    /// <summary>The ball of one element of the catch game's order, <paramref name="diameter"/> world units across.</summary>
    public static Picture Ball(int elementIndex, float diameter = 0.8f)
    {
        string symbol = ElementSymbols.Written[elementIndex];
        return new Picture("element" + symbol, new Vector2(diameter, diameter),
            [.. BallShapes(symbol, Vector2.Zero, diameter / 2, MathF.Max(0.025f, diameter * 0.04f))]);
    }

    /// <summary>The 13 balls in element-index order.</summary>
    public static Picture[] Balls(float diameter = 0.8f)
    {
        var list = new Picture[ElementSymbols.Count];
        for (int i = 0; i < list.Length; i++) list[i] = Ball(i, diameter);
        return list;
    }

    /// <summary>The ball of an element by symbol, <paramref name="radius"/> world units in radius (the covalent game's atoms).</summary>
    public static Picture AtomBall(string symbol, float radius) =>
        new("atom_" + symbol, new Vector2(radius * 2, radius * 2), [.. BallShapes(symbol, Vector2.Zero, radius, radius * 0.07f)]);
}
