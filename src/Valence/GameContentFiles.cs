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
            string path = overrideDir is not null && File.Exists(Path.Combine(overrideDir, name))
                ? Path.Combine(overrideDir, name)
                : Path.Combine(shippedDir, name);
            return (ReadFile(path), path);
        }
        return GameContent.Parse(Read(CompoundsFile.FileName), Read(MoleculesFile.FileName), Read(EquationsData.FileName), CompoundSchedule.Drops);
    }

    /// <summary>The text of one data file; one that cannot be read is refused in one line naming it.</summary>
    public static string ReadFile(string path) =>
        GameFiles.TryReadText(path, out string problem) ?? throw ContentFile.Unreadable(path, problem);
}
