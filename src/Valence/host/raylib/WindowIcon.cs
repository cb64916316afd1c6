using System.Numerics;
using Raylib_cs;

namespace Valence.Host.RaylibHost;

/// <summary>
/// The window's icon, painted here: a blue atom with a white orbit and a yellow electron on a dark round tile, in
/// RGBA pixels, smoothed at the edges.
/// </summary>
public static class WindowIcon
{
    public const int Size = 64;

    /// <summary>The icon's pixels, row by row from the top, 4 bytes (R, G, B, A) each.</summary>
    public static byte[] Pixels(int size = Size)
    {
        var px = new byte[size * size * 4];
        float s = size;
        var c = new Vector2(s / 2, s / 2);
        var tile = new Vector4(0.06f, 0.09f, 0.16f, 1);
        var ball = new Vector4(0.23f, 0.51f, 0.96f, 1);
        var shine = new Vector4(0.58f, 0.77f, 1f, 1);
        var orbit = new Vector4(1, 1, 1, 1);
        var electron = new Vector4(0.98f, 0.8f, 0.08f, 1);
        var e = c + new Vector2(0.36f * s, -0.14f * s);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var colour = Vector4.Zero;
                colour = Over(colour, tile, Cover(0.48f * s - Vector2.Distance(p, c)));
                colour = Over(colour, ball, Cover(0.22f * s - Vector2.Distance(p, c)));
                colour = Over(colour, shine, Cover(0.07f * s - Vector2.Distance(p, c + new Vector2(-0.07f * s, -0.07f * s))));
                // The orbit: an ellipse tilted by 25 degrees, drawn as a band of the ellipse's own distance.
                var q = Rotate(p - c, -0.44f);
                float a = 0.40f * s, b = 0.16f * s;
                float k = MathF.Sqrt(q.X * q.X / (a * a) + q.Y * q.Y / (b * b));
                float band = MathF.Abs(k - 1) * MathF.Min(a, b);
                colour = Over(colour, orbit, Cover(0.028f * s - band) * 0.9f);
                colour = Over(colour, electron, Cover(0.07f * s - Vector2.Distance(p, e)));
                int i = (y * size + x) * 4;
                px[i] = (byte)(colour.X * 255 + 0.5f);
                px[i + 1] = (byte)(colour.Y * 255 + 0.5f);
                px[i + 2] = (byte)(colour.Z * 255 + 0.5f);
                px[i + 3] = (byte)(colour.W * 255 + 0.5f);
            }
        }
        return px;
    }

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>How much of a pixel lies inside, from the signed distance to the edge (pixels, positive inside).</summary>
    private static float Cover(float inside) => Math.Clamp(inside + 0.5f, 0, 1);

    private static Vector4 Over(Vector4 under, Vector4 colour, float amount)
    {
        if (amount <= 0) return under;
        float alpha = amount * colour.W;
        float outA = alpha + under.W * (1 - alpha);
        if (outA <= 0) return Vector4.Zero;
        var rgb = (new Vector3(colour.X, colour.Y, colour.Z) * alpha + new Vector3(under.X, under.Y, under.Z) * under.W * (1 - alpha)) / outA;
        return new Vector4(rgb, outA);
    }

    /// <summary>Sets the icon on raylib's window (GLFW copies the pixels).</summary>
    public static unsafe void Apply()
    {
        var pixels = Pixels();
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
