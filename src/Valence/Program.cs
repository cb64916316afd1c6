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
        StartJitProfile();
        var scene = new Option<string>("--scene") { Description = "Start in this scene instead of the main menu", HelpName = "NAME" };
        var settings = new Option<string>("--settings") { Description = "The settings file (default: " + KeyValueStore.DefaultPath() + ")", HelpName = "FILE" };
        var seed = new Option<string>("--seed") { Description = "Seed of the game's random generator, for repeatable runs", HelpName = "N" };
        var frames = new Option<string>("--frames") { Description = "Quit after this many frames", HelpName = "N" };
        var screenshot = new Option<string>("--screenshot") { Description = "With --frames: save the last frame as this PNG file", HelpName = "FILE" };
        var log = new Option<string>("--log") { Description = "The development log file, - for standard error (default: " + DevLog.DefaultPath() + ")", HelpName = "FILE" };
        var input = new Option<string>("--input") { Description = "Play pointer and key actions from this script (see README)", HelpName = "FILE" };
        var fixedDt = new Option<string>("--fixed-dt") { Description = "A fixed frame time in seconds, for repeatable runs", HelpName = "SECONDS" };
        var contentDir = new Option<string>("--content") { Description = "Read the data files found in this folder in place of the shipped ones (see content/README.md)", HelpName = "DIR" };
        var report = new Option<string>("--report") { Description = "Append a row for every check and every compound made to this CSV file", HelpName = "FILE.csv" };

        var root = new RootCommand("Valence: a chemistry learning game. Catch elements into compounds, build molecules, draw covalent bonds and balance equations.")
        {
            scene, settings, seed, frames, screenshot, log, input, fixedDt, contentDir, report,
        };
        root.SetAction(r => Start(new StartOptions
        {
            Scene = r.GetValue(scene),
            Settings = r.GetValue(settings),
            Seed = r.GetValue(seed),
            Frames = r.GetValue(frames),
            Screenshot = r.GetValue(screenshot),
            Log = r.GetValue(log),
            Input = r.GetValue(input),
            FixedDt = r.GetValue(fixedDt),
            Content = r.GetValue(contentDir),
            Report = r.GetValue(report),
        }));

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine($"valence: {parsed.Errors[0].Message} (see --help)");
            return BadStart;
        }
        return parsed.Invoke();
    }

    internal sealed class StartOptions
    {
        public string? Scene, Settings, Screenshot, Log, Input, FixedDt, Seed, Frames, Content, Report;
    }

    private static int Refuse(string line)
    {
        Console.Error.WriteLine("valence: " + line);
        return BadStart;
    }

    private static int Start(StartOptions o)
    {
        // ---- everything that can be refused is checked before the window opens ----
        int? seed = null;
        if (o.Seed != null)
        {
            if (!int.TryParse(o.Seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                return Refuse($"--seed {o.Seed}: give a whole number, such as 42");
            seed = v;
        }
        long? frames = null;
        if (o.Frames != null)
        {
            if (!long.TryParse(o.Frames, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < 1)
                return Refuse($"--frames {o.Frames}: give a number of frames of at least 1");
            frames = v;
        }
        if (o.Screenshot != null)
        {
            if (frames == null) return Refuse("--screenshot needs --frames (the screenshot is of the last frame)");
            if (!o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Refuse($"--screenshot {o.Screenshot}: the file name must end in .png");
        }
        float? dt = null;
        if (o.FixedDt != null)
        {
            if (!float.TryParse(o.FixedDt, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v <= 0 || v > 1)
                return Refuse($"--fixed-dt {o.FixedDt}: give a frame time in seconds above 0 and at most 1, such as 0.016667");
            dt = v;
        }
        InputScript? script = null;
        if (o.Input != null)
        {
            try { script = InputScript.Load(o.Input); }
            catch (FormatException e) { return Refuse(e.Message); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Refuse($"--input {o.Input}: {e.Message}");
            }
        }

        // The scene names come from the game's own catalogue; checking them needs no window.
        var names = SceneNames();
        string start = o.Scene ?? SceneCatalog.Main;
        if (!names.Contains(start))
            return Refuse($"--scene {start}: no such scene; the scenes are {string.Join(", ", names)}");

        // The chemistry the scenes play, read and checked once, on a worker while the window opens: a broken data file
        // is refused in one line naming the file, the entry and the field, and the window (opened hidden) never shows.
        if (o.Content != null && !Directory.Exists(o.Content))
            return Refuse($"--content {o.Content}: no such folder; give the folder that holds your molecules.json, equations.json or compounds.json");
        var content = Task.Run(() => GameContentFiles.Load(GameContentFiles.ShippedDir, o.Content));
        string? ContentRefusal()
        {
            try { content.GetAwaiter().GetResult(); return null; }
            catch (ContentException e) { return e.Message; }
        }
        // The report is opened only for content that passed its check.
        if (o.Report != null && (ContentRefusal() ?? PlayReport.Open(o.Report)) is { } refused) return Refuse(refused);

        if (!DesktopHost.HasDisplay(out var problem)) return Refuse(ContentRefusal() ?? problem!);

        // ---- the log, the settings, the engine ----
        var devLog = new DevLog();
        TextWriter? sink = OpenLog(o.Log);
        devLog.SetSink(sink);
        try
        {
            var store = GameData.OpenStore(o.Settings ?? KeyValueStore.DefaultPath(), devLog);
            var engine = new Engine(new EngineOptions
            {
                Seed = seed,
                Log = devLog,
                Store = store,
                Audio = DesktopHost.CreateAudio(devLog),
                Platform = new DesktopPlatform(devLog),
            });
            devLog.Write($"Valence starts in scene {start}; settings {store.FilePath ?? "(in memory)"}");
            if (o.Content != null) devLog.Write("Content: the data files of " + Path.GetFullPath(o.Content) + " in place of the shipped ones");
            if (PlayReport.FilePath is { } reportPath) devLog.Write("Report: rows go to " + reportPath);

            var fonts = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
            return DesktopHost.Run(engine, new DesktopOptions
            {
                Scene = start,
                WindowStatePath = store.FilePath is { } settingsFile ? WindowState.PathBeside(settingsFile) : null,
                Frames = frames,
                ScreenshotPath = o.Screenshot,
                FixedDelta = dt,
                Script = script,
                RegularFont = Path.Combine(fonts, "DejaVuSans.ttf"),
                BoldFont = Path.Combine(fonts, "DejaVuSans-Bold.ttf"),
                Codepoints = () => GameGlyphs.Codepoints(GameContentFiles.ShippedDir),
                AdvanceOf = (bold, cp) => FontMetrics.For(bold).Measure(char.ConvertFromUtf32(cp), 1f),
                Refusal = ContentRefusal,
                Prepare = e =>
                {
                    GameSetup.Configure(e, content.GetAwaiter().GetResult());
                    // The main scene reads the stored language as it starts; a run started elsewhere reads it here,
                    // so --scene shows the language the player chose.
                    if (start != SceneCatalog.Main) GameData.InitLanguage();
                    // A game started straight from the command line plays the entries of every level, without its level screen.
                    if (start is SceneCatalog.Covalent or SceneCatalog.Equations) LevelChoice.Choose(start, LevelChoice.All);
                },
            });
        }
        catch (Exception e)
        {
            // A fault outside any component (the window, the fonts): one line here, the whole story in the log.
            devLog.Write($"error: {e}");
            Console.Error.WriteLine($"valence: stopped by an unexpected error: {e.GetType().Name}: {e.Message}");
            return 1;
        }
        finally
        {
            if (sink != null && !ReferenceEquals(sink, Console.Error)) sink.Dispose();
        }
    }

    /// <summary>
    /// Multicore JIT: the methods compiled during a start are recorded next to the log, and the next start compiles
    /// them ahead on spare cores while the main thread runs. A folder that cannot be written only loses the speed-up.
    /// </summary>
    private static void StartJitProfile()
    {
        try
        {
            var dir = Path.GetDirectoryName(DevLog.DefaultPath())!;
            Directory.CreateDirectory(dir);
            System.Runtime.ProfileOptimization.SetProfileRoot(dir);
            System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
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
            return new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"valence: the log cannot be written to {path} ({e.Message}); the game goes on without it");
            return null;
        }
    }
}
