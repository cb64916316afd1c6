using Valence.Chemistry;
using Valence.Host;
using Valence.Services;
using Valence.Tests.Host;

namespace Valence.Tests.Equations;

/// <summary>The tally's texts drawn with the shipped font: each on one line at a readable size.</summary>
public class EquationTallyFitTests
{
    public static TheoryData<string> Languages => new(global::Valence.Chemistry.Languages.Codes);

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_line_under_the_tally_fits_on_one_line_in_every_language(string lang)
    {
        var play = EquationPlay.Start(lang: lang);
        play.Host.Canvas = new FontCanvas();
        var note = play.Host.Find("tallyNote").GetComponent<Label>()!;
        note.Text = GameTexts.Get("eqn_notsmallest", lang);
        play.Host.Step();
        Assert.Equal(GameTexts.Get("eqn_notsmallest", lang), note.Text);
        Assert.True(note.DrawnLines.Count == 1, $"\"{note.Text}\" in {note.DrawnLines.Count} lines");
        Assert.True(note.FontSize * note.FitScale >= 20, $"\"{note.Text}\" drawn at {note.FontSize * note.FitScale:0.#} px");
    }

    [Fact]
    public void The_widest_chip_any_shipped_equation_can_show_fits_its_chip()
    {
        // Every picker at its largest: the most atoms an element can reach on either side.
        var widest = TestContent.Shipped.Equations
            .SelectMany(en => Enumerable.Range(0, en.CompoundCount).SelectMany(i => en.Compound(i).Atoms)
                .GroupBy(a => a.Key)
                .Select(g => $"{g.Key} {g.Sum(a => a.Value) * EquationsData.MaxCoefficient} | {g.Sum(a => a.Value) * EquationsData.MaxCoefficient} ✓"))
            .OrderByDescending(t => t.Length).Take(5).ToList();
        var play = EquationPlay.Start();
        Assert.True(play.WaitForCheck()); // the chips show while an equation waits for its coefficients
        var chip = play.Host.Find("tallyText0").GetComponent<Label>()!;
        // The tally writes its chips every change, so the texts are measured on a probe of the chip's label.
        var probe = play.Engine.Create("probe").Add(new Label { FontSize = chip.FontSize, BoxSize = chip.BoxSize, Bold = chip.Bold });
        var canvas = new FontCanvas();
        foreach (var text in widest)
        {
            probe.Text = text;
            probe.Draw(canvas);
            Assert.True(probe.DrawnLines.Count == 1, $"\"{text}\" in {probe.DrawnLines.Count} lines");
            Assert.True(probe.FitScale >= 0.75f, $"\"{text}\" shrunk to {probe.FitScale:0.00}");
        }
    }
}
