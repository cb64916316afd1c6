using Valence.Chemistry;
using Valence.Content;
using Valence.Host;
using Valence.Services;

namespace Valence.Tests;

/// <summary>The content the tests play: the shipped data files, read and checked once, and engines set up with it.</summary>
internal static class TestContent
{
    private static readonly Lazy<GameContent> s_shipped = new(() => GameContentFiles.Load(GameContentFiles.ShippedDir));

    public static GameContent Shipped => s_shipped.Value;

    /// <summary>
    /// An engine set up as the program sets it up, with the shipped content, for a player who has seen every game's
    /// how-to card (so the games start at once, as they do for a returning player).
    /// </summary>
    public static void Configure(Engine engine)
    {
        GameSetup.Configure(engine, Shipped);
        SeenEveryCard();
    }

    /// <summary>An engine set up as the program sets it up for a player new to the game: the cards still to come.</summary>
    public static void FirstVisit(Engine engine) => GameSetup.Configure(engine, Shipped);

    /// <summary>An engine set up with other content (every how-to card seen).</summary>
    public static Action<Engine> With(GameContent content) => engine =>
    {
        GameSetup.Configure(engine, content);
        SeenEveryCard();
    };

    private static void SeenEveryCard()
    {
        foreach (var (game, _) in HowToCard.Games) GameServices.Progress.MarkSeen(game);
    }
}
