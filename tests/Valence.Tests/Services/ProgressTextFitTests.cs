/*
 * Measures translated texts against the labels that built scenes really use, once per language
 * code. The theory starts each scene headlessly, fetches its texts and hands them to AssertFits,
 * which draws them one by one on a throwaway probe label shaped like the real one. The language
 * sits in the static GameData.currentLang, so it is set before any text is fetched and put back to
 * ENG in a finally block. The level screens and the summary card share one host; the reset button
 * and collection line are measured on a second one, at the menu.
 */
using System.Numerics;
using Valence.Content;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Services;
using Valence.Tests.CatchGame;
using Valence.Tests.Host;

namespace Valence.Tests.Services;

/// <summary>
/// The level screens, the summary card, "Reset progress" and the collection line, in every language with the shipped
/// font: each text on one line of its label, shrunk by no more than a quarter.
/// </summary>
public class ProgressTextFitTests
{
    public static TheoryData<string> Languages => new(global::Valence.Chemistry.Languages.Codes);

    private static void AssertFits(HeadlessHost host, string name, IEnumerable<string> texts)
    {
        var label = host.Find(name).GetComponent<Label>()!;
        // Only size, box and weight are copied, so the scene's own label keeps its text while the
        // probe is redrawn.
        var probe = host.Engine.Create("probe").Add(new Label { FontSize = label.FontSize, BoxSize = label.BoxSize, Bold = label.Bold });
        var canvas = new FontCanvas();
        foreach (var text in texts)
        {
            probe.Text = text;
            // The line count and scale read below describe this drawing, so each text must be
            // drawn before it is checked.
            probe.Draw(canvas);
            Assert.True(probe.DrawnLines.Count == 1, $"{name} \"{text}\" in {probe.DrawnLines.Count} lines");
            Assert.True(probe.FitScale >= 0.75f, $"{name} \"{text}\" shrunk to {probe.FitScale:0.00}");
        }
        host.Engine.Destroy(probe.GameObject);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_level_summary_and_reset_text_fits_its_label(string lang)
    {
        var host = new HeadlessHost(TestContent.Configure);
        GameData.currentLang = lang;
        try
        {
            foreach (var (scene, keys) in new[] { (SceneCatalog.Covalent, "cov"), (SceneCatalog.Equations, "eqn") })
            {
                // The chosen level is static and would carry over from another test; with none
                // chosen the scene opens on its level screen, where these labels are.
                LevelChoice.Clear();
                host.Start(scene);
                host.Step();
                AssertFits(host, "levelChooseText", [GameTexts.Get("level_choose")]);
                for (int level = 1; level <= 3; level++)
                {
                    AssertFits(host, "levelName" + level, [LevelScreen.LevelName(level)]);
                    AssertFits(host, "levelText" + level, [GameTexts.Get($"level_{keys}{level}")]);
                    AssertFits(host, "levelBest" + level, [string.Format(GameTexts.Get("summary_best"), 99)]);
                }
            }

            // Wide numbers make long lines, and the final true marks a record, without which the
            // card has no "summaryRecord" label to measure.
            var result = new ScoreResult(99, 999, 99, 999, true);
            var setup = new SummaryCard.Setup(() => SummaryCard.TitleOf("menu_covalentbonds", LevelScreen.LevelName(3)), "summary_checks", "summary_timeleft",
                null, Vector3.Zero, () => { });
            SummaryCard.Build(host.Engine, result, setup, []);
            // The one card built supplies the label; the titles of the other games are only
            // measured against it.
            var titles = new[] { "menu_covalentbonds", "game_eqntitle", "menu_molemaker" }.Select(w => SummaryCard.TitleOf(w, LevelScreen.LevelName(3)))
                .Append(SummaryCard.TitleOf("menu_classic", GameTexts.Get("mode_relaxed")));
            AssertFits(host, "summaryTitle", titles);
            AssertFits(host, "summaryScore", [
                SummaryCard.ScoreLine("summary_checks", "summary_timeleft", 99, 999),
                SummaryCard.ScoreLine("summary_compounds", "summary_timetaken", 99, 999),
                SummaryCard.ScoreLine("summary_molecules", "summary_timetaken", 99, 999)]);
            AssertFits(host, "summaryBest", [SummaryCard.BestLine("summary_timeleft", 99, 999), SummaryCard.BestLine(null, null, null)]);
            AssertFits(host, "summaryRecord", [GameTexts.Get("summary_newrecord")]);
            AssertFits(host, "summaryAgainButtonText", [GameTexts.Get("summary_playagain")]);

            host = MenuRun.AtMenu(stored => stored.SetString("lang", lang));
            // The texts below follow the current language, so this makes sure the menu's start
            // left it at the one under test.
            Assert.Equal(lang, GameData.currentLang);
            AssertFits(host, "resetProgressButtonText", [GameTexts.Get("reset_progress"), GameTexts.Get("reset_confirm"), GameTexts.Get("reset_done")]);
            AssertFits(host, "collectionSummary", [$"{GameTexts.Get("coll_molecules")}: 999 / 999     {GameTexts.Get("coll_equations")}: 999 / 999"]);
        }
        finally
        {
            GameData.currentLang = "ENG";
        }
    }
}
