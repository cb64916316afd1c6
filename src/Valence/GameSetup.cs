using Valence.Chemistry;
using Valence.Content;
using Valence.Host;
using Valence.Host.Physics;
using Valence.Services;

namespace Valence;

/// <summary>Sets up an engine for the game: its scenes and frame systems. Both backends and the tests start here.</summary>
public static class GameSetup
{
    public static void Configure(Engine engine, GameContent content)
    {
        GameServices.Start(engine);
        CatchGame.GameScript.ResetForNewRun();
        PhysicsWorld.Of(engine);  // the first phase of every frame
        SceneCatalog.RegisterAll(engine, content);
        KeyboardOverlay.Of(engine); // F1's help and the pause, over every scene
    }
}
