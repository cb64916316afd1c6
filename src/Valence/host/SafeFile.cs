using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace Valence.Host;

/// <summary>A file the game will not read or replace: not a regular file, or larger than it reads. The message is one line.</summary>
public class FileRefusedException(string message) : IOException(message);

/// <summary>
/// The game's only way to read and replace the files a player or a teacher can point it at (settings, data files,
/// input scripts). It reads regular files only, and at most a given size: a device, a FIFO or a folder in a file's
/// place is refused at once, without blocking on it or reading it for ever. Replacing is atomic: the new content goes
/// to a temporary file of an unpredictable name, created new (so a link planted in the folder is never followed),
/// flushed to disk and renamed over the old file.
/// </summary>
public static class SafeFile
{
    /// <summary>What stands at a path, as far as the game cares.</summary>
    public enum Kind { Missing, Regular, Folder, Other }

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/> bytes. Throws <see cref="FileRefusedException"/>
    /// for anything else in its place or for a larger file, <see cref="FileNotFoundException"/> (or
    /// <see cref="DirectoryNotFoundException"/>) when nothing is there, and the usual IOException or
    /// UnauthorizedAccessException when the system will not let it be read.
    /// </summary>
    public static byte[] ReadAll(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var handle = OpenForReading(path);
        var buffer = new byte[Math.Min(maxBytes + 1L, 64 * 1024)];
        long total = 0;
        // Read one byte past the cap, so a file that grew after the check is still caught.
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) break;
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            int n = RandomAccess.Read(handle, buffer.AsSpan((int)total), total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw TooLarge(path, maxBytes);
        Array.Resize(ref buffer, (int)total);
        return buffer;
    }

