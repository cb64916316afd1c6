/*
 * Builds the release archives with packaging/release.sh and checks what comes out by unpacking,
 * installing, running and parsing them. ReleaseBuild is a class fixture, so xUnit makes it before
 * the first test here and disposes of it after the last, and the tests that need an archive ask it
 * through Built. The Linux tests drive the install scripts through Shell in throwaway home folders
 * and compare snapshots taken before and after. The Windows and macOS tests run nothing from their
 * archives: they read bytes out of the zips with the small ICO, PE, plist and Mach-O readers
 * further down.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;
using Valence.Tests.Window;

namespace Valence.Tests.Packaging;

/// <summary>
/// The three downloads, built once by packaging/release.sh into a temporary folder for the tests of this class.
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    /// <summary>
    /// The property initializers run before the constructor body, so the version and the output
    /// folder are already set when the script is started with them.
    /// </summary>
    public string Version { get; } = VersionTests.BuildVersion();
    public string Folder { get; } = Directory.CreateTempSubdirectory("valence-release-").FullName;
    public ShellRun Result { get; }

    /// <summary>
    /// A non-zero exit code is only stored here, not asserted, so that each test calling Built
    /// fails with the script's own output. A run longer than 900 seconds does throw from here, as
    /// Shell.Run raises a TimeoutException.
    /// </summary>
    public ReleaseBuild()
    {
        Result = Shell.Run("bash", [Path.Combine(GameProcess.RepoRoot, "packaging", "release.sh"), Version, "--out", Folder], timeoutSeconds: 900);
    }

    /// <summary>
    /// Only composes the expected path and does not look at the disk: with version 1.2.3, linux-x64
    /// gives valence-1.2.3-linux-x64.tar.gz and win-x64 gives valence-1.2.3-win-x64.zip. The names
    /// must match those that release.sh writes.
    /// </summary>
    public string Archive(string rid) =>
        Path.Combine(Folder, rid == "linux-x64" ? $"valence-{Version}-{rid}.tar.gz" : $"valence-{Version}-{rid}.zip");

    /// <summary>The archive for this runtime, failing with the script's output when it was not made.</summary>
    public string Built(string rid)
    {
        // The exit code is checked before the file, because an archive lying in the folder does
        // not prove that the script got to its end.
        Assert.True(Result.ExitCode == 0, "release.sh failed:\n" + Result);
        var path = Archive(rid);
        Assert.True(File.Exists(path), path + " was not written:\n" + Result);
        return path;
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

/// <summary>The Linux archive installed as a player would, and the Windows and macOS archives opened and read.</summary>
// It builds the release and starts the program from it: no scene in this process, so it runs beside the others.
[Collection(nameof(ReleaseArchiveTests))]
[Trait("Category", "Window")]
public class ReleaseArchiveTests(ReleaseBuild release) : IClassFixture<ReleaseBuild>
{
    /// <summary>
    /// Ties three places together: the name of the metainfo file, the id inside it and the bundle
    /// identifier in the macOS Info.plist. Changing it means changing all of them in the packaging.
    /// </summary>
    private const string BundleId = "org.valencegame.Valence";

    // What every build carries beside the runtime: the game, its libraries, its data and fonts, and the licences.
    private static readonly string[] GameFiles =
    [
        "Valence.dll", "Raylib-cs.dll", "Aether.Physics2D.dll", "System.CommandLine.dll", "System.Private.CoreLib.dll",
        "Valence.deps.json", "Valence.runtimeconfig.json", "valence.png",
        "content/data/compounds.json", "content/data/molecules.json", "content/data/equations.json",
        "content/fonts/DejaVuSans.ttf", "content/fonts/DejaVuSans-Bold.ttf", "content/fonts/LICENSE-DejaVu.txt",
    ];

    /// <summary>
    /// The attribute decides when the test class is discovered whether this test can run, so the
    /// body may take a Linux system, a way to open a window and both validators for granted.
    /// </summary>
    [LinuxInstallFact]
    public void The_Linux_archive_installs_for_one_user_plays_and_uninstalls_leaving_home_as_it_was()
    {
        var archive = release.Built("linux-x64");
        var root = Directory.CreateTempSubdirectory("valence-linux-").FullName;
        try
        {
            var unpacked = Path.Combine(root, "unpacked");
            Directory.CreateDirectory(unpacked);
            Expect(Shell.Run("tar", ["-xzf", archive, "-C", unpacked]), "unpacking");
            var top = Path.Combine(unpacked, $"valence-{release.Version}-linux-x64");
            foreach (var f in new[] { "install.sh", "uninstall.sh", "valence.desktop", $"{BundleId}.metainfo.xml", "LICENSE.txt",
                         "THIRD-PARTY-NOTICES.txt", "valence/Valence", "valence/libraylib.so", "valence/libcoreclr.so" }
                         .Concat(GameFiles.Select(g => "valence/" + g)))
                Assert.True(File.Exists(Path.Combine(top, f)), f + " is missing from the Linux archive");
            foreach (var size in new[] { 64, 128, 256 })
            {
                var png = PngImage.Load(Path.Combine(top, "icons", $"{size}x{size}", "valence.png"));
                Assert.Equal((size, size), (png.Width, png.Height));
            }
            Assert.Empty(Directory.GetFiles(top, "*.pdb", SearchOption.AllDirectories));
            // Compiled ahead, and each method compiled once: no recompiles on a background thread in a scene's first frames.
            Assert.Contains("\"System.Runtime.TieredCompilation\": false", File.ReadAllText(Path.Combine(top, "valence", "Valence.runtimeconfig.json")));

            // A home folder with a space in its name that already holds another program's desktop entry and some
            // settings: both must be there, unchanged, after the uninstall.
            var home = Path.Combine(root, "home of a player");
            Directory.CreateDirectory(Path.Combine(home, ".local", "share", "applications"));
            File.WriteAllText(Path.Combine(home, ".local", "share", "applications", "other.desktop"), "[Desktop Entry]\n");
            Directory.CreateDirectory(Path.Combine(home, ".config"));
            File.WriteAllText(Path.Combine(home, ".config", "other.conf"), "kept\n");
            // The snapshot is taken after the foreign files are written and before the install, so
            // the comparison at the end covers both. It sets AttributesToSkip to 0 because .NET
            // treats dot names as hidden on Linux and would by default leave out .local and
            // .config, where everything of interest happens.
            var before = Snapshot(home);

            // A clean environment, as a fresh login's, with no .NET on the PATH: the program is self-contained.
            var env = new Dictionary<string, string?> { ["HOME"] = home, ["PATH"] = "/usr/local/bin:/usr/bin:/bin", ["LANG"] = "C.UTF-8" };
            // Run clean, the script sees just the three variables above and the display ones, so
            // an XDG variable set on the developer's machine cannot move the installation away
            // from this home.
            var install = Shell.Run("sh", [Path.Combine(top, "install.sh")], env, clean: true);
            Expect(install, "install.sh");

            var share = Path.Combine(home, ".local", "share");
            var entry = Path.Combine(share, "applications", "valence.desktop");
            var metainfo = Path.Combine(share, "metainfo", $"{BundleId}.metainfo.xml");
            foreach (var size in new[] { 64, 128, 256 })
                Assert.True(File.Exists(Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", "valence.png")), $"no {size} px icon installed");
            Expect(Shell.Run("desktop-file-validate", [entry]), "desktop-file-validate");
            Expect(Shell.Run("desktop-file-validate", [Path.Combine(top, "valence.desktop")]), "desktop-file-validate of the archive's entry");
            Expect(Shell.Run("appstreamcli", ["validate", "--no-net", metainfo]), "appstreamcli validate");
            var meta = XDocument.Load(metainfo);
            Assert.Equal(BundleId, meta.Root!.Element("id")!.Value);
            // First takes the release that stands first in document order, so the newest version
            // has to be listed at the top of the metainfo file.
            Assert.Equal(release.Version, meta.Descendants("release").First().Attribute("version")!.Value);
            // This compares sequences, so the order of the languages counts as well as the set.
            Assert.Equal(["en", "fr", "pt", "es", "it", "ru", "de"], meta.Descendants("lang").Select(l => l.Value));
            // Each screenshot's address is mapped onto the repository by its path: /docs/a.png
            // becomes docs/a.png under the repository root. The leading slash must go, since
            // Path.Combine drops its first argument when the second one is rooted.
            Assert.All(meta.Descendants("image"), i => Assert.True(File.Exists(Path.Combine(GameProcess.RepoRoot,
                new Uri(i.Value).AbsolutePath.TrimStart('/'))), i.Value + " is not a screenshot under docs/"));

            // The menu's entry starts the installed program by its full path.
            var exec = DesktopExec(File.ReadAllLines(entry));
            Assert.Equal(Path.Combine(home, ".local", "lib", "valence", "Valence"), exec);

            // Played from the entry for a few seconds: the splash tapped away, the settings opened and the
            // language changed, which the game stores. The game's own files go outside HOME (as if the player
            // kept them elsewhere), so that HOME holds only what install.sh made.
            var data = Path.Combine(root, "player-data");
            var script = Path.Combine(root, "lang.txt");
            File.WriteAllText(script, "10 click 640 360\n40 click settingsButton\n70 click langButton\n");
            var shot = Path.Combine(root, "shot.png");
            // A copy of the install environment with the game's three folders redirected. The
            // uninstall below goes back to the plain env, the one that the install ran with.
            var gameEnv = new Dictionary<string, string?>(env)
            {
                ["XDG_CONFIG_HOME"] = Path.Combine(data, "config"),
                ["XDG_STATE_HOME"] = Path.Combine(data, "state"),
                ["XDG_CACHE_HOME"] = Path.Combine(data, "cache"),
            };
            // Without a display the same command goes through xvfb-run, where -a picks a free
            // server number and the virtual screen has the 1280 by 720 size that the screenshot is
            // checked for. Tool cannot give null here, because the test is skipped when there is
            // neither a display nor xvfb-run.
            var play = GameProcess.HasDisplay
                ? Shell.Run(exec, ["--frames", "120", "--fixed-dt", "0.016667", "--input", script, "--screenshot", shot], gameEnv, clean: true)
                : Shell.Run(GameProcess.Tool("xvfb-run")!, ["-a", "-s", "-screen 0 1280x720x24", exec, "--frames", "120",
                    "--fixed-dt", "0.016667", "--input", script, "--screenshot", shot], gameEnv, clean: true);
            Expect(play, "the installed game");
            var image = PngImage.Load(shot);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var colours = new HashSet<(byte, byte, byte)>();
            // Samples a grid of 80 by 45 points, 3600 in all, instead of every pixel; that is
            // enough to tell a drawn scene from a blank or single-coloured window.
            for (int y = 0; y < 720; y += 16) for (int x = 0; x < 1280; x += 16) colours.Add(image[x, y]);
            Assert.True(colours.Count > 20, $"the installed game's screen is nearly blank ({colours.Count} colours)");
            var settings = File.ReadAllText(Path.Combine(data, "config", "valence", "settings.json"));
            Assert.Contains("\"lang\"", settings);

            // The command on the PATH runs the same program.
            var version = Shell.Run(Path.Combine(home, ".local", "bin", "valence"), ["--version"], gameEnv, clean: true);
            Expect(version, "valence --version");
            Assert.Equal(release.Version, version.StdOut.Trim());

            // Runs the copy that the installation put beside the program, not the one in the
            // unpacked archive, since a player may have deleted the download by then.
            Expect(Shell.Run("sh", [Path.Combine(home, ".local", "lib", "valence", "uninstall.sh")], env, clean: true), "uninstall.sh");
            Assert.Equal(before, Snapshot(home));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Covers the refusal to overwrite foreign files first and then a repeated install. Neither
    /// starts the game, so this test needs no display and is a plain Fact.
    /// </summary>
    [Fact]
    public void Install_leaves_another_programs_files_alone_and_replaces_only_its_own_installation()
    {
        var archive = release.Built("linux-x64");
        var root = Directory.CreateTempSubdirectory("valence-reinstall-").FullName;
        try
        {
            Expect(Shell.Run("tar", ["-xzf", archive, "-C", root]), "unpacking");
            var install = Path.Combine(root, $"valence-{release.Version}-linux-x64", "install.sh");
            var home = Path.Combine(root, "home");
            // The null removes an inherited XDG_DATA_HOME, which could otherwise name a data
            // folder outside this home. The rest of the environment is inherited, as these runs
            // are not clean.
            var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null };

            // Something else already owns one of the names: nothing is installed, and the player is told which.
            foreach (var foreign in new[] { ".local/share/applications/valence.desktop", ".local/bin/valence", ".local/lib/valence/Valence" })
            {
                // Each round starts from a home that holds one foreign file and nothing else, so a
                // refusal can be put down to that file alone. In the first round the folder does
                // not exist yet, hence the check.
                if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(home, foreign))!);
                File.WriteAllText(Path.Combine(home, foreign), "someone else's\n");
                var before = Snapshot(home);
                var refused = Shell.Run("sh", [install], env);
                Assert.True(refused.ExitCode == 1, refused.ToString());
                Assert.Contains("move it away first", refused.StdErr);
                // Trimming drops the final line break, so a single element after the split means
                // that the message is exactly one line.
                Assert.Single(refused.StdErr.Trim().Split('\n'));
                Assert.Equal(before, Snapshot(home));
            }

            // Installed twice (as when a newer version comes), then removed once: the home is as it was.
            Directory.Delete(home, recursive: true);
            Directory.CreateDirectory(home);
            // The home is empty, so this snapshot has no entries. Folders are listed in snapshots
            // too, so the uninstall must also take away the directories the install made, .local
            // included.
            var empty = Snapshot(home);
            Expect(Shell.Run("sh", [install], env), "the first install");
            Expect(Shell.Run("sh", [install], env), "the second install");
            foreach (var size in new[] { 64, 128, 256 })
                Assert.Equal(File.ReadAllBytes(Path.Combine(GameProcess.RepoRoot, "packaging", "icon", $"valence-{size}.png")),
                    File.ReadAllBytes(Path.Combine(home, ".local", "share", "icons", "hicolor", $"{size}x{size}", "apps", "valence.png")));
            Expect(Shell.Run("sh", [Path.Combine(home, ".local", "lib", "valence", "uninstall.sh")], env), "uninstall.sh");
            Assert.Equal(empty, Snapshot(home));
            // The installed copy of the script went with the program, so the archive's copy is
            // used to show that a second uninstall ends with exit code 1 and says why.
            var again = Shell.Run("sh", [Path.Combine(root, $"valence-{release.Version}-linux-x64", "uninstall.sh")], env);
            Assert.True(again.ExitCode == 1 && again.StdErr.Contains("not installed", StringComparison.Ordinal), again.ToString());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_Windows_zip_holds_a_windowed_Valence_exe_that_carries_the_games_icon_and_version()
    {
        using var zip = ZipFile.OpenRead(release.Built("win-x64"));
        // Entry names are compared exactly, case included, and with forward slashes, which is how
        // the zip format separates folders even for Windows.
        var names = zip.Entries.Select(e => e.FullName).ToHashSet();
        foreach (var f in new[] { "Valence.exe", "coreclr.dll", "clrjit.dll", "hostfxr.dll", "hostpolicy.dll", "raylib.dll",
                     "LICENSE.txt", "THIRD-PARTY-NOTICES.txt", "licenses/dotnet-LICENSE.txt" }.Concat(GameFiles))
            Assert.Contains("Valence/" + f, names);
        Assert.DoesNotContain(names, n => n.EndsWith(".so", StringComparison.Ordinal) || n.EndsWith(".dylib", StringComparison.Ordinal) || n.EndsWith(".pdb", StringComparison.Ordinal));

        var exe = PeFile.Read(ReadAll(zip, "Valence/Valence.exe"));
        // 0x8664 is the PE machine number for x64, so a program built for another processor fails
        // here.
        Assert.Equal(0x8664, exe.Machine);
        Assert.Equal(2, exe.Subsystem); // the Windows GUI subsystem: no console window
        var shipped = IcoImages(File.ReadAllBytes(Path.Combine(GameProcess.RepoRoot, "packaging", "icon", "valence.ico")));
        Assert.True(exe.Resources.ContainsKey(14), "Valence.exe has no icon group");
        // Hashes are sorted on both sides because the resource tree need not keep the icon file's
        // order. A missing icon type yields an empty list and so a readable mismatch instead of a
        // KeyNotFoundException.
        Assert.Equal(shipped.Select(Hash).Order(), exe.Resources.GetValueOrDefault(3, []).Select(Hash).Order());
        var versionInfo = Assert.Single(exe.Resources.GetValueOrDefault(16, []));
        // The strings of a version resource are UTF-16 and start at even offsets, so decoding the
        // whole block leaves them searchable although the binary fields around them turn into odd
        // characters.
        Assert.Contains(release.Version, Encoding.Unicode.GetString(versionInfo));
    }

    [Fact]
    public void The_macOS_zip_holds_an_app_bundle_with_its_identity_version_icon_and_signed_arm64_program()
    {
        using var zip = ZipFile.OpenRead(release.Built("osx-arm64"));
        var names = zip.Entries.Select(e => e.FullName).ToHashSet();
        const string contents = "Valence.app/Contents/";
        foreach (var f in new[] { "Info.plist", "Resources/valence.icns", "MacOS/Valence", "MacOS/libraylib.dylib", "MacOS/libcoreclr.dylib" }
                     .Concat(GameFiles.Select(g => "MacOS/" + g)))
            Assert.Contains(contents + f, names);
        foreach (var f in new[] { "README.txt", "LICENSE.txt", "THIRD-PARTY-NOTICES.txt" }) Assert.Contains(f, names);
        Assert.Contains("Open Anyway", Encoding.UTF8.GetString(ReadAll(zip, "README.txt")));

        var plist = PlistDict(ReadAll(zip, contents + "Info.plist"));
        Assert.Equal(BundleId, plist["CFBundleIdentifier"]);
        Assert.Equal(release.Version, plist["CFBundleShortVersionString"]);
        Assert.Equal(release.Version, plist["CFBundleVersion"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        // Checks that the plist and the bundle agree: the program it names must exist in the MacOS
        // folder, or the system would find nothing to start.
        Assert.Contains(contents + "MacOS/" + plist["CFBundleExecutable"], names);
        Assert.Equal(File.ReadAllBytes(Path.Combine(GameProcess.RepoRoot, "packaging", "icon", "valence.icns")),
            ReadAll(zip, contents + "Resources/" + plist["CFBundleIconFile"]));

        // The program keeps its executable bit through the zip, and is arm64 code with a signature (ad hoc):
        // Apple silicon refuses to run unsigned code at all.
        var program = zip.GetEntry(contents + "MacOS/Valence")!;
        // The upper 16 bits of the attributes hold the Unix mode, and the mask picks the execute
        // bits of owner, group and others. Mode 755 (111_101_101) leaves 001_001_001 and passes,
        // while 644 (110_100_100) leaves zero. The mask also discards the sign bits that the shift
        // brings in.
        Assert.True(((program.ExternalAttributes >> 16) & 0b001_001_001) != 0, "Valence.app's program lost its executable bit");
        var macho = ReadAll(zip, contents + "MacOS/Valence");
        // This is the magic number of a thin 64-bit Mach-O file. A universal binary starts with
        // another one and would fail, which matters because the fixed offsets used next hold just
        // for the thin layout.
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(macho));
        Assert.Equal(0x0100000Cu, BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(4))); // CPU_TYPE_ARM64
        Assert.Contains(0x1Du, MachOLoadCommands(macho)); // LC_CODE_SIGNATURE
    }

    [Fact]
    public void The_archives_are_small_and_hold_no_developer_only_files()
    {
        // Trimmed and compiled ahead, the three downloads are about 13 to 15 MB; an untrimmed self-contained build is about 30 MB.
        foreach (var rid in new[] { "linux-x64", "win-x64", "osx-arm64" })
        {
            var size = new FileInfo(release.Built(rid)).Length;
            // The limit is in decimal megabytes, as is the message: 17,400,000 bytes is reported
            // as 17.4 MB.
            Assert.True(size < 16_000_000, $"{rid} archive is {size / 1_000_000.0:0.0} MB");
        }
        foreach (var rid in new[] { "win-x64", "osx-arm64" })
        {
            using var zip = ZipFile.OpenRead(release.Built(rid));
            // Name is the last part of an entry's path, so these files are caught in whatever
            // folder they lie. The next check needs FullName, because it looks for a folder.
            Assert.DoesNotContain(zip.Entries, e => e.Name.StartsWith("createdump", StringComparison.Ordinal) || e.Name.Contains("mscordbi", StringComparison.Ordinal));
            Assert.DoesNotContain(zip.Entries, e => e.FullName.Contains("/ja/", StringComparison.Ordinal)); // System.CommandLine's satellite resources
        }
    }

    [Fact]
    public void The_release_script_refuses_a_version_other_than_the_builds()
    {
        var dir = Directory.CreateTempSubdirectory("valence-norelease-").FullName;
        try
        {
            // Three ways to be refused, each with a text its message must contain: a well-formed
            // version that is not the build's, one with too few parts, and none at all.
            foreach (var (version, says) in new[] { ("99.0.0", "Directory.Build.props"), ("1.2", "1.2.3"), ("", "usage") })
            {
                var args = new List<string> { Path.Combine(GameProcess.RepoRoot, "packaging", "release.sh"), "--out", dir };
                // For the empty case the argument is left out altogether, since passing an empty
                // string would be a different call from giving no version.
                if (version.Length > 0) args.Add(version);
                var run = Shell.Run("bash", args);
                Assert.True(run.ExitCode == 2, run.ToString());
                Assert.Contains(says, run.StdErr);
                Assert.Single(run.StdErr.Trim().Split('\n'));
                // A refusal has to come before any output is written, so the folder must still be
                // empty after each case.
                Assert.Empty(Directory.GetFileSystemEntries(dir));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The message includes the whole ShellRun, so a failing step shows its exit code and both
    /// output streams in the test report.
    /// </summary>
    private static void Expect(ShellRun run, string what) => Assert.True(run.ExitCode == 0, $"{what} failed:\n{run}");

    /// <summary>Every path under a folder with its kind: a folder, a link and its target, or a file and its hash.</summary>
    private static string[] Snapshot(string dir) =>
        [.. new DirectoryInfo(dir).EnumerateFileSystemInfos("*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
            .Select(i => Path.GetRelativePath(dir, i.FullName) + i switch
            {
                { LinkTarget: { } target } => " -> " + target,
                DirectoryInfo => "/",
                _ => " " + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(i.FullName))),
            })
            .Order(StringComparer.Ordinal)];

    /// <summary>The program a desktop entry's Exec line starts: its first word, unquoted as the entry format says.</summary>
    internal static string DesktopExec(IEnumerable<string> lines)
    {
        // Single makes the test fail when the entry has no Exec line or more than one, so adding a
        // desktop action with its own Exec line would need a change here.
        var value = lines.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        var unescaped = new StringBuilder(); // the string escapes of a desktop entry's value first
        // Turns each pair of backslashes into one, and the ++i steps over the second so that it is
        // not read again. Quoted words are unescaped a second time below: four backslashes in the
        // file become two here and one in the result.
        for (int i = 0; i < value.Length; i++)
            unescaped.Append(value[i] == '\\' && i + 1 < value.Length && value[i + 1] == '\\' ? value[++i] : value[i]);
        var s = unescaped.ToString().Replace("%%", "%");
        if (!s.StartsWith('"')) return s.Split(' ')[0];
        var word = new StringBuilder();
        // Starts after the opening quote and stops at the next unescaped one, while a backslash
        // makes the following character literal. For "/home/a player/Valence" %U, quotes included,
        // the result is /home/a player/Valence, where the split on spaces above would have cut the
        // path short.
        for (int i = 1; i < s.Length && s[i] != '"'; i++) word.Append(s[i] == '\\' ? s[++i] : s[i]);
        return word.ToString();
    }

    private static byte[] ReadAll(ZipArchive zip, string name)
    {
        var entry = zip.GetEntry(name) ?? throw new FileNotFoundException(name + " is not in the archive");
        using var s = entry.Open();
        using var m = new MemoryStream();
        // The entry's stream decompresses as it is read and cannot seek, so it is copied to memory
        // to get an array that the readers can index.
        s.CopyTo(m);
        return m.ToArray();
    }

    private static string Hash(byte[] b) => Convert.ToHexString(SHA256.HashData(b));

    /// <summary>The images of an ICO file, as stored (PNG here).</summary>
    private static List<byte[]> IcoImages(byte[] ico)
    {
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var images = new List<byte[]>();
        for (int i = 0; i < count; i++)
        {
            // An ICO file has a 6-byte header, with the count at offset 4, and then 16 bytes for
            // each image: the third entry starts at 6 + 32 = 38. Its size stands 8 bytes in and
            // its offset, counted from the start of the file, 12 bytes in.
            var e = ico.AsSpan(6 + 16 * i);
            int size = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            images.Add(ico.AsSpan(offset, size).ToArray());
        }
        return images;
    }

    private static Dictionary<string, string> PlistDict(byte[] xml)
    {
        var dict = XDocument.Parse(Encoding.UTF8.GetString(xml)).Root!.Element("dict")!.Elements().ToList();
        var result = new Dictionary<string, string>();
        // A plist dictionary lists its key and value elements in turn, so the loop goes by pairs.
        // Values are read as text, which suits the strings checked here; an element such as true,
        // which has no text, comes out empty.
        for (int i = 0; i + 1 < dict.Count; i += 2)
            if (dict[i].Name == "key") result[dict[i].Value] = dict[i + 1].Value;
        return result;
    }

    private static List<uint> MachOLoadCommands(byte[] macho)
    {
        uint n = BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(16));
        var commands = new List<uint>();
        // Load commands follow the 32-byte header of a 64-bit file, and their number stands at
        // offset 16. Each begins with its type and its own total size, which leads to the next: a
        // first command of 72 bytes puts the second at 104.
        for (int i = 0, at = 32; i < n; i++)
        {
            commands.Add(BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(at)));
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(at + 4));
        }
        return commands;
    }
}

/// <summary>A Windows executable, read far enough for its machine, subsystem and resources.</summary>
internal sealed class PeFile
{
    public int Machine { get; private init; }
    public int Subsystem { get; private init; }
    /// <summary>Resource data by type (3 icon, 14 icon group, 16 version), every name and language.</summary>
    public Dictionary<int, List<byte[]>> Resources { get; } = [];

    /// <summary>
    /// Follows the file's own pointers: from the DOS header to the PE header, then to the section
    /// table, and through that to the resource tree. An input that is not a PE32+ file is rejected
    /// with InvalidDataException, because the offsets used below belong to that layout.
    /// </summary>
    public static PeFile Read(byte[] pe)
    {
        int nt = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(0x3C));
        if (BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(nt)) != 0x4550) throw new InvalidDataException("not a PE file");
        int machine = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(nt + 4));
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(nt + 6));
        int optSize = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(nt + 20));
        // The optional header comes after the 4-byte signature and the 20-byte file header.
        int opt = nt + 24;
        if (BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(opt)) != 0x20B) throw new InvalidDataException("not a PE32+ file");
        var file = new PeFile { Machine = machine, Subsystem = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(opt + 68)) };
        // In PE32+ the data directories start 112 bytes into the optional header and take 8 bytes
        // each; the one with index 2 is for resources. Its address is relative to the loaded
        // image, not to the file.
        uint resRva = BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(opt + 112 + 2 * 8));
        var table = new List<(uint Va, uint Size, uint Raw)>();
        for (int i = 0; i < sections; i++)
        {
            var s = pe.AsSpan(opt + optSize + 40 * i);
            // The section's extent is the larger of its size in memory and its size on disk, as
            // either can exceed the other through padding.
            table.Add((BinaryPrimitives.ReadUInt32LittleEndian(s[12..]), Math.Max(BinaryPrimitives.ReadUInt32LittleEndian(s[8..]), BinaryPrimitives.ReadUInt32LittleEndian(s[16..])), BinaryPrimitives.ReadUInt32LittleEndian(s[20..])));
        }
        // Translates an address in the loaded image to a position in the file. With a section at
        // 0x3000 whose data starts at 0x1800 in the file, 0x3010 becomes 0x1810.
        int Offset(uint rva)
        {
            foreach (var (va, size, raw) in table) if (rva >= va && rva < va + size) return (int)(rva - va + raw);
            throw new InvalidDataException($"RVA {rva:X} is in no section");
        }
        if (resRva == 0) return file;
        int root = Offset(resRva);
        IEnumerable<(uint Id, uint Target)> Entries(int dir)
        {
            // A directory counts its named entries and its numbered ones separately. They lie one
            // after the other behind the 16-byte header, so the sum covers both.
            int count = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(dir + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(dir + 14));
            for (int i = 0; i < count; i++)
                yield return (BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(dir + 16 + 8 * i)), BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(dir + 20 + 8 * i)));
        }
        // The tree has three levels: type, name and language. The top bit of a target marks a
        // subdirectory, and the remaining bits are an offset from the root of the tree, not from
        // the current directory.
        foreach (var (type, typeDir) in Entries(root))
        {
            if ((typeDir & 0x8000_0000) == 0) continue;
            var list = file.Resources[(int)(type & 0x7FFF_FFFF)] = [];
            foreach (var (_, nameDir) in Entries(root + (int)(typeDir & 0x7FFF_FFFF)))
                foreach (var (_, leaf) in Entries(root + (int)(nameDir & 0x7FFF_FFFF)))
                {
                    int entry = root + (int)leaf;
                    // Unlike the offsets within the tree, the data's own address is relative to
                    // the loaded image, so it has to go through Offset.
                    uint rva = BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(entry)), size = BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(entry + 4));
                    list.Add(pe.AsSpan(Offset(rva), (int)size).ToArray());
                }
        }
        return file;
    }
}

/// <summary>The outcome of one command.</summary>
public sealed record ShellRun(int ExitCode, string StdOut, string StdErr)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{StdOut}\n--- stderr\n{StdErr}";
}

internal static class Shell
{
    /// <summary>
    /// Runs a program with these arguments; an environment value of null removes that variable. A clean run starts
    /// from an empty environment but for the display (DISPLAY, XAUTHORITY), as a fresh login's would hold nothing of
    /// this machine's .NET.
    /// </summary>
    public static ShellRun Run(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, int timeoutSeconds = 120, bool clean = false)
    {
        // Redirecting the streams and changing the environment both require UseShellExecute to be
        // false. Arguments are added one by one to ArgumentList, so paths with spaces, such as the
        // test's home folder, need no quoting.
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (clean)
        {
            var display = new[] { "DISPLAY", "XAUTHORITY" }.Select(k => (k, v: Environment.GetEnvironmentVariable(k))).ToList();
            psi.Environment.Clear();
            foreach (var (k, v) in display) if (v != null) psi.Environment[k] = v;
        }
        // Applied after the clearing, so the caller's values win over both the inherited variables
        // and the display ones that a clean run keeps.
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        // Closing the input at once gives a program that asks a question an end of file, where it
        // would otherwise wait until the timeout.
        p.StandardInput.Close();
        // Both streams are read while the program runs. Waiting for the exit first could block for
        // good, because a program stops when a pipe that nobody empties is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // The whole tree is ended because the programs run here, such as bash and xvfb-run,
            // start others that would outlive them.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not end within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new ShellRun(p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>
/// The Linux install test: it needs a display (or xvfb-run) for the game, and the desktop's two validators
/// (skipped, saying which is missing, where they are not installed; CI installs them).
/// </summary>
internal sealed class LinuxInstallFactAttribute : FactAttribute
{
    public LinuxInstallFactAttribute()
    {
        // xUnit skips a test whose Skip is set and shows the text as the reason. The chain stops
        // at the first thing missing, with the operating system first, and when nothing is missing
        // Skip stays null and the test runs.
        if (!OperatingSystem.IsLinux()) Skip = "the Linux archive is installed only on Linux";
        else if (!GameProcess.CanOpenWindow) Skip = "no DISPLAY and no xvfb-run: the installed game needs a display";
        else if (GameProcess.Tool("desktop-file-validate") == null) Skip = "desktop-file-validate is not installed (apt-get install desktop-file-utils)";
        else if (GameProcess.Tool("appstreamcli") == null) Skip = "appstreamcli is not installed (apt-get install appstream)";
    }
}
