using System.Globalization;
using Valence.Host;
using Valence.Services;

namespace Valence.CatchGame;

/// <summary>
/// The words of the catch game's own screen (clock, restart, game over, the Complete banner), written when a game
/// starts: the language is settled by then (on the first load of a run the stored one is read only after the scene
/// is built). The clock stands still while the first formula shows, so until then it reads the time the game starts
/// with.
/// </summary>
public sealed class GameScreenWords : Component
{
    public GameScript? gameScript;
    public Label? restartText, gameOverText, completeText;

    public void Write()
    {
        if (gameScript?.gameTimerText is { } timer)
            timer.Text = LangData.GetWord("game_time") + ":" + ((int)gameScript.maxGameTime).ToString(CultureInfo.InvariantCulture) + "s";
        if (restartText != null) restartText.Text = LangData.GetWord("game_restarttext");
        if (gameOverText != null) gameOverText.Text = LangData.GetWord("game_eqngameover");
        if (completeText != null) completeText.Text = LangData.GetWord("game_youareawesome").Trim();
    }
}
