using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Valence.Host.RaylibHost;

/// <summary>
/// Draws the engine's frame into the 1280 x 720 virtual screen (a render texture). Pictures are rendered once per
/// <see cref="Picture.Version"/> into textures of their own, supersampled and mipmapped so they stay smooth at any
/// scale, and kept premultiplied so tints and transparency compose without dark fringes. Nothing here allocates per
/// frame once every picture and font size has been seen.
/// </summary>
internal sealed unsafe class RaylibCanvas : ICanvas, IBackend3D, IDisposable
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    private const int MaxPictureSide = 2048;
    private const int SweepEvery = 600;

    private enum Blend { None, Straight, Premultiplied }

    private readonly Camera camera;
    private readonly FontSet fonts;
    private readonly List<PictureTexture> cached = new();
    private Vector2[] fan = new Vector2[64];
    private RenderTexture2D screen;
    private bool inScreen;
    private Blend blend;
    private long frame;

    public RaylibCanvas(Camera camera, FontSet fonts)
    {
        this.camera = camera;
        this.fonts = fonts;
        screen = Raylib.LoadRenderTexture(Camera.ScreenWidth, Camera.ScreenHeight);
        Raylib.SetTextureFilter(screen.Texture, TextureFilter.Bilinear);
    }

    /// <summary>The virtual screen as it was last drawn.</summary>
    public Texture2D Screen => screen.Texture;

    /// <summary>While a custom drawable renders: its rectangle in virtual-screen pixels.</summary>
    public Rectangle CustomTarget { get; private set; }

    public int CachedPictures => cached.Count;

    /// <summary>Draws one engine frame into the virtual screen.</summary>
    public void DrawFrame(Engine engine, RlColor clear)
    {
        frame++;
        BeginScreen();
        Raylib.ClearBackground(clear);
        engine.Draw(this);
        EndScreen();
        if (frame % SweepEvery == 0) Sweep();
    }

    private void BeginScreen()
    {
        Raylib.BeginTextureMode(screen);
        inScreen = true;
        blend = Blend.None;
        UseStraight();
    }

    private void EndScreen()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        inScreen = false;
        blend = Blend.None;
    }

    // Straight colours over a target: colour blends by source alpha, alpha accumulates as coverage, so the target
    // ends up premultiplied when it started clear, and stays opaque when it started opaque.
    private void UseStraight()
    {
        if (blend == Blend.Straight) return;
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        blend = Blend.Straight;
    }

    private void UsePremultiplied()
    {
        if (blend == Blend.Premultiplied) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        blend = Blend.Premultiplied;
    }

    // ---------------------------------------------------------------- ICanvas

    public void DrawPicture(Picture picture, Vector2 center, Vector2 scale, float rotationDegrees, Color tint)
    {
        var pt = Ensure(picture);
        if (pt == null) return;
        var c = camera.WorldToScreen(center);
        float w = picture.Size.X * scale.X * Camera.PixelsPerUnit;
        float h = picture.Size.Y * scale.Y * Camera.PixelsPerUnit;
        var tex = pt.Target.Texture;
        // A render texture is stored upside down: a negative source height turns it up; a negative scale flips it again.
        var src = new Rectangle(0, 0, w < 0 ? -tex.Width : tex.Width, h < 0 ? tex.Height : -tex.Height);
        float aw = MathF.Abs(w), ah = MathF.Abs(h);
        var dst = new Rectangle(c.X, c.Y, aw, ah);
        UsePremultiplied();
        Raylib.DrawTexturePro(tex, src, dst, new Vector2(aw / 2, ah / 2), -rotationDegrees, Premultiplied(tint));
    }

    public void DrawText(string text, Vector2 topLeft, float fontSizePx, Color color, bool bold)
    {
        if (text.Length == 0 || fontSizePx <= 0.5f) return;
        UseStraight();
        fonts.Draw(text, camera.WorldToScreen(topLeft), fontSizePx, ToRl(color), bold);
    }

    public float MeasureText(string text, float fontSizePx, bool bold) =>
        text.Length == 0 ? 0 : fonts.Measure(text, fontSizePx, bold);

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color)
    {
        UseStraight();
        Raylib.DrawLineEx(camera.WorldToScreen(from), camera.WorldToScreen(to), MathF.Max(1f, width * Camera.PixelsPerUnit), ToRl(color));
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        UseStraight();
        Raylib.DrawCircleSector(camera.WorldToScreen(center), radius * Camera.PixelsPerUnit, 0, 360, 0, ToRl(color));
    }

    public void DrawCustom(ICustomDrawable drawable, Vector2 center, Vector2 size)
    {
        var c = camera.WorldToScreen(center);
        var px = size * Camera.PixelsPerUnit;
        Rlgl.DrawRenderBatchActive();
        CustomTarget = new Rectangle(c.X - px.X / 2, c.Y - px.Y / 2, px.X, px.Y);
        drawable.Render(this, px);
        Rlgl.DrawRenderBatchActive();
        blend = Blend.None;
        UseStraight();
    }

    // ---------------------------------------------------------------- 3D views

    private readonly View3DRenderer views3D = new();

    /// <summary>Renders a 3D view into its own texture (outside the virtual screen) and draws that into the custom target.</summary>
    public void RenderView(View3D view, Vector2 sizePx)
    {
        bool resume = inScreen;
        if (resume) EndScreen();
        var tex = views3D.Render(view, sizePx, frame);
        if (resume) BeginScreen();
        UsePremultiplied();
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), CustomTarget, Vector2.Zero, 0, RlColor.White);
    }

    // ---------------------------------------------------------------- pictures

    private sealed class PictureTexture
    {
        public required Picture Picture;
        public RenderTexture2D Target;
        public int Version = -1;
        public long LastUsed;
    }

    private PictureTexture? Ensure(Picture picture)
    {
        var pt = picture.BackendCache as PictureTexture;
        if (pt != null && pt.Version == picture.Version)
        {
            pt.LastUsed = frame;
            return pt;
        }
        float pw = picture.Size.X * Camera.PixelsPerUnit, ph = picture.Size.Y * Camera.PixelsPerUnit;
        if (!(pw >= 0.5f) || !(ph >= 0.5f)) return null;
        // Supersample small pictures more: their edges are what the eye sees.
        float ss = Math.Clamp(MaxPictureSide / MathF.Max(pw, ph), 0.25f, 4f);
        int tw = Math.Max(1, (int)MathF.Ceiling(pw * ss)), th = Math.Max(1, (int)MathF.Ceiling(ph * ss));
        if (pt == null)
        {
            pt = new PictureTexture { Picture = picture };
            cached.Add(pt);
            picture.BackendCache = pt;
        }
        if (pt.Target.Id == 0 || pt.Target.Texture.Width != tw || pt.Target.Texture.Height != th)
        {
            if (pt.Target.Id != 0) Raylib.UnloadRenderTexture(pt.Target);
            pt.Target = Raylib.LoadRenderTexture(tw, th);
        }

        bool resume = inScreen;
        if (resume) EndScreen();
        Raylib.BeginTextureMode(pt.Target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        blend = Blend.None;
        UseStraight();
        RenderShapes(picture, tw, th, Camera.PixelsPerUnit * ss);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        blend = Blend.None;
        Raylib.GenTextureMipmaps(ref pt.Target.Texture);
        Raylib.SetTextureFilter(pt.Target.Texture, TextureFilter.Trilinear);
        if (resume) BeginScreen();

        pt.Version = picture.Version;
        pt.LastUsed = frame;
        return pt;
    }

    private void RenderShapes(Picture picture, int tw, int th, float k)
    {
        var half = new Vector2(tw / 2f, th / 2f);
        Vector2 P(Vector2 v) => new(half.X + v.X * k, half.Y - v.Y * k);

        foreach (var shape in picture.Shapes)
        {
            switch (shape)
            {
                case CircleShape s:
                {
                    float r = s.Radius * k;
                    Raylib.DrawCircleSector(P(s.Center), r, 0, 360, 0, ToRl(s.Fill));
                    if (s.Outline is { } oc && s.OutlineWidth > 0)
                        Raylib.DrawRing(P(s.Center), MathF.Max(0, r - s.OutlineWidth * k), r, 0, 360, 0, ToRl(oc));
                    break;
                }
                case RingShape s:
                    Raylib.DrawRing(P(s.Center), s.InnerRadius * k, s.OuterRadius * k, 0, 360, 0, ToRl(s.Fill));
                    break;
                case RectShape s:
                {
                    var c = P(s.Center);
                    var rec = new Rectangle(c.X - s.Size.X * k / 2, c.Y - s.Size.Y * k / 2, s.Size.X * k, s.Size.Y * k);
                    if (s.Roundness > 0) Raylib.DrawRectangleRounded(rec, s.Roundness, 0, ToRl(s.Fill));
                    else Raylib.DrawRectangleRec(rec, ToRl(s.Fill));
                    if (s.Outline is { } oc && s.OutlineWidth > 0) DrawRectOutline(rec, s.Roundness, s.OutlineWidth * k, ToRl(oc));
                    break;
                }
                case GradientRectShape s:
                {
                    var c = P(s.Center);
                    var rec = new Rectangle(c.X - s.Size.X * k / 2, c.Y - s.Size.Y * k / 2, s.Size.X * k, s.Size.Y * k);
                    Raylib.DrawRectangleGradientV((int)MathF.Floor(rec.X), (int)MathF.Floor(rec.Y),
                        (int)MathF.Ceiling(rec.Width), (int)MathF.Ceiling(rec.Height), ToRl(s.Top), ToRl(s.Bottom));
                    break;
                }
                case PolygonShape s:
                {
                    int n = s.Points.Length;
                    if (n < 3) break;
                    if (fan.Length < n) fan = new Vector2[Math.Max(n, fan.Length * 2)];
                    for (int i = 0; i < n; i++) fan[i] = P(s.Points[i]);
                    // Either winding: the backend turns back-face culling off.
                    Raylib.DrawTriangleFan(fan, n, ToRl(s.Fill));
                    break;
                }
                case LineShape s:
                    Raylib.DrawLineEx(P(s.From), P(s.To), MathF.Max(1f, s.Width * k), ToRl(s.Color));
                    break;
                case TextShape s:
                {
                    float size = s.Size * k;
                    if (size < 1) break;
                    float w = fonts.Measure(s.Text, size, s.Bold);
                    var p = P(s.Position);
                    float x = s.Align switch { TextAlign.Left => p.X, TextAlign.Right => p.X - w, _ => p.X - w / 2 };
                    fonts.Draw(s.Text, new Vector2(x, p.Y - size / 2), size, ToRl(s.Color), s.Bold);
                    break;
                }
            }
        }
    }

    // Raylib draws a rounded outline outside its rectangle; pictures keep theirs inside, so the outline stays in the texture.
    private static void DrawRectOutline(Rectangle rec, float roundness, float thick, RlColor color)
    {
        if (roundness <= 0)
        {
            Raylib.DrawRectangleLinesEx(rec, thick, color);
            return;
        }
        float shorter = MathF.Min(rec.Width, rec.Height);
        float radius = Math.Min(roundness, 1f) * shorter / 2;
        var inner = new Rectangle(rec.X + thick, rec.Y + thick, rec.Width - 2 * thick, rec.Height - 2 * thick);
        if (inner.Width <= 0 || inner.Height <= 0) return;
        float innerRadius = MathF.Max(0, radius - thick);
        float innerRound = innerRadius * 2 / MathF.Min(inner.Width, inner.Height);
        Raylib.DrawRectangleRoundedLinesEx(inner, innerRound, 0, thick, color);
    }

    /// <summary>Unloads the textures of pictures not drawn for a while (those of scenes gone by).</summary>
    private void Sweep()
    {
        for (int i = cached.Count - 1; i >= 0; i--)
        {
            var pt = cached[i];
            if (frame - pt.LastUsed < SweepEvery) continue;
            if (pt.Target.Id != 0) Raylib.UnloadRenderTexture(pt.Target);
            if (ReferenceEquals(pt.Picture.BackendCache, pt)) pt.Picture.BackendCache = null;
            cached.RemoveAt(i);
        }
    }

    // ---------------------------------------------------------------- screenshots

    /// <summary>Saves the virtual screen as a PNG; false (with the reason) when it cannot be written.</summary>
    public bool SaveScreenshot(string path, out string? error)
    {
        error = null;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromTexture(screen.Texture);
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok) error = "the image could not be written";
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    // ---------------------------------------------------------------- colours

    public static RlColor ToRl(Color c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    private static RlColor Premultiplied(Color c)
    {
        float a = Math.Clamp(c.A, 0, 1);
        return new RlColor(B(c.R * a), B(c.G * a), B(c.B * a), B(a));
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        foreach (var pt in cached)
        {
            if (pt.Target.Id != 0) Raylib.UnloadRenderTexture(pt.Target);
            pt.Picture.BackendCache = null;
        }
        cached.Clear();
        views3D.Dispose();
        if (screen.Id != 0) Raylib.UnloadRenderTexture(screen);
        screen = default;
    }
}
