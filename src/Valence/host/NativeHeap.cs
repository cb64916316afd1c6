using System.Runtime.InteropServices;

namespace Valence.Host;

/// <summary>
/// The C library's allocator gives threads that allocate at the same time arenas of their own and keeps the memory they
/// held. The start's short-lived workers (fonts, sounds, the first frame) and the software renderer's threads left a
/// few MiB resident that way for the whole run; the game allocates little natively, and two arenas are enough for it.
/// </summary>
internal static partial class NativeHeap
{
    private const int ArenaMax = -8; // M_ARENA_MAX

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);

    /// <summary>Caps the arenas (Linux's C library only; elsewhere, or where it has no such call, nothing changes).</summary>
    public static void LimitArenas()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { Mallopt(ArenaMax, 2); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
