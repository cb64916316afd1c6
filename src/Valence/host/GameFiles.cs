using System.Buffers;
using System.Text.Unicode;

namespace Valence.Host;

/// <summary>A file that is no UTF-8 text: the first bad byte, by line and column (both from 1).</summary>
public sealed class NotUtf8Exception(string path, int line, int column, byte value)
    : FileRefusedException($"{path} is not UTF-8 text: byte 0x{value:X2} at line {line}, column {column}; save it as UTF-8")
{
    public int Line { get; } = line;
    public int Column { get; } = column;
    public byte Value { get; } = value;
}

/// <summary>The one way the game reads the files it ships with or is pointed at (its data files).</summary>
public static class GameFiles
{
    /// <summary>Where the game's own files lie: beside the program.</summary>
    public static string ShippedDir(params string[] parts) => Path.Combine([AppContext.BaseDirectory, .. parts]);

    /// <summary>The largest data file read: some hundred times what the game ships, far less than would strain memory.</summary>
    public const int MaxDataFileBytes = 4 * 1024 * 1024;

    /// <summary>
    /// The text of a data file: a regular file of at most <paramref name="maxBytes"/>, read once and decoded as strict
    /// UTF-8 (a byte-order mark at the start is dropped). Throws <see cref="NotUtf8Exception"/> at the first byte that
    /// is not UTF-8 (a Latin-1 letter, an over-long form, a surrogate, a sequence cut short) instead of letting a
    /// decoder replace it; <see cref="FileRefusedException"/> for a device, a FIFO, a folder or a larger file; the
    /// usual IOException, UnauthorizedAccessException or FileNotFoundException otherwise.
    /// </summary>
    public static string ReadText(string path, int maxBytes = MaxDataFileBytes) => DecodeStrict(SafeFile.ReadAll(path, maxBytes), path);

    /// <summary>Strict UTF-8 of these bytes; <paramref name="path"/> names them in a refusal.</summary>
    public static string DecodeStrict(ReadOnlySpan<byte> bytes, string path)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        var chars = ArrayPool<char>.Shared.Rent(Math.Max(1, bytes.Length));
        try
        {
            var status = Utf8.ToUtf16(bytes, chars, out int read, out int written, replaceInvalidSequences: false);
            if (status != OperationStatus.Done)
            {
                var before = bytes[..read];
                int line = before.Count((byte)'\n') + 1;
                int lineStart = before.LastIndexOf((byte)'\n') + 1;
                // The column counts characters, as an editor shows them.
                int column = Utf8.ToUtf16(before[lineStart..], new char[read - lineStart], out _, out int col) == OperationStatus.Done ? col + 1 : read - lineStart + 1;
                throw new NotUtf8Exception(path, line, column, read < bytes.Length ? bytes[read] : bytes[^1]);
            }
            return new string(chars, 0, written);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    /// <summary>
    /// The text of a data file as <see cref="ReadText"/> reads it, or null with the reason in one line when it cannot
    /// be read (missing, no permission, a folder, a device, too large, not UTF-8, a bad path).
    /// </summary>
    public static string? TryReadText(string path, out string problem)
    {
        try
        {
            problem = "";
            return ReadText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message.ReplaceLineEndings(" ");
            return null;
        }
    }
}
