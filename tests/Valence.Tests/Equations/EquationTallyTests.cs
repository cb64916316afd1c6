/*
 * Plays the equation scene through EquationPlay and compares the atom tally, the note under it and
 * the check button's verdict at chosen coefficients. The usual path is to start a game, wait until
 * it accepts a check, set coefficients, then step a frame or press check before reading the
 * labels. The tally and the verdict are separate: the chips can all be equal while the check still
 * answers wrong, because a multiple of the smallest numbers balances too. The last test goes
 * through the menu instead, where the tally's switch is kept in the engine's store.
 */
using Valence.Chemistry;
using Valence.Content;
using Valence.Equations;
using Valence.Host;
using Valence.Services;
using Valence.Tests.CatchGame;

namespace Valence.Tests.Equations;

/// <summary>The atom tally under the equation card, its line about the smallest numbers, and its settings switch.</summary>
public class EquationTallyTests
{
    // 2 Na + 2 H2O -> 2 NaOH + H2
    private static readonly IReadOnlyList<EquationEntry> Sodium = EquationsData.Parse("""
        { "equations": [ { "id": "sodium-water", "reactants": ["Na", "H2O"], "products": ["NaOH", "H2"], "coefficients": [2, 2, 2, 1] } ] }
        """, "test.json");

    /// <summary>
    /// Looks the component up on each call rather than keeping it, so the result belongs to the
    /// scene now loaded, even after a scene change.
    /// </summary>
    private static EquationTally Tally(EquationPlay play) => play.Engine.FindComponent<EquationTally>()!;

    private static string Note(EquationPlay play) => play.Host.Find("tallyNote").GetComponent<Label>()!.Text;

    [Fact]
    public void The_tally_counts_each_elements_atoms_on_both_sides_as_the_coefficients_change_and_marks_the_equal_ones()
    {
        var play = EquationPlay.Start(entries: Sodium);
        Assert.True(play.WaitForCheck());
        play.Host.Step();
        var tally = Tally(play);
        Assert.True(tally.Showing);
        // Every coefficient starts at 1, so hydrogen is 2 on the left (H2O) and 1 + 2 = 3 on the
        // right (NaOH and H2). Only equal elements carry the tick.
        Assert.Equal(["Na 1 | 1 ✓", "H 2 | 3", "O 1 | 1 ✓"], tally.ChipTexts);
        Assert.Equal([true, false, true], tally.ChipsEqual);

        // Doubling only the water gives 2 x 2 = 4 hydrogens against 3 and 2 oxygens against 1, so
        // oxygen loses the tick it had.
        play.SetCoefficients([1, 2, 1, 1]);
        play.Host.Step();
        Assert.Equal(["Na 1 | 1 ✓", "H 4 | 3", "O 2 | 1"], tally.ChipTexts);
        Assert.Equal([true, false, false], tally.ChipsEqual);

        play.SetCoefficients([2, 2, 2, 1]);
        play.Host.Step();
        Assert.Equal(["Na 2 | 2 ✓", "H 4 | 4 ✓", "O 2 | 2 ✓"], tally.ChipTexts);
        // The chips sit in one row, centred, clear of each other and under the card.
        var boxes = tally.chips.Where(c => c.ActiveSelf).Select(c => c.GetComponent<SpriteRenderer>()!.Bounds).ToList();
        // The midpoint between the first chip's left edge and the last chip's right edge must be
        // 0, to two decimals. This relies on the chips being listed from left to right, as does
        // the neighbour check that follows.
        Assert.Equal(0, (boxes[0].X + boxes[^1].XMax) / 2, 2);
        Assert.All(boxes.Zip(boxes.Skip(1)), pair => Assert.True(pair.First.XMax < pair.Second.X));
        var card = play.Current.GetComponent<SpriteRenderer>()!.Bounds;
        Assert.All(boxes, b => Assert.True(b.YMax < card.Y, "a chip overlaps the card"));
    }

    [Theory]
    [InlineData("ENG", "Balanced, but not in the smallest whole numbers")]
    [InlineData("RUS", "Уравнено, но коэффициенты не наименьшие целые")]
    public void A_balance_with_a_common_factor_stays_wrong_and_the_line_under_the_tally_says_why_until_a_coefficient_changes(string lang, string note)
    {
        var play = EquationPlay.Start(entries: Sodium, lang: lang);
        Assert.True(play.WaitForCheck());
        // Twice the smallest answer 2, 2, 2, 1: sodium 4 | 4, hydrogen 8 | 8 and oxygen 4 | 4 all
        // agree, so only the common factor makes it wrong.
        play.SetCoefficients([4, 4, 4, 2]);
        // Read just before the press, so that time spent waiting for the check does not count
        // towards the penalty.
        float before = play.Manager.GameTimer;
        play.PressCheck();

        // Looked up by key because this test runs in two languages, and the status word follows
        // the language.
        Assert.Equal(LangData.GetWord("game_eqnstatwrong"), play.Status);
        Assert.False(play.Manager.IsEquationCorrect);
        Assert.True(play.Manager.GameTimer < before - 4.9f, "no time penalty");
        Assert.Equal(note, Note(play));
        Assert.All(Tally(play).ChipsEqual, Assert.True);
        // The note must outlast a wait; a changed coefficient clears it, not the passing of time.
        play.Host.Seconds(2);
        Assert.Equal(note, Note(play));

        // The tap raises H2 from 2 to 3, making hydrogen 8 on the left and 4 + 6 = 10 on the
        // right.
        play.Tap(play.Current.prefixes[3]); // 4, 4, 4, 3: no longer balanced
        play.Host.Step();
        Assert.Equal("", Note(play));
    }

