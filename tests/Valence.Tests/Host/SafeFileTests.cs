using Valence.Host;

namespace Valence.Tests.Host;

/// <summary>
/// The folder the runtime writes its JIT profile into by name: only one that nobody but this user can write in, so
/// nobody can plant a link there that the write would follow.
/// </summary>
public sealed class SafeFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("valence-safe-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    public static TheoryData<string, bool> Folders => new()
    {
        { "missing", true },        // created, for this user alone
        { "own-700", true },
        { "own-755", true },
        { "group-writable", false },
        { "world-writable", false },
        { "sticky-777", false },    // like /tmp: anyone can put a link in it
        { "link-to-own", false },   // a link could be turned elsewhere between the check and the write
        { "another-users", false },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void Only_a_folder_nobody_else_can_write_in_is_private(string kind, bool expected)
    {
        if (OperatingSystem.IsWindows()) return;
        var path = Path.Combine(dir, "state");
        const UnixFileMode rwx = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        const UnixFileMode rx = UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        switch (kind)
        {
            case "missing": break;
            case "own-700": Directory.CreateDirectory(path, rwx); break;
            case "own-755": Directory.CreateDirectory(path); File.SetUnixFileMode(path, rwx | rx); break;
            case "group-writable": Directory.CreateDirectory(path); File.SetUnixFileMode(path, rwx | rx | UnixFileMode.GroupWrite); break;
            case "world-writable": Directory.CreateDirectory(path); File.SetUnixFileMode(path, rwx | rx | UnixFileMode.OtherWrite); break;
            case "sticky-777":
                Directory.CreateDirectory(path);
                File.SetUnixFileMode(path, rwx | rx | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite | UnixFileMode.StickyBit);
                break;
            case "link-to-own":
                Directory.CreateDirectory(path + "-real", rwx);
                Directory.CreateSymbolicLink(path, path + "-real");
                break;
            case "another-users":
                // Only root can give a folder to another user; elsewhere the case says nothing.
                if (Environment.UserName != "root") return;
                Directory.CreateDirectory(path, rwx);
                using (var chown = System.Diagnostics.Process.Start("chown", ["65534", path])) chown.WaitForExit();
                break;
        }

        Assert.Equal(expected, SafeFile.EnsurePrivateFolder(path));
        if (kind == "missing")
            Assert.Equal(rwx, File.GetUnixFileMode(path));
    }
}
