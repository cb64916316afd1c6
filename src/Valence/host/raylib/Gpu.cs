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
}
