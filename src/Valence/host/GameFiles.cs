namespace Valence.Host;

/// <summary>The one way the game reads the files it ships with or is pointed at (its data files).</summary>
public static class GameFiles
{
    /// <summary>Where the game's own files lie: beside the program.</summary>
    public static string ShippedDir(params string[] parts) => Path.Combine([AppContext.BaseDirectory, .. parts]);

    /// <summary>
    /// The text of a file, or null with the reason in one line when it cannot be read (missing, no permission,
    /// a folder, a bad path).
    /// </summary>
    public static string? TryReadText(string path, out string problem)
    {
        try
        {
            problem = "";
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message.ReplaceLineEndings(" ");
            return null;
        }
    }
}
