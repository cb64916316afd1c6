/*
 * Checks what the covalent scene's panels show: the result dialog's timing, the electron
 * configuration text and the contents of the reference panel. The dialog tests call
 * GameDialogScript directly and step the host to just before or just after a closing is due,
 * reading the dialog's horizontal scale, where 0 means closed and 1 fully open. The configuration
 * test runs ElectronConfigScript alone on a small host, and the reference panel test opens the
 * panel in a game with the shipped molecules. The last test needs no scene: it loads a faulty
 * molecules file and reads the error.
 */
using Valence.Chemistry;
using Valence.Content;
using Valence.Covalent;
using Valence.Host;

namespace Valence.Tests.Covalent;

/// <summary>The result dialog, the electron configuration lines and the reference panel.</summary>
public class CovalentPanelTests
{
    /// <summary>
    /// Returns the play along with the dialog because the caller has to dispose it; each test does
    /// so with its own using declaration.
    /// </summary>
    private static (CovalentPlay Play, GameDialogScript Dialog) Dialog()
    {
        var play = new CovalentPlay(CovalentPlay.Molecules(CovalentPlay.Water));
        return (play, play.Dialog.GetComponent<GameDialogScript>()!);
    }

    [Fact]
    public void The_dialog_opens_with_a_springy_widening_and_keeps_the_check_button_idle_until_it_closes()
    {
        var (play, dialog) = Dialog();
        using var _ = play;
        Assert.Equal(0, play.Dialog.LocalScale.X); // a fresh scene shows no dialog
        Assert.Equal(1, play.Dialog.LocalScale.Y);

        dialog.ShowDialog("Correct", "+ 3 s", true, 2);
        Assert.False(play.CheckButton.Interactable);
        Assert.Equal(("Correct", "+ 3 s"), (play.DialogMain, play.DialogSub.Text));
        Assert.Equal(dialog.correctColor, play.DialogSub.Color);
        float widest = 0;
        // At 60 frames a second, 39 frames are 0.65 s, the length of the widening. The peak is
        // collected along the way because the overshoot is gone again by the last frame.
        for (int f = 0; f < 39; f++)
        {
            play.Host.Step();
            widest = Math.Max(widest, play.Dialog.LocalScale.X);
        }
        Assert.True(widest > 1.02f, $"back-out easing overshoots, widest {widest}");
        Assert.Equal(1, play.Dialog.LocalScale.X, 3); // full size after 0.65 s

        // The closing is due 2 s after ShowDialog: 0.65 + 1.3 = 1.95 s is just before it, and
        // another 0.1 s is just past it.
        play.Host.Seconds(1.3f);
        Assert.False(play.CheckButton.Interactable);
        play.Host.Seconds(0.1f);
        Assert.True(play.CheckButton.Interactable);
        Assert.Equal(0, play.Dialog.LocalScale.X); // gone at once, no closing animation
    }

    [Fact]
    public void An_empty_sub_text_without_added_time_is_red_and_a_time_up_dialog_stays_while_the_button_works()
    {
        var (play, dialog) = Dialog();
        using var _ = play;
        // The colour follows the flag and not the text, so an empty sub text still gets the error
        // colour.
        dialog.ShowDialog("No Bonds !!", "", false, 2);
        Assert.Equal(dialog.errorColor, play.DialogSub.Color);
        Assert.Equal("", play.DialogSub.Text);
        play.Host.Seconds(2.05f);
        Assert.Equal(0, play.Dialog.LocalScale.X);

        dialog.ShowDialog("Time's Up!", "", false, 200);
        // ShowDialog disables the button until the dialog closes, here for 200 s, so
        // EnableCheckBtn has to come after it. After 100 s the dialog must still be fully open.
        dialog.EnableCheckBtn();
        Assert.True(play.CheckButton.Interactable);
        play.Host.Seconds(100);
        Assert.Equal(1, play.Dialog.LocalScale.X, 3);
        Assert.Equal("Time's Up!", play.DialogMain);
    }

    [Fact]
    public void A_later_dialog_does_not_put_off_the_closing_an_earlier_one_scheduled()
    {
        var (play, dialog) = Dialog();
        using var _ = play;
        dialog.ShowDialog("No Bonds !!", "", false, 2);
        play.Host.Seconds(1);
        dialog.ShowDialog("Bonds Mismatch !", "-5 s", false, 2);
        // The first closing is due at 2 s and the second at 3 s. At 2.05 s the dialog has already
        // closed, so the second text was visible for only about 1 s.
        play.Host.Seconds(1.05f);
        Assert.Equal(0, play.Dialog.LocalScale.X);
        Assert.True(play.CheckButton.Interactable);
        Assert.Equal("Bonds Mismatch !", play.DialogMain);
        // At 3.05 s the second closing has come due as well, and it must leave the closed dialog
        // and the working button as they are.
        play.Host.Seconds(1);
        Assert.Equal(0, play.Dialog.LocalScale.X);
        Assert.True(play.CheckButton.Interactable);
    }

