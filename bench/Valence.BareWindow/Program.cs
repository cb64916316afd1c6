using Raylib_cs;

namespace Valence.BareWindow;

/// <summary>
/// Opens the same window as the game (1280 x 720, resizable, a 1280 x 720 render texture) and loads the same fonts:
/// the same files, characters and pixel sizes, given on the command line. Writes the same line as the game once the
/// first frame is on screen, then closes after --frames frames.
/// Usage: Valence.BareWindow --fonts REGULAR BOLD --codepoints FILE --sizes r28,b72,... [--frames N]
/// With --scene first: a game screen drawn with plain raylib calls (see <see cref="BareScene"/>).
/// </summary>
public static unsafe class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--scene") return BareScene.Run(args);
        string regular = "", bold = "", codepointFile = "", sizes = "";
        int frames = 3;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--fonts": regular = args[++i]; bold = args[++i]; break;
                case "--codepoints": codepointFile = args[++i]; break;
                case "--sizes": sizes = args[++i]; break;
                case "--frames": frames = int.Parse(args[++i]); break;
                default: Console.Error.WriteLine($"bare-window: unknown argument {args[i]}"); return 2;
            }
        }
        int[] codepoints = File.ReadAllText(codepointFile).Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Valence");
        var screen = Raylib.LoadRenderTexture(1280, 720);
        var fonts = new List<Font>();
        var data = new[] { File.ReadAllBytes(regular), File.ReadAllBytes(bold) };
        foreach (var s in sizes.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var bytes = data[s[0] == 'b' ? 1 : 0];
            int size = int.Parse(s.AsSpan(1));
            fixed (byte* b = bytes)
            fixed (int* cps = codepoints)
            fixed (byte* type = ".ttf\0"u8)
                fonts.Add(Raylib.LoadFontFromMemory((sbyte*)type, b, bytes.Length, size, cps, codepoints.Length));
        }
        var start = System.Diagnostics.Process.GetCurrentProcess().StartTime;
        for (int f = 1; f <= frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginTextureMode(screen);
            Raylib.ClearBackground(Color.DarkBlue);
            if (fonts.Count > 0) Raylib.DrawTextEx(fonts[0], "Valence", new System.Numerics.Vector2(500, 300), fonts[0].BaseSize, 0, Color.White);
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexturePro(screen.Texture, new Rectangle(0, 0, 1280, -720), new Rectangle(0, 0, 1280, 720), default, 0, Color.White);
            Raylib.EndDrawing();
            if (f == 1) Console.Error.WriteLine($"First frame presented after {(DateTime.Now - start).TotalMilliseconds:0} ms");
        }
        foreach (var font in fonts) Raylib.UnloadFont(font);
        Raylib.UnloadRenderTexture(screen);
        Raylib.CloseWindow();
        return 0;
    }
}
