using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Valence.Effects;
using Valence.Host;
using Valence.Host.RaylibHost;
using RlColor = Raylib_cs.Color;

namespace Valence.Bench;

/// <summary>
/// Frames per second in a real window (run it under a virtual display: xvfb-run -a): the game drawing N live sprite
/// particles through the engine and its desktop backend, beside a bare Raylib-cs loop drawing N textured quads of the
/// same size moving the same way, from the same kind of texture (twice the drawn size, bilinear). Each variant runs in a child process of its own, alternately, several times; the
/// medians and their ratio are printed.
/// <code>Valence.Bench --window-fps [particles=5000] [frames=900] [runs=5]</code>
/// One variant alone: <c>--window-fps bare|bare-rt|game N FRAMES</c>; <c>--window-fps game N FRAMES split</c> prints the
/// game's frame in its parts (engine step, drawing the virtual screen, showing it), and VALENCE_SPLIT=1 makes the bare
/// loop print its own.
/// </summary>
internal static class WindowFps
{
    private const int Warmup = 120;
    private const float QuadWorld = 0.2f; // the spark picture's side in world units

    public static int Run(string[] args)
    {
        if (args.Length >= 2 && args[1] is "bare" or "bare-rt" or "game")
        {
            int n = int.Parse(args[2], CultureInfo.InvariantCulture), frames = int.Parse(args[3], CultureInfo.InvariantCulture);
            if (args.Length > 4 && args[4] == "split") { Split(n, frames); return 0; }
            double fps = args[1] == "game" ? Game(n, frames) : Bare(n, frames, args[1] == "bare-rt");
            Console.WriteLine("FPS " + fps.ToString("0.0", CultureInfo.InvariantCulture));
            return 0;
        }
        int particles = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5000;
        int count = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 900;
        int runs = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 5;
        var bare = new List<double>();
        var bareRt = new List<double>();
        var game = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            bare.Add(Child("bare", particles, count));
            bareRt.Add(Child("bare-rt", particles, count));
            game.Add(Child("game", particles, count));
            Console.WriteLine($"run {r + 1}: bare {bare[^1]:0.0} fps, bare through a screen texture {bareRt[^1]:0.0} fps, game {game[^1]:0.0} fps");
        }
        double mb = Stats.Median(bare), mr = Stats.Median(bareRt), mg = Stats.Median(game);
        Console.WriteLine($"{particles} particles, {count} frames, {runs} runs: median fps bare {mb:0.0}, bare through a screen texture {mr:0.0}, game {mg:0.0}; " +
            $"ratio game/bare {mg / mb:0.00}, game/bare through a screen texture {mg / mr:0.00}");
        return 0;
    }

    private static double Child(string variant, int particles, int frames)
    {
        var run = Children.Self(["--window-fps", variant, particles.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture)]);
        var line = run.StdOut.Split('\n').FirstOrDefault(l => l.StartsWith("FPS ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"{variant} run printed no FPS (exit {run.ExitCode}): {run.StdOut}");
        return double.Parse(line[4..], CultureInfo.InvariantCulture);
    }

    /// <summary>Launch values both variants share: places over the screen, slow drifts, spins.</summary>
    private static void Configure(ParticleEmitter2D e, int n)
    {
        e.maxNumParticles = n;
        e.numParticlePerEmit = n;
        e.emitInterval = 0.001f;
        e.life = 1e6f;
        e.minSpeed = new Vector2(-0.3f, -0.3f);
        e.maxSpeed = new Vector2(0.3f, 0.3f);
        e.gravity = Vector2.Zero;
        e.scaleRange = new Vector2(1, 1);
        e.startColor = e.endColor = new Host.Color(1, 1, 1, 0.9f);
    }

    /// <summary>Times frames from the warm-up on, in the engine's own update.</summary>
    private sealed class FrameClock : Component
    {
        public int frames;
        public double Fps;
        private readonly Stopwatch watch = new();
        private int seen;

        protected override void Update()
        {
            seen++;
            if (seen == 2) FindComponentAndStopBursts();
            if (seen == Warmup) watch.Start();
            if (seen == frames) Fps = (frames - Warmup) / watch.Elapsed.TotalSeconds;
        }

        private void FindComponentAndStopBursts()
        {
            var emitter = Engine.FindComponent<ParticleEmitter2D>();
            if (emitter != null) emitter.emitInterval = 1e9f; // all launched: from now on only the particles' own work
        }
    }

    private static double Game(int n, int frames)
    {
        var log = new DevLog();
        var engine = new Engine(new EngineOptions { Seed = 1, Log = log, Audio = new SilentAudio() });
        FrameClock? clock = null;
        ParticleBench.Register(engine, e => Configure(e, n), en => clock = en.Create("clock").Add(new FrameClock { frames = frames }));
        var fonts = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        DesktopHost.Run(engine, new DesktopOptions
        {
            Title = "Valence particles",
            Scene = "particles",
            Frames = frames + 1,
            FixedDelta = 1f / 60f,
            RegularFont = Path.Combine(fonts, "DejaVuSans.ttf"),
            BoldFont = Path.Combine(fonts, "DejaVuSans-Bold.ttf"),
            Codepoints = () => Enumerable.Range(32, 95).ToArray(),
        });
        return clock!.Fps;
    }

    /// <summary>The game's frame in its three parts (engine step, drawing the virtual screen, showing it), in ms.</summary>
    private static void Split(int n, int frames)
    {
        var engine = new Engine(new EngineOptions { Seed = 1, Log = new DevLog(), Audio = new SilentAudio() });
        ParticleBench.Register(engine, e => Configure(e, n), en => en.Create("clock").Add(new FrameClock { frames = int.MaxValue }));
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Camera.ScreenWidth, Camera.ScreenHeight, "split");
        Rlgl.DisableBackfaceCulling();
        var fontDir = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        var fonts = new FontSet(Path.Combine(fontDir, "DejaVuSans.ttf"), Path.Combine(fontDir, "DejaVuSans-Bold.ttf"), Enumerable.Range(32, 95).ToArray(), engine.Log,
            (bold, cp) => FontMetrics.For(bold).Measure(char.ConvertFromUtf32(cp), 1f));
        var canvas = new RaylibCanvas(engine.Camera, fonts);
        engine.Scenes.LoadNow("particles");
        var input = new InputFrame();
        var black = new RlColor(0, 0, 0, 255);
        double step = 0, draw = 0, show = 0;
        var w = new Stopwatch();
        for (int f = 1; f <= frames; f++)
        {
            w.Restart();
            engine.Step(1f / 60f, input);
            double a = w.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(black);
            canvas.DrawFrame(engine, black, Letterbox.For(Camera.ScreenWidth, Camera.ScreenHeight), Camera.ScreenWidth, Camera.ScreenHeight);
            Rlgl.DrawRenderBatchActive();
            double b = w.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();
            double c = w.Elapsed.TotalMilliseconds;
            if (f > Warmup) { step += a; draw += b - a; show += c - b; }
        }
        int k = frames - Warmup;
        Console.WriteLine($"step {step / k:0.00} ms, draw {draw / k:0.00} ms, show {show / k:0.00} ms");
        canvas.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>The bare loop; throughScreen draws into a 1280 x 720 texture first and then shows that, as a
    /// letterboxing window has to.</summary>
    private static double Bare(int n, int frames, bool throughScreen)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Camera.ScreenWidth, Camera.ScreenHeight, "bare quads");
        var screen = Raylib.LoadRenderTexture(Camera.ScreenWidth, Camera.ScreenHeight);
        Raylib.SetTextureFilter(screen.Texture, TextureFilter.Bilinear);
        var image = Raylib.GenImageGradientRadial(29, 29, 0.8f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // The same kind of texture the game makes of a picture: twice the drawn size, bilinear.
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);

        var rnd = new Random(1);
        var pos = new Vector2[n];
        var vel = new Vector2[n];
        var rot = new float[n];
        var spin = new float[n];
        float hw = Camera.ScreenWidth / Camera.PixelsPerUnit, hh = Camera.ScreenHeight / Camera.PixelsPerUnit;
        for (int i = 0; i < n; i++)
        {
            pos[i] = new Vector2((float)rnd.NextDouble() * hw - hw / 2, (float)rnd.NextDouble() * hh - hh / 2);
            vel[i] = new Vector2((float)rnd.NextDouble() * 0.6f - 0.3f, (float)rnd.NextDouble() * 0.6f - 0.3f);
        }
        float side = QuadWorld * Camera.PixelsPerUnit;
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        var tint = new RlColor(255, 255, 255, 230);
        var watch = new Stopwatch();
        double fps = 0, issue = 0, show = 0, last = 0;
        const float dt = 1f / 60f;
        for (int f = 1; f <= frames; f++)
        {
            for (int i = 0; i < n; i++)
            {
                pos[i] += vel[i] * dt;
                rot[i] += spin[i];
            }
            if (throughScreen) Raylib.BeginTextureMode(screen);
            else Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            for (int i = 0; i < n; i++)
            {
                var p = pos[i];
                var dst = new Rectangle(Camera.ScreenWidth / 2f + p.X * Camera.PixelsPerUnit, Camera.ScreenHeight / 2f - p.Y * Camera.PixelsPerUnit, side, side);
                Raylib.DrawTexturePro(tex, src, dst, new Vector2(side / 2, side / 2), rot[i], tint);
            }
            if (throughScreen)
            {
                Raylib.EndTextureMode();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
                Raylib.DrawTexturePro(screen.Texture, new Rectangle(0, 0, Camera.ScreenWidth, -Camera.ScreenHeight),
                    new Rectangle(0, 0, Camera.ScreenWidth, Camera.ScreenHeight), Vector2.Zero, 0, new RlColor(255, 255, 255, 255));
            }
            double issued = watch.IsRunning ? watch.Elapsed.TotalMilliseconds : 0;
            Raylib.EndDrawing();
            if (watch.IsRunning) { issue += issued - last; show += watch.Elapsed.TotalMilliseconds - issued; last = watch.Elapsed.TotalMilliseconds; }
            if (f == Warmup) watch.Start();
            if (f == frames) fps = (frames - Warmup) / watch.Elapsed.TotalSeconds;
        }
        Raylib.UnloadTexture(tex);
        Raylib.UnloadRenderTexture(screen);
        Raylib.CloseWindow();
        if (Environment.GetEnvironmentVariable("VALENCE_SPLIT") == "1")
            Console.WriteLine($"bare: update+issue {issue / (frames - Warmup):0.00} ms, show {show / (frames - Warmup):0.00} ms");
        return fps;
    }
}
