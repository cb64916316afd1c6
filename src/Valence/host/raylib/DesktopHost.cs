using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Valence.Host.RaylibHost;

/// <summary>How the desktop window runs the engine.</summary>
public sealed class DesktopOptions
{
    /// <summary>The window's title unless another is given.</summary>
    public const string DefaultTitle = "Valence";

    public string Title { get; init; } = DefaultTitle;

    /// <summary>The scene to start in.</summary>
    public required string Scene { get; init; }

    /// <summary>Quit after this many frames (null: run until the game or the window closes).</summary>
    public long? Frames { get; init; }

    /// <summary>With <see cref="Frames"/>: the PNG the last frame's virtual screen is saved to.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>A fixed frame time in seconds instead of the clock's (repeatable runs); frames then run unthrottled.</summary>
    public float? FixedDelta { get; init; }

    /// <summary>Pointer and keys come from this script instead of the mouse and keyboard.</summary>
    public InputScript? Script { get; init; }

    /// <summary>Random play (after the script's events, if any) instead of the mouse and keyboard.</summary>
    public FuzzInput? Fuzz { get; init; }

    public required string RegularFont { get; init; }
    public required string BoldFont { get; init; }

    /// <summary>The exact advance of a character (bold?, codepoint) per pixel of font size, if known (see <see cref="FontSet"/>).</summary>
    public Func<bool, int, float>? AdvanceOf { get; init; }

    /// <summary>Every character the game can show (asked for while the window opens).</summary>
    public required Func<int[]> Codepoints { get; init; }

    /// <summary>The file the window's size, position and full-screen state are kept in between runs (none: not kept).</summary>
    public string? WindowStatePath { get; init; }

    /// <summary>
    /// A developer's aid: every frame the window shows is saved into this folder as frame-NNNNN.png (set by the
    /// VALENCE_FRAME_DUMP environment variable). Slow; meant for short runs that look for a bad frame.
    /// </summary>
    public string? FrameDump { get; init; } = Environment.GetEnvironmentVariable("VALENCE_FRAME_DUMP") is { Length: > 0 } d ? d : null;

    /// <summary>
    /// A developer's aid: each frame's wall time (update, draw and present, in ms), the update's share, the pieces of
    /// work the frame made (pictures rendered and font sizes rasterised), the methods the runtime compiled in it, the
    /// pictures it drew from their bakes and those it drew filtered, and the scene it showed are written to this
    /// file, one line a frame (set by the VALENCE_FRAME_TIMES environment variable; the scene-switch benchmark reads it).
    /// </summary>
    public string? FrameTimes { get; init; } = Environment.GetEnvironmentVariable("VALENCE_FRAME_TIMES") is { Length: > 0 } t ? t : null;

    /// <summary>
    /// A check still running while the window opens (null when there is none): the window opens hidden and shows only
    /// once this has answered null. A line is a refusal: the window closes unseen, the line is printed as the game's
    /// one-line refusal, and the exit code is 2.
    /// </summary>
    public Func<string?>? Refusal { get; init; }

    /// <summary>Sets the engine up (its scenes and services); run on a worker thread while the window opens, before the scene is built there too.</summary>
    public Action<Engine>? Prepare { get; init; }

    /// <summary>Run once the first frame is on screen, on a background thread, before the game's code is compiled ahead there.</summary>
    public Action? AfterFirstFrame { get; init; }

    /// <summary>
    /// Asked on the window's thread once the first frame is on screen: what to play unseen on the warm-up thread (after
    /// <see cref="AfterFirstFrame"/>, before the code is compiled ahead), or null. What it returns is written to the log.
    /// </summary>
    public Func<Func<string>?>? Rehearse { get; init; }
}

/// <summary>
/// The desktop backend: a resizable window showing the 1280 x 720 virtual screen letterboxed, F11 for full screen,
/// mouse and keys posted to the engine as events in the order they happen (see <see cref="GlfwEvents"/>), text in the game's fonts, synthesised sound, screenshots of the virtual
/// screen. It reads like a raylib example: initialise, then update and draw each frame, then close.
/// </summary>
public static class DesktopHost
{
    /// <summary>The log line written right after the first frame is on screen (the start-up benchmark waits for it).</summary>
    public const string FirstFrameLine = "First frame presented";

