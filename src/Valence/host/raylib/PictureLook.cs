using System.Numerics;

namespace Valence.Host.RaylibHost;

/// <summary>
/// What a picture shows: its size and a copy of its shapes, equal for two pictures built alike (shapes are compared
/// by value, a polygon's points one by one). The canvas finds a texture already rendered of the same look by it.
/// </summary>
internal sealed class PictureLook : IEquatable<PictureLook>
{
    private readonly Vector2 size;
    private readonly Shape[] shapes;
    private readonly int hash;

    public PictureLook(Picture picture)
    {
        size = picture.Size;
        shapes = [.. picture.Shapes];
        var h = new HashCode();
        h.Add(size);
        foreach (var s in shapes) h.Add(HashOf(s));
        hash = h.ToHashCode();
    }

    public bool Equals(PictureLook? other)
    {
        if (other is null || other.hash != hash || other.size != size || other.shapes.Length != shapes.Length) return false;
        for (int i = 0; i < shapes.Length; i++)
            if (!Same(shapes[i], other.shapes[i])) return false;
        return true;
    }

    public override bool Equals(object? obj) => Equals(obj as PictureLook);

    /// <summary>
    /// Runs the code a look needs once, off the main thread: the first scene change keeps every picture's texture by
    /// its look, and compiling the hashing and comparing of each kind of shape there took milliseconds of that frame.
    /// </summary>
    public static void WarmUp()
    {
        // Two pictures of equal shapes, not the same ones: a shape compared with itself is equal at once, and the
        // comparing of its fields (positions, colours, an outline's colour if any, a text's weight) would wait for
        // the first scene change, four methods compiled in its frame (1.4 ms).
        static Shape[] Shapes()
        {
            var white = new Color(1, 1, 1, 1);
            return
            [
                new CircleShape(Vector2.Zero, 1, white, white, 0.1f), new RingShape(Vector2.Zero, 0.5f, 1, white),
                new RectShape(Vector2.Zero, Vector2.One, white, 0.2f, white, 0.1f), new GradientRectShape(Vector2.Zero, Vector2.One, white, white),
                new PolygonShape([Vector2.Zero, Vector2.UnitX, Vector2.UnitY], white), new LineShape(Vector2.Zero, Vector2.One, 0.1f, white),
                new TextShape("a", Vector2.Zero, 1, white),
            ];
        }
        var a = new PictureLook(new Picture("warm-up", Vector2.One, Shapes()));
        var b = new PictureLook(new Picture("warm-up", Vector2.One, Shapes()));
        var looks = new Dictionary<PictureLook, int> { [a] = 0 };
        _ = looks.ContainsKey(b) && a.Equals(b);
    }

    public override int GetHashCode() => hash;

    private static bool Same(Shape a, Shape b) =>
        a is PolygonShape pa && b is PolygonShape pb
            ? pa.Fill.Equals(pb.Fill) && pa.Points.AsSpan().SequenceEqual(pb.Points)
            : a.Equals(b);

    private static int HashOf(Shape s)
    {
        if (s is not PolygonShape p) return s.GetHashCode();
        var h = new HashCode();
        h.Add(p.Fill);
        foreach (var v in p.Points) h.Add(v);
        return h.ToHashCode();
    }
}
