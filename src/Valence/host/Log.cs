namespace Valence.Host;

/// <summary>
/// The development log: one line per entry. Lines are kept in memory (the most recent ones) for tests and
/// written to an optional sink. Faults caught by the engine are counted apart so long runs can assert none happened.
/// </summary>
public sealed class DevLog
{
    private const int Keep = 20000;
    private readonly Queue<string> lines = new();
    private TextWriter? sink;

    public event Action<string>? LineWritten;

    public int ErrorCount { get; private set; }
    public int TotalLines { get; private set; }

    public IReadOnlyCollection<string> Lines => lines;

    public void SetSink(TextWriter? writer) => sink = writer;

    public void Write(string line)
    {
        line = line.Replace('\n', ' ').Replace('\r', ' ');
        // What the files and the command line hold reaches the log; with --log - the log is a terminal.
        if (line.AsSpan().IndexOfAnyInRange('\0', '\u001f') >= 0 || line.AsSpan().IndexOfAnyInRange('\u007f', '\u009f') >= 0)
            line = Escaped(line);
        if (lines.Count == Keep) lines.Dequeue();
        lines.Enqueue(line);
        TotalLines++;
        try
        {
            sink?.WriteLine(line);
            sink?.Flush();
        }
        catch (IOException)
        {
            sink = null; // a log that cannot be written must not stop the game
        }
        LineWritten?.Invoke(line);
    }

    private static string Escaped(string line)
    {
        var sb = new System.Text.StringBuilder(line.Length + 16);
        foreach (char c in line)
        {
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Writes a fault line ("error: ...") and counts it.</summary>
    public void Error(string line)
    {
        ErrorCount++;
        Write("error: " + line);
    }

    public bool Contains(string line) => lines.Contains(line);

    public int CountOf(string line)
    {
        int n = 0;
        foreach (var l in lines) if (l == line) n++;
        return n;
    }

    public void Clear() => lines.Clear();

    /// <summary>The default log file: $XDG_STATE_HOME/valence/valence.log, else ~/.local/state/valence/ (the platform's local data folder elsewhere).</summary>
    public static string DefaultPath()
    {
        string? baseDir = null;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
            baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        }
        baseDir ??= Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(baseDir, "valence", "valence.log");
    }
}
