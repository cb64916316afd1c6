/*
 * Plays the covalent scene with a font-backed canvas and checks how its labels come out: their
 * drawn size, line breaks and distance from other boxes. Start builds the play for one language
 * and steps a frame, and the tests then read each Label's FontSize, FitScale and DrawnLines. Two
 * of the tests run once per language code; the margin test runs in English alone. Text set during
 * a test needs further frames before it is measured, so each change is followed by a step.
 */
using System.Numerics;
using Valence.Chemistry;
using Valence.Content;
using Valence.Covalent;
using Valence.Host;
using Valence.Services;

namespace Valence.Tests.Covalent;

/// <summary>The covalent game's texts in every language, measured with the game's own font.</summary>
public class CovalentTextFitTests
{
    /// <summary>
    /// The type is written in full because inside this class the plain name Languages means this
    /// property.
    /// </summary>
    public static TheoryData<string> Languages => new(global::Valence.Chemistry.Languages.Codes);

    private static CovalentPlay Start(string lang)
    {
        var play = new CovalentPlay(lang: lang);
        // The canvas is swapped after the scene exists, so one frame has to run before the labels'
        // measurements reflect it.
        play.Host.Canvas = new Valence.Tests.Host.FontCanvas();
        play.Host.Step();
        return play;
    }

    /// <summary>
    /// The size on screen is the nominal font size times the shrink factor, so a 40 px label fitted
    /// at 0.5 counts as 20 px.
    /// </summary>
    private static float Drawn(Label label) => label.FontSize * label.FitScale;

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_check_button_and_every_dialog_text_stay_large_and_unbroken(string lang)
    {
        using var play = Start(lang);
        // Guards the measurements below: they mean something only when the metrics come from the
        // font file.
        Assert.True(FontMetrics.Bold.FromFile);
        var check = play.Host.Find("checkButtonText").GetComponent<Label>()!;
        Assert.Single(check.DrawnLines);
        Assert.True(Drawn(check) >= 22, $"\"{check.Text}\" drawn at {Drawn(check):0.#} px");

        var dialog = play.Dialog.GetComponent<GameDialogScript>()!;
        var main = play.Host.Find("txtMain").GetComponent<Label>()!;
        foreach (var key in new[] { "game_bondsmismatch", "game_nobonds", "game_eqnstatcorrect", "game_eqntimeup" })
        {
            dialog.ShowDialog(LangData.GetWord(key), "-5 s", false, 3f);
            play.Host.Seconds(0.4f);
            Assert.True(Drawn(main) >= 36, $"{key} \"{main.Text}\" drawn at {Drawn(main):0.#} px");
            Assert.True(main.DrawnLines.Count <= 2, $"{key} in {main.DrawnLines.Count} lines");
            Assert.True(Drawn(play.DialogSub) >= 36);
        }
        // the two texts do not overlap: the main text's box ends above the time line's box
        var sub = play.DialogSub;
        // Y grows upwards and a position is the box's centre, so half the height is taken off the
        // main text and added to the time line.
        Assert.True(main.GameObject.Position.Y - main.BoxSize.Y / 2 >= sub.GameObject.Position.Y + sub.BoxSize.Y / 2);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_reference_caption_names_each_molecule_with_its_formula_on_a_line_of_its_own(string lang)
    {
        using var play = Start(lang);
        play.Click("refPanelButton");
        var caption = play.Host.Find("modelFormula").GetComponent<Label>()!;
        var texts = play.Host.Engine.FindComponent<CurrentMoleculeText>()!.texts;
        // Captions and molecules are paired by index in the loop, so the counts must agree first.
        Assert.Equal(TestContent.Shipped.Molecules.Count, texts.Length);
        for (int i = 0; i < texts.Length; i++)
        {
            var molecule = TestContent.Shipped.Molecules[i];
            caption.Text = texts[i];
            play.Host.Step();
            Assert.Equal(molecule.DisplayFormula, caption.DrawnLines[^1]);
            // A long name may wrap; joining its lines with spaces must give the name back, so a
            // break inside a word fails here.
            Assert.Equal(molecule.NameIn(lang), string.Join(" ", caption.DrawnLines.SkipLast(1)));
            Assert.True(Drawn(caption) >= 22, $"\"{molecule.NameIn(lang)}\" drawn at {Drawn(caption):0.#} px");
        }
    }

    [Fact]
    public void The_configuration_lines_keep_a_margin_inside_the_reference_panel()
    {
        using var play = Start("ENG");
        play.Click("refPanelButton");
        float panelLeft = CovalentScene.RefPanelCentre.X - CovalentScene.RefPanelSize.X / 2;
        var lines = play.Host.Find("referencePanel").GetComponentsInChildren<Label>().Where(l => l.GameObject.Name.StartsWith("config_")).ToList();
        // Without this, a renamed prefix would leave the loop empty and the test would pass
        // unchecked.
        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            // The margin is measured from the label's box, not from its first glyph.
            float left = line.GameObject.Position.X - line.BoxSize.X / 2;
            Assert.True(left - panelLeft >= 0.4f, $"{line.GameObject.Name} starts {left - panelLeft:0.##} from the panel's edge");
        }
    }
}
