/*
 * Ties each scene name to a builder that the engine is handed at registration. The covalent and
 * equation scenes each have two faces under one name: their builder looks up LevelChoice whenever
 * it runs and makes either the level screen or the game. The choice therefore has to be in place
 * before the build.
 */
using Valence.Chemistry;
using Valence.Host;
using Valence.Services;

namespace Valence.Content;

/// <summary>The game's scenes by build index: the names the scenes load each other by.</summary>
public static class SceneCatalog
{
    public const string Main = "DuzivAvadIzuvi";
    public const string MoleculeMaker = "makemolecule";
    /// <summary>
    /// Also the key under which LevelChoice is asked for this game's level.
    /// </summary>
    public const string Covalent = "CovalentGame";
    public const string Equations = "equationbalance";

    /// <summary>The scenes' names in build order.</summary>
    public static IReadOnlyList<string> Names { get; } = [Main, MoleculeMaker, Covalent, Equations];

    /// <summary>Registers every scene, built from <paramref name="content"/>.</summary>
    public static void RegisterAll(Engine engine, GameContent content)
    {
        engine.Scenes.Register(Main, e => CatchScene.Build(e, content));
        engine.Scenes.Register(MoleculeMaker, e => MoleculeMakerScene.Build(e, content));
        engine.Scenes.Register(Covalent, e =>
        {
            // No choice (null) leads to the level screen; LevelChoice.All reaches the game as a
            // null level, any other value unchanged.
            if (LevelChoice.Of(Covalent) is { } level) CovalentScene.Build(e, content, level == LevelChoice.All ? null : level);
            else LevelScreen.Build(e, Covalent, "menu_covalentbonds", "covalent", ["level_cov1", "level_cov2", "level_cov3"], Counts(content.Molecules.Select(m => m.Level)),
                (CovalentScene.BackgroundTop, CovalentScene.BackgroundBottom));
        });
        engine.Scenes.Register(Equations, e =>
        {
            if (LevelChoice.Of(Equations) is { } level) EquationScene.Build(e, content, level == LevelChoice.All ? null : level);
            else LevelScreen.Build(e, Equations, "game_eqntitle", "equations", ["level_eqn1", "level_eqn2", "level_eqn3"], Counts(content.Equations.Select(q => q.Level)));
        });
    }

    /// <summary>How many entries each level holds, level 1 first.</summary>
    public static int[] Counts(IEnumerable<int> levels)
    {
        // Levels outside the range are skipped, so with three levels the input 1, 3, 3, 5 gives
        // [1, 0, 2].
        var counts = new int[ContentFile.Levels];
        foreach (int level in levels)
            if (level >= 1 && level <= counts.Length) counts[level - 1]++;
        return counts;
    }
}
