using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Valence.Host.RaylibHost;

/// <summary>How the desktop window runs the engine.</summary>
public sealed class DesktopOptions
{
    public string Title { get; init; } = "Valence";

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

    public required string RegularFont { get; init; }
    public required string BoldFont { get; init; }

    /// <summary>Every character the game can show.</summary>
    public required int[] Codepoints { get; init; }

    /// <summary>Font sizes rasterised before the first frame (others when first drawn).</summary>
    public int[] PreloadSizes { get; init; } = [];
}

/// <summary>
/// The desktop backend: a resizable window showing the 1280 x 720 virtual screen letterboxed, F11 for full screen,
/// mouse and keys sampled once per frame, text in the game's fonts, synthesised sound, screenshots of the virtual
/// screen. It reads like a raylib example: initialise, then update and draw each frame, then close.
/// </summary>
public static class DesktopHost
{
    /// <summary>The log line written right after the first frame is on screen (the start-up benchmark waits for it).</summary>
    public const string FirstFrameLine = "First frame presented";

    /// <summary>Whether a window can be opened here; if not, the reason in one line.</summary>
    public static bool HasDisplay(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return true;
        problem = "no display was found (DISPLAY is not set); to run without a screen, use a virtual display: xvfb-run -a dotnet run --project src/Valence";
        return false;
    }

    /// <summary>Creates the audio the engine is built with (the device opens once the window shows its first frame).</summary>
    public static IAudio CreateAudio(DevLog log) => new RaylibAudio(log);

    /// <summary>Runs the engine in a window until it quits, the window closes or the frame count is reached. Returns the exit code.</summary>
    public static int Run(Engine engine, DesktopOptions options)
    {
        var log = engine.Log;
        // ---- initialise ----
        Raylib.SetTraceLogLevel(TraceLogLevel.Error); // raylib's info and warnings are not the game's log
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Camera.ScreenWidth, Camera.ScreenHeight, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("valence: the window could not be opened (no usable display or OpenGL driver)");
            return 2;
        }
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Rlgl.DisableBackfaceCulling();        // pictures' polygons come in either winding
        if (options.FixedDelta == null) Raylib.SetTargetFPS(Math.Max(30, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())));

        var fonts = new FontSet(options.RegularFont, options.BoldFont, options.Codepoints, log, options.PreloadSizes);
        var canvas = new RaylibCanvas(engine.Camera, fonts);
        var audio = engine.Audio as RaylibAudio;
        var player = options.Script != null ? new ScriptPlayer(options.Script) : null;
        var clear = new RlColor(0, 0, 0, 255);
        var input = new InputFrame { Pointer = new Vector2(Camera.ScreenWidth / 2f, Camera.ScreenHeight / 2f) };
        int exit = 0;
        long frames = 0;

        engine.Scenes.LoadNow(options.Scene);

        while (true)
        {
            // ---- update ----
            var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (player != null)
            {
                input.WheelNotches = 0;
                player.Apply(engine.Time.FrameCount + 1, engine, ref input);
            }
            else input = Sample(box);
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();

            float dt = options.FixedDelta ?? Raylib.GetFrameTime();
            engine.Step(dt, input);

            // ---- draw ----
            canvas.DrawFrame(engine, clear);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            var src = new Rectangle(0, 0, Camera.ScreenWidth, -Camera.ScreenHeight);
            var dst = new Rectangle(box.Offset.X, box.Offset.Y, Camera.ScreenWidth * box.Scale, Camera.ScreenHeight * box.Scale);
            Raylib.DrawTexturePro(canvas.Screen, src, dst, Vector2.Zero, 0, new RlColor(255, 255, 255, 255));
            Raylib.EndDrawing();
            frames++;
            if (frames == 1)
            {
                log.Write($"{FirstFrameLine} after {Environment.TickCount64 - StartTick():0} ms ({fonts.AtlasCount} font sizes, {fonts.CodepointCount} characters)");
                audio?.Open();
            }

            if (options.Frames is long n && frames >= n)
            {
                if (options.ScreenshotPath != null)
                {
                    if (canvas.SaveScreenshot(options.ScreenshotPath, out var error)) log.Write($"Screenshot saved: {options.ScreenshotPath}");
                    else
                    {
                        Console.Error.WriteLine($"valence: the screenshot {options.ScreenshotPath} could not be saved: {error}");
                        exit = 1;
                    }
                }
                break;
            }
            if (engine.QuitRequested) break;
            if (Raylib.WindowShouldClose())
            {
                // The close button quits the way the game's own quit does; settings are flushed as they are written.
                engine.Quit();
                break;
            }
        }

        // ---- close ----
        canvas.Dispose();
        fonts.Dispose();
        audio?.Dispose();
        Raylib.CloseWindow();
        return exit;
    }

    private static InputFrame Sample(Letterbox box)
    {
        var f = new InputFrame
        {
            // On the desktop the first touch is the mouse: raylib reports no touch points here.
            Pointer = box.ToVirtual(Raylib.GetMousePosition()),
            PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left),
            WheelNotches = Raylib.GetMouseWheelMove(),
            EscapeHeld = Raylib.IsKeyDown(KeyboardKey.Escape),
            F11Held = Raylib.IsKeyDown(KeyboardKey.F11),
            EnterHeld = Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter),
            SpaceHeld = Raylib.IsKeyDown(KeyboardKey.Space),
        };
        return f;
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
