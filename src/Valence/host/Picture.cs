using System.Numerics;

namespace Valence.Host;

public enum TextAlign { Left, Center, Right }

/// <summary>One drawing step of a <see cref="Picture"/>, in the picture's own world units (origin at its centre, y up).</summary>
public abstract record Shape;

public sealed record CircleShape(Vector2 Center, float Radius, Color Fill, Color? Outline = null, float OutlineWidth = 0) : Shape;

public sealed record RingShape(Vector2 Center, float InnerRadius, float OuterRadius, Color Fill) : Shape;

/// <summary>A rectangle with rounded corners; Roundness 0 is square, 1 is fully round ends.</summary>
public sealed record RectShape(Vector2 Center, Vector2 Size, Color Fill, float Roundness = 0, Color? Outline = null, float OutlineWidth = 0) : Shape;

/// <summary>A rectangle filled with a vertical gradient from Top to Bottom.</summary>
public sealed record GradientRectShape(Vector2 Center, Vector2 Size, Color Top, Color Bottom) : Shape;

/// <summary>A convex polygon, points in order (either winding).</summary>
public sealed record PolygonShape(Vector2[] Points, Color Fill) : Shape;

public sealed record LineShape(Vector2 From, Vector2 To, float Width, Color Color) : Shape;

/// <summary>Text centred vertically on Position; Size is the font's height in world units.</summary>
public sealed record TextShape(string Text, Vector2 Position, float Size, Color Color, TextAlign Align = TextAlign.Center, bool Bold = false) : Shape;

/// <summary>
/// A picture drawn in code: a size in world units and a list of shapes. Backends draw it once into a texture and
/// reuse it; change <see cref="Version"/> (via <see cref="Changed"/>) after editing the shapes.
/// </summary>
public sealed class Picture
{
    public Picture(string name, Vector2 size, params Shape[] shapes)
    {
        Name = name;
        Size = size;
        Shapes = new List<Shape>(shapes);
    }

    public string Name { get; }
    public Vector2 Size { get; set; }
    public List<Shape> Shapes { get; }
    public int Version { get; private set; }

    /// <summary>Backend-owned cache slot (the texture made from this picture).</summary>
    public object? BackendCache { get; set; }

    public Picture Add(Shape s) { Shapes.Add(s); Version++; return this; }

    public void Changed() => Version++;

    /// <summary>
    /// How far the shapes reach past the picture's edges on each side (zero when all lie inside): outlines, shadows
    /// and points set a little beyond the size. Texts are left out; they are placed by their position only.
    /// </summary>
    public Vector2 Overhang()
    {
        var reach = Vector2.Zero;
        foreach (var shape in Shapes)
        {
            var r = shape switch
            {
                CircleShape c => Vector2.Abs(c.Center) + new Vector2(c.Radius),
                RingShape g => Vector2.Abs(g.Center) + new Vector2(g.OuterRadius),
                RectShape b => Vector2.Abs(b.Center) + b.Size / 2,
                GradientRectShape g => Vector2.Abs(g.Center) + g.Size / 2,
                PolygonShape p => MaxAbs(p.Points),
                LineShape l => Vector2.Max(Vector2.Abs(l.From), Vector2.Abs(l.To)) + new Vector2(l.Width / 2),
                _ => Vector2.Zero,
            };
            reach = Vector2.Max(reach, r);
        }
        return Vector2.Max(Vector2.Zero, reach - Size / 2);
    }

    private static Vector2 MaxAbs(Vector2[] points)
    {
        var m = Vector2.Zero;
        foreach (var v in points) m = Vector2.Max(m, Vector2.Abs(v));
        return m;
    }

    public override string ToString() => $"Picture({Name})";
}
