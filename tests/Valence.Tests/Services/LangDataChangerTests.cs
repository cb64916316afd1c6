/*
 * Checks how LangDataChanger replaces the authored text of a scene's labels with words in the
 * current language. A test builds a scene through ServiceRun, moves the headless host's clock with
 * Seconds and then reads the labels. The replacement is due 0.2 seconds after the scene starts, so
 * 0.15 seconds must still show authored text and 0.25 seconds the translation.
 */
using Valence.Host;
using Valence.Host.Headless;
using Valence.Services;

namespace Valence.Tests.Services;

public sealed class LangDataChangerTests : IDisposable
{
    private readonly ServiceRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void Labels_keep_their_authored_text_for_a_fifth_of_a_second_then_show_the_current_language_once()
    {
        var host = run.NewRun(ServiceRun.Words);
        // Set after NewRun, which puts the language back to ENG, and before any time passes.
        GameData.currentLang = "ITA";
        host.Seconds(0.15f);
        Assert.Equal("authored play", ServiceRun.LabelText(host, "play"));
        Assert.Equal("authored maker", ServiceRun.LabelText(host, "molemaker"));
        host.Seconds(0.1f);
        Assert.Equal("Gioca", ServiceRun.LabelText(host, "play"));
        Assert.Equal("Creatore di molecole", ServiceRun.LabelText(host, "molemaker"));

        // Once per start of the scene: a later change of language reaches the labels only through a restart.
        GameData.currentLang = "GER";
        host.Seconds(1f);
        Assert.Equal("Gioca", ServiceRun.LabelText(host, "play"));
        host.Engine.Scenes.Reload();
        // The reload is carried out by the step; authored text returns and the delay starts over.
        host.Step();
        Assert.Equal("authored play", ServiceRun.LabelText(host, "play"));
        host.Seconds(0.25f);
        Assert.Equal("Spielen", ServiceRun.LabelText(host, "play"));
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void Every_changer_of_the_scene_fills_its_own_labels()
    {
        run.NewRun();
        // This run only stores RUS. The test never calls InitLanguage afterwards, so the next
        // run's scene has to load it.
        GameData.SetLanguage("RUS");
        var host = run.NewRun(e =>
        {
            ServiceRun.Menu()(e);
            var title = e.Create("title").Add(new Label { Text = "authored title" });
            LangDataChanger.AddTo(e.Create("more words"), (title, "game_eqntitle"));
            // A changer with no labels or keys assigned must pass without an error.
            e.Create("nothing").Add(new LangDataChanger());
        });
        host.Seconds(0.25f);
        Assert.Equal("Уравнения баланса", ServiceRun.LabelText(host, "title"));
        Assert.Equal("Играть", ServiceRun.LabelText(host, "play"));
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Theory]
    [InlineData(new[] { "menu_playbtn", "menu_nokey", "menu_compounds" }, "KeyNotFoundException")]
    [InlineData(new[] { "menu_playbtn" }, "IndexOutOfRangeException")]
    public void A_bad_pair_stops_the_pass_there_with_a_logged_error_and_the_game_goes_on(string[] keys, string error)
    {
        // Both rows fail at the second label: one has an unknown key there, the other has one key
        // for three labels.
        HeadlessHost host = run.NewRun(e =>
        {
            var labels = new[] { "first", "second", "third" }.Select(n => e.Create(n).Add(new Label { Text = "authored " + n })).ToArray();
            e.Create("words").Add(new LangDataChanger { localizeTexts = labels, localizeKeys = keys });
            var button = e.Create("langButton");
            LanguageSelect.AddTo(button);
        });
        host.Seconds(0.3f);
        // Labels are filled in order with no rollback, so the first keeps its translation and the
        // third is never reached.
        Assert.Equal("PLAY", ServiceRun.LabelText(host, "first"));
        Assert.Equal("authored second", ServiceRun.LabelText(host, "second"));
        Assert.Equal("authored third", ServiceRun.LabelText(host, "third"));
        string line = Assert.Single(host.Log.Lines, l => l.StartsWith("error: ", StringComparison.Ordinal));
        Assert.StartsWith("error: words/LangDataChanger.DelayedUpdate: " + error, line);

        // The rest of the scene still plays: the language button still answers.
        host.Click("langButton");
        host.Seconds(0.3f);
        Assert.Equal("FRA", run.Stored()!["lang"]);
        Assert.Equal(2, host.Engine.Scenes.LoadCount); // the first load and the restart
    }
}