    [Fact]
    public void A_closing_due_before_the_widening_ends_leaves_the_dialog_closed()
    {
        var (play, dialog) = Dialog();
        using var _ = play;
        // The closing comes at 0.3 s, in the middle of the 0.65 s widening. If the animation went
        // on afterwards, it would open the dialog again.
        dialog.ShowDialog("Correct", "+ 3 s", true, 0.3f);
        play.Host.Seconds(1);
        Assert.Equal(0, play.Dialog.LocalScale.X);
    }

    /// <summary>
    /// Counts are matched to orbitals by position: 1s, 2s, 2p, 3s, 3p, 4s, 3d, 4p. An empty entry
    /// still writes its orbital, so "2,,6" gives a bare 2s and "" a bare 1s. Entries are not
    /// trimmed: in "2, 6" the space stays in front of the raised 6. Each digit is raised
    /// separately, so 10 becomes ¹⁰.
    /// </summary>
    [Theory]
    [InlineData("1", "H : 1s¹")]
    [InlineData("2,2,4", "H : 1s² 2s² 2p⁴")]
    [InlineData("2,,6", "H : 1s² 2s 2p⁶")]
    [InlineData("2, 6", "H : 1s² 2s ⁶")]
    [InlineData("", "H : 1s")]
    [InlineData("2,2,6,2,6,1,10", "H : 1s² 2s² 2p⁶ 3s² 3p⁶ 4s¹ 3d¹⁰")]
    [InlineData("2,2,6,2,6,2,10,1", "H : 1s² 2s² 2p⁶ 3s² 3p⁶ 4s² 3d¹⁰ 4p¹")]
    public void A_configuration_line_writes_each_orbital_in_lower_case_with_its_count_raised(string values, string expected)
    {
        var host = Tests.Host.TestHosts.With(e =>
        {
            var label = e.Create("line").AddComponent<Label>();
            // The three arrays run in parallel: entry 0 of each supplies the label, the element's
            // symbol and its counts.
            e.Create("panel").Add(new ElectronConfigScript { configTexts = [label], elements = ["H"], configValues = [values] });
        });
        host.Step();
        Assert.Equal(expected, host.Find("line").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_reference_panel_lists_the_configurations_and_usual_bonds_of_the_molecules_elements()
    {
        using var play = new CovalentPlay();
        var used = TestContent.Shipped.Molecules.SelectMany(m => m.Atoms).Select(a => a.Symbol).Distinct().ToList();
        play.Click("refPanelButton");

        var panel = play.Host.Find("referencePanel");
        var lines = panel.GetComponentsInChildren<Label>().Where(l => l.GameObject.Name.StartsWith("config_")).ToList();
        // Both sides are sorted because this compares only which elements are listed, one line for
        // each; the order on the panel is checked further down.
        Assert.Equal(used.Order(), lines.Select(l => l.GameObject.Name["config_".Length..]).Order());
        Assert.Equal("O : 1s² 2s² 2p⁴", play.Host.Find("config_O").GetComponent<Label>()!.PlainText);
        Assert.Equal("Cl : 1s² 2s² 2p⁶ 3s² 3p⁵", play.Host.Find("config_Cl").GetComponent<Label>()!.PlainText);
        // Lines run by atomic number, H first.
        Assert.Equal("config_H", lines[0].GameObject.Name);
        foreach (var (symbol, bonds) in new[] { ("H", "1"), ("C", "4"), ("N", "3"), ("O", "2"), ("Cl", "1") })
        {
            Assert.Equal(bonds, play.Host.Find("bondCount_" + symbol).GetComponent<Label>()!.Text);
        }

        // The model's place holds the turning model, and the caption names the molecule being played.
        var modelView = panel.FindDeep(CovalentScene.ModelViewName)!;
        Assert.NotNull(modelView.GetComponent<Valence.Effects.Model3DView>());
        var current = TestContent.Shipped.Molecules[play.Game.CurrentMolecule];
        Assert.Contains(current.DisplayFormula, play.Host.Find("modelFormula").GetComponent<Label>()!.Text);

        // The release is not handled while the panel is open, so even a full drag from atom to
        // atom leaves no group.
        play.Bond(0, 1); // beneath the panel: no line yet
        Assert.Empty(play.Groups);
        Assert.Equal(0, play.Log.ErrorCount);
    }

    [Fact]
    public void A_broken_molecules_file_is_refused_in_one_line_before_any_scene_is_built()
    {
        // A folder name of its own keeps test runs from meeting each other's files, and the
        // finally block removes it even when an assertion fails.
        string dir = Path.Combine(Path.GetTempPath(), "valence-molecules-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, MoleculesFile.FileName);
        // The bond points to atom 2, but two atoms have only the ids 0 and 1. The message has to
        // name the file, the formula and the field, so that the entry can be found.
        File.WriteAllText(path, """
            { "molecules": [ { "formula": "H2", "names": { "ENG": "Hydrogen" },
              "atoms": [ { "element": "H", "x": -1, "y": 0 }, { "element": "H", "x": 1, "y": 0 } ],
              "bonds": [ { "from": 0, "to": 2, "order": 1 } ] } ] }
            """);
        try
        {
            var error = Assert.Throws<ContentException>(() => GameContentFiles.Load(GameContentFiles.ShippedDir, dir)).Message;
            Assert.Contains(path, error);
            Assert.Contains("H2", error);
            Assert.Contains("to", error);
            Assert.DoesNotContain('\n', error);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