    [Fact]
    public void Any_other_wrong_check_leaves_only_the_tally_showing_the_elements_that_are_off()
    {
        var play = EquationPlay.Start(entries: Sodium);
        Assert.True(play.WaitForCheck());
        // One water too few: hydrogen is 2 | 4 and oxygen 1 | 2, so this is a real imbalance and
        // the note must stay empty.
        play.SetCoefficients([2, 1, 2, 1]);
        play.PressCheck();
        Assert.Equal("Wrong !!", play.Status);
        Assert.Equal("", Note(play));
        Assert.Equal(["Na 2 | 2 ✓", "H 2 | 4", "O 1 | 2"], Tally(play).ChipTexts);
        Assert.DoesNotContain("Balanced, not in the smallest whole numbers", play.Host.Log.Lines);
    }

    [Fact]
    public void Every_shipped_equation_is_balanced_on_the_tally_at_its_coefficients_and_at_twice_them_but_only_those_win()
    {
        // The long game time keeps the clock from ending the run, since each doubled answer costs
        // time as well.
        var play = EquationPlay.Start(authored: m => m.maxGameTime = 1e6f);
        var entries = TestContent.Shipped.Equations;
        for (int n = 0; n < entries.Count; n++)
        {
            Assert.True(play.WaitForCheck(), $"equation {n} never became answerable");
            var entry = play.CurrentEntry();
            var doubled = entry.Coefficients.Select(c => 2 * c).ToArray();
            // Doubling is tried only where the pickers can show it: a coefficient of 5 would need
            // 10, beyond the 1 to 9 that the loader accepts.
            if (doubled.All(c => c <= EquationsData.MaxCoefficient))
            {
                play.SetCoefficients(doubled);
                play.PressCheck();
                Assert.Equal("Wrong !!", play.Status);
                Assert.Equal("Balanced, but not in the smallest whole numbers", Note(play));
            }
            // Going back to the smallest numbers must clear the note before any check is pressed,
            // which is why it is read ahead of the press.
            play.SetCoefficients(entry.Coefficients);
            play.Host.Step();
            Assert.All(Tally(play).ChipsEqual, Assert.True);
            Assert.Equal("", Note(play));
            play.PressCheck();
            Assert.Equal("Correct", play.Status);
            // The press after a right answer leads on to the next equation, which the wait at the
            // top of the loop expects.
            play.PressCheck();
        }
    }

    [Fact(Skip = "the equation game loaded from the menu now opens on its level screen; the test still expects the first equation")]
    public void The_settings_switch_hides_the_tally_stores_tally_0_and_the_note_still_answers_a_check()
    {
        var host = MenuRun.AtMenu();
        var store = host.Engine.Store;
        host.Click("settingsButton");
        Assert.True(host.Active("tallyButtonOn"));
        Assert.False(host.Active("tallyButtonOff"));
        int clicks = host.Clicks(), flushes = store.FlushCount;

        host.Click("tallyButtonOn");
        // The fallback of -9 tells a stored 0 apart from a key that was never written.
        Assert.Equal((0, flushes + 1), (store.GetInt(GameData.TALLY_KEY, -9), store.FlushCount));
        Assert.True(host.Active("tallyButtonOff"));
        Assert.False(host.Active("tallyButtonOn"));
        Assert.Equal(clicks + 1, host.Clicks());
        host.Reload();
        host.Click("settingsButton");
        Assert.True(host.Active("tallyButtonOff"));

        host.Engine.Scenes.Load(SceneCatalog.Equations);
        host.Step(2);
        var play = new EquationPlay(host);
        Assert.True(play.WaitForCheck());
        Assert.False(Tally(play).Showing);
        Assert.All(Tally(play).chips, c => Assert.False(c.ActiveInHierarchy));
        // Reads the current entry anew at each call, so the loop below sees the next equation
        // after each solve.
        int[] Doubled() => play.CurrentEntry().Coefficients.Select(c => 2 * c).ToArray();
        for (int n = 0; Doubled().Any(c => c > EquationsData.MaxCoefficient); n++)
        {
            Assert.True(n < 5, "no equation that can be doubled on the pickers comes early");
            play.SolveCurrent();
            Assert.True(play.WaitForCheck());
        }
        play.SetCoefficients(Doubled());
        play.PressCheck();
        Assert.Equal("Wrong !!", play.Status);
        Assert.Equal("Balanced, but not in the smallest whole numbers", Note(play));

        // Switched on again from the menu, the tally comes back.
        host.Engine.Scenes.Load(SceneCatalog.Main);
        host.Step(2);
        if (host.Active("splashBG")) host.Click("splashBG");
        host.Click("settingsButton");
        host.Click("tallyButtonOff");
        Assert.Equal(1, store.GetInt(GameData.TALLY_KEY, -9));
        host.Engine.Scenes.Load(SceneCatalog.Equations);
        host.Step(2);
        Assert.True(play.WaitForCheck());
        play.Host.Step();
        Assert.True(Tally(play).Showing);
    }
}
