using Valence.Chemistry;
using Valence.Host;

namespace Valence.Bench;

/// <summary>The shipped content, read once, and engines set up with it as the program sets them up.</summary>
internal static class BenchContent
{
    private static readonly Lazy<GameContent> s_shipped = new(() => GameContentFiles.Load(GameContentFiles.ShippedDir));

    public static GameContent Shipped => s_shipped.Value;

    public static void Configure(Engine engine) => GameSetup.Configure(engine, Shipped);

    public static Action<Engine> With(GameContent content) => engine => GameSetup.Configure(engine, content);
}
