/*
 * Plays games on the real main scene and reads what the labels tell the player. Most tests force
 * calcium chloride through cheatElementID, park the flask away from the spawners and drop chosen
 * atoms into it by hand, so the count and the outcome depend on those drops alone. The running
 * count is checked after each drop, and the reason line after a loss by a wrong atom, a surplus
 * atom or the clock.
 */
using Valence.CatchGame;
using Valence.Services;
using static Valence.CatchGame.GameScript;

namespace Valence.Tests.CatchGame;

/// <summary>The count under the flask, and the line under "Game Over!" that says why the game ended.</summary>
public class FlaskTallyAndReasonTests
{
    /// <summary>
    /// Starts a relaxed game on compound 5 with the flask parked. The id is set before Play so that
    /// the starting game picks it up, and the formula is checked at the end so that a different
    /// compound fails here and not in a later, puzzling label.
    /// </summary>
    private static CatchHost CalciumChloride(string? lang = null)
    {
        var c = new CatchHost(storedLanguage: lang);
        c.Game.cheatElementID = 5; // calcium chloride, CaCl₂
        c.Play(GAMETYPE.RelaxedMode);
        c.ParkFlask();
        c.Host.Step();
        Assert.Equal("CA,CL,CL", c.Game.getFormula());
        return c;
    }

    [Fact]
    public void The_flask_counts_the_atoms_caught_against_those_needed_in_the_order_the_formula_is_written()
    {
        var c = new CatchHost();
        Assert.Equal("", c.Label("flaskTallyText")); // nothing on the menu

        c = CalciumChloride();
        Assert.Equal("Ca 0/1   Cl 0/2", c.Label("flaskTallyText"));
        c.Drop("CL");
        Assert.Equal("Ca 0/1   Cl 1/2", c.Label("flaskTallyText"));
        c.Drop("CA");
        Assert.Equal("Ca 1/1   Cl 1/2", c.Label("flaskTallyText"));
        c.Drop("CL"); // the molecule is made: the count starts again for the next one
        Assert.Equal(1, c.Game.numMoleculesMade);
        Assert.Equal("Ca 0/1   Cl 0/2", c.Label("flaskTallyText"));
        Assert.True(c.Shown("flaskTallyText"));

        c.Drop("CU");
        Assert.True(c.Game.isGameOver);
        Assert.False(c.Shown("flaskTallyText")); // the flask leaves with the game
        Assert.Equal(0, c.Log.ErrorCount);
    }

    [Fact]
    public void A_new_compound_gets_its_own_count()
    {
        var c = new CatchHost();
        c.Game.cheatElementID = 5;
        c.Play(GAMETYPE.RelaxedMode);
        c.ParkFlask();
        // The number of molecules is read from the game's data, so the test follows a change to
        // the table. Making that many completes compound 5 and moves the game on to 6.
        int target = c.Engine.FindComponent<CompoundsData>()!.numMoleculesToMake[5];
        for (int i = 0; i < target; i++) c.MakeMolecule();
        c.Host.Step();
        Assert.Equal(6, currentCompoundID);
        Assert.Equal("C 0/1   H 0/4", c.Label("flaskTallyText")); // methane, CH₄
    }

    [Theory]
    [InlineData("ENG", "CU", "Cu is not in CaCl₂")]
    [InlineData("ENG", "CL CL CL", "CaCl₂ has only 2 Cl")]
    [InlineData("ENG", "CA CA", "CaCl₂ has only 1 Ca")]
    [InlineData("RUS", "CU", "Cu не входит в CaCl₂")]
    [InlineData("RUS", "CL CL CL", "В CaCl₂ только 2 Cl")]
    [InlineData("GER", "NA", "Na ist nicht in CaCl₂ enthalten")]
    public void A_game_lost_on_a_wrong_atom_says_which_atom_and_why_under_the_game_over_words(string lang, string drops, string expected)
    {
        var c = CalciumChloride(lang);
        // With "CL CL CL" the first two fill the places CaCl₂ has for chlorine and the third is
        // one too many; with "CU" the first drop already ends the game.
        foreach (var symbol in drops.Split(' ')) c.Drop(symbol);
        Assert.True(c.Game.isGameOver);
        Assert.True(c.Shown("gameOverText") && c.Shown("gameOverReasonText"));
        Assert.Equal(LangData.GetWord("game_eqngameover"), c.Label("gameOverText"));
        Assert.Equal(expected, c.Label("gameOverReasonText"));

        // The clock stops with the game: it keeps the time the game was lost at, and the reason stays.
        string clock = c.Label("gameTimerText");
        float left = c.Game.gameTimer;
        c.Host.Seconds(3);
        // Exact equality of two floats is meant: a stopped clock is not written to, so even a tiny
        // change shows that it still runs.
        Assert.Equal(left, c.Game.gameTimer);
        Assert.Equal(clock, c.Label("gameTimerText"));
        Assert.Equal(expected, c.Label("gameOverReasonText"));
    }

    [Theory]
    [InlineData("ENG", "Time's Up!")]
    [InlineData("RUS", "Время вышло!")]
    public void A_game_lost_on_time_says_so(string lang, string expected)
    {
        var c = new CatchHost(storedLanguage: lang);
        c.Play();
        c.ParkFlask();
        // Sets the clock almost to its end with the formula display switched off, so the 0.2
        // seconds that follow outlast the 0.05 left and no atom decides the game.
        c.Game.isFormulaShowing = false;
        c.Game.gameTimer = 0.05f;
        c.Host.Seconds(0.2f);
        Assert.True(c.Game.isGameOver);
        Assert.Equal(expected, c.Label("gameOverReasonText"));
    }
}