    /// <summary>
    /// Replaces (or creates) a regular file with these bytes atomically; the folder is created if missing. Refuses with
    /// <see cref="FileRefusedException"/> when something other than a regular file stands at the path. On any failure
    /// the old file is as it was and no temporary file is left.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var kind = KindOf(full);
        if (kind == Kind.Folder) throw new FileRefusedException($"{path} is a folder");
        if (kind == Kind.Other) throw NotRegular(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, TempPrefix(full) + RandomToken() + ".tmp");
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew, // fails on anything already there, a link included: nothing is followed
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = 0,
        };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        bool created = false;
        try
        {
            using (var fs = new FileStream(tmp, options))
            {
                created = true;
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
            created = false;
        }
        finally
        {
            if (created)
            {
                try { File.Delete(tmp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>
    /// Removes the temporary files an atomic save of <paramref name="path"/> leaves when its run is killed mid-save
    /// (those older than <paramref name="olderThan"/>, so a save another instance is making right now is left alone).
    /// Returns how many were removed; never throws for what it cannot remove.
    /// </summary>
    public static int RemoveStaleTemporaries(string path, TimeSpan olderThan)
    {
        int removed = 0;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full)!;
            if (!Directory.Exists(dir)) return 0;
            var prefix = TempPrefix(full);
            var cutoff = DateTime.UtcNow - olderThan;
            foreach (var entry in new DirectoryInfo(dir).EnumerateFiles(prefix + "*.tmp"))
            {
                if (!entry.Name.StartsWith(prefix, StringComparison.Ordinal)) continue;
                if (entry.LastWriteTimeUtc > cutoff) continue;
                try
                {
                    entry.Delete(); // a link is removed itself, never its target
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
        return removed;
    }

    /// <summary>What stands at a path, following links (a link to a regular file is a regular file).</summary>
    public static Kind KindOf(string path)
    {
        if (Native.Available)
        {
            int errno = Native.Stat(path, follow: true, out var st);
            if (errno == 0) return st.Mode switch { Native.Regular => Kind.Regular, Native.Directory => Kind.Folder, _ => Kind.Other };
            if (errno is Native.ENOENT or Native.ENOTDIR) return Kind.Missing;
        }
        if (Directory.Exists(path)) return Kind.Folder;
        return File.Exists(path) ? Kind.Regular : Kind.Missing;
    }

    /// <summary>Whether the path is a FIFO (false where the system cannot tell).</summary>
    public static bool IsFifo(string path) =>
        Native.Available && Native.Stat(path, follow: true, out var st) == 0 && st.Mode == Native.Fifo;

    /// <summary>
    /// Opens a FIFO to write into it, without waiting: throws IOException when nobody is reading it (a plain open
    /// would wait for a reader for ever). The handle writes as a blocking one once open.
    /// </summary>
    public static SafeFileHandle OpenFifoForWriting(string path) =>
        Native.OpenFifoForWriting(path) ?? throw new IOException("it is a FIFO that nobody reads; opening it would wait for ever");

    /// <summary>Whether two paths name the same file (through links and hard links where the system can tell).</summary>
    public static bool SameFile(string a, string b)
    {
        try
        {
            var fa = Path.GetFullPath(a);
            var fb = Path.GetFullPath(b);
            if (string.Equals(fa, fb, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
                return true;
            if (Native.Available && Native.Stat(fa, true, out var sa) == 0 && Native.Stat(fb, true, out var sb) == 0)
                return sa.Device == sb.Device && sa.Inode == sb.Inode;
            var ra = new FileInfo(fa).ResolveLinkTarget(true)?.FullName ?? fa;
            var rb = new FileInfo(fb).ResolveLinkTarget(true)?.FullName ?? fb;
            return string.Equals(ra, rb, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// Whether a folder is this user's own and nobody else can write in it (not a link, not group- or world-writable),
    /// so files the runtime writes there by name cannot be redirected. Creates it (mode 700) when missing.
    /// </summary>
    public static bool EnsurePrivateFolder(string dir)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(dir);
                return true;
            }
            if (!Directory.Exists(dir))
                Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var info = new DirectoryInfo(dir);
            if (info.LinkTarget != null) return false;
            const UnixFileMode othersWrite = UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
            if ((info.UnixFileMode & othersWrite) != 0) return false;
            if (Native.Available && Native.Stat(dir, follow: false, out var st) == 0 && st.Owner != Native.EffectiveUser()) return false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// A fresh name beside <paramref name="fullPath"/> that nobody can guess (".NAME.&lt;random&gt;&lt;extension&gt;"), for
    /// a writer that can only write by name (a native library): it writes there, and the file is then renamed into place,
    /// so a link, a FIFO or a device at the final path is replaced, never written through.
    /// </summary>
    public static string TemporaryBeside(string fullPath, string extension) =>
        Path.Combine(Path.GetDirectoryName(fullPath)!, TempPrefix(fullPath) + RandomToken() + extension);

    private static string TempPrefix(string fullPath) => "." + Path.GetFileName(fullPath) + ".";

    private static string RandomToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();

    private static FileRefusedException NotRegular(string path) =>
        new($"{path} is not a regular file");

    private static FileRefusedException TooLarge(string path, int maxBytes) =>
        new($"{path} is larger than {(maxBytes >= 1024 ? $"{maxBytes / 1024} KiB" : $"{maxBytes} bytes")}");

    /// <summary>
    /// Opens for reading and checks, on the open file itself (so nothing can be swapped in between), that it is
    /// a regular file. On Linux the open does not wait on a FIFO or a device; elsewhere a folder is refused first.
    /// </summary>
    private static SafeFileHandle OpenForReading(string path)
    {
        if (Native.Available)
        {
            var handle = Native.OpenNonBlocking(path);
            try
            {
                int errno = Native.StatOpen(handle, out var st);
                if (errno == 0)
                {
                    if (st.Mode == Native.Directory) throw new FileRefusedException($"{path} is a folder");
                    if (st.Mode != Native.Regular) throw NotRegular(path);
                }
                return handle;
            }
            catch
            {
                handle.Dispose();
                throw;
            }
        }
        if (Directory.Exists(path)) throw new FileRefusedException($"{path} is a folder");
        var opened = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        try
        {
            _ = RandomAccess.GetLength(opened); // a device that cannot tell its length is no regular file
            return opened;
        }
        catch (Exception e) when (e is IOException or NotSupportedException)
        {
            opened.Dispose();
            throw NotRegular(path);
        }
    }

    /// <summary>The few Linux calls the checks need: open without blocking and statx, whose layout is the same on every architecture.</summary>
    private static unsafe class Native
    {
        public const int Regular = 0x8000, Directory = 0x4000, Fifo = 0x1000;
        public const int ENOENT = 2, ENOTDIR = 20;
        private const int O_RDONLY = 0, O_WRONLY = 1, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        private const int ENXIO = 6;
        private const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000;
        private const uint STATX_TYPE = 0x1, STATX_UID = 0x8, STATX_INO = 0x100, STATX_SIZE = 0x200;

        public readonly record struct Status(int Mode, uint Owner, ulong Inode, ulong Device, ulong Size);

        public static readonly bool Available = OperatingSystem.IsLinux() && Probe();

        [DllImport("libc", SetLastError = true, EntryPoint = "open")]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

        [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
        private static extern int fcntl(int fd, int cmd, int arg);

        private const int F_GETFL = 3, F_SETFL = 4;

        /// <summary>
        /// An open for writing that does not wait fails with ENXIO exactly when a FIFO has no reader (null then);
        /// once open, the descriptor is made blocking again, so writes wait for the reader as usual.
        /// </summary>
        public static SafeFileHandle? OpenFifoForWriting(string path)
        {
            int fd = open(path, O_WRONLY | O_NONBLOCK | O_CLOEXEC | O_NOCTTY);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == ENXIO) return null;
                throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
            }
            int flags = fcntl(fd, F_GETFL, 0);
            if (flags >= 0) fcntl(fd, F_SETFL, flags & ~O_NONBLOCK);
            return new SafeFileHandle(fd, ownsHandle: true);
        }

        [DllImport("libc", EntryPoint = "geteuid")]
        private static extern uint geteuid();

        public static uint EffectiveUser() => geteuid();

        private static bool Probe()
        {
            try
            {
                byte* buffer = stackalloc byte[256];
                return statx(AT_FDCWD, "/", 0, STATX_TYPE, buffer) == 0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }

        public static SafeFileHandle OpenNonBlocking(string path)
        {
            int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC | O_NOCTTY);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                var why = Marshal.GetPInvokeErrorMessage(errno);
                throw errno switch
                {
                    ENOENT => new FileNotFoundException($"Could not find file '{path}'", path),
                    ENOTDIR => new DirectoryNotFoundException($"Could not find a part of the path '{path}'"),
                    13 or 1 => new UnauthorizedAccessException($"Access to the path '{path}' is denied ({why})"),
                    _ => new IOException($"{path}: {why}"),
                };
            }
            return new SafeFileHandle(fd, ownsHandle: true);
        }

        public static int StatOpen(SafeFileHandle handle, out Status status)
        {
            bool added = false;
            try
            {
                handle.DangerousAddRef(ref added);
                return Read((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, out status);
            }
            finally
            {
                if (added) handle.DangerousRelease();
            }
        }

        /// <summary>0 and the status, or the error number.</summary>
        public static int Stat(string path, bool follow, out Status status) =>
            Read(AT_FDCWD, path, follow ? 0 : AT_SYMLINK_NOFOLLOW, out status);

        private static int Read(int dirfd, string path, int flags, out Status status)
        {
            byte* b = stackalloc byte[256];
            if (statx(dirfd, path, flags, STATX_TYPE | STATX_UID | STATX_INO | STATX_SIZE, b) != 0)
            {
                status = default;
                return Marshal.GetLastPInvokeError();
            }
            // struct statx: stx_uid at 20, stx_mode at 28, stx_ino at 32, stx_size at 40, stx_dev_major/minor at 136/140
            int mode = *(ushort*)(b + 28) & 0xF000;
            ulong device = ((ulong)*(uint*)(b + 136) << 32) | *(uint*)(b + 140);
            status = new Status(mode, *(uint*)(b + 20), *(ulong*)(b + 32), device, *(ulong*)(b + 40));
            return 0;
        }
    }
}
