/*
 * Lays out the title and a column of three buttons 1.2 units apart, each of which loads another
 * scene through the engine. The loads sit in callbacks, so Build itself only creates objects and
 * leaves the current scene in place.
 */
using System.Numerics;
using Valence.Host;

namespace Valence.Content;

/// <summary>Scene "DuzivAvadIzuvi": the menu and the compound catch game.</summary>
public static class CatchScene
{
    public static void Build(Engine e)
    {
        Ui.Background(e);
        Ui.Label(e, "title", "Valence", new Vector3(0, 3, 0), 72, new Vector2(14, 1.8f), bold: true);
        Ui.Button(e, "molemakerButton", "Molecule Maker", new Vector3(0, 0.8f, 0), Ui.Px(360, 64), () => e.Scenes.Load(SceneCatalog.MoleculeMaker));
        Ui.Button(e, "covalentButton", "Covalent Bonds", new Vector3(0, -0.4f, 0), Ui.Px(360, 64), () => e.Scenes.Load(SceneCatalog.Covalent));
        Ui.Button(e, "equationButton", "Balance Equation", new Vector3(0, -1.6f, 0), Ui.Px(360, 64), () => e.Scenes.Load(SceneCatalog.Equations));
    }
}
