using System.Globalization;
using Valence.Tests.Window;

namespace Valence.Tests.Packaging;

/// <summary>The running window carries the game's icon: the same picture the desktops' launchers show.</summary>
[Collection(nameof(WindowIconTests))]
[Trait("Category", "Window")]
public class WindowIconTests
{
    [XpropFact]
    public void The_window_shows_the_shipped_icon()
    {
        var dir = Directory.CreateTempSubdirectory("valence-icon-").FullName;
        try
        {
            // The game runs for a few seconds; xprop reads the window's icon as width, height, then ARGB pixels by rows.
            var run = GameProcess.RunShell($"""
                $GAME --frames 100000 --settings {dir}/s.json --log {dir}/log.txt &
                pid=$!
                for i in $(seq 1 80); do
                  xprop -len 1000000 -notype -name Valence 32c _NET_WM_ICON > {dir}/icon.txt 2>/dev/null && grep -q '= [0-9]' {dir}/icon.txt && break
                  sleep 0.25
                done
                kill $pid; wait $pid 2>/dev/null; true
                """);
            var text = File.ReadAllText(Path.Combine(dir, "icon.txt"));
            Assert.True(text.Contains('='), run + "\n--- xprop\n" + text);
            var values = text[(text.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries)
                .Select(v => uint.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            var png = PngImage.Load(Path.Combine(GameProcess.RepoRoot, "packaging", "icon", "valence-256.png"));
            Assert.Equal((uint)png.Width, values[0]);
            Assert.Equal((uint)png.Height, values[1]);
            Assert.Equal(2 + png.Width * png.Height, values.Length);
            foreach (var (x, y) in new[] { (128, 128), (128, 40), (60, 200), (200, 90) }) // opaque points of the tile and the flask
            {
                var (r, g, b) = png[x, y];
                uint argb = values[2 + y * png.Width + x];
                Assert.Equal(255u, argb >> 24);
                Assert.Equal((r, g, b), ((byte)(argb >> 16), (byte)(argb >> 8), (byte)argb));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

/// <summary>A window fact that reads the window's properties with xprop (skipped, saying so, where it is missing).</summary>
internal sealed class XpropFactAttribute : FactAttribute
{
    public XpropFactAttribute()
    {
        if (!GameProcess.CanOpenWindow) Skip = "no DISPLAY and no xvfb-run: window tests need a display (run them under xvfb-run)";
        else if (GameProcess.Tool("xprop") == null) Skip = "xprop is not installed: it reads the window's icon for this test (apt-get install x11-utils)";
    }
}
