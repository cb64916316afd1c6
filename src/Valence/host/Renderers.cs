using System.Numerics;

namespace Valence.Host;

/// <summary>Draw layers, back to front. Within a layer, <see cref="Renderer.Order"/> then creation order decide.</summary>
public static class Layers
{
    public const int Background = 0;
    public const int World = 10;
    public const int Front = 20;
    public const int Ui = 30;
    public const int Overlay = 40;
}

/// <summary>A component that draws something. Drawn while active, by layer and order.</summary>
public abstract class Renderer : Component
{
    public int Layer { get; set; } = Layers.World;
    public int Order { get; set; }

    /// <summary>Draws this renderer; called by the backend's draw pass after the frame.</summary>
    public abstract void Draw(ICanvas canvas);

    /// <summary>Where to draw: the object's world position and scale with any button press feedback applied.</summary>
    protected void DrawTransform(out Vector2 center, out Vector2 scale, out float brightness) =>
        DrawTransform(out center, out scale, out brightness, out _);

    /// <summary>As above, with <paramref name="feedback"/> the part of the scale that is press feedback (1 when none).</summary>
    protected void DrawTransform(out Vector2 center, out Vector2 scale, out float brightness, out float feedback)
    {
        var go = GameObject;
        var p = go.Position;
        var s = go.LossyScale;
        center = new Vector2(p.X, p.Y);
        scale = new Vector2(s.X, s.Y);
        brightness = 1f;
        feedback = 1f;
        for (var a = go; a != null; a = a.Parent)
        {
            if (a.FeedbackScale != 1f)
            {
                feedback *= a.FeedbackScale;
                var ap = a.Position;
                var pivot = new Vector2(ap.X, ap.Y);
                center = pivot + (center - pivot) * a.FeedbackScale;
                scale *= a.FeedbackScale;
            }
            brightness *= a.FeedbackBrightness;
        }
    }

    protected static Color Bright(Color c, float b) => b == 1f ? c : c.Scaled(b);
}

/// <summary>Draws a picture at its object's position, scale and rotation, multiplied by a tint.</summary>
public class SpriteRenderer : Renderer
{
    public Picture? Picture { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }

    /// <summary>The picture's rectangle in the world (rotation not taken into account).</summary>
    public Rect Bounds
    {
        get
        {
            var p = GameObject.Position;
            var s = GameObject.LossyScale;
            var size = Picture?.Size ?? Vector2.Zero;
            var w = MathF.Abs(size.X * s.X);
            var h = MathF.Abs(size.Y * s.Y);
            return new Rect(p.X - w / 2, p.Y - h / 2, w, h);
        }
    }

    public bool Contains(Vector2 worldPoint) => Picture != null && Bounds.Contains(worldPoint);

    public override void Draw(ICanvas canvas)
    {
        if (Picture == null || Color.A <= 0) return;
        DrawTransform(out var c, out var s, out var b);
        if (FlipX) s.X = -s.X;
        canvas.DrawPicture(Picture, c, s, GameObject.Rotation, Bright(Color, b));
    }
}

/// <summary>A screen picture (a panel, an icon): a sprite drawn in the UI layer by default.</summary>
public class Image : SpriteRenderer
{
    public Image() => Layer = Layers.Ui;
}

/// <summary>An axis-aligned rectangle in world units; (X, Y) is the bottom-left corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public static Rect FromCenter(Vector2 c, Vector2 size) => new(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
}

/// <summary>
/// A line through a number of points (world units), drawn as segments of a width.
/// </summary>
public class LineRenderer : Renderer
{
    private Vector2[] points = new Vector2[2];
    private int count;

    public float Width { get; set; } = 0.08f;
    public Color Color { get; set; } = Color.White;

    /// <summary>When true the points are relative to the object's position.</summary>
    public bool UseLocalSpace { get; set; }

    public int PositionCount
    {
        get => count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index >= (uint)count) throw new IndexOutOfRangeException($"line point {index} of {count}");
        points[index] = new Vector2(p.X, p.Y);
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new IndexOutOfRangeException($"line point {index} of {count}");
        return new Vector3(points[index], 0);
    }

    public override void Draw(ICanvas canvas)
    {
        if (count < 2) return;
        var offset = UseLocalSpace ? GameObject.Position2 : Vector2.Zero;
        for (int i = 0; i + 1 < count; i++)
            canvas.DrawLine(points[i] + offset, points[i + 1] + offset, Width, Color);
    }
}
