/*
 * Starts the real program with arguments, environments and files it must refuse or get past, then
 * checks the exit code, the output and the files left behind. Most tests lay out a temporary
 * folder, put its path into the arguments, run the program through GameProcess and read the
 * result. A refused start ends with exit code 2 and a single line on standard error. The later
 * classes deal with what may stand at a path the program uses: a startup profile, a link at the
 * screenshot's place, a FIFO for the log. One FIFO test calls SafeFile directly instead.
 */
using Valence.Host;

namespace Valence.Tests.Window;

/// <summary>
/// The real program refusing what it cannot start with. These run with no display at all: a refusal that names the
/// scene or the script line proves it came before any attempt to open a window.
/// </summary>
[Collection(nameof(CommandLineTests))]
[Trait("Category", "Window")] // it starts the real program, as the window tests do
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each row gets an empty folder of its own
    /// and no row sees another's files.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("valence-cli-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Each row gives the arguments, separated by | because paths and messages may hold spaces, and
    /// a piece of the expected error line.
    /// </summary>
    [Theory]
    [InlineData("--scene|nowhere", "--scene nowhere: no such scene; the scenes are DuzivAvadIzuvi, makemolecule, CovalentGame, equationbalance")]
    [InlineData("--input|{script}", "script.txt line 3: \"12 jump 4 5\": unknown action \"jump\"")]
    [InlineData("--input|{dir}/missing.txt", "--input")]
    [InlineData("--frames|0", "--frames 0")]
    [InlineData("--frames|ten", "--frames ten")]
    [InlineData("--seed|1.5", "--seed 1.5")]
    [InlineData("--fixed-dt|-1", "--fixed-dt -1")]
    [InlineData("--screenshot|{dir}/a.png", "--screenshot needs --frames")]
    [InlineData("--frames|5|--screenshot|{dir}/a.jpg", "must end in .png")]
    [InlineData("--colour|blue", "'--colour'")]
    [InlineData("--fuzz|0", "--fuzz 0: give a number of events a frame from 1 to 1000")]
    [InlineData("--fuzz|many", "--fuzz many")]
    [InlineData("--fuzz|1001", "--fuzz 1001")]
    [InlineData("--headless", "--headless needs --frames")]
    [InlineData("--headless|--frames|5|--screenshot|{dir}/a.png", "--screenshot needs a window")]
    [InlineData("--content|{dir}/nowhere", "/nowhere: no such folder")]
    [InlineData("--content|{dir}/class", "class/equations.json: equations[1] (rust): field coefficients: do not balance")]
    [InlineData("--content|{dir}/class-molecules", "class-molecules/molecules.json: molecules[0] (H2O): field level: must be 1, 2 or 3 (found 4)")]
    [InlineData("--report|{dir}", "is a folder; give a file name such as report.csv")]
    public void A_bad_start_is_refused_in_one_line_with_exit_code_2(string args, string expected)
    {
        File.WriteAllLines(Path.Combine(dir, "script.txt"), ["# a script with one bad line", "10 click 640 360", "12 jump 4 5"]);
        Directory.CreateDirectory(Path.Combine(dir, "class"));
        // Coefficients list the reactants first, then the products. Water balances (2 H2 + O2
        // gives 2 H2O); rust does not: 4 Fe and 3 O2 bring 4 Fe and 6 O, while 3 Fe2O3 need 6 Fe
        // and 9 O. The good entry stands first so that the message has to name index 1.
        File.WriteAllText(Path.Combine(dir, "class", "equations.json"), """
            { "equations": [
              { "id": "water", "level": 1, "reactants": ["H2", "O2"], "products": ["H2O"], "coefficients": [2, 1, 2] },
              { "id": "rust", "level": 2, "reactants": ["Fe", "O2"], "products": ["Fe2O3"], "coefficients": [4, 3, 3] }
            ] }
            """);
        Directory.CreateDirectory(Path.Combine(dir, "class-molecules"));
        // Level 4 is one above the allowed 1 to 3, and the expected message names that field.
        File.WriteAllText(Path.Combine(dir, "class-molecules", "molecules.json"), """
            { "molecules": [ { "formula": "H2O", "level": 4, "names": { "ENG": "Water" },
              "atoms": [ { "element": "O", "x": 0, "y": 0.67 }, { "element": "H", "x": -1.74, "y": -0.68 }, { "element": "H", "x": 1.74, "y": -0.68 } ],
              "bonds": [ { "from": 0, "to": 1, "order": 1 }, { "from": 0, "to": 2, "order": 1 } ] } ] }
            """);
        // Attribute arguments must be constants, so the rows carry placeholders and the folder
        // made at run time is filled in here. Splitting comes first, so a path can never be cut
        // into two arguments.
        var argv = args.Split('|').Select(a => a.Replace("{script}", Path.Combine(dir, "script.txt")).Replace("{dir}", dir));

        var run = GameProcess.Run(argv, withDisplay: false);

        Assert.True(run.ExitCode == 2, run.ToString());
        // Assert.Single fails on no line as well as on two, so a stack trace or an extra warning
        // fails the test too.
        var line = Assert.Single(run.ErrLines);
        Assert.StartsWith("valence: ", line);
        Assert.Contains(expected, line);
        Assert.Empty(run.StdOut);
    }

    [Theory]
    [InlineData("--scene|{v}")]
    [InlineData("--seed|{v}")]
    [InlineData("--fuzz|{v}")]
    [InlineData("{v}")] // an argument the command line does not know
    public void A_refused_value_is_echoed_short_with_its_control_characters_escaped(string args)
    {
        // A terminal's colour and clear-screen codes, then 100,000 letters: once echoed whole and raw.
        var value = "\u001b[31m\u001b[2J" + new string('x', 100_000);

        var run = GameProcess.Run(args.Split('|').Select(a => a.Replace("{v}", value)), withDisplay: false);

        // The message is built even when the check passes. It is cut to 500 characters because the
        // output may hold the huge value, and Math.Min keeps the range from running past a shorter
        // text.
        Assert.True(run.ExitCode == 2, run.ToString()[..Math.Min(run.ToString().Length, 500)]);
        var line = Assert.Single(run.ErrLines);
        // The value alone is over 100,000 characters, so a line under 400 shows that it was
        // shortened.
        Assert.True(line.Length < 400, $"{line.Length} characters");
        Assert.DoesNotContain(line, c => char.IsControl(c));
        // This looks for a backslash, a u and four digits as plain text, not for the escape
        // character itself; it also shows that the start of the value survives the shortening.
        Assert.Contains("\\u001b[31m", line);
    }

    [Theory]
    [InlineData("--settings|{dir}/s.json|--log|{dir}/s.json", "is the settings file")]
    [InlineData("--settings|{dir}/s.json|--log|{dir}/progress.json", "is the progress file")]
    [InlineData("--log|{data}/compounds.json", "is one of the game's data files")]
    [InlineData("--log|{data}/equations.json", "is one of the game's data files")]
    [InlineData("--input|{dir}/script.txt|--log|{dir}/script.txt", "is the input script")]
    [InlineData("--content|{dir}|--log|{dir}/equations.json", "is one of the data files of --content")]
    [InlineData("--input|{fifo}", "is not a regular file")]
    [InlineData("--input|/dev/null", "is not a regular file")]
    [InlineData("--input|{dir}", "is a folder")]
    [InlineData("--frames|5|--screenshot|{dir}/pipe.png", "--screenshot {dir}/pipe.png: is not a regular file")] // the save at the end waited for ever
    [InlineData("--frames|5|--screenshot|{dir}/shots.png", "--screenshot {dir}/shots.png: is a folder")]
    [InlineData("--scene|@{dir}/scene.txt", "--scene @")] // an argument starting with @ is itself, not a file's words
    public void A_file_that_must_not_be_touched_or_cannot_be_read_is_refused_in_one_line(string args, string expected)
    {
        File.WriteAllText(Path.Combine(dir, "script.txt"), "10 click 640 360\n");
        File.WriteAllText(Path.Combine(dir, "scene.txt"), "makemolecule\n");
        // The contents here and in the next file are arbitrary but known, so that any write by the
        // refused program shows up in the comparisons at the end.
        File.WriteAllText(Path.Combine(dir, "s.json"), "{\"lang\": \"RUS\"}");
        File.WriteAllText(Path.Combine(dir, "progress.json"), "{\"made/H2O\": 2}");
        var fifo = Path.Combine(dir, "fifo");
        // One call makes both pipes: one to be named as the input script, the other standing where
        // a screenshot would go. Waiting for mkfifo to exit makes sure they exist before the game
        // starts.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [fifo, Path.Combine(dir, "pipe.png")])) mk.WaitForExit();
        Directory.CreateDirectory(Path.Combine(dir, "shots.png"));
        var data = Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content", "data");
        // The {data} rows point at the built program's own data folder, not at a copy, so the text
        // is taken beforehand to compare with afterwards.
        var before = File.ReadAllText(Path.Combine(data, "compounds.json"));
        var argv = args.Split('|').Select(a => a.Replace("{dir}", dir).Replace("{data}", data).Replace("{fifo}", fifo));

        // Opening a FIFO blocks until its other end is opened, so a limit is given in case the
        // program tries.
        var run = GameProcess.Run(argv, withDisplay: false, timeoutSeconds: 30);

        Assert.True(run.ExitCode == 2, run.ToString());
        var line = Assert.Single(run.ErrLines);
        Assert.StartsWith("valence: ", line);
        // Some expected texts name a path in the folder too, so they need the same replacement as
        // the arguments.
        Assert.Contains(expected.Replace("{dir}", dir), line);
        Assert.Equal("{\"lang\": \"RUS\"}", File.ReadAllText(Path.Combine(dir, "s.json")));
        Assert.Equal("{\"made/H2O\": 2}", File.ReadAllText(Path.Combine(dir, "progress.json")));
        Assert.Equal("10 click 640 360\n", File.ReadAllText(Path.Combine(dir, "script.txt")));
        Assert.Equal(before, File.ReadAllText(Path.Combine(data, "compounds.json")));
    }

    [Theory]
    [InlineData("", "no display was found")]
    [InlineData(":4093", "the display :4093 cannot be reached")] // set, but no X server there (raylib used to crash)
    public void With_no_display_it_says_so_and_how_to_use_a_virtual_one(string display, string expected)
    {
        // An empty string stands for no DISPLAY entry at all, which is a different case from one
        // that names a server that is not there.
        var env = display.Length > 0 ? new Dictionary<string, string> { ["DISPLAY"] = display } : null;
        var run = GameProcess.Run(["--frames", "1", "--settings", Path.Combine(dir, "s.json"), "--log", Path.Combine(dir, "log.txt")], withDisplay: false, env: env);

        Assert.True(run.ExitCode == 2, run.ToString());
        var line = Assert.Single(run.ErrLines);
        Assert.Contains(expected, line);
        Assert.Contains("xvfb-run", line);
        Assert.DoesNotContain("Exception", line);
        Assert.False(File.Exists(Path.Combine(dir, "s.json")), "a refused start writes no settings");
    }

    [Theory]
    [InlineData(false, "the Wayland display wayland-9 cannot be reached")]
    [InlineData(true, "the Wayland display wayland-9 offers no XWayland")]
    public void A_wayland_session_without_xwayland_is_refused_in_one_line(bool socketThere, string expected)
    {
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        // Binding creates the socket file, but nothing listens on it. The two rows thus tell a
        // missing socket from one that is present without XWayland, and each has its own message.
        if (socketThere) socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(Path.Combine(dir, "wayland-9")));
        // A Wayland display name is looked up inside XDG_RUNTIME_DIR, so wayland-9 leads to the
        // test's folder and not to a real session.
        var env = new Dictionary<string, string> { ["WAYLAND_DISPLAY"] = "wayland-9", ["XDG_RUNTIME_DIR"] = dir };

        var run = GameProcess.Run(["--frames", "1", "--settings", Path.Combine(dir, "s.json"), "--log", Path.Combine(dir, "log.txt")], withDisplay: false, env: env);

        Assert.True(run.ExitCode == 2, run.ToString()); // raylib ended here with a segmentation fault
        var line = Assert.Single(run.ErrLines);
        Assert.StartsWith("valence: " + expected, line);
        Assert.Contains("xvfb-run", line);
    }

    /// <summary>
    /// Each row starts a server lacking one thing the window needs: the GLX extension in the first,
    /// a deep enough screen (8 and 16 bits) in the others.
    /// </summary>
    [XvfbTheory]
    [InlineData("-screen 0 1280x720x24 -extension GLX", "offers no OpenGL")]
    [InlineData("-screen 0 1280x720x8", "has no 24-bit true-colour visual")]
    [InlineData("-screen 0 1280x720x16", "has no 24-bit true-colour visual")]
    public void An_x_server_the_window_cannot_use_is_refused_in_one_line(string serverArgs, string expected)
    {
        var run = GameProcess.RunOnOwnXvfb(["--frames", "1", "--settings", Path.Combine(dir, "s.json"), "--log", Path.Combine(dir, "log.txt")], serverArgs);

        Assert.True(run.ExitCode == 2, run.ToString()); // raylib ended here with a segmentation fault
        var line = Assert.Single(run.ErrLines);
        // The display number is not known to the row, so the fixed part of the message ends at the
        // colon.
        Assert.StartsWith("valence: the display :", line);
        Assert.Contains(expected, line);
        Assert.False(File.Exists(Path.Combine(dir, "s.json")), "a refused start writes no settings");
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var run = GameProcess.Run(["--help"], withDisplay: false);

        // Asking for help is not a refusal: it ends with 0 and writes to standard output.
        Assert.True(run.ExitCode == 0, run.ToString());
        // Names are looked for anywhere in the text, so the help can be reworded or reordered
        // freely; the list itself is kept by hand.
        foreach (var option in new[] { "--scene", "--settings", "--seed", "--frames", "--screenshot", "--log", "--input", "--fixed-dt", "--fuzz", "--headless", "--help" })
            Assert.Contains(option, run.StdOut);
    }
}

