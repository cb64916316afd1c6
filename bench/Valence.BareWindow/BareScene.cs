using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Valence.BareWindow;

/// <summary>
/// A game's screens drawn the way a plain raylib program would draw them, with no engine: the steps of each frame of a
/// scene (its backdrop, panels, buttons, texts and atoms, written down by the benchmark from the game's own frames)
/// drawn frame by frame with raylib's shape and text calls, straight into a window of the game's size and flags. Frames are not paced
/// (no target frame rate), as the game's are with a fixed frame time; each frame's wall time is written as the game
/// writes its own (VALENCE_FRAME_TIMES), so the two are measured alike.
/// Usage: Valence.BareWindow --scene NAME --draws FILE --fonts REGULAR BOLD --codepoints FILE [--frames N] [--screenshot PNG]
/// </summary>
internal static unsafe class BareScene
{
    private enum Kind { Frame, Push, Pop, Grad, Rect, RRect, RRectLines, RectLines, Circle, Ring, Poly, Line, Text }

    private sealed class Step
    {
        public Kind Kind;
        public float[] N = [];
        public Color A, B;
        public Vector2[] Points = [];
        public int Font;
        public nint Utf8;
    }

    public static int Run(string[] args)
    {
        string scene = "", draws = "", regular = "", bold = "", codepointFile = "";
        string? screenshot = null;
        int frames = 600;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--scene": scene = args[++i]; break;
                case "--draws": draws = args[++i]; break;
                case "--fonts": regular = args[++i]; bold = args[++i]; break;
                case "--codepoints": codepointFile = args[++i]; break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--screenshot": screenshot = args[++i]; break;
                default: Console.Error.WriteLine($"bare-window: unknown argument {args[i]}"); return 2;
            }
        }
        int[] codepoints = File.ReadAllText(codepointFile).Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
        var fontData = new[] { File.ReadAllBytes(regular), File.ReadAllBytes(bold) };
        var fontKeys = new List<(int Weight, int Size)>();
        var all = Read(draws, fontKeys);
        // Frame by frame as the game played them; past the last listed frame, the last is drawn again.
        var byFrame = new List<List<Step>>();
        foreach (var s in all)
        {
            if (s.Kind == Kind.Frame || byFrame.Count == 0) byFrame.Add(new List<Step>());
            if (s.Kind != Kind.Frame) byFrame[^1].Add(s);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint); // the game's flags
        Raylib.InitWindow(1280, 720, "Valence " + scene);
        Raylib.SetExitKey(KeyboardKey.Null);
        Rlgl.DisableBackfaceCulling(); // polygons come in either winding, as the game's do
        // One font per weight and pixel size the screen uses, every character of the game's list, as the game keeps its sizes.
        var fonts = new Font[fontKeys.Count];
        for (int f = 0; f < fonts.Length; f++)
        {
            var bytes = fontData[fontKeys[f].Weight];
            fixed (byte* b = bytes)
            fixed (int* cps = codepoints)
            fixed (byte* type = ".ttf\0"u8)
                fonts[f] = Raylib.LoadFontFromMemory((sbyte*)type, b, bytes.Length, fontKeys[f].Size, cps, codepoints.Length);
            Raylib.SetTextureFilter(fonts[f].Texture, TextureFilter.Bilinear);
        }

        string? timesPath = Environment.GetEnvironmentVariable("VALENCE_FRAME_TIMES");
        using var times = string.IsNullOrEmpty(timesPath) ? null : new StreamWriter(timesPath);
        var watch = Stopwatch.StartNew();
        var black = new Color(0, 0, 0, 255);
        for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(black);
            foreach (var s in byFrame[Math.Min(frame, byFrame.Count) - 1]) Draw(s, fonts);
            if (frame == frames && screenshot != null)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                Raylib.ExportImage(image, screenshot);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
            if (times != null)
            {
                times.WriteLine($"{frame} {watch.Elapsed.TotalMilliseconds.ToString("0.000", CultureInfo.InvariantCulture)} 0 {scene}");
                watch.Restart();
            }
        }
        foreach (var f in fonts) Raylib.UnloadFont(f);
        foreach (var s in all) if (s.Utf8 != 0) Marshal.FreeHGlobal(s.Utf8);
        Raylib.CloseWindow();
        return 0;
    }

    private static void Draw(Step s, Font[] fonts)
    {
        var n = s.N;
        switch (s.Kind)
        {
            case Kind.Push:
                Rlgl.PushMatrix();
                Rlgl.Translatef(n[0], n[1], 0);
                Rlgl.Rotatef(n[2], 0, 0, 1);
                break;
            case Kind.Pop:
                Rlgl.PopMatrix();
                break;
            case Kind.Grad:
                Raylib.DrawRectangleGradientV((int)MathF.Round(n[0]), (int)MathF.Round(n[1]), (int)MathF.Round(n[2]), (int)MathF.Round(n[3]), s.A, s.B);
                break;
            case Kind.Rect:
                Raylib.DrawRectangleRec(new Rectangle(n[0], n[1], n[2], n[3]), s.A);
                break;
            case Kind.RRect:
                Raylib.DrawRectangleRounded(new Rectangle(n[0], n[1], n[2], n[3]), n[4], 0, s.A);
                break;
            case Kind.RRectLines:
            {
                // raylib draws a rounded outline outside its rectangle; the game's outlines lie inside theirs.
                float thick = n[5];
                var inner = new Rectangle(n[0] + thick, n[1] + thick, n[2] - 2 * thick, n[3] - 2 * thick);
                if (inner.Width <= 0 || inner.Height <= 0) break;
                float radius = MathF.Min(n[4], 1f) * MathF.Min(n[2], n[3]) / 2;
                float innerRound = MathF.Max(0, radius - thick) * 2 / MathF.Min(inner.Width, inner.Height);
                Raylib.DrawRectangleRoundedLinesEx(inner, innerRound, 0, thick, s.A);
                break;
            }
            case Kind.RectLines:
                Raylib.DrawRectangleLinesEx(new Rectangle(n[0], n[1], n[2], n[3]), n[4], s.A);
                break;
            case Kind.Circle:
                Raylib.DrawCircleSector(new Vector2(n[0], n[1]), n[2], 0, 360, 0, s.A);
                break;
            case Kind.Ring:
                Raylib.DrawRing(new Vector2(n[0], n[1]), n[2], n[3], 0, 360, 0, s.A);
                break;
            case Kind.Poly:
                Raylib.DrawTriangleFan(s.Points, s.Points.Length, s.A);
                break;
            case Kind.Line:
                Raylib.DrawLineEx(new Vector2(n[0], n[1]), new Vector2(n[2], n[3]), n[4], s.A);
                break;
            case Kind.Text:
                Raylib.DrawTextEx(fonts[s.Font], (sbyte*)s.Utf8, new Vector2(n[1], n[2]), n[0], 0, s.A);
                break;
        }
    }

    /// <summary>Reads the steps (see the benchmark's SceneDraws for the format), listing the fonts the texts need.</summary>
    private static List<Step> Read(string path, List<(int Weight, int Size)> fontKeys)
    {
        var steps = new List<Step>();
        foreach (var raw in File.ReadAllLines(path))
        {
            if (raw.Length == 0) continue;
            var f = raw.Split('\t');
            float P(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
            Color Rgba(int i)
            {
                var c = f[i].Split(' ').Select(byte.Parse).ToArray();
                return new Color(c[0], c[1], c[2], c[3]);
            }
            float[] Nums(int from, int count) => Enumerable.Range(from, count).Select(P).ToArray();
            var s = new Step();
            switch (f[0])
            {
                case "frame": s.Kind = Kind.Frame; break;
                case "push": s.Kind = Kind.Push; s.N = Nums(1, 3); break;
                case "pop": s.Kind = Kind.Pop; break;
                case "grad": s.Kind = Kind.Grad; s.N = Nums(1, 4); s.A = Rgba(5); s.B = Rgba(6); break;
                case "rect": s.Kind = Kind.Rect; s.N = Nums(1, 4); s.A = Rgba(5); break;
                case "rrect": s.Kind = Kind.RRect; s.N = Nums(1, 5); s.A = Rgba(6); break;
                case "rrectlines": s.Kind = Kind.RRectLines; s.N = Nums(1, 6); s.A = Rgba(7); break;
                case "rectlines": s.Kind = Kind.RectLines; s.N = Nums(1, 5); s.A = Rgba(6); break;
                case "circle": s.Kind = Kind.Circle; s.N = Nums(1, 3); s.A = Rgba(4); break;
                case "ring": s.Kind = Kind.Ring; s.N = Nums(1, 4); s.A = Rgba(5); break;
                case "line": s.Kind = Kind.Line; s.N = Nums(1, 5); s.A = Rgba(6); break;
                case "poly":
                    s.Kind = Kind.Poly;
                    s.A = Rgba(1);
                    s.Points = Enumerable.Range(0, (f.Length - 2) / 2).Select(k => new Vector2(P(2 + 2 * k), P(3 + 2 * k))).ToArray();
                    break;
                case "text":
                {
                    s.Kind = Kind.Text;
                    s.N = Nums(2, 3);
                    s.A = Rgba(5);
                    var key = (f[1] == "B" ? 1 : 0, Math.Clamp((int)MathF.Round(s.N[0]), 8, 160));
                    s.Font = fontKeys.IndexOf(key);
                    if (s.Font < 0) { s.Font = fontKeys.Count; fontKeys.Add(key); }
                    var bytes = Encoding.UTF8.GetBytes(f[6] + "\0");
                    s.Utf8 = Marshal.AllocHGlobal(bytes.Length);
                    Marshal.Copy(bytes, 0, s.Utf8, bytes.Length);
                    break;
                }
                default: throw new FormatException($"{path}: unknown step {f[0]}");
            }
            steps.Add(s);
        }
        return steps;
    }
}
