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
}
