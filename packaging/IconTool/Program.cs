using System.Numerics;
using Raylib_cs;
using Valence.Content;
using Valence.Host;
using Valence.Host.RaylibHost;

namespace Valence.IconTool;

/// <summary>
/// Renders <see cref="IconArt"/> through the game's raylib canvas at each size a desktop asks for and writes
/// valence-N.png, valence.ico (Windows; PNG images inside) and valence.icns (macOS; PNG images inside) into a folder.
/// Needs a display (a virtual one will do: xvfb-run -a dotnet run --project packaging/IconTool -- packaging/icon).
/// </summary>
public static unsafe class Program
{
    /// <summary>The sizes rendered: the ICO's, the ICNS's, and the Linux desktop's 64, 128 and 256.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256, 512];

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Valence.IconTool OUTPUT-FOLDER");
            return 2;
        }
        if (!DesktopHost.HasDisplay(out var problem))
        {
            Console.Error.WriteLine("icon tool: " + problem);
            return 2;
        }
        var dir = Directory.CreateDirectory(args[0]).FullName;

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Camera.ScreenWidth, Camera.ScreenHeight, "Valence icon");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("icon tool: the window could not be opened");
            return 1;
        }
        Rlgl.DisableBackfaceCulling(); // the game's pictures' polygons come in either winding
        var pngs = new Dictionary<int, byte[]>();
        try
        {
            var fontDir = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
            using var fonts = new FontSet(Path.Combine(fontDir, "DejaVuSans.ttf"), Path.Combine(fontDir, "DejaVuSans-Bold.ttf"),
                GameGlyphs.Codepoints(GameContentFiles.ShippedDir), new DevLog(),
                (bold, cp) => FontMetrics.For(bold).Measure(char.ConvertFromUtf32(cp), 1f));
            foreach (int n in Sizes)
            {
                var path = Path.Combine(dir, $"valence-{n}.png");
                Render(n, fonts, path);
                pngs[n] = File.ReadAllBytes(path);
                Console.WriteLine($"{path} ({pngs[n].Length} bytes)");
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }

        File.WriteAllBytes(Path.Combine(dir, "valence.ico"), IconFiles.Ico([.. new[] { 16, 32, 48, 64, 128, 256 }.Select(n => (n, pngs[n]))]));
        File.WriteAllBytes(Path.Combine(dir, "valence.icns"), IconFiles.Icns(pngs));
        Console.WriteLine(Path.Combine(dir, "valence.ico") + ", " + Path.Combine(dir, "valence.icns"));
        return 0;
    }

    /// <summary>Draws the icon n pixels square in the middle of the game's screen and saves that square, with straight alpha.</summary>
    private static void Render(int n, FontSet fonts, string path)
    {
        // A side whose texture (twice its pixels, for smooth edges) is exactly 2n pixels, so it lands on whole pixels.
        float side = n / Camera.PixelsPerUnit;
        while (MathF.Ceiling(side * Camera.PixelsPerUnit * 2) > 2 * n) side = MathF.BitDecrement(side);
        var engine = new Engine();
        engine.Create("icon").Add(new SpriteRenderer { Picture = IconArt.Picture(side) });

        using var canvas = new RaylibCanvas(engine.Camera, fonts);
        canvas.DrawFrameToTexture(engine, new Raylib_cs.Color(0, 0, 0, 0));
        var image = Raylib.LoadImageFromTexture(canvas.Screen);
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageCrop(ref image, new Rectangle(Camera.ScreenWidth / 2 - n / 2, Camera.ScreenHeight / 2 - n / 2, n, n));
        // The canvas composes premultiplied colours; a PNG holds straight ones.
        var px = (byte*)image.Data;
        for (int i = 0; i < n * n * 4; i += 4)
        {
            int a = px[i + 3];
            if (a == 0) { px[i] = px[i + 1] = px[i + 2] = 0; continue; }
            for (int c = 0; c < 3; c++) px[i + c] = (byte)Math.Min(255, (px[i + c] * 255 + a / 2) / a);
        }
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) throw new IOException("could not write " + path);
    }
}
