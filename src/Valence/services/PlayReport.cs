using System.Globalization;
using System.Text;
using Valence.Host;

namespace Valence.Services;

/// <summary>
/// The teacher's report (<c>--report FILE.csv</c>): one row appended for every check and every compound made in the
/// run, "time,scene,level,item,result,tries,time_left", under a header line when the file is new. A report that
/// cannot be written is logged once and the game goes on without it.
/// </summary>
public static class PlayReport
{
    public const string Header = "time,scene,level,item,result,tries,time_left";

    private static string? path;

    /// <summary>The file rows go to, or null when no report is kept.</summary>
    public static string? FilePath => path;

    /// <summary>
    /// Starts the report at <paramref name="file"/>: checks it can be appended to (and writes the header to a new or
    /// empty file). Returns the one-line reason when it cannot, and then keeps no report.
    /// </summary>
    public static string? Open(string file)
    {
        path = null;
        try
        {
            var full = Path.GetFullPath(file);
            if (Directory.Exists(full)) return $"--report {file}: is a folder; give a file name such as report.csv";
            bool fresh = !File.Exists(full) || new FileInfo(full).Length == 0;
            using (var w = new StreamWriter(full, append: true, new UTF8Encoding(false)))
            {
                if (fresh) w.WriteLine(Header);
            }
            path = full;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--report {file}: cannot be written: {e.Message.Split('\n')[0].Trim()}";
        }
    }

    /// <summary>Stops keeping a report.</summary>
    public static void Close() => path = null;

    /// <summary>Appends one row; <paramref name="timeLeft"/> is empty for a game without a clock.</summary>
    public static void Row(Engine engine, string scene, string level, string item, string result, int tries, float? timeLeft)
    {
        if (path == null || engine.IsRehearsal) return;
        var line = string.Join(",",
            DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            Field(scene), Field(level), Field(item), Field(result),
            tries.ToString(CultureInfo.InvariantCulture),
            timeLeft is { } t ? ((int)MathF.Max(0, t)).ToString(CultureInfo.InvariantCulture) : "");
        try
        {
            File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Write($"Report: could not write {path}: {e.Message}; the report stops here");
            path = null;
        }
    }

    /// <summary>A CSV field: quoted when it holds a comma, a quote or a line break.</summary>
    private static string Field(string text) =>
        text.IndexOfAny([',', '"', '\n', '\r']) >= 0 ? "\"" + text.Replace("\"", "\"\"") + "\"" : text;
}
