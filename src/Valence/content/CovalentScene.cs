/*
 * Passes the covalent scene's title to PlaceholderScene, which draws everything shown.
 */
using Valence.Host;

namespace Valence.Content;

/// <summary>Scene "CovalentGame".</summary>
public static class CovalentScene
{
    public static void Build(Engine e) => PlaceholderScene.Build(e, "Covalent Bonds");
}
