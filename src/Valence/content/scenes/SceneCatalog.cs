using Valence.Chemistry;
using Valence.Host;

namespace Valence.Content;

/// <summary>The game's scenes by build index: the names the scenes load each other by.</summary>
public static class SceneCatalog
{
    public const string Main = "DuzivAvadIzuvi";
    public const string MoleculeMaker = "makemolecule";
    public const string Covalent = "CovalentGame";
    public const string Equations = "equationbalance";

    /// <summary>The scenes' names in build order.</summary>
    public static IReadOnlyList<string> Names { get; } = [Main, MoleculeMaker, Covalent, Equations];

    /// <summary>Registers every scene, built from <paramref name="content"/>.</summary>
    public static void RegisterAll(Engine engine, GameContent content)
    {
        engine.Scenes.Register(Main, e => CatchScene.Build(e, content));
        engine.Scenes.Register(MoleculeMaker, e => MoleculeMakerScene.Build(e, content));
        engine.Scenes.Register(Covalent, e => CovalentScene.Build(e, content));
        engine.Scenes.Register(Equations, e => EquationScene.Build(e, content));
    }
}
