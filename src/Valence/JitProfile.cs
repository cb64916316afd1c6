using System.Runtime;
using Valence.Host;

namespace Valence;

/// <summary>
/// Multicore JIT: the methods compiled as the game starts are recorded, and the next start compiles them ahead on a
/// spare core while the main thread runs.
/// <para>
/// The runtime reads the profile it plays and writes the one it records under one name, as many small writes, when the
/// recording stops. So each start plays and records a copy of its own (a new file of an unguessable name beside the kept
/// profile). Once the first frame is on screen the recording stops and the copy is renamed over the kept profile in one
/// step: a start beside it (the tests start many at once) never reads a half-written profile, and the kept one only
/// ever holds a whole start. A start that never shows a frame (a refusal, a window that cannot open) throws its copy
/// away and leaves the kept profile as it was; help, the version and runs without a window record nothing at all.
/// </para>
/// The runtime reads and writes by name, so the profile lives only in a folder that is this user's own and that nobody
/// else can write in (else there is no profile). A folder that cannot be written only loses the speed-up.
/// </summary>
internal static class JitProfile
{
    /// <summary>The kept profile's name, in the state folder beside the log.</summary>
    public const string FileName = "startup.jitprofile";

    /// <summary>A profile larger than this is no profile the game wrote (its own are some tens of KiB).</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    /// <summary>A start's copy older than this was left by a start that was killed before it could tidy up.</summary>
    private static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    private static readonly object gate = new();
    private static string? kept, copy;
    private static bool recording;

    /// <summary>The folder the profile is kept in: the state folder of the default log.</summary>
    public static string Folder => Path.GetDirectoryName(DevLog.DefaultPath())!;

    /// <summary>
    /// Plays the kept profile (if there is a sound one) and records this start into a copy of its own. False, and no
    /// profile, where the folder is not private, or something other than a regular file of a sane size has the kept
    /// profile's name (a FIFO there would hold the runtime's read for ever).
    /// </summary>
    public static bool Start(string folder)
    {
        try
        {
            if (!SafeFile.EnsurePrivateFolder(folder)) return false;
            var keptPath = Path.Combine(folder, FileName);
            // A new name of this start's own; the folder is private, so nobody else can have put anything there.
            var copyPath = Path.Combine(folder, $".{FileName}.{Environment.ProcessId}-{Random.Shared.Next():x8}.tmp");
            (kept, copy) = (keptPath, copyPath);
            switch (SafeFile.KindOf(keptPath))
            {
                case SafeFile.Kind.Folder or SafeFile.Kind.Other: return Discard();
                case SafeFile.Kind.Regular:
                    if (new FileInfo(keptPath).Length > MaxBytes) return Discard();
                    File.Copy(keptPath, copyPath); // the kept profile is only ever replaced whole, so this copy is whole
                    break;
            }
            lock (gate)
            {
                ProfileOptimization.SetProfileRoot(folder);
                ProfileOptimization.StartProfile(Path.GetFileName(copyPath));
                recording = true;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Discard();
        }
    }

    /// <summary>
    /// Stops recording (the runtime writes the copy now, some milliseconds of small writes: call it off the frame) and,
    /// with <paramref name="keep"/>, renames the copy over the kept profile; else removes it. Once; later calls do
    /// nothing, but wait for one still writing (the program's end waits so for the first frame's).
    /// </summary>
    public static void Finish(bool keep)
    {
        lock (gate)
        {
            if (!recording) return;
            recording = false;
            try
            {
                ProfileOptimization.StartProfile(null); // an empty name stops the recording and writes it
                if (keep)
                {
                    File.Move(copy!, kept!, overwrite: true);
                    SafeFile.RemoveStaleTemporaries(kept!, StaleAfter);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
            }
            finally
            {
                Discard();
            }
        }
    }

    /// <summary>Removes this start's copy, if there is one; false.</summary>
    private static bool Discard()
    {
        try
        {
            if (copy != null && File.Exists(copy)) File.Delete(copy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return false;
    }
}
