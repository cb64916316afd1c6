/*
 * Passes the molecule maker's title to PlaceholderScene, which draws everything shown.
 */
using Valence.Host;

namespace Valence.Content;

/// <summary>Scene "makemolecule".</summary>
public static class MoleculeMakerScene
{
    public static void Build(Engine e) => PlaceholderScene.Build(e, "Molecule Maker");
}
