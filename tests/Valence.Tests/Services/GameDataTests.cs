/*
 * Exercises the static GameData settings (language, rated flag and sound) through simulated starts
 * of the game. xUnit builds a new test object per case, so each case has its own ServiceRun and is
 * disposed of after it. Calling NewRun again on the same ServiceRun stands for a restart:
 * in-memory language state returns to its defaults while the files in the run's folder stay. A
 * stored language therefore shows in currentLang only after InitLanguage, whereas the rated and
 * sound values are read from the store when asked. Stored() shows what has reached the disk.
 */
using Valence.Services;

namespace Valence.Tests.Services;

public sealed class GameDataTests : IDisposable
{
    private readonly ServiceRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_first_run_has_English_no_rating_and_sound_on_and_writes_no_file()
    {
        var host = run.NewRun();
        Assert.Equal("ENG", GameData.currentLang);
        Assert.False(GameData.IS_LANG_CHANGED_FROM_SETTINGS);
        GameData.InitLanguage();
        Assert.Equal("ENG", GameData.currentLang);
        Assert.Contains("currentLang is ENG", host.Log.Lines);
        Assert.False(GameData.IsRated());
        Assert.True(GameData.IsSoundOn());
        // Null means there is no file, which differs from the empty map left after ClearSaveData;
        // reading defaults must not write.
        Assert.Null(run.Stored());
    }

    [Fact]
    public void A_stored_language_is_flushed_at_once_and_becomes_current_only_through_InitLanguage()
    {
        var host = run.NewRun();
        GameData.SetLanguage("SPA");
        Assert.Equal("ENG", GameData.currentLang);
        Assert.Contains("Save New Lang SPA", host.Log.Lines);
        // No Flush is called here, so the value is on disk only because SetLanguage flushed it.
        Assert.Equal("SPA", run.Stored()!["lang"]);

        run.NewRun();
        Assert.Equal("ENG", GameData.currentLang);
        GameData.InitLanguage();
        Assert.Equal("SPA", GameData.currentLang);
    }

