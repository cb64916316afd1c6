using Valence.Chemistry;
using Valence.Content;
using Valence.Host;
using Valence.Services;

namespace Valence.Bench;

/// <summary>
/// The shipped content, read once, and engines set up with it as the program sets them up, for a returning player
/// (every how-to card seen), so a game's scene opens straight onto its play.
/// </summary>
internal static class BenchContent
{
    private static readonly Lazy<GameContent> s_shipped = new(() => GameContentFiles.Load(GameContentFiles.ShippedDir));

    public static GameContent Shipped => s_shipped.Value;

    public static void Configure(Engine engine) => With(Shipped)(engine);

    public static Action<Engine> With(GameContent content) => engine =>
    {
        GameSetup.Configure(engine, content);
        foreach (var (game, _) in HowToCard.Games) GameServices.Progress.MarkSeen(game);
    };
}
