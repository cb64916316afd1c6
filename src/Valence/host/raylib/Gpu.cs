using System.Runtime.InteropServices;
using Raylib_cs;

namespace Valence.Host.RaylibHost;

/// <summary>
/// Every texture the desktop backend lets go of goes through here. raylib batches quads and draws them later, and GL
/// hands a freed texture's id to the next texture made: a texture released while quads that use it still wait in the
/// batch would have them drawn with whatever comes next under that id (glyphs of one size drawn from another's atlas).
/// </summary>
internal static class Gpu
{
    public static void Release(Texture2D texture)
    {
        if (texture.Id == 0) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(texture);
    }

    public static void Release(RenderTexture2D target)
    {
        if (target.Id == 0) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadRenderTexture(target);
    }

    /// <summary>
    /// A render texture with a colour buffer only. Pictures are drawn flat, with no depth test, and raylib's own render
    /// texture carries a depth buffer as large as its colour (cleared with it), which doubled the memory a picture took.
    /// Falls back to raylib's own if the driver will not take a framebuffer without depth.
    /// </summary>
    public static unsafe RenderTexture2D LoadColorTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }

    /// <summary>
    /// A texture of its own with what a render target holds, copied by the GL (a framebuffer blit, no read back); by
    /// reading it back where a framebuffer will not take the copy. A texture with id 0 if neither could be made.
    /// </summary>
    public static Texture2D CopyOut(RenderTexture2D source) => CopyOut(source, 0, 0, source.Texture.Width, source.Texture.Height);

    /// <summary>
    /// As <see cref="CopyOut(RenderTexture2D)"/>, the part of the render target at (<paramref name="x"/>,
    /// <paramref name="y"/>) from its top left (as it was drawn into), <paramref name="w"/> x <paramref name="h"/>.
    /// </summary>
    public static unsafe Texture2D CopyOut(RenderTexture2D source, int x, int y, int w, int h)
    {
        // The framebuffer's rows go up from its foot: the part drawn at y from the top starts this far up.
        int fromFoot = source.Texture.Height - y - h;
        Rlgl.DrawRenderBatchActive();
        var copy = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        uint to = copy.Id == 0 ? 0 : Rlgl.LoadFramebuffer();
        if (to != 0)
        {
            Rlgl.FramebufferAttach(to, copy.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.EnableFramebuffer(to);
            bool complete = Rlgl.FramebufferComplete(to);
            if (complete)
            {
                Rlgl.BindFramebuffer(ReadFramebuffer, source.Id);
                Rlgl.BindFramebuffer(DrawFramebuffer, to);
                BlitFramebuffer(x, fromFoot, x + w, fromFoot + h, 0, 0, w, h, ColorBufferBit);
            }
            Rlgl.DisableFramebuffer(); // binds the window's framebuffer for both
            Rlgl.UnloadFramebuffer(to); // (the texture attached stays: only a depth attachment goes with it)
            if (complete) return copy;
        }
        Release(copy);
        var image = Raylib.LoadImageFromTexture(source.Texture);
        if (image.Data == null) return default;
        if (w != image.Width || h != image.Height) Raylib.ImageCrop(ref image, new Rectangle(x, fromFoot, w, h)); // its rows as the framebuffer's
        copy = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return copy;
    }

    // ---------------------------------------------------------------- the software rasteriser

    private static bool asked, software;
    private static string? renderer;
    private static unsafe delegate* unmanaged<void> finish;
    private const uint GlRenderer = 0x1F01;

    /// <summary>The GL's renderer as it names itself; null where raylib's GL loader cannot be reached (asked once the window's GL is up).</summary>
    public static string? RendererName
    {
        get
        {
            Ask();
            return renderer;
        }
    }

    /// <summary>Whether the GL is Mesa's software rasteriser (llvmpipe, on a machine without a GPU driver), by its renderer's name.</summary>
    public static bool SoftwareRasteriser
    {
        get
        {
            Ask();
            return software;
        }
    }

    private static unsafe void Ask()
    {
        if (asked) return;
        asked = true;
        // raylib's GL loader keeps each GL function it loaded in an exported pointer.
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var lib) ||
            !NativeLibrary.TryGetExport(lib, "glad_glGetString", out var getString) ||
            !NativeLibrary.TryGetExport(lib, "glad_glFinish", out var finishes)) return;
        var get = *(delegate* unmanaged<uint, byte*>*)getString;
        var name = get == null ? null : get(GlRenderer);
        renderer = name == null ? null : Marshal.PtrToStringUTF8((nint)name);
        finish = *(delegate* unmanaged<void>*)finishes;
        software = finish != null && renderer != null && renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Has the GL finish all it was given (what the batch holds first); nothing where it is not the software rasteriser.</summary>
    public static unsafe void Finish()
    {
        if (!SoftwareRasteriser) return;
        Rlgl.DrawRenderBatchActive();
        finish();
    }

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    // raylib's own, with the arguments its binding leaves out: copies a rectangle of the read framebuffer into the
    // draw framebuffer (nearest texel; the same size here, so texel for texel).
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
