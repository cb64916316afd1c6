/*
 * Plays small molecules through `CovalentPlay`: bonds are drawn as drags between atom numbers, the
 * check button is pressed, and the dialog, clock, sounds and log are read back. Lines between the
 * same two atoms gather in one group, and the check matches groups to the molecule's rules by
 * elements and then by line count. The log shows how far a check got, which the dialog alone can't
 * tell, so its exact wording is part of what these tests rely on. Drawing order matters, since
 * groups are tried in the order they were begun.
 */
using Valence.Content;
using Valence.Covalent;
using Valence.Host;

namespace Valence.Tests.Covalent;

/// <summary>The check button against water's rules (two O-H single bonds), and what it does to the clock and the button.</summary>
public class CovalentCheckTests
{
    // Water: atom 0 is O, atoms 1 and 2 are H.
    public static TheoryData<string, (int, int)[], string, string, float> Checks => new()
    {
        { "two singles, drawn from the hydrogens", [(1, 0), (2, 0)], "Correct", "+ 3 s", +3 },
        { "two singles, drawn from the oxygen", [(0, 1), (0, 2)], "Correct", "+ 3 s", +3 },
        { "a double bond on one pair", [(0, 1), (1, 0), (0, 2)], "Bonds Mismatch !", "-5 s", -5 },
        { "one bond missing", [(0, 1)], "Bonds Mismatch !", "-5 s", -5 },
        { "a surplus H-H group", [(0, 1), (0, 2), (1, 2)], "Bonds Mismatch !", "-5 s", -5 },
        { "nothing drawn", [], "No Bonds !!", "", 0 },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void The_check_compares_the_drawn_groups_with_the_rules(string why, (int, int)[] drags, string main, string sub, float change)
    {
        using var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.Water));
        foreach (var (a, b) in drags)
        {
            // The direction of a drag makes no difference: (0, 1) followed by (1, 0) puts two
            // lines in one group, a double bond.
            play.Bond(a, b);
        }
        float before = play.Game.GameTimer;
        play.Click("checkButton"); // a press frame and a release frame, each taking a frame off the clock

