using System.Text.RegularExpressions;

namespace Valence.Tests.Window;

[Collection(nameof(GpuReleaseTests))]
public class GpuReleaseTests
{
    // A texture freed straight through raylib while quads that use it still wait in its batch draws those quads with
    // whatever texture GL makes next under the same id (seen as scraps of a glyph atlas in place of an equation's
    // first formula). The desktop backend frees textures only through Gpu.Release, which draws the batch first.
    [Fact]
    public void The_desktop_backend_frees_textures_only_after_drawing_what_waits_for_them()
    {
        string dir = Path.Combine(GameProcess.RepoRoot, "src", "Valence", "host", "raylib");
        var raw = new Regex(@"\bUnload(Render)?Texture\s*\(");
        var offenders = Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != "Gpu.cs")
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(x => raw.IsMatch(x.line) && !x.line.TrimStart().StartsWith("//", StringComparison.Ordinal))
            .Select(x => $"{Path.GetFileName(x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(Directory.Exists(dir), dir);
        Assert.Empty(offenders);
        Assert.Contains("Rlgl.DrawRenderBatchActive()", File.ReadAllText(Path.Combine(dir, "Gpu.cs")));
    }
}
