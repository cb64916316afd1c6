using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Valence.Host;

/// <summary>
/// On Windows the game is a windowed program, which starts with no console. Started from a terminal, it takes that
/// terminal's console so that --help, --version and its one-line refusals are seen there; started from the desktop
/// there is no such console and nothing happens. Output already redirected to a file or pipe is left as it is.
/// </summary>
internal static partial class WindowsConsole
{
    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows()) Attach();
    }

    [SupportedOSPlatform("windows")]
    private static void Attach()
    {
        const int StdOutput = -11, StdError = -12, AttachParentProcess = -1;
        if (GetStdHandle(StdOutput) != 0 && GetStdHandle(StdError) != 0) return; // redirected: keep it
        AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int handle);
}
