/*
 * Passes the equation scene's title to PlaceholderScene, which draws everything shown.
 */
using Valence.Host;

namespace Valence.Content;

/// <summary>Scene "equationbalance".</summary>
public static class EquationScene
{
    public static void Build(Engine e) => PlaceholderScene.Build(e, "Balance Equation");
}
