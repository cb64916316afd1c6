/*
 * Checks, once per language code, that the catch game's texts fit the labels that show them. A
 * host brought to the menu in that language starts a game, and its scene supplies the labels and
 * the compound names. A single probe label then takes on each real label's measurements, draws
 * each candidate text, and is asked how many lines it used and how far it shrank.
 */
using Valence.CatchGame;
using Valence.Chemistry;
using Valence.Host;
using Valence.Services;
using Valence.Tests.Host;

namespace Valence.Tests.CatchGame;

public class CatchTextFitTests
{
    public static TheoryData<string> Languages => new(global::Valence.Chemistry.Languages.Codes);

    /// <summary>
    /// Every text the catch game can put in each of its labels, drawn at that label's size in its box with the
    /// shipped font: one line, shrunk by no more than a quarter.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_catch_game_text_fits_its_label_on_one_line_at_a_readable_size(string lang)
    {
        var host = MenuRun.AtMenu(s => s.SetString("lang", lang));
        host.Click("playButton");
        host.Seconds(0.5f);
        var names = host.Engine.FindComponent<CompoundsData>()!.compoundNameArray;
        Assert.NotEmpty(names);
        string W(string key) => LangData.GetWord(key);
        // The first row tries each entry of compoundNameArray, so a newly added compound is
        // covered by itself; the other rows rely on sample numbers and formulas written here.
        var cases = new (string Label, IEnumerable<string> Texts)[]
        {
            ("makeCompoundTxt", names.Select(n => W("game_maketext") + " 5 " + n).Append(W("game_completetext"))),
            ("numCompoundTxt", [W("game_goodjobtext"), "19 " + W("game_molesmade"), "0/5"]),
            ("gameTimerText", [W("game_time") + ":155s"]),
            ("gameOverText", [W("game_eqngameover")]),
            ("completeBannerText", [W("game_youareawesome").Trim()]),
            ("restartButtonText", [W("game_restarttext")]),
            ("gameOverReasonText", [W("game_eqntimeup"),
                string.Format(GameTexts.Get("catch_notin"), "Cu", "Na₂CO₃"), string.Format(GameTexts.Get("catch_toomany"), "Na", "Na₂CO₃", 2),
                string.Format(GameTexts.Get("catch_notin"), "Mg", "H₃PO₄"), string.Format(GameTexts.Get("catch_toomany"), "O", "H₃PO₄", 4)]),
            ("flaskTallyText", ["H 0/3   P 0/1   O 0/4", "Na 0/2   C 0/1   O 0/3"]),
        };
        var canvas = new FontCanvas();
        var probe = host.Engine.Create("probe").Add(new Label());
        foreach (var (name, texts) in cases)
        {
            var label = host.Find(name).GetComponent<Label>()!;
            // Size, box and boldness are what the probe copies, so no other setting of the real
            // label plays a part in the result.
            probe.FontSize = label.FontSize;
            probe.BoxSize = label.BoxSize;
            probe.Bold = label.Bold;
            foreach (var text in texts)
            {
                probe.Text = text;
                // Drawing comes before the checks, since both of them read what the last drawing
                // produced.
                probe.Draw(canvas);
                Assert.True(probe.DrawnLines.Count == 1, $"{name} \"{text}\" in {probe.DrawnLines.Count} lines");
                Assert.True(probe.FitScale >= 0.75f, $"{name} \"{text}\" shrunk to {probe.FitScale:0.00}");
            }
        }
    }
}
