using Valence.Chemistry;
using Valence.Host;

namespace Valence.Tests;

/// <summary>The content the tests play: the shipped data files, read and checked once, and engines set up with it.</summary>
internal static class TestContent
{
    private static readonly Lazy<GameContent> s_shipped = new(() => GameContentFiles.Load(GameContentFiles.ShippedDir));

    public static GameContent Shipped => s_shipped.Value;

    /// <summary>An engine set up as the program sets it up, with the shipped content.</summary>
    public static void Configure(Engine engine) => GameSetup.Configure(engine, Shipped);

    /// <summary>An engine set up with other content.</summary>
    public static Action<Engine> With(GameContent content) => engine => GameSetup.Configure(engine, content);
}
