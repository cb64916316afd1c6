using System.Globalization;
using System.Numerics;
using Valence.Chemistry;
using Valence.Host;
using Valence.Services;

namespace Valence.Content;

/// <summary>
/// The card every game ends on: the game and its mode or level, what was made or solved, the score, the best score
/// of that game and mode or level before this one, and "New record!" when it was beaten. It lies over the play field
/// without taking the taps meant for the game's own buttons (restart, back), and can carry a "Play again" button.
/// </summary>
public static class SummaryCard
{
    public const int Order = 60;

    /// <summary>The most objects one card is made of (its panel, texts and buttons).</summary>
    public const int MaxObjects = 9;
    public static readonly Vector2 Size = new(8.4f, 3.5f);

    /// <summary>What a scene tells the card about its game.</summary>
    /// <param name="Title">The game and its mode or level, in the current language, made when the card is shown.</param>
    /// <param name="ScoreKey">The text of the score ("summary_molecules", "summary_compounds", "summary_checks").</param>
    /// <param name="SecondsKey">The text of the second figure ("summary_timeleft", "summary_timetaken") or null.</param>
    /// <param name="ItemText">How a made item is written on the card (a formula with subscripts), or null for no list.</param>
    public sealed record Setup(Func<string> Title, string ScoreKey, string? SecondsKey, Func<string, string?>? ItemText, Vector3 At, Action? Again = null);

    /// <summary>
    /// Gives a game's controller object its <see cref="ScoreKeeper"/> for <paramref name="game"/> and
    /// <paramref name="level"/>, and shows the card when the keeper records a game.
    /// </summary>
    public static ScoreKeeper AddKeeper(GameObject controller, string game, string level, ScoreSeconds seconds, Setup setup)
    {
        var keeper = controller.Add(new ScoreKeeper { game = game, level = level, seconds = seconds });
        Attach(keeper, setup);
        return keeper;
    }

    /// <summary>The title of a game's card: the game's name, then its mode or level ("Balance Equation · Level 2").</summary>
    public static string TitleOf(string gameWord, string? level) =>
        LangData.GetWord(gameWord) + (level is { Length: > 0 } ? " · " + level : "");

    /// <summary>Shows the card when <paramref name="keeper"/> records its game.</summary>
    public static void Attach(ScoreKeeper keeper, Setup setup) =>
        keeper.Finished += result => Build(keeper.Engine, result, setup, keeper.MadeItems);

    /// <summary>The formula of a made item ("molecule:CH3OH" → CH₃OH); null for an item that is not a formula.</summary>
    public static string? FormulaOf(string item)
    {
        int colon = item.IndexOf(':');
        return colon < 0 ? null : ChemicalFormula.WithSubscripts(item[(colon + 1)..]);
    }

    /// <summary>"5 · 12 s": a score and its seconds in the current language.</summary>
    public static string ScoreLine(string scoreKey, string? secondsKey, int score, int? seconds)
    {
        string line = string.Format(CultureInfo.InvariantCulture, GameTexts.Get(scoreKey), score);
        if (secondsKey != null && seconds is { } s)
            line += "   " + string.Format(CultureInfo.InvariantCulture, GameTexts.Get(secondsKey), s);
        return line;
    }

    /// <summary>The best line: "Best: 7 · 20 s", or "No best score yet".</summary>
    public static string BestLine(string? secondsKey, int? best, int? bestSeconds)
    {
        if (best is not { } b) return GameTexts.Get("summary_nobest");
        string figure = b.ToString(CultureInfo.InvariantCulture);
        if (secondsKey != null && bestSeconds is { } s)
            figure += " · " + string.Format(CultureInfo.InvariantCulture, GameTexts.Get(secondsKey), s);
        return string.Format(CultureInfo.InvariantCulture, GameTexts.Get("summary_best"), figure);
    }

    public static GameObject Build(Engine e, ScoreResult result, Setup setup, IReadOnlyList<string> made)
    {
        e.Destroy(e.Find("summaryCard"));
        var card = Ui.Panel(e, "summaryCard", setup.At, Size, fill: Theme.Panel, order: Order);
        float top = setup.At.Y + Size.Y / 2;
        var text = Theme.PanelText;
        Ui.Label(e, "summaryTitle", setup.Title(), new Vector3(setup.At.X, top - 0.45f, 0), 30, new Vector2(Size.X - 2.2f, 0.6f), card, text, bold: true, order: Order + 2);

        float y = top - 1.05f;
        var items = setup.ItemText == null ? [] : made.Select(setup.ItemText).Where(t => t != null).Distinct().ToList();
        if (items.Count > 0)
        {
            Ui.Label(e, "summaryMade", string.Join("  ", items), new Vector3(setup.At.X, y, 0), 24, new Vector2(Size.X - 0.6f, 0.5f), card, text, order: Order + 2);
        }
        y -= 0.62f;
        Ui.Label(e, "summaryScore", ScoreLine(setup.ScoreKey, setup.SecondsKey, result.Score, result.Seconds), new Vector3(setup.At.X, y, 0), 30,
            new Vector2(Size.X - 0.6f, 0.6f), card, text, bold: true, order: Order + 2);
        y -= 0.62f;
        Ui.Label(e, "summaryBest", BestLine(setup.SecondsKey, result.BestScore, result.BestSeconds), new Vector3(setup.At.X, y, 0), 24,
            new Vector2(Size.X - 0.6f, 0.5f), card, text, order: Order + 2);
        if (result.IsRecord)
        {
            var record = Ui.Label(e, "summaryRecord", GameTexts.Get("summary_newrecord"), new Vector3(setup.At.X - (setup.Again != null ? 1.9f : 0), y - 0.62f, 0), 30,
                new Vector2(setup.Again != null ? 4.0f : Size.X - 0.6f, 0.6f), card, Theme.SecondaryEdge, bold: true, order: Order + 2);
            e.Tweens.Scale(record.GameObject, new Vector3(1.08f, 1.08f, 1), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong);
        }
        if (setup.Again is { } again)
        {
            Ui.Button(e, "summaryAgainButton", GameTexts.Get("summary_playagain"), new Vector3(setup.At.X + 2.2f, top - Size.Y + 0.5f, 0), Ui.Px(250, 56), again,
                card, Theme.Good, Color.FromHex("#15803D"), 24, Order + 3);
        }
        Ui.IconButton(e, "summaryCloseButton", MenuArt.Close(), new Vector3(setup.At.X + Size.X / 2 - 0.45f, top - 0.45f, 0),
            () => e.Destroy(e.Find("summaryCard")), card, Order + 3);
        foreach (var r in card.GetComponentsInChildren<Renderer>()) r.Layer = Layers.Overlay;
        return card;
    }
}
