using System.CommandLine;
using System.Globalization;
using Valence.Chemistry;
using Valence.Content;
using Valence.Host;
using Valence.Host.RaylibHost;
using Valence.Services;

namespace Valence;

/// <summary>The desktop game: reads the command line, sets up the engine and runs it in a window.</summary>
public static class Program
{
    /// <summary>Exit code for a command line, a script or a machine the game cannot start with.</summary>
    public const int BadStart = 2;

    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        NativeHeap.LimitArenas(); // before any worker allocates
        // Help, the version and runs without a window only read their command line.
        if (!StartAhead.MayOpenWindow(args)) return ReadCommandLine(args, run => run());
        // The command line is read and checked on a worker while the window opens (hidden) on this thread, and
        // the window's part of the start is then handed back here.
        var window = new WindowThread();
        var reader = new Thread(() =>
        {
            try
            {
                StartAhead.Begin(args);
                window.End(ReadCommandLine(args, window.Run));
            }
            catch (Exception e) { window.Fail(e); }
        })
        { Name = "command line", IsBackground = true };
        reader.Start();
        try
        {
            // Without a display the checks refuse the start in their order, the display's last; no window is opened.
            if (StartAhead.HasDisplay(out _))
            {
                // A window that cannot be opened here (raylib's library missing, say) is left for the start itself
                // to try, where the fault is reported in one line as ever.
                try { DesktopHost.OpenHidden(DesktopOptions.DefaultTitle); }
                catch (Exception e) when (e is not OutOfMemoryException) { }
            }
            return window.Serve();
        }
        finally
        {
            StartAhead.Finish(); // a start that showed no frame keeps no profile
        }
    }

    /// <summary>Parses the command line and starts the game; <paramref name="onWindowThread"/> runs the window's part on the thread that owns the window.</summary>
    private static int ReadCommandLine(string[] args, Func<Func<int>, int> onWindowThread)
    {
        var scene = new Option<string>("--scene") { Description = "Start in this scene instead of the main menu", HelpName = "NAME" };
        var settings = new Option<string>("--settings") { Description = "The settings file (default: " + KeyValueStore.DefaultPath() + ")", HelpName = "FILE" };
        var seed = new Option<string>("--seed") { Description = "Seed of the game's random generator, for repeatable runs", HelpName = "N" };
        var frames = new Option<string>("--frames") { Description = "Quit after this many frames", HelpName = "N" };
        var screenshot = new Option<string>("--screenshot") { Description = "With --frames: save the last frame as this PNG file", HelpName = "FILE" };
        var log = new Option<string>("--log") { Description = "The development log file, - for standard error (default: " + DevLog.DefaultPath() + ")", HelpName = "FILE" };
        var input = new Option<string>("--input") { Description = "Play pointer and key actions from this script (see README)", HelpName = "FILE" };
        var fixedDt = new Option<string>("--fixed-dt") { Description = "A fixed frame time in seconds, for repeatable runs", HelpName = "SECONDS" };
        var fuzz = new Option<string?>("--fuzz")
        {
            Description = "Random play: seeded taps, drags, wheel and keys (this many a frame, default 1) that wander through the scenes; prints the errors logged",
            HelpName = "EVENTS_PER_FRAME",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, as fast as the frames go (needs --frames)" };

        var contentDir = new Option<string>("--content") { Description = "Read the data files found in this folder in place of the shipped ones (see content/README.md)", HelpName = "DIR" };
        var report = new Option<string>("--report") { Description = "Append a row for every check and every compound made to this CSV file", HelpName = "FILE.csv" };

        var root = new RootCommand("Valence: a chemistry learning game. Catch elements into compounds, build molecules, draw covalent bonds and balance equations.")
        {
            scene, settings, seed, frames, screenshot, log, input, fixedDt, contentDir, report, fuzz, headless,
        };
        root.SetAction(r => Start(onWindowThread, new StartOptions
        {
            Scene = r.GetValue(scene),
            Settings = r.GetValue(settings),
            Seed = r.GetValue(seed),
            Frames = r.GetValue(frames),
            Screenshot = r.GetValue(screenshot),
            Log = r.GetValue(log),
            Input = r.GetValue(input),
            FixedDt = r.GetValue(fixedDt),
            Fuzz = r.GetResult(fuzz) == null ? null : r.GetValue(fuzz) ?? "1",
            Headless = r.GetValue(headless),
            Content = r.GetValue(contentDir),
            Report = r.GetValue(report),
        }));

        // An argument starting with @ is a file name like any other, never a file of more arguments.
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine($"valence: {Shown(parsed.Errors[0].Message)} (see --help)");
            return BadStart;
        }
        return parsed.Invoke();
    }

    internal sealed class StartOptions
    {
        public string? Scene, Settings, Screenshot, Log, Input, FixedDt, Seed, Frames, Fuzz, Content, Report;
        public bool Headless;
    }

    /// <summary>A value from the command line as a refusal shows it: control characters escaped, at most 200 characters.</summary>
    private static string Shown(string value) => InputScript.Echo(value);

    private static int Refuse(string line)
    {
        Console.Error.WriteLine("valence: " + line);
        return BadStart;
    }

    private static int Start(Func<Func<int>, int> onWindowThread, StartOptions o)
    {
        // ---- everything that can be refused is checked before the window opens ----
        int? seed = null;
        if (o.Seed != null)
        {
            if (!int.TryParse(o.Seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                return Refuse($"--seed {Shown(o.Seed)}: give a whole number, such as 42");
            seed = v;
        }
        long? frames = null;
        if (o.Frames != null)
        {
            if (!long.TryParse(o.Frames, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < 1)
                return Refuse($"--frames {Shown(o.Frames)}: give a number of frames of at least 1");
            frames = v;
        }
        if (o.Screenshot != null)
        {
            if (frames == null) return Refuse("--screenshot needs --frames (the screenshot is of the last frame)");
            if (!o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Refuse($"--screenshot {Shown(o.Screenshot)}: the file name must end in .png");
            switch (SafeFile.KindOf(o.Screenshot))
            {
                case SafeFile.Kind.Folder: return Refuse($"--screenshot {Shown(o.Screenshot)}: is a folder");
                case SafeFile.Kind.Other: return Refuse($"--screenshot {Shown(o.Screenshot)}: is not a regular file; the screenshot replaces only a regular file");
            }
        }
        float? dt = null;
        if (o.FixedDt != null)
        {
            if (!float.TryParse(o.FixedDt, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v <= 0 || v > 1)
                return Refuse($"--fixed-dt {Shown(o.FixedDt)}: give a frame time in seconds above 0 and at most 1, such as 0.016667");
            dt = v;
        }
        int fuzzEvents = 0;
        if (o.Fuzz != null &&
            (!int.TryParse(o.Fuzz, NumberStyles.None, CultureInfo.InvariantCulture, out fuzzEvents) || fuzzEvents < 1 || fuzzEvents > FuzzInput.MaxEventsPerFrame))
            return Refuse($"--fuzz {Shown(o.Fuzz)}: give a number of events a frame from 1 to {FuzzInput.MaxEventsPerFrame}, or none for 1");
        if (o.Headless)
        {
            if (frames == null) return Refuse("--headless needs --frames (a run without a window ends by its frame count)");
            if (o.Screenshot != null) return Refuse("--screenshot needs a window; leave out --headless");
        }
        InputScript? script = null;
        if (o.Input != null)
        {
            try { script = InputScript.Load(o.Input); }
            catch (FormatException e) { return Refuse(e.Message); }
            catch (FileRefusedException e) { return Refuse($"--input {e.Message}"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Refuse($"--input {Shown(o.Input)}: {e.Message}");
            }
        }

        // The scene names come from the game's own catalogue; checking them needs no window.
        var names = SceneNames();
        string start = o.Scene ?? SceneCatalog.Main;
        if (!names.Contains(start))
            return Refuse($"--scene {Shown(start)}: no such scene; the scenes are {string.Join(", ", names)}");

        // The chemistry the scenes play, read and checked once, on a worker while the window opens: a broken data file
        // is refused in one line naming the file, the entry and the field, and the window (opened hidden) never shows.
        if (o.Content != null && !Directory.Exists(o.Content))
            return Refuse($"--content {Shown(o.Content)}: no such folder; give the folder that holds your molecules.json, equations.json or compounds.json");
        var content = StartAhead.Content(o.Content);
        string? ContentRefusal()
        {
            try { content.GetAwaiter().GetResult(); return null; }
            catch (ContentException e) { return e.Message; }
        }
        // The report is opened only for content that passed its check.
        if (o.Report != null && (ContentRefusal() ?? PlayReport.Open(o.Report)) is { } refused) return Refuse(refused);

        var settingsPath = o.Settings ?? KeyValueStore.DefaultPath();
        if (o.Log is { } logPath && logPath != "-" && LogClash(logPath, settingsPath, o.Input, o.Content) is { } clash)
            return Refuse($"--log {logPath} {clash}; the log would overwrite it");

        if (o.Headless)
        {
            if (ContentRefusal() is { } refusal) return Refuse(refusal);
        }
        else if (!StartAhead.HasDisplay(out var problem)) return Refuse(ContentRefusal() ?? problem!);

        // ---- the log, the settings, the engine ----
        var devLog = new DevLog();
        TextWriter? sink = OpenLog(o.Log);
        devLog.SetSink(sink);
        FuzzInput? fuzzer = null;
        try
        {
            // Random play is seeded, game and input alike, so the seed in its log replays it.
            if (o.Fuzz != null) seed ??= Random.Shared.Next();
            // Random play keeps its choices in memory unless it is given a settings file, and never opens a web page.
            var store = o.Fuzz != null && o.Settings == null ? KeyValueStore.InMemory(devLog) : GameData.OpenStore(settingsPath, devLog);
            var engine = new Engine(new EngineOptions
            {
                Seed = seed,
                Log = devLog,
                Store = store,
                Audio = o.Headless ? new SilentAudio() : DesktopHost.CreateAudio(devLog),
                Platform = o.Headless || o.Fuzz != null ? new RecordingPlatform(devLog) : new DesktopPlatform(devLog),
            });
            devLog.Write($"Valence starts in scene {start}{(o.Headless ? " without a window" : "")}; settings {store.FilePath ?? "(in memory)"}");
            if (o.Content != null) devLog.Write("Content: the data files of " + Path.GetFullPath(o.Content) + " in place of the shipped ones");
            if (PlayReport.FilePath is { } reportPath) devLog.Write("Report: rows go to " + reportPath);
            if (o.Fuzz != null)
            {
                fuzzer = new FuzzInput(seed!.Value, fuzzEvents, start) { PlayF11 = !o.Headless };
                devLog.Write($"Fuzz: seed {seed}, {fuzzEvents} event(s) a frame; --seed {seed} plays it again");
            }

            Action<Engine> prepare = e =>
            {
                GameSetup.Configure(e, content.GetAwaiter().GetResult());
                // The main scene reads the stored language as it starts; a run started elsewhere reads it here,
                // so --scene shows the language the player chose.
                if (start != SceneCatalog.Main) GameData.InitLanguage();
                // A game started straight from the command line plays the entries of every level, without its level screen.
                if (start is SceneCatalog.Covalent or SceneCatalog.Equations) LevelChoice.Choose(start, LevelChoice.All);
            };
            int code;
            if (o.Headless)
            {
                Valence.Host.Headless.HeadlessHost.RunProgram(engine, prepare, start, frames!.Value, dt ?? 1f / 60f, script, fuzzer);
                code = 0;
            }
            else
            {
                var fonts = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
                var desktop = new DesktopOptions
                {
                    Scene = start,
                    WindowStatePath = store.FilePath is { } settingsFile ? WindowState.PathBeside(settingsFile) : null,
                    Frames = frames,
                    ScreenshotPath = o.Screenshot,
                    FixedDelta = dt,
                    Script = script,
                    Fuzz = fuzzer,
                    RegularFont = Path.Combine(fonts, "DejaVuSans.ttf"),
                    BoldFont = Path.Combine(fonts, "DejaVuSans-Bold.ttf"),
                    Codepoints = StartAhead.Codepoints,
                    AdvanceOf = (bold, cp) => FontMetrics.For(bold).Advance(cp),
                    Refusal = ContentRefusal,
                    Prepare = prepare,
                    AfterFirstFrame = StartAhead.FirstFrameShown,
                    Rehearse = () => Rehearsal.Wanted ? Rehearsal.Of(engine, content.GetAwaiter().GetResult()).Run : null,
                };
                // The first frame is made on workers from here on; the window's own part runs where the window is.
                var begun = DesktopHost.Begin(engine, desktop);
                code = onWindowThread(() => DesktopHost.Run(engine, desktop, begun));
            }
            return fuzzer == null ? code : FuzzEnd(fuzzer, devLog, code, Console.Out);
        }
        catch (Exception e)
        {
            // A fault outside any component (the window, the fonts): one line here, the whole story in the log.
            devLog.Error(e.ToString());
            Console.Error.WriteLine($"valence: stopped by an unexpected error: {e.GetType().Name}: {e.Message}");
            return fuzzer == null ? 1 : FuzzEnd(fuzzer, devLog, 1, Console.Out);
        }
        finally
        {
            if (sink != null && !ReferenceEquals(sink, Console.Error)) sink.Dispose();
        }
    }

    /// <summary>
    /// The end of random play: the frames per scene into the log, the one line <c>fuzz: N frames, N errors</c> out, and
    /// exit code 1 when any error was logged (else the run's own code).
    /// </summary>
    internal static int FuzzEnd(FuzzInput fuzzer, DevLog log, int code, TextWriter output)
    {
        log.Write(fuzzer.Summary());
        output.WriteLine($"fuzz: {fuzzer.Frames} frames, {log.ErrorCount} errors");
        output.Flush();
        return log.ErrorCount > 0 ? 1 : code;
    }

    /// <summary>What a log file at this path would overwrite, or null.</summary>
    private static string? LogClash(string log, string settings, string? input, string? contentDir)
    {
        if (contentDir != null)
            foreach (var name in GameContent.FileNames)
                if (SafeFile.SameFile(log, Path.Combine(contentDir, name))) return "is one of the data files of --content";
        if (SafeFile.SameFile(log, settings)) return "is the settings file";
        if (SafeFile.SameFile(log, ProgressStore.PathBeside(settings))) return "is the progress file";
        if (input != null && SafeFile.SameFile(log, input)) return "is the input script";
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(content))
            foreach (var file in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
                if (SafeFile.SameFile(log, file)) return "is one of the game's data files";
        return null;
    }

    /// <summary>The names of the game's scenes, in build order.</summary>
    public static List<string> SceneNames()
    {
        return [.. SceneCatalog.Names];
    }

    private static TextWriter? OpenLog(string? option)
    {
        if (option == "-") return Console.Error;
        var path = option ?? DevLog.DefaultPath();
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (option == null && File.Exists(full)) File.Move(full, Path.ChangeExtension(full, ".previous.log"), overwrite: true);
            // A FIFO is written only while someone reads it; a plain open would wait for a reader for ever.
            if (SafeFile.IsFifo(full)) return new StreamWriter(new FileStream(SafeFile.OpenFifoForWriting(full), FileAccess.Write)) { AutoFlush = false };
            // The usual log is a new file, so a link planted in its place meanwhile is never followed.
            return new StreamWriter(new FileStream(full, option == null ? FileMode.CreateNew : FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"valence: the log cannot be written to {path} ({e.Message}); the game goes on without it");
            return null;
        }
    }
}
