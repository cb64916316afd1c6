/*
 * Checks the language button: a press stores the next code of its list, makes it current and
 * restarts the scene a quarter of a second later. Each test clicks the button in a headless scene,
 * lets time pass and compares the button's picture, the labels and the stored value. Waits must
 * cover both the restart delay of 0.25 seconds and the 0.2 seconds before labels are translated.
 * Pictures are compared by reference, which works because LanguageFlags.For returns the same
 * object for the same code.
 */
using Valence.Host.Headless;
using Valence.Services;

namespace Valence.Tests.Services;

public sealed class LanguageSelectTests : IDisposable
{
    private readonly ServiceRun run = new();

    public void Dispose() => run.Dispose();

    private static int Loads(HeadlessHost host) => host.Engine.Scenes.LoadCount;

    [Fact]
    public void Presses_cycle_the_seven_languages_storing_each_and_restarting_the_scene_in_it()
    {
        var host = run.NewRun(ServiceRun.Menu());
        host.Seconds(0.3f);
        Assert.Same(LanguageFlags.For("ENG"), ServiceRun.ButtonPicture(host));
        Assert.Equal("PLAY", ServiceRun.LabelText(host, "play"));

        (string Code, string Play, string Maker)[] cycle =
        [
            ("FRA", "Jouer", "Créateur de molécule"),
            ("POR", "Jogar", "Molecule Creator"),
            ("SPA", "Jugar", "Creador de moléculas"),
            ("ITA", "Gioca", "Creatore di molecole"),
            ("RUS", "Играть", "Молекулярный Создатель"),
            ("GER", "Spielen", "Molekül-Schöpfer"),
            ("ENG", "PLAY", "Molecule Maker"),
        ];
        // Each pass starts from the language the previous one left. The list ends with ENG, so the
        // last press also proves the wrap from GER.
        foreach (var (code, play, maker) in cycle)
        {
            int loads = Loads(host);
            host.Click("langButton");
            // Stored and current at once; the scene itself restarts a quarter of a second after the press.
            Assert.Equal(code, run.Stored()!["lang"]);
            Assert.Equal(code, GameData.currentLang);
            Assert.True(GameData.IS_LANG_CHANGED_FROM_SETTINGS);
            // The press itself must not load anything; the count rises only after the delay.
            Assert.Equal(loads, Loads(host));
            Assert.Contains("Save New Lang " + code, host.Log.Lines);
            Assert.Contains("currentLang is " + code, host.Log.Lines);

            host.Seconds(0.25f);
            Assert.Equal(loads + 1, Loads(host));
            Assert.Equal("menu", host.Engine.Scenes.ActiveName);
            // The restarted scene shows authored text at first, so its own label delay has to run
            // out before the words are read.
            host.Seconds(0.3f);
            Assert.Same(LanguageFlags.For(code), ServiceRun.ButtonPicture(host));
            Assert.Equal(play, ServiceRun.LabelText(host, "play"));
            Assert.Equal(maker, ServiceRun.LabelText(host, "molemaker"));
        }
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void A_short_list_wraps_from_its_last_code_back_to_the_first()
    {
        run.NewRun();
        GameData.SetLanguage("GER");
        var host = run.NewRun(ServiceRun.Menu(["ENG", "FRA", "GER"]));
        host.Seconds(0.3f);
        Assert.Same(LanguageFlags.For("GER"), ServiceRun.ButtonPicture(host));
        Assert.Equal("Spielen", ServiceRun.LabelText(host, "play"));

        host.Click("langButton");
        Assert.Equal("ENG", run.Stored()!["lang"]);
        // Long enough for the restart and the label delay together, 0.45 seconds.
        host.Seconds(0.6f);
        Assert.Same(LanguageFlags.For("ENG"), ServiceRun.ButtonPicture(host));
        Assert.Equal("PLAY", ServiceRun.LabelText(host, "play"));
    }

    [Theory]
    [InlineData("RUS")]
    [InlineData("ger")]
    [InlineData("")]
    public void A_stored_code_not_in_the_list_keeps_the_authored_picture_and_the_next_press_goes_to_the_second(string stored)
    {
        run.NewRun();
        GameData.SetLanguage(stored);
        // RUS is a language with words but is missing from this list, so the labels turn Russian
        // while the button cannot show its flag.
        var host = run.NewRun(ServiceRun.Menu(["ENG", "FRA", "GER"]));
        host.Seconds(0.3f);
        // The button shows the picture it was built with (the list's first), and words are English for an unknown code.
        Assert.Same(LanguageFlags.For("ENG"), ServiceRun.ButtonPicture(host));
        Assert.Equal(stored == "RUS" ? "Играть" : "PLAY", ServiceRun.LabelText(host, "play"));
        host.Click("langButton");
        // A code that is not found is treated as the first place, so the press moves on to the
        // second, FRA.
        Assert.Equal("FRA", run.Stored()!["lang"]);
    }

    [Fact]
    public void Two_presses_a_tenth_of_a_second_apart_advance_two_places()
    {
        var host = run.NewRun(ServiceRun.Menu());
        host.Step();
        host.Click("langButton");
        host.Seconds(0.1f);
        // The second press comes before the first one's restart is due, so it advances from FRA,
        // not again from ENG.
        host.Click("langButton");
        Assert.Equal("POR", run.Stored()!["lang"]);
        host.Seconds(1f);
        // Whatever restarts were pending have run by now, and a restart must not advance the
        // language by itself.
        Assert.Equal("POR", run.Stored()!["lang"]);
        Assert.Equal("Jogar", ServiceRun.LabelText(host, "play"));
        Assert.Same(LanguageFlags.For("POR"), ServiceRun.ButtonPicture(host));
    }

    [Fact]
    public void A_new_start_of_the_game_comes_up_in_the_chosen_language()
    {
        var host = run.NewRun(ServiceRun.Menu());
        host.Step();
        // Five presses from ENG pass FRA, POR, SPA and ITA and end at RUS; each wait lets the
        // restart happen before the next press.
        for (int i = 0; i < 5; i++)
        {
            host.Click("langButton");
            host.Seconds(0.3f);
        }
        Assert.Equal("RUS", run.Stored()!["lang"]);

        var next = run.NewRun(ServiceRun.Menu());
        // The presses had set this static flag; a new run must clear it even though the language
        // itself was stored.
        Assert.False(GameData.IS_LANG_CHANGED_FROM_SETTINGS);
        next.Seconds(0.3f);
        Assert.Equal("RUS", GameData.currentLang);
        Assert.Equal("Играть", ServiceRun.LabelText(next, "play"));
        Assert.Same(LanguageFlags.For("RUS"), ServiceRun.ButtonPicture(next));
    }
}
