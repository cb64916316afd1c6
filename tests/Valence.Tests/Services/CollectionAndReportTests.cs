/*
 * Exercises what outlasts a single round: stored progress, the list and reset button that show or
 * clear it, content loaded over the shipped files, and the CSV report. The menu tests count into
 * GameServices.Progress, click through a CatchHost and read the labels back. The store and report
 * tests work on real files in a temporary folder. PlayReport and LevelChoice are static, so a test
 * that starts the equations scene sets or clears the level first, and Dispose closes the report.
 */
using Valence.Chemistry;
using Valence.Content;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Services;
using Valence.Tests.CatchGame;
using Valence.Tests.Equations;

namespace Valence.Tests.Services;

/// <summary>The menu's collection, "Reset progress", a teacher's content folder and the teacher's report.</summary>
public sealed class CollectionAndReportTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("valence-progress-").FullName;

    public void Dispose()
    {
        // Comes before the delete, and runs after a failed test too: the report is static and
        // would otherwise stay open on a file in the folder being removed.
        PlayReport.Close();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_compound_list_marks_what_was_made_with_its_count_and_counts_molecules_and_equations_solved()
    {
        var catcher = new CatchHost();
        // Taken after the CatchHost is built, so that the counts go into the store its menu reads.
        var progress = GameServices.Progress;
        // Three counts of one compound must show as "3" on its card. The equations total below
        // must still be 1, because the unknown id matches no shipped equation.
        for (int i = 0; i < 3; i++) progress.CountMade(ProgressStore.CompoundItem("H2O"));
        progress.CountMade(ProgressStore.MoleculeItem("NH3"));
        progress.CountMade(ProgressStore.EquationItem("thermite"));
        progress.CountMade(ProgressStore.EquationItem("no-such-equation")); // a teacher's old entry: kept, not counted here

        catcher.Host.Click("compoundsButton");
        catcher.Host.Step();
        var marks = catcher.Engine.FindComponent<CollectionMarks>()!;
        // Badges, counts and cards are indexed by the compound's position in the shipped list. If
        // H2O left that list, FindIndex would give -1 and the next line would throw.
        int water = TestContent.Shipped.Compounds.Compounds.ToList().FindIndex(c => c.Written == "H2O");
        Assert.True(marks.badges[water].ActiveInHierarchy);
        Assert.Equal("3", marks.counts[water].Text);
        Assert.Equal(Color.White, marks.cards[water].Color);
        // Picks a card that isn't water's: 1 when water is at 0, otherwise 0.
        int other = water == 0 ? 1 : 0;
        Assert.False(marks.badges[other].ActiveSelf);
        Assert.Equal(CollectionMarks.Faded, marks.cards[other].Color);
        var shipped = TestContent.Shipped;
        Assert.Equal($"Molecules: 1 / {shipped.Molecules.Count}     Equations: 1 / {shipped.Equations.Count}", catcher.Label("collectionSummary"));

        // The molecules' page: the one drawn right carries its count, the others none.
        Assert.False(marks.ShowsMolecules);
        catcher.Host.Click("collectionPageButton");
        Assert.True(marks.ShowsMolecules);
        Assert.Equal("Molecules", catcher.Label("compoundsTitle"));
        Assert.True(catcher.Host.Find("collectionPage").ActiveInHierarchy);
        Assert.False(catcher.Host.Find("compound0").ActiveInHierarchy);
        // Page 0 is the compounds, 1 the molecules, 2 the equations of level 1, and 3 and 4 the
        // further equations.
        var molecules = marks.PageEntries(1);
        Assert.Equal(shipped.Molecules.Select(m => m.DisplayFormula), molecules.Select(m => m.Text));
        // Single returns the one match, so this checks both that nothing else was made and which
        // entry was.
        Assert.Equal(("NH₃", 1), Assert.Single(molecules, m => m.Made > 0));

        // Then the equations of each level, without their coefficients, and round to the compounds.
        catcher.Host.Click("collectionPageButton");
        Assert.Equal("Equations · Level 1", catcher.Label("compoundsTitle"));
        Assert.Equal(shipped.Equations.Count(q => q.Level == 1), marks.PageEntries(2).Count);
        Assert.DoesNotContain(marks.PageEntries(2), q => q.Made > 0);
        catcher.Host.Click("collectionPageButton");
        Assert.Equal(("Fe₂O₃ + Al → Al₂O₃ + Fe", 1), Assert.Single(marks.PageEntries(3), q => q.Made > 0));
        Assert.Contains(marks.PageEntries(4), q => q.Text == "CuSO₄·5H₂O → CuSO₄ + H₂O");
        // Three clicks so far have led to page 3; this one goes to 4 and the next wraps round to
        // 0.
        catcher.Host.Click("collectionPageButton");
        catcher.Host.Click("collectionPageButton");
        Assert.Equal(0, marks.Page);
        Assert.False(catcher.Host.Find("collectionPage").ActiveInHierarchy);
        // Closed and opened again, the list starts on its compounds.
        catcher.Host.Click("compoundsCloseButton");
        catcher.Host.Click("compoundsButton");
        Assert.False(marks.ShowsMolecules);
        Assert.True(catcher.Host.Find("compound0").ActiveInHierarchy);
    }

    [Fact]
    public void Reset_progress_asks_once_and_a_question_left_alone_or_a_closed_panel_clears_nothing()
    {
        var catcher = new CatchHost();
        var progress = GameServices.Progress;
        progress.CountMade(ProgressStore.CompoundItem("H2O"));
        progress.Submit("covalent", "1", 7);
        var host = catcher.Host;
        host.Click("settingsButton");
        host.Step();

        host.Click("resetProgressButton");
        Assert.Equal("Press again to clear", catcher.Label("resetProgressButtonText"));
        // Half a second past the limit, so the check doesn't sit on the exact moment the question
        // expires.
        host.Seconds(ResetProgressButton.AskSeconds + 0.5f); // left alone: the question goes away
        Assert.Equal("Reset progress", catcher.Label("resetProgressButtonText"));
        host.Click("resetProgressButton");
        host.Click("settingsCloseButton");
        host.Click("settingsButton");
        host.Step();
        Assert.Equal("Reset progress", catcher.Label("resetProgressButtonText"));
        // The best of 7 survives both abandoned questions, the one that timed out and the one
        // closed with its panel.
        Assert.Equal(7, progress.Best("covalent", "1"));

        // The first press asks and the second clears, with no waiting between them that could let
        // the question expire.
        host.Click("resetProgressButton");
        host.Click("resetProgressButton");
        Assert.Equal("Progress cleared", catcher.Label("resetProgressButtonText"));
        Assert.Null(progress.Best("covalent", "1"));
        Assert.Empty(progress.Collection());
        // Four presses in all, but only the confirmed one is logged as a reset.
        Assert.Equal(1, catcher.Log.CountOf("Progress reset"));
    }

    [Fact]
    public void Progress_written_by_one_run_is_read_by_the_next_and_a_reset_is_written_too()
    {
        var settings = Path.Combine(dir, "settings.json");
        var log = new DevLog();
        // Separate stores opened on the same path play the part of separate runs. The first is
        // never told to save or close, so its counts must reach the disk by themselves.
        var first = ProgressStore.Beside(KeyValueStore.Open(settings, log), log);
        first.CountMade(ProgressStore.EquationItem("thermite"));
        first.Submit("equations", "2", 9, 30);
        var second = ProgressStore.Beside(KeyValueStore.Open(settings, log), log);
        Assert.Equal(1, second.MadeCount(ProgressStore.EquationItem("thermite")));
        Assert.Equal((9, 30), (second.Best("equations", "2"), second.BestSeconds("equations", "2")));
        second.Reset();
        Assert.Empty(ProgressStore.Beside(KeyValueStore.Open(settings, log), log).Collection());
    }

    [Fact]
    public void A_content_folder_replaces_only_the_files_it_holds()
    {
        var example = Path.Combine(Valence.Tests.Window.GameProcess.RepoRoot, "docs", "teacher-content");
        var content = GameContentFiles.Load(GameContentFiles.ShippedDir, example);
        // Seven is the number of equations in the example folder; adding or removing one there
        // means changing it here. The molecule and compound counts must equal the shipped ones.
        Assert.Equal(7, content.Equations.Count);
        Assert.Equal([1, 2, 3], content.Equations.Select(q => q.Level).Distinct().Order());
        Assert.True(content.Equations.Single(q => q.Id == "haber-process").Reversible);
        Assert.Equal(TestContent.Shipped.Molecules.Count, content.Molecules.Count);
        Assert.Equal(TestContent.Shipped.Compounds.Count, content.Compounds.Count);
    }

    [Fact]
    public void The_report_gets_a_header_once_and_a_row_for_every_check_with_its_tries_and_time_left()
    {
        var file = Path.Combine(dir, "class.csv");
        // Open answers null on success and a text describing the problem on failure.
        Assert.Null(PlayReport.Open(file));
        var host = new HeadlessHost(TestContent.Configure, 3);
        // Chosen before Start, so the scene opens straight into play at level 2 rather than on the
        // level screen.
        LevelChoice.Choose(SceneCatalog.Equations, 2);
        host.Start(SceneCatalog.Equations);
        var play = new EquationPlay(host);
        host.Step();
        var level = TestContent.Shipped.Equations.Where(q => q.Level == 2).ToList();
        Assert.True(play.WaitForCheck());
        play.PressCheck(); // all ones: wrong for every shipped equation
        play.PressCheck();
        play.SolveCurrent(level);
        PlayReport.Close();
        Assert.Null(PlayReport.Open(file)); // a second run appends under the same header

        // Read while the report is open for the second time; Dispose closes it.
        var lines = File.ReadAllLines(file);
        Assert.Equal(PlayReport.Header, lines[0]);
        Assert.Single(lines, PlayReport.Header);
        // One header and three checks, two wrong and one right: reopening adds no line of its own.
        Assert.Equal(4, lines.Length);
        // A plain split is enough only while no field contains a comma; the length check below
        // would catch one that did.
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        Assert.All(rows, r => Assert.Equal(7, r.Length));
        Assert.All(rows, r => Assert.Equal(("equationbalance", "2"), (r[1], r[2])));
        Assert.Equal(["wrong", "wrong", "right"], rows.Select(r => r[4]));
        Assert.Equal(["1", "2", "3"], rows.Select(r => r[5]));
        // Wrong checks keep the same equation up, so the tries run 1, 2, 3 against one id.
        Assert.Equal(rows[0][3], rows[2][3]);
        Assert.StartsWith("equation:", rows[0][3]);
        Assert.True(int.Parse(rows[1][6]) < int.Parse(rows[0][6]), "the second wrong check costs time");
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_refused_in_one_line()
    {
        // The path is an existing folder, which can't be opened as a file. The failure must come
        // back as text, not as an exception, and leave no report path set.
        var problem = PlayReport.Open(dir);
        Assert.NotNull(problem);
        Assert.DoesNotContain('\n', problem);
        Assert.Null(PlayReport.FilePath);
    }

    [Theory]
    [InlineData("backButton")]
    [InlineData("escape")]
    public void The_level_screen_goes_back_to_the_menu_by_its_button_or_the_back_key(string how)
    {
        var host = new HeadlessHost(TestContent.Configure, 1);
        // Drops a level another test may have left in the static choice, so that the scene starts
        // on its level screen.
        LevelChoice.Clear();
        host.Start(SceneCatalog.Equations);
        host.Step();
        Assert.True(host.Find("levelButton3").ActiveInHierarchy);
        // Any value other than "escape" is taken as the name of a button to click.
        if (how == "escape") host.PressKey(Key.Escape);
        else host.Click(how);
        host.Step(2);
        Assert.Equal(SceneCatalog.Main, host.Engine.Scenes.ActiveName);
    }
}
