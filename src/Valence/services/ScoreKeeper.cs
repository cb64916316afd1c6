using Valence.Host;

namespace Valence.Services;

/// <summary>How a game's second figure counts: none, the time left on its clock, or the time it took.</summary>
public enum ScoreSeconds { None, TimeLeft, TimeTaken }

/// <summary>
/// Keeps the score of one game of a scene: every compound made or check passed counts one and goes into the player's
/// collection, every check (right or wrong) goes into the teacher's report, and the end of the game records the score
/// against the best of that game and mode or level and hands the result to whatever shows the summary card.
/// </summary>
/// <remarks>
/// The game's controller calls <see cref="Begin"/> when a game starts, <see cref="Made"/> or <see cref="Wrong"/> for
/// each result, and <see cref="Finish"/> when the game is over; the scene's builder listens to <see cref="Finished"/>.
/// </remarks>
public sealed class ScoreKeeper : Component
{
    /// <summary>The game's name in records and the report: "catch", "maker", "covalent" or "equations".</summary>
    public string game = "";

    /// <summary>The mode or level the record is kept for ("rapid", "relaxed", "1", "2", "3").</summary>
    public string level = "";

    /// <summary>What the second figure of the score is.</summary>
    public ScoreSeconds seconds = ScoreSeconds.None;

    /// <summary>Raised once per game, when <see cref="Finish"/> records it.</summary>
    public event Action<ScoreResult>? Finished;

    private int tries;
    private double started;
    private bool running;
    private bool finished;

    /// <summary>What this game has scored so far.</summary>
    public int Score { get; private set; }

    /// <summary>The items made or solved in this game, in order.</summary>
    public List<string> MadeItems { get; } = [];

    /// <summary>The recorded result once the game is over, or null while it runs.</summary>
    public ScoreResult? Result { get; private set; }

    /// <summary>Seconds since <see cref="Begin"/>.</summary>
    public float Elapsed => running ? (float)(Time.Time - started) : 0;

    /// <summary>A new game: the score and tries go back to zero and the time taken starts.</summary>
    public void Begin()
    {
        Score = 0;
        tries = 0;
        MadeItems.Clear();
        Result = null;
        finished = false;
        running = true;
        started = Time.Time;
    }

    /// <summary>
    /// One item made or solved (kind and key such as "molecule:H2O" or "equation:water-synthesis"): counts it, adds
    /// it to the collection and writes a report row; <paramref name="timeLeft"/> is the game's clock, if it has one.
    /// </summary>
    public void Made(string item, float? timeLeft = null)
    {
        if (finished) return;
        if (!running) Begin();
        Score++;
        MadeItems.Add(item);
        GameServices.Progress.CountMade(item);
        PlayReport.Row(Engine, Engine.Scenes.ActiveName, level, item, "right", tries + 1, timeLeft);
        tries = 0;
    }

    /// <summary>A wrong check of <paramref name="item"/>: a report row, and one more try at it.</summary>
    public void Wrong(string item, float? timeLeft = null)
    {
        if (finished) return;
        if (!running) Begin();
        tries++;
        PlayReport.Row(Engine, Engine.Scenes.ActiveName, level, item, "wrong", tries, timeLeft);
    }

    /// <summary>
    /// The game is over: records the score with its second figure (<paramref name="secondsFigure"/>: the time left, or
    /// the time taken, by <see cref="seconds"/>; null when this game has none, such as a Relaxed catch game that never
    /// reached Complete) and raises <see cref="Finished"/>. A second call in the same game changes nothing and
    /// returns the first result.
    /// </summary>
    public ScoreResult Finish(float? secondsFigure = null)
    {
        if (finished && Result != null) return Result;
        if (!running) Begin();
        int? secs = seconds == ScoreSeconds.None || secondsFigure is not { } f ? null
            : seconds == ScoreSeconds.TimeTaken ? (int)MathF.Ceiling(MathF.Max(0, f)) : (int)MathF.Max(0, f);
        finished = true;
        running = false;
        Result = GameServices.Progress.Submit(game, level, Score, secs, fewerSecondsBetter: seconds == ScoreSeconds.TimeTaken);
        Log.Write($"Score: {game} {level}: {Score}" + (secs is { } s ? $", {s} s" : "") + (Result.IsRecord ? " (new record)" : ""));
        try
        {
            Finished?.Invoke(Result);
        }
        catch (Exception e)
        {
            Log.Error("the summary card failed: " + e.Message);
        }
        return Result;
    }

    /// <summary>Whether the game has been finished and recorded.</summary>
    public bool IsFinished => finished;
}