    [Fact]
    public void An_unknown_stored_code_becomes_current_unchecked_and_words_come_in_English()
    {
        run.NewRun();
        // Codes are matched by exact case, so lower-case rus is unknown to the word lookup even
        // though RUS is a language.
        GameData.SetLanguage("rus");
        var host = run.NewRun();
        GameData.InitLanguage();
        Assert.Equal("rus", GameData.currentLang);
        Assert.Contains("currentLang is rus", host.Log.Lines);
        Assert.Equal("PLAY", LangData.GetWord("menu_playbtn"));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    public void Only_a_stored_1_reads_as_rated_and_SetGameRated_stores_1(int? stored, bool rated)
    {
        var host = run.NewRun();
        if (stored is int v)
        {
            // SetGameRated can only store 1, so other values go straight into the store; the flush
            // lets the next run find them. A null row leaves the key absent.
            host.Engine.Store.SetInt(GameData.ISRATED_KEY, v);
            host.Engine.Store.Flush();
        }
        run.NewRun();
        Assert.Equal(rated, GameData.IsRated());
        GameData.SetGameRated();
        Assert.True(GameData.IsRated());
        // The key is spelled out here, so changing the text of ISRATED_KEY, which would orphan
        // existing files, fails this check.
        Assert.Equal(1, run.Stored()!["israted"]);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Only_a_stored_sound_value_of_1_reads_as_on_and_the_switch_stores_1_or_0(int? stored, bool on)
    {
        run.NewRun();
        if (stored is int v)
        {
            GameServices.Engine.Store.SetInt(GameData.SOUND_KEY, v);
            GameServices.Engine.Store.Flush();
        }
        run.NewRun();
        // An absent value reads as on but 2 reads as off, so the rule is a default of 1 and a
        // comparison with 1, not a test for non-zero.
        Assert.Equal(on, GameData.IsSoundOn());
        // Stores the opposite of what was just read: with nothing stored, sound is on, so 0 is
        // written and expected on disk.
        GameData.SetSoundPref(on ? 0 : 1);
        Assert.Equal(on ? 0 : 1, run.Stored()!["SOUND"]);
    }

    [Fact]
    public void Clearing_erases_every_setting_on_disk_but_not_the_language_in_memory()
    {
        run.NewRun();
        GameData.SetLanguage("ITA");
        GameData.InitLanguage();
        GameData.SetGameRated();
        GameData.SetSoundPref(0);
        GameData.IS_LANG_CHANGED_FROM_SETTINGS = true;

        GameData.ClearSaveData();
        Assert.Empty(run.Stored()!);
        Assert.Equal("ITA", GameData.currentLang);
        Assert.True(GameData.IS_LANG_CHANGED_FROM_SETTINGS);
        Assert.False(GameData.IsRated());
        Assert.True(GameData.IsSoundOn());
        // InitLanguage assigns the default when no language is stored, so ITA in memory gives way
        // to ENG here and not at the clearing itself.
        GameData.InitLanguage();
        Assert.Equal("ENG", GameData.currentLang);
    }

    public static TheoryData<string, string?> BadFiles => new()
    {
        { "empty", "" },
        { "truncated", "{\n  \"lang\": \"RU" },
        { "not JSON", "lang=RUS\nSOUND=0\n" },
        { "wrong shape", "[\"lang\", \"RUS\"]" },
        { "not text at all", "\u0000\u0001\u00ff\u00fe" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_settings_file_starts_the_game_with_defaults_and_new_choices_go_to_a_fresh_file(string what, string? content)
    {
        // The content has to be in place before NewRun, which starts the game on it.
        File.WriteAllText(run.SettingsPath, content);
        var host = run.NewRun();
        GameData.InitLanguage();
        Assert.True(GameData.currentLang == "ENG" && !GameData.IsRated() && GameData.IsSoundOn(), what);
        Assert.Single(host.Log.Lines, l => l.StartsWith("Settings: ", StringComparison.Ordinal));
        // Single both demands exactly one set-aside copy and returns its path for the comparisons
        // below.
        string aside = Assert.Single(Directory.GetFiles(run.Folder, "settings.json.bad-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        GameData.SetLanguage("GER");
        GameData.SetGameRated();
        run.NewRun();
        GameData.InitLanguage();
        Assert.Equal("GER", GameData.currentLang);
        Assert.True(GameData.IsRated());
        // The restart must neither reuse nor overwrite the copy that was set aside earlier.
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Theory]
    [InlineData("{\"lang\": {\"code\": \"RUS\"}, \"SOUND\": 0}", "ENG", false, false)]
    [InlineData("{\"lang\": 5, \"SOUND\": 0}", "ENG", false, false)]
    [InlineData("{\"lang\": \"RUS\", \"SOUND\": \"off\"}", "RUS", true, false)]
    [InlineData("{\"lang\": \"ITA\", \"israted\": 0.5}", "ITA", true, false)]
    [InlineData("{\"lang\": \"ITA\", \"SOUND\": 0, \"israted\": true}", "ITA", false, false)]
    public void A_key_of_the_wrong_type_loses_only_itself(string content, string lang, bool soundOn, bool rated)
    {
        // Each row has exactly one key of the wrong type. In the first, lang is an object and
        // falls back to ENG, while SOUND 0 still turns sound off.
        File.WriteAllText(run.SettingsPath, content);
        var host = run.NewRun();
        GameData.InitLanguage();
        Assert.Equal(lang, GameData.currentLang);
        Assert.Equal(soundOn, GameData.IsSoundOn());
        Assert.Equal(rated, GameData.IsRated());
        Assert.Single(host.Log.Lines, l => l.StartsWith("Settings: ", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(run.Folder, "settings.json.bad-*"));

        // Saving a new choice must carry the surviving values along; the restart below would
        // otherwise lose the language or the sound setting.
        GameData.SetGameRated();
        run.NewRun();
        GameData.InitLanguage();
        Assert.Equal(lang, GameData.currentLang);
        Assert.Equal(soundOn, GameData.IsSoundOn());
        Assert.True(GameData.IsRated());
    }

    [Fact]
    public void A_folder_where_the_file_belongs_is_left_alone_and_this_runs_choices_stay_in_memory()
    {
        Directory.CreateDirectory(run.SettingsPath);
        File.WriteAllText(Path.Combine(run.SettingsPath, "keep.txt"), "mine");
        var host = run.NewRun();
        GameData.InitLanguage();
        Assert.Equal("ENG", GameData.currentLang);
        Assert.Single(host.Log.Lines, l => l.StartsWith("Settings: ", StringComparison.Ordinal));

        GameData.SetLanguage("FRA");
        // InitLanguage reads the store again, so getting FRA shows that the store holds the choice
        // in memory though no file can take it.
        GameData.InitLanguage();
        Assert.Equal("FRA", GameData.currentLang);
        Assert.Equal("Jouer", LangData.GetWord("menu_playbtn"));
        Assert.Equal(0, host.Log.ErrorCount);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(run.SettingsPath, "keep.txt")));
        // The only entry is the folder itself: no set-aside copy and no temporary file remains
        // beside it.
        Assert.Single(Directory.GetFileSystemEntries(run.Folder));
    }
}
