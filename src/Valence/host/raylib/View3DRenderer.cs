using System.Numerics;
using Raylib_cs;
using RlCamera3D = Raylib_cs.Camera3D;
using RlColor = Raylib_cs.Color;

namespace Valence.Host.RaylibHost;

/// <summary>
/// Renders <see cref="View3D"/>s into render textures of their own (twice the view's size, so edges come out smooth
/// when drawn at size), with a depth buffer and a perspective camera. Balls and sticks are shaded per vertex on the
/// CPU (ambient, diffuse and a highlight from a light fixed to the camera), so no shader is needed.
/// The views' space is left-handed (z away from the viewer); OpenGL's is right-handed, so z is mirrored on the way in.
/// </summary>
internal sealed class View3DRenderer : IDisposable
{
    private const int Supersample = 2;
    private sealed class Target(View3DRenderer owner, View3D view) : TextureCache<Target>.Entry
    {
        public RenderTexture2D Texture;

        public override long Bytes => Texture.Id == 0 ? 0 : 4L * Texture.Texture.Width * Texture.Texture.Height;

        public override void Release()
        {
            Gpu.Release(Texture);
            Texture = default;
            owner.targets.Remove(view);
        }
    }

    private readonly Dictionary<View3D, Target> targets = new(ReferenceEqualityComparer.Instance);
    private readonly TextureCache<Target> cache = new();
    private readonly ShadedDraw draw = new();

    /// <summary>Views holding a render texture.</summary>
    public int Count => targets.Count;

    /// <summary>Frames as the canvas counts them: a view not drawn in the first frame after a load is released.</summary>
    public void BeginFrame(int loadCount) => cache.BeginFrame(loadCount);

    public void EndFrame() => cache.EndFrame();

    /// <summary>Renders the view; the returned texture is upside down, as render textures are.</summary>
    public Texture2D Render(View3D view, Vector2 sizePx)
    {
        int w = Math.Clamp((int)MathF.Ceiling(sizePx.X * Supersample), 1, 4096);
        int h = Math.Clamp((int)MathF.Ceiling(sizePx.Y * Supersample), 1, 4096);
        if (!targets.TryGetValue(view, out var target))
        {
            target = new Target(this, view);
            targets[view] = target;
        }
        cache.Use(target);
        if (target.Texture.Id == 0 || target.Texture.Texture.Width != w || target.Texture.Texture.Height != h)
        {
            long before = target.Bytes;
            Gpu.Release(target.Texture);
            target.Texture = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture.Texture, TextureFilter.Bilinear);
            cache.Resized(before, target.Bytes);
        }

        var cam = view.Camera;
        var rl = new RlCamera3D
        {
            Position = Mirror(cam.Position),
            Target = Mirror(cam.Position + cam.Forward),
            Up = Mirror(cam.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        var bg = view.Background;
        Raylib.BeginTextureMode(target.Texture);
        Raylib.ClearBackground(new RlColor(B(bg.R * bg.A), B(bg.G * bg.A), B(bg.B * bg.A), B(bg.A)));
        Raylib.BeginMode3D(rl);
        draw.Begin(cam, view.LightDirection);
        view.DrawScene(draw);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        return target.Texture.Texture;
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        cache.Clear();
    }

    /// <summary>Immediate-mode triangles with colours shaded per vertex.</summary>
    private sealed class ShadedDraw : IDraw3D
    {
        private const int Rings = 14, Slices = 24, StickSlices = 14;
        private const float Ambient = 0.38f, Diffuse = 0.62f, Highlight = 0.45f, Shininess = 40f;

        // Unit sphere, as triangles: each entry a normal (= the point on the sphere).
        private static readonly Vector3[] s_sphere = BuildSphere();
        private static readonly Vector2[] s_circle = BuildCircle();

        private Vector3 toLight;
        private Vector3 halfway;

        public void Begin(Host.Camera3D camera, Vector3 lightInView)
        {
            var light = Vector3.Transform(Vector3.Normalize(lightInView), camera.Rotation);
            toLight = -light;
            halfway = Vector3.Normalize(toLight - camera.Forward);
        }

        public void Sphere(Vector3 center, float radius, Color color)
        {
            Rlgl.CheckRenderBatchLimit(s_sphere.Length);
            Rlgl.Begin(DrawMode.Triangles);
            foreach (var n in s_sphere) Emit(center + n * radius, n, color);
            Rlgl.End();
        }

        public void Cylinder(Vector3 from, Vector3 to, float radius, Color color)
        {
            var axis = to - from;
            float len = axis.Length();
            if (len < 1e-6f) return;
            axis /= len;
            var u = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            u = Vector3.Normalize(u);
            var v = Vector3.Cross(axis, u);
            Rlgl.CheckRenderBatchLimit(StickSlices * 6);
            Rlgl.Begin(DrawMode.Triangles);
            for (int i = 0; i < StickSlices; i++)
            {
                var c0 = s_circle[i];
                var c1 = s_circle[i + 1];
                var n0 = u * c0.X + v * c0.Y;
                var n1 = u * c1.X + v * c1.Y;
                var a0 = from + n0 * radius; var b0 = to + n0 * radius;
                var a1 = from + n1 * radius; var b1 = to + n1 * radius;
                Emit(a0, n0, color); Emit(b0, n0, color); Emit(b1, n1, color);
                Emit(a0, n0, color); Emit(b1, n1, color); Emit(a1, n1, color);
            }
            Rlgl.End();
        }

        private void Emit(Vector3 p, Vector3 n, Color c)
        {
            float d = MathF.Max(0, Vector3.Dot(n, toLight));
            float s = MathF.Pow(MathF.Max(0, Vector3.Dot(n, halfway)), Shininess) * Highlight;
            float k = Ambient + Diffuse * d;
            Rlgl.Color4ub(B(c.R * k + s), B(c.G * k + s), B(c.B * k + s), 255);
            Rlgl.Vertex3f(p.X, p.Y, -p.Z);
        }

        private static Vector3[] BuildSphere()
        {
            var list = new List<Vector3>();
            Vector3 At(int ring, int slice)
            {
                float theta = MathF.PI * ring / Rings;            // from the top
                float phi = 2 * MathF.PI * slice / Slices;
                return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            }
            for (int r = 0; r < Rings; r++)
            {
                for (int s = 0; s < Slices; s++)
                {
                    var a = At(r, s); var b = At(r + 1, s); var c = At(r + 1, s + 1); var d = At(r, s + 1);
                    list.Add(a); list.Add(b); list.Add(c);
                    list.Add(a); list.Add(c); list.Add(d);
                }
            }
            return list.ToArray();
        }

        private static Vector2[] BuildCircle()
        {
            var c = new Vector2[StickSlices + 1];
            for (int i = 0; i <= StickSlices; i++)
            {
                float a = 2 * MathF.PI * i / StickSlices;
                c[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
            return c;
        }
    }
}