/// <summary>What stands where the runtime reads the last start's JIT profile cannot hold the start up.</summary>
public sealed class JitProfilePlaceTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("valence-state-").FullName;

    /// <summary>
    /// Recursive deletion removes a symbolic link itself, so the link to /dev/zero goes and the
    /// device stays.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("fifo")]        // the runtime's read of it waited for a writer for ever
    [InlineData("zero-device")]
    [InlineData("folder")]
    [InlineData("huge")]
    public void Anything_but_a_profile_the_game_could_have_written_is_passed_over(string place)
    {
        // On other systems the test returns here and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        // With XDG_STATE_HOME set to dir below, this is the folder where the game's state is
        // looked for; both names in the path must match the program's.
        var state = Path.Combine(dir, "valence");
        Directory.CreateDirectory(state, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var profile = Path.Combine(state, "startup.jitprofile");
        switch (place)
        {
            case "fifo":
                using (var mk = System.Diagnostics.Process.Start("mkfifo", [profile])) mk.WaitForExit();
                break;
            // /dev/zero never reaches an end, so reading it whole would never finish.
            case "zero-device": File.CreateSymbolicLink(profile, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(profile); break;
            case "huge":
                // SetLength gives the file its 67,108,864 bytes without the test writing them.
                using (var f = File.Create(profile)) f.SetLength(64L * 1024 * 1024);
                break;
        }

        // An unknown scene gives a quick and known ending without a display: reaching that refusal
        // within the time shows that the start got past whatever stands at the profile's place.
        var run = GameProcess.Run(["--scene", "nowhere"], withDisplay: false, timeoutSeconds: 30,
            env: new Dictionary<string, string> { ["XDG_STATE_HOME"] = dir });

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.StartsWith("valence: --scene nowhere: no such scene", Assert.Single(run.ErrLines));
    }
}

/// <summary>The screenshot replaces what its path names; it never writes through a link standing there.</summary>
public sealed class ScreenshotPlaceTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("valence-shot-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void A_link_at_the_screenshot_path_is_replaced_and_its_target_left_as_it_was()
    {
        var victim = Path.Combine(dir, "notes.txt");
        File.WriteAllText(victim, "a file the link points at");
        var shot = Path.Combine(dir, "shot.png");
        File.CreateSymbolicLink(shot, victim);

        var run = GameProcess.Run(["--frames", "3", "--screenshot", shot, "--settings", Path.Combine(dir, "s.json")], timeoutSeconds: 60);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Writing through the link would have put the picture's bytes into this file.
        Assert.Equal("a file the link points at", File.ReadAllText(victim));
        // LinkTarget is null for an ordinary file, so the link itself must be gone and not merely
        // bypassed.
        Assert.Null(new FileInfo(shot).LinkTarget);
        // These are the first four bytes of the PNG signature, so a real picture now stands at the
        // path.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(shot)[..4]);
        // The pattern matches names that begin with a dot, so the picture, the notes and the
        // settings do not count.
        Assert.Empty(Directory.GetFiles(dir, ".*")); // no temporary copy left beside it
    }
}

/// <summary>--log naming a FIFO: written while someone reads it, passed over (not waited on) when nobody does.</summary>
public sealed class LogFifoTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("valence-logfifo-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string MakeFifo()
    {
        var fifo = Path.Combine(dir, "log.pipe");
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [fifo])) mk.WaitForExit();
        return fifo;
    }

    [Fact]
    public void A_fifo_nobody_reads_is_passed_over_in_one_line_and_the_game_plays_on()
    {
        if (!OperatingSystem.IsLinux()) return;
        var fifo = MakeFifo();

        // It waited for a reader for ever before the first frame.
        var run = GameProcess.Run(["--headless", "--frames", "30", "--log", fifo, "--settings", Path.Combine(dir, "s.json")], withDisplay: false, timeoutSeconds: 30);

        // Unlike a bad option, a log that cannot be written does not stop the game: all 30 frames
        // run and the exit code is 0.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal($"valence: the log cannot be written to {fifo} (it is a FIFO that nobody reads; opening it would wait for ever); the game goes on without it", Assert.Single(run.ErrLines));
    }

    [Fact]
    public async Task A_fifo_someone_reads_gets_the_log()
    {
        if (!OperatingSystem.IsLinux()) return;
        var fifo = MakeFifo();
        // This runs on another thread because opening the FIFO blocks until a writer comes, and
        // the writer is opened further down in this same method.
        var reading = Task.Run(() => File.ReadAllText(fifo)); // its open waits for the writer

        // The reader is there once its open has begun; until then the open for writing refuses at once.
        Microsoft.Win32.SafeHandles.SafeFileHandle? handle = null;
        // Up to 500 tries with a pause of 10 ms after each failure give the reader about five
        // seconds to arrive.
        for (int i = 0; i < 500 && handle == null; i++)
        {
            try { handle = SafeFile.OpenFifoForWriting(fifo); }
            catch (IOException) { await Task.Delay(10); }
        }
        Assert.NotNull(handle);
        // Disposing the writer flushes the text and closes the FIFO. The reader needs that end of
        // file, since ReadAllText returns only once the last writer has closed.
        using (var writer = new StreamWriter(new FileStream(handle, FileAccess.Write))) writer.Write("Valence starts\n");

        // The time limit turns a reader that never finishes into a failed test instead of a
        // hanging one.
        Assert.Equal("Valence starts\n", await reading.WaitAsync(TimeSpan.FromSeconds(10)));
    }
}
