/*
 * Measures, for each language code, whether the compound names of a play fit the first target
 * card. One play is built with a font canvas, then each name in turn is put in the same label,
 * stepped, and judged by the line count and scaled font size that result.
 */
using Valence.CatchGame;
using Valence.Chemistry;
using Valence.Host;
using Valence.Services;
using Valence.Tests.Host;

namespace Valence.Tests.MoleculeMaker;

public class MoleculeMakerTextFitTests
{
    public static TheoryData<string> Languages => new(global::Valence.Chemistry.Languages.Codes);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_compound_name_fits_a_target_card_on_one_line_clear_of_its_edges(string lang)
    {
        var play = new MoleculeMakerPlay(1, lang);
        play.Host.Canvas = new FontCanvas();
        var names = play.Engine.FindComponent<CompoundsData>()!.compoundNameArray;
        Assert.NotEmpty(names);
        var label = play.Host.Find("targetLabel0").GetComponent<Label>()!;
        var card = play.Host.Find("target0").GetComponent<Image>()!.Picture!;
        // the text's box keeps a margin inside the card all round
        Assert.True(card.Size.X - label.BoxSize.X >= 0.2f && card.Size.Y - label.BoxSize.Y >= 0.2f);
        foreach (var name in names)
        {
            // DrawnLines and FitScale are read after the step, so that they describe this name and
            // not the one before.
            label.Text = name;
            play.Host.Step();
            Assert.True(label.DrawnLines.Count == 1, $"\"{name}\" in {label.DrawnLines.Count} lines");
            Assert.True(label.FontSize * label.FitScale >= 20, $"\"{name}\" drawn at {label.FontSize * label.FitScale:0.#} px");
        }
    }
}
