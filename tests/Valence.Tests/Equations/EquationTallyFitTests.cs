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
        play.Host.Canvas = new FontCanvas();
        var chip = play.Host.Find("tallyText0").GetComponent<Label>()!;
        foreach (var text in widest)
        {
            chip.Text = text;
            play.Host.Step();
            Assert.Equal(text, chip.Text);
            Assert.True(chip.DrawnLines.Count == 1, $"\"{text}\" in {chip.DrawnLines.Count} lines");
            Assert.True(chip.FitScale >= 0.75f, $"\"{text}\" shrunk to {chip.FitScale:0.00}");
        }
    }
}