    /// <summary>The log line that says what frame rate the window is paced to.</summary>
    public const string PacingLine = "Frames paced to";

    /// <summary>The log line that names the GL's renderer, once the window is open.</summary>
    public const string RendererLine = "GL renderer:";

    private const string VirtualDisplayHint = "to run without a screen, use a virtual display: xvfb-run -a dotnet run --project src/Valence";

    /// <summary>
    /// Whether a window can be opened here; if not, the reason in one line. raylib's window crashes the process when
    /// what it needs is missing, so it is asked for first: an X server that DISPLAY names and that lets this user in,
    /// with OpenGL (GLX) and a 24-bit true-colour visual. A Wayland desktop serves the window through XWayland, which
    /// DISPLAY names; a Wayland session without it cannot show the game.
    /// </summary>
    public static bool HasDisplay(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(display))
        {
            problem = ProbeX(display);
            return problem == null;
        }
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!string.IsNullOrWhiteSpace(wayland))
        {
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            var socket = Path.IsPathRooted(wayland) ? wayland : string.IsNullOrEmpty(runtime) ? null : Path.Combine(runtime, wayland);
            problem = socket == null || !File.Exists(socket)
                ? $"the Wayland display {wayland} cannot be reached ({(socket == null ? "XDG_RUNTIME_DIR is not set" : "no socket at " + socket)}) and DISPLAY is not set; {VirtualDisplayHint}"
                : $"the Wayland display {wayland} offers no XWayland (DISPLAY is not set), and the game's window needs X11; start XWayland, or {VirtualDisplayHint}";
            return false;
        }
        problem = $"no display was found (DISPLAY is not set); {VirtualDisplayHint}";
        return false;
    }

    /// <summary>What the X server DISPLAY names lacks for the game's window, or null when it has it all (or Xlib is not there to ask).</summary>
    private static unsafe string? ProbeX(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null; // raylib's own window cannot load either; it says so itself
        bool held = false;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close) ||
                !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen) ||
                !NativeLibrary.TryGetExport(x11, "XMatchVisualInfo", out var matchVisual))
                return null;
            nint connection = ((delegate* unmanaged<byte*, nint>)open)(null); // null: the display DISPLAY names
            if (connection == 0)
                return $"the display {display} cannot be reached (no X server there, or it does not let this user in); {VirtualDisplayHint}";
            string? problem = null;
            try
            {
                int screen = ((delegate* unmanaged<nint, int>)defaultScreen)(connection);
                byte* visual = stackalloc byte[128]; // XVisualInfo is 64 bytes on 64-bit systems
                const int TrueColor = 4;
                if (((delegate* unmanaged<nint, int, int, int, byte*, int>)matchVisual)(connection, screen, 24, TrueColor, visual) == 0)
                    return problem = $"the display {display} has no 24-bit true-colour visual, which the game's window needs; {VirtualDisplayHint}";
                if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
                    return problem = "OpenGL is not installed (libGL.so.1 is missing), which the game's window needs (apt-get install libgl1 libgl1-mesa-dri)";
                // libGL stays loaded: raylib loads it again, and some drivers do not take being unloaded.
                if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query))
                    return problem = "the OpenGL library has no GLX, which the game's window needs on X11";
                int error, firstEvent;
                if (((delegate* unmanaged<nint, int*, int*, int>)query)(connection, &error, &firstEvent) == 0)
                    return problem = $"the display {display} offers no OpenGL (its X server has no GLX extension); {VirtualDisplayHint}";
                return null;
            }
            finally
            {
                // A display the window will use stays connected until the window is open: an X server that resets when
                // its last client leaves (Xvfb, as virtual displays and CI run it) would otherwise reset between the
                // two, and the window would wait some tens of milliseconds for it.
                if (problem == null && probe == null)
                {
                    probe = (x11, connection, close);
                    held = true;
                }
                else ((delegate* unmanaged<nint, int>)close)(connection);
            }
        }
        finally
        {
            if (!held) NativeLibrary.Free(x11);
        }
    }

    private static (nint Library, nint Connection, nint Close)? probe;

    /// <summary>Lets go of the probe's connection to the display (once the window has its own).</summary>
    private static unsafe void ReleaseProbe()
    {
        if (probe is not { } p) return;
        probe = null;
        ((delegate* unmanaged<nint, int>)p.Close)(p.Connection);
        NativeLibrary.Free(p.Library);
    }

    /// <summary>Creates the audio the engine is built with (the device opens once the window shows its first frame).</summary>
    public static IAudio CreateAudio(DevLog log) => new RaylibAudio(log);

    /// <summary>Runs the engine in a window until it quits, the window closes or the frame count is reached. Returns the exit code.</summary>
    public static int Run(Engine engine, DesktopOptions options) => Run(engine, options, Begin(engine, options));

    /// <summary>The first frame being made on workers while the window opens (see <see cref="Begin"/>).</summary>
    public sealed class Beginning
    {
        internal Beginning(Task<FontSet> fonts, ScriptPlayer? player) => (Fonts, Player) = (fonts, player);
        internal Task Prepared { get; set; } = Task.CompletedTask;
        internal Task<Raylib_cs.Image?> Icon { get; init; } = Task.FromResult<Raylib_cs.Image?>(null);
        internal Task<WindowKeeper>? Placement { get; init; }
        internal Task<FontSet> Fonts { get; }
        internal ScriptPlayer? Player { get; }
        internal GlyphProbe? Probe { get; set; }
    }

    /// <summary>
    /// Starts making the first frame on workers, from any thread; <see cref="Run(Engine, DesktopOptions, Beginning)"/> then
    /// opens the window (or takes the one <see cref="OpenHidden"/> opened) on the main thread and shows the frame.
    /// </summary>
    public static Beginning Begin(Engine engine, DesktopOptions options)
    {
        var log = engine.Log;
        // ---- initialise ----
        // Opening the window waits on the display and the GL driver; the scene is built meanwhile on a worker (it
        // makes no GL calls: pictures become textures when first drawn). The engine is the worker's until it is joined.
        // The first frame's update runs there too, and a dry draw rasterises the glyphs its texts need. The fonts are
        // read on another worker beside it.
        var player = options.Script != null ? new ScriptPlayer(options.Script) : null;
        var fonts = Task.Run(() => new FontSet(options.RegularFont, options.BoldFont, options.Codepoints(), log, options.AdvanceOf));
        Beginning? begun = null;
        var prepared = new Task(() =>
        {
            options.Prepare?.Invoke(engine);
            engine.Scenes.LoadNow(options.Scene, partsLater: true); // what the first frame does not show comes after it
            player?.Apply(1, engine);
            options.Fuzz?.Apply(engine);
            engine.Step(options.FixedDelta ?? 1f / 60f);
            options.Fuzz?.AfterStep(engine);
            var probe = new GlyphProbe(fonts.GetAwaiter().GetResult(), engine.Camera);
            engine.Draw(probe);
            begun!.Probe = probe;
        });
        // The icon is decoded and the window's stored placement read here too; the window takes them once it shows.
        begun = new Beginning(fonts, player)
        {
            Prepared = prepared,
            Icon = Task.Run(LoadIcon),
            Placement = Task.Run(() => WindowKeeper.Read(options.WindowStatePath, log)),
        };
        prepared.Start(TaskScheduler.Default);
        return begun;
    }

    private static bool openedAhead;

    /// <summary>
    /// Opens the window hidden, on the main thread, before the start knows what it will show: it opens while the
    /// command line is checked elsewhere, and <see cref="Run(Engine, DesktopOptions, Beginning)"/> shows it, or
    /// <see cref="CloseUnused"/> closes it unseen.
    /// </summary>
    public static void OpenHidden(string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error); // raylib's info and warnings are not the game's log
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Camera.ScreenWidth, Camera.ScreenHeight, title);
        ReleaseProbe();
        openedAhead = true;
    }

    /// <summary>Closes the window <see cref="OpenHidden"/> opened, when the start ends without running it (a refusal).</summary>
    public static void CloseUnused()
    {
        if (!openedAhead) return;
        openedAhead = false;
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    /// <summary>Runs the engine in the window as <see cref="Run(Engine, DesktopOptions)"/>, with its first frame begun already.</summary>
    public static int Run(Engine engine, DesktopOptions options, Beginning begun)
    {
        var log = engine.Log;
        var prepared = begun.Prepared;
        var player = begun.Player;
        bool hidden = openedAhead || options.Refusal != null;
        if (!openedAhead)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error); // raylib's info and warnings are not the game's log
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (hidden ? ConfigFlags.HiddenWindow : 0));
            Raylib.InitWindow(Camera.ScreenWidth, Camera.ScreenHeight, options.Title);
            ReleaseProbe();
        }
        openedAhead = false;
        if (!Raylib.IsWindowReady())
        {
            prepared.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
            Console.Error.WriteLine("valence: " + (options.Refusal?.Invoke() ?? "the window could not be opened (no usable display or OpenGL driver)"));
            return 2;
        }
        if (options.Refusal?.Invoke() is { } refusal)
        {
            Task.WhenAny(prepared).Wait(); // the worker is done with the engine before the window goes
            _ = prepared.Exception;
            Raylib.CloseWindow();
            Console.Error.WriteLine("valence: " + refusal);
            return 2;
        }
        if (hidden) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetWindowMinSize(WindowState.MinWidth, WindowState.MinHeight);
        SetWindowIcon(begun.Icon.GetAwaiter().GetResult(), log);
        var keeper = (begun.Placement?.GetAwaiter().GetResult() ?? WindowKeeper.Read(options.WindowStatePath, log)).Apply();
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Rlgl.DisableBackfaceCulling();        // pictures' polygons come in either winding
        if (options.FixedDelta == null)
        {
            int reported = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(FrameRateFor(reported));
            log.Write($"{PacingLine} {FrameRateFor(reported)} fps (the display reports {reported} Hz)");
        }
        log.Write($"{RendererLine} {Gpu.RendererName ?? "(not known)"}" +
                  (Gpu.SoftwareRasteriser ? " (a software rasteriser: each pass into a texture waits for the drawing given before it)" : ""));

        RaylibCanvas? canvas = null;
        FontSet? fonts = null;
        var audio = engine.Audio as RaylibAudio;
        try
        {
            prepared.GetAwaiter().GetResult();
            fonts = begun.Fonts.Result;
            canvas = new RaylibCanvas(engine.Camera, fonts);
            canvas.Prepare(begun.Probe!.Pictures);
            bool events = false;
            if (player == null && options.Fuzz == null)
            {
                events = GlfwEvents.Install(engine.Input, static p => Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()).ToVirtual(p), out var problem);
                if (!events) log.Write($"Input: mouse and keys are sampled once a frame ({problem})");
            }
            return Loop(engine, options, canvas, fonts, audio, player, events, keeper);
        }
        finally
        {
            // ---- close ----
            keeper.Save();
            if (canvas != null) log.Write(canvas.CacheReport());
            canvas?.Dispose();
            fonts?.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static int Loop(Engine engine, DesktopOptions options, RaylibCanvas canvas, FontSet glyphs, RaylibAudio? audio, ScriptPlayer? player, bool events, WindowKeeper keeper)
    {
        var log = engine.Log;
        var clear = new RlColor(0, 0, 0, 255);
        long frames = 0;
        var sampler = new StateSampler();
        using var times = options.FrameTimes != null ? new StreamWriter(options.FrameTimes) : null;
        var watch = Stopwatch.StartNew();
        var warmupLine = new StrongBox<string?>(); // written by the warm-up thread, logged here
        Thread? warmup = null;
        int madeBefore = 0;
        long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (true)
        {
            // ---- update ----
            var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (frames > 0 && !engine.QuitRequested) // the first frame was stepped while the window opened; a closing window draws its last frame again
            {
                if (player != null || options.Fuzz != null)
                {
                    player?.Apply(engine.Time.FrameCount + 1, engine);
                    options.Fuzz?.Apply(engine);
                }
                else
                {
                    if (!events) sampler.Post(engine.Input, box);
                    engine.Input.WindowFocused = Raylib.IsWindowFocused();
                }

                float dt = options.FixedDelta ?? Raylib.GetFrameTime();
                int loads = engine.Scenes.LoadCount;
                engine.Step(dt);
                options.Fuzz?.AfterStep(engine);
                if (engine.Scenes.LoadCount != loads) engine.StartLoaded(); // the new scene is drawn as it starts, not as built
                if (engine.Input.GetKeyDown(Key.F11))
                {
                    keeper.Remember();
                    Raylib.ToggleBorderlessWindowed();
                    log.Write(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "Full screen" : "Windowed");
                }
            }

            double updated = watch.Elapsed.TotalMilliseconds;

            // ---- draw ----
            // What a scene shows later is made in spare frames, and those come once the start's work beside the window
            // is done: it reads and compiles what that work would otherwise do in the middle of a frame.
            canvas.MakesAhead = warmup is { IsAlive: false };
            // Straight into the window's back buffer, the virtual screen on the letterbox (no screen texture between).
            // The canvas clears the window itself, once it has done the frame's drawing into textures (see BeginScreen).
            Raylib.BeginDrawing();
            int fbw = Raylib.GetRenderWidth(), fbh = Raylib.GetRenderHeight();
            canvas.DrawFrame(engine, clear, Letterbox.For(fbw, fbh), fbw, fbh);
            frames++;
            if (options.FrameDump != null) DumpFrame(options.FrameDump, frames);
            bool last = options.Frames is long n && frames >= n;
            bool ending = last || engine.QuitRequested;
            // The screenshot is of the last frame shown, also when the game quit before the count.
            Raylib_cs.Image? shot = ending && options.ScreenshotPath != null ? canvas.CaptureWindow() : null;
            Raylib.EndDrawing();
            if (times != null)
            {
                // The methods the runtime compiled in the frame, on any thread: its background recompiles compete for
                // the cores a software renderer's threads hold, and can stretch a first visit's frames.
                long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
                times.WriteLine($"{frames} {watch.Elapsed.TotalMilliseconds:0.000} {updated:0.000} {canvas.Made - madeBefore} {compiled - compiledBefore} {canvas.DrawnBaked} {canvas.DrawnFiltered} {engine.Scenes.ActiveName}");
                madeBefore = canvas.Made;
                compiledBefore = compiled;
                watch.Restart();
            }
            if (frames == 1)
            {
                log.Write($"{FirstFrameLine} after {Environment.TickCount64 - StartTick():0} ms ({glyphs.CodepointCount} characters, fonts {glyphs.LoadedSizes()})");
                audio?.Open();
                // Ahead on the warm-up thread: what the program asks for after its first frame, and the fonts' advance
                // tables, which the first text of a weight would otherwise read in the middle of a scene's first frame.
                var advance = options.AdvanceOf;
                var after = options.AfterFirstFrame;
                // Then the games' first moments, played unseen, so the code a first visit runs is compiled and loaded
                // before the player clicks; what it needs of the player's state is copied here, on the game's thread.
                // Last, the window's own drawing code, which a rehearsal (drawing into nothing) does not run.
                var rehearse = options.Rehearse?.Invoke();
                warmup = CodeWarmup.Start(typeof(DesktopHost).Assembly, () =>
                {
                    after?.Invoke();
                    PictureLook.WarmUp();
                    advance?.Invoke(false, 'a');
                    advance?.Invoke(true, 'a');
                    if (rehearse != null) Volatile.Write(ref warmupLine.Value, rehearse());
                });
            }
            if (Volatile.Read(ref warmupLine.Value) is { } line)
            {
                log.Write(line);
                warmupLine.Value = null;
            }

            if (!ending && Raylib.WindowShouldClose())
            {
                // The close button quits the way the game's own quit does; settings are flushed as they are written.
                // The loop comes round once more to draw the last frame again (for the screenshot) without a step.
                engine.Quit();
                if (options.ScreenshotPath != null) continue;
            }
            if (ending || engine.QuitRequested)
            {
                if (shot is not { } image) return 0;
                if (RaylibCanvas.SaveScreenshot(image, options.ScreenshotPath!, out var error))
                {
                    log.Write($"Screenshot saved: {options.ScreenshotPath}");
                    return 0;
                }
                Console.Error.WriteLine($"valence: the screenshot {options.ScreenshotPath} could not be saved: {error}");
                return 1;
            }
        }
    }

    /// <summary>The frame rate to pace to on a display reporting this refresh rate: an unknown (0) or unbelievable rate means 60 Hz.</summary>
    public static int FrameRateFor(int reportedHz) => reportedHz is >= 24 and <= 1000 ? reportedHz : 60;

    /// <summary>Saves what the window shows now (its back buffer, before it is presented), as a quickly packed PNG.</summary>
    private static unsafe void DumpFrame(string dir, long frame)
    {
        Rlgl.DrawRenderBatchActive();
        Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        try
        {
            var rgb = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 3);
            FastPng.Write(Path.Combine(dir, $"frame-{frame:00000}.png"), image.Width, image.Height, rgb);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The game's icon, shipped beside the program, shown as the window's icon (desktops that take one: X11, Windows).</summary>
    public const string IconFile = "valence.png";

    /// <summary>The icon, decoded into the only format the window takes; null when it cannot be read.</summary>
    private static unsafe Raylib_cs.Image? LoadIcon()
    {
        var path = Path.Combine(AppContext.BaseDirectory, IconFile);
        var image = File.Exists(path) ? Raylib.LoadImage(path) : default;
        if (image.Data == null) return null;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8); // the only format the window takes
        return image;
    }

    private static void SetWindowIcon(Raylib_cs.Image? icon, DevLog log)
    {
        if (icon is not { } image)
        {
            log.Write($"Window icon: {Path.Combine(AppContext.BaseDirectory, IconFile)} could not be read; the window keeps the desktop's own");
            return;
        }
        Raylib.SetWindowIcon(image);
        log.Write($"Window icon: {IconFile} ({image.Width} x {image.Height})");
        Raylib.UnloadImage(image);
    }

    /// <summary>Where GLFW's events cannot be had: the mouse and keys sampled once a frame, their changes posted as events.</summary>
    private sealed class StateSampler
    {
        private static readonly KeyboardKey[] Keys = BuildKeys();
        private readonly bool[] down = new bool[Keys.Length];
        private Vector2 pointer = new(-1, -1);
        private bool held;

        private static KeyboardKey[] BuildKeys()
        {
            var list = new List<KeyboardKey>();
            foreach (var k in Enum.GetValues<KeyboardKey>())
                if (GlfwEvents.KeyOf(k) != null) list.Add(k);
            return list.ToArray();
        }

        public void Post(Input input, Letterbox box)
        {
            // On the desktop the first touch is the mouse: raylib reports no touch points here.
            var p = box.ToVirtual(Raylib.GetMousePosition());
            if (p != pointer) input.Post(InputEvent.Move(pointer = p));
            bool now = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (now != held) input.Post((held = now) ? InputEvent.Down() : InputEvent.Up());
            float wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0) input.Post(InputEvent.Wheel(wheel));
            for (int i = 0; i < Keys.Length; i++)
            {
                bool d = Raylib.IsKeyDown(Keys[i]);
                if (d == down[i]) continue;
                down[i] = d;
                var k = GlfwEvents.KeyOf(Keys[i])!.Value;
                input.Post(d ? InputEvent.KeyDown(k) : InputEvent.KeyUp(k));
            }
            for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) input.Post(InputEvent.Char(c));
        }
    }

    private static long startTick;

    /// <summary>Milliseconds-since-boot when this process started (as near as the runtime can tell).</summary>
    private static long StartTick()
    {
        if (startTick != 0) return startTick;
        try
        {
            using var p = Process.GetCurrentProcess();
            var age = DateTime.Now - p.StartTime;
            startTick = Environment.TickCount64 - (long)age.TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            startTick = Environment.TickCount64;
        }
        return startTick;
    }
}