        Assert.True(main == play.DialogMain, why);
        Assert.Equal(sub, play.DialogSub.Text);
        // a main text with no time line under it sits in the middle of the dialog
        float mainY = play.Host.Find("txtMain").Position.Y, dialogY = play.Dialog.Position.Y, subY = play.DialogSub.GameObject.Position.Y;
        Assert.True(sub.Length == 0 ? Math.Abs(mainY - dialogY) < 0.01f : mainY > subY + 0.5f, why);
        var subColour = play.DialogSub.Color;
        // An empty drawing changes no time, yet it shares the error colour and the error sound
        // with a real mismatch.
        Assert.Equal(change > 0 ? play.Dialog.GetComponent<GameDialogScript>()!.correctColor : play.Dialog.GetComponent<GameDialogScript>()!.errorColor, subColour);
        // For a correct answer the clock ends at its old value, less two frames, plus 3; with
        // nothing drawn just the two frames are gone.
        Assert.Equal(before - 2 * play.Host.FrameTime + change, play.Game.GameTimer, 3);
        Assert.Equal(change > 0, play.Game.IsWaitingForNextClick);
        Assert.Equal(change > 0 ? "Next >" : "Check ?", play.CheckText);
        // Picks out the surplus row. The double-bond row has three drags as well, but they form
        // two groups, no more than water's two rules.
        Assert.Equal(drags.Length == 3 && drags[2] == (1, 2), play.Log.Contains("Too much Bonds"));
        Assert.Equal(change > 0 ? "SFX_COMPOUNDMADE" : "SFX_ERROR", play.Sounds[^1]);
        // The match count is logged once rules are compared with groups, which an empty drawing or
        // a surplus group prevents. A missing bond still gets that far.
        Assert.Equal(drags.Length > 0 && !play.Log.Contains("Too much Bonds"), play.Log.Lines.Any(l => l.StartsWith("numMatchesFound = ")));
    }

    [Fact]
    public void A_group_whose_elements_fit_a_rule_but_whose_count_does_not_is_passed_over_for_a_later_one()
    {
        // Formic acid: its first rule is C=O, its second C-O. The single C-O is drawn first, so the C=O rule meets it
        // first, passes over it and takes the double bond drawn after; the C-O rule then takes the single one.
        using var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.FormicAcid));
        play.Bond(0, 2);                  // C-O, group 0
        play.Bond(0, 1); play.Bond(1, 0); // C=O, group 1
        play.Bond(0, 3);                  // C-H
        play.Bond(2, 4);                  // O-H
        play.Click("checkButton");

        Assert.Equal("Correct", play.DialogMain);
        // Drops what was logged while drawing, so the positions below count from the start of the
        // check.
        var check = play.Log.Lines.SkipWhile(l => l != "Check for bonds").ToList();
        int firstRule = check.IndexOf("Bond Count Match");
        // The trace ends at the first full match: group 0 fits by elements but has one line, then
        // group 1 fits by both. `l[..12]` keeps "Linegroup 0-" and cuts the rest, so group numbers
        // must stay at one digit here.
        Assert.Equal(["Linegroup 0-", "Molecule Match", "Linegroup 1-", "Molecule Match", "Bond Count Match"],
            check.Take(firstRule + 1).Where(l => l.StartsWith("Linegroup") || l.Contains("Match") && !l.StartsWith("Check"))
                .Select(l => l.StartsWith("Linegroup") ? l[..12] : l));
        Assert.Contains("numMatchesFound = 4", play.Log.Lines);
    }

    [Fact]
    public void Each_rule_takes_one_group_so_two_single_C_O_bonds_do_not_pass_for_a_single_and_a_double()
    {
        // Four groups meet four rules, so the surplus test lets them through. The C=O rule finds
        // two C-O groups of one line each and takes neither; the C-O, C-H and O-H rules make the 3
        // matches.
        using var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.FormicAcid));
        play.Bond(0, 1);
        play.Bond(0, 2);
        play.Bond(0, 3);
        play.Bond(2, 4);
        play.Click("checkButton");

        Assert.Equal("Bonds Mismatch !", play.DialogMain);
        Assert.Contains("numMatchesFound = 3", play.Log.Lines);
    }

    [Fact]
    public void Wrong_counts_on_fitting_elements_are_a_mismatch_and_the_time_values_follow_the_settings()
    {
        using var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.Nitrogen), author: g =>
        {
            g.timePenalty = 2.5f;
            g.extraTimeAdded = 10;
        });
        // The elements fit and the count, 2 against 3, does not, hence "Molecule Match" in the log
        // without "Bond Count Match".
        play.Bond(0, 1); play.Bond(1, 0); // a double bond where a triple one belongs
        play.Click("checkButton");
        Assert.Equal("Bonds Mismatch !", play.DialogMain);
        Assert.Equal("-2.5 s", play.DialogSub.Text);
        Assert.Contains("Molecule Match", play.Log.Lines);
        Assert.DoesNotContain("Bond Count Match", play.Log.Lines);
        Assert.Contains("numMatchesFound = 0", play.Log.Lines);

        // A failed check leaves the drawing in place, so one more line completes the triple bond.
        play.Bond(0, 1);
        play.PressCheck();
        Assert.Equal("Correct", play.DialogMain);
        Assert.Equal("+ 10 s", play.DialogSub.Text);
    }

    [Fact]
    public void The_check_button_ignores_presses_while_the_result_is_shown_and_next_moves_on_with_the_bonds_cleared()
    {
        using var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.Water, CovalentPlay.Nitrogen));
        int first = play.Game.CurrentMolecule;
        Assert.Equal(1, first); // two molecules always come as 1, 0
        // Molecule 1 is nitrogen, so three drags over the same pair, in either direction, are its
        // whole answer.
        play.Bond(0, 1); play.Bond(1, 0); play.Bond(0, 1);
        play.Click("checkButton");
        Assert.Equal("Next >", play.CheckText);

        play.Click("checkButton"); // within the dialog's 2 s: nothing
        Assert.Equal(first, play.Game.CurrentMolecule);
        Assert.True(play.Game.IsWaitingForNextClick);

        // Gets through where the plain click just before was ignored, and acts as "Next >" rather
        // than as another check.
        play.PressCheck();
        Assert.NotEqual(first, play.Game.CurrentMolecule);
        Assert.Equal("Check ?", play.CheckText);
        Assert.Equal(0, play.LineCount);
        Assert.Empty(play.Groups);
        // Container children share the molecules' numbering, and the finished one is switched off,
        // not removed, so the indices stay valid.
        Assert.False(play.Host.Find("moleculesContainer").Children[first].ActiveSelf);
        Assert.True(play.Host.Find("moleculesContainer").Children[play.Game.CurrentMolecule].ActiveSelf);
    }

    [Fact]
    public void Clearing_removes_every_line_and_group_and_the_next_check_finds_no_bonds()
    {
        using var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.Chain));
        // The second and third drags join the same atoms, so four lines make three groups.
        play.Bond(0, 1); play.Bond(1, 2); play.Bond(2, 1); play.Bond(2, 3);
        Assert.Equal(3, play.Groups.Count);
        int objects = play.Host.Engine.ObjectCount;

        play.Click("clearButton");
        Assert.Equal("SFX_CLICK", play.Sounds[^1]);
        Assert.Contains("ClearBonds", play.Log.Lines);
        Assert.Empty(play.Groups);
        Assert.Equal(0, play.LineCount);
        Assert.Equal(objects - 7, play.Host.Engine.ObjectCount); // three groups and four lines

        float before = play.Game.GameTimer;
        play.Click("checkButton");
        Assert.Equal("No Bonds !!", play.DialogMain);
        // Checking an emptied drawing costs no penalty, just the two frames of the click.
        Assert.Equal(before - 2 * play.Host.FrameTime, play.Game.GameTimer, 3);
    }
}
