using Valence.CatchGame;
using Valence.Chemistry;
using Valence.Host;

namespace Valence;

/// <summary>
/// Reads the game's data files and checks them into a <see cref="GameContent"/>. Each file is taken from the
/// override folder when it holds one of that name, else from the shipped folder.
/// </summary>
public static class GameContentFiles
{
    /// <summary>The data files shipped with the game, beside the program.</summary>
    public static string ShippedDir => GameFiles.ShippedDir("content", "data");

    /// <summary>Reads and checks the content; throws <see cref="ContentException"/> with one line on the first fault.</summary>
    public static GameContent Load(string shippedDir, string? overrideDir = null)
    {
        (string, string) Read(string name)
        {
            // Whatever stands there is this file (a folder or a device is refused, not passed over for the shipped one).
            string path = overrideDir is not null && SafeFile.KindOf(Path.Combine(overrideDir, name)) != SafeFile.Kind.Missing
                ? Path.Combine(overrideDir, name)
                : Path.Combine(shippedDir, name);
            return (ReadFile(path), path);
        }
        return GameContent.Parse(Read(CompoundsFile.FileName), Read(MoleculesFile.FileName), Read(EquationsData.FileName), CompoundSchedule.Drops);
    }

    /// <summary>
    /// The text of one data file (a regular file of strict UTF-8, see <see cref="GameFiles.ReadText"/>); one that cannot
    /// be read is refused in one line naming it, and bad text naming its line.
    /// </summary>
    public static string ReadFile(string path)
    {
        try
        {
            return GameFiles.ReadText(path);
        }
        catch (NotUtf8Exception e)
        {
            throw ContentFile.Refuse(path, $"line {e.Line}", null, $"is not UTF-8 text (byte 0x{e.Value:X2} at column {e.Column}); save the file as UTF-8");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The refusal names the file already; the reason need not name it again.
            string why = e.Message.StartsWith(path, StringComparison.Ordinal) ? "it" + e.Message[path.Length..] : e.Message;
            throw ContentFile.Unreadable(path, why);
        }
    }
}
