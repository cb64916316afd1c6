using Valence.Host;

namespace Valence.Content;

/// <summary>The game's scenes by build index: the names the scenes load each other by.</summary>
public static class SceneCatalog
{
    public const string Main = "DuzivAvadIzuvi";
    public const string MoleculeMaker = "makemolecule";
    public const string Covalent = "CovalentGame";
    public const string Equations = "equationbalance";

    public static void RegisterAll(Engine engine)
    {
        engine.Scenes.Register(Main, CatchScene.Build);
        engine.Scenes.Register(MoleculeMaker, MoleculeMakerScene.Build);
        engine.Scenes.Register(Covalent, CovalentScene.Build);
        engine.Scenes.Register(Equations, EquationScene.Build);
    }
}
