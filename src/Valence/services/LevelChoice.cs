namespace Valence.Services;

/// <summary>
/// The level chosen on the start screen of the covalent and the equation game, by scene name. It lasts while the
/// player stays in that game (its restart and "Play again" keep the level) and is cleared when the menu opens, so
/// the next visit asks again.
/// </summary>
public static class LevelChoice
{
    /// <summary>The choice of every entry at once, whatever its level (a run that skips the start screen).</summary>
    public const int All = 0;

    private static Dictionary<string, int> Chosen => GameServices.State.Levels;

    /// <summary>The level chosen for <paramref name="scene"/>, or null when its start screen is still to be shown.</summary>
    public static int? Of(string scene) => Chosen.TryGetValue(scene, out int level) ? level : null;

    public static void Choose(string scene, int level) => Chosen[scene] = level;

    public static void Clear() => Chosen.Clear();
}
