using System.Text.Json;
using Valence.Host;
using Valence.Services;

namespace Valence.Tests.Services;

/// <summary>The player's progress outlives the run, a write cut short and a damaged file, and stays out of the settings.</summary>
public sealed class ProgressStoreTests : IDisposable
{
    private readonly ServiceRun run = new();

    private string ProgressPath => Path.Combine(run.Folder, ProgressStore.FileName);

    public void Dispose() => run.Dispose();

    [Fact]
    public void Records_collection_and_seen_cards_survive_restarts_and_the_settings_keep_only_their_keys()
    {
        run.NewRun();
        {
            GameData.SetLanguage("RUS");
            var p = GameServices.Progress;
            Assert.Equal(ProgressPath, p.FilePath);
            Assert.True(p.Submit("covalent", "2", 5, 12).IsRecord);
            p.CountMade("H2O");
            p.CountMade("H2O");
            p.CountMade("water-synthesis");
            p.MarkSeen("covalent");
        }

        run.NewRun();
        {
            var p = GameServices.Progress;
            Assert.Equal(5, p.Best("covalent", "2"));
            Assert.Equal(12, p.BestSeconds("covalent", "2"));
            Assert.Null(p.Best("covalent", "1"));
            Assert.Equal(2, p.MadeCount("H2O"));
            Assert.Equal(new Dictionary<string, int> { ["H2O"] = 2, ["water-synthesis"] = 1 }, p.Collection());
            Assert.True(p.HasSeen("covalent"));
            Assert.False(p.HasSeen("equations"));
            p.Reset();
        }

        run.NewRun();
        {
            Assert.Empty(GameServices.Progress.Collection());
            Assert.Null(GameServices.Progress.Best("covalent", "2"));
            Assert.False(GameServices.Progress.HasSeen("covalent"));
            Assert.Equal("RUS", GameServices.Engine.Store.GetString(GameData.LANG_KEY)); // a reset of progress keeps the settings
        }
        Assert.Equal([GameData.LANG_KEY], run.Stored()!.Keys);
    }

    [Fact]
    public void A_damaged_file_is_set_aside_with_one_line_and_play_starts_afresh()
    {
        File.WriteAllText(run.SettingsPath, "{\"lang\": \"FRA\"}");
        File.WriteAllText(ProgressPath, "{\"made/H2O\": 3, \"best/catch/relax");
        var host = run.NewRun();
        var p = GameServices.Progress;

        Assert.Equal(0, p.MadeCount("H2O"));
        var line = Assert.Single(host.Log.Lines, l => l.Contains(ProgressStore.FileName));
        Assert.Contains("kept it as", line);
        Assert.Equal("{\"made/H2O\": 3, \"best/catch/relax", File.ReadAllText(Assert.Single(Directory.GetFiles(run.Folder, "progress.json.bad-*"))));
        Assert.Equal("FRA", GameServices.Engine.Store.GetString(GameData.LANG_KEY)); // the settings are not touched

        p.CountMade("NaCl");
        Assert.Equal(1, ProgressStore.Open(ProgressPath, new DevLog()).MadeCount("NaCl"));
    }

    [Fact]
    public async Task A_reader_at_any_moment_of_a_stream_of_writes_finds_a_whole_file_so_a_kill_mid_write_loses_nothing_saved()
    {
        var writer = ProgressStore.Open(ProgressPath, new DevLog());
        writer.CountMade("CH4");
        const int writes = 400;
        var writing = Task.Run(() =>
        {
            for (int i = 0; i < writes; i++) writer.CountMade("CH4");
        });

        int reads = 0, last = 1;
        while (!writing.IsCompleted || reads == 0)
        {
            string text;
            try { text = File.ReadAllText(ProgressPath); }
            catch (IOException) { continue; } // the rename is replacing the file at this instant on some systems
            using var doc = JsonDocument.Parse(text); // throws on a half-written file
            int count = doc.RootElement.GetProperty("made/CH4").GetInt32();
            Assert.True(count >= last, $"the count went back from {last} to {count}");
            last = count;
            reads++;
        }
        await writing;
        Assert.Equal(writes + 1, ProgressStore.Open(ProgressPath, new DevLog()).MadeCount("CH4"));
    }

    [Fact]
    public void A_write_killed_before_its_rename_leaves_the_last_whole_file_which_the_next_run_reads()
    {
        run.NewRun();
        GameServices.Progress.CountMade("NH3");
        // A killed write leaves its temporary copy, half written, and never reaches the rename.
        File.WriteAllText(Path.Combine(run.Folder, ".progress.json.99999.tmp"), "{\"made/NH3\": 2, \"ma");

        var host = run.NewRun();
        Assert.Equal(1, GameServices.Progress.MadeCount("NH3"));
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("kept it as"));
        GameServices.Progress.CountMade("NH3");
        Assert.Equal(2, ProgressStore.Open(ProgressPath, new DevLog()).MadeCount("NH3"));
    }

    [Theory]
    // best before (score, seconds), this game, whether more seconds are better → record?
    [InlineData(null, null, 3, 10, false, true)]   // the first game that scores is a record
    [InlineData(null, null, 0, 10, false, false)]  // a game that scored nothing never is
    [InlineData(4, 10, 5, 0, false, true)]         // a higher score wins whatever the time
    [InlineData(4, 10, 3, 50, false, false)]
    [InlineData(4, 10, 4, 11, false, true)]        // the same score with more time left
    [InlineData(4, 10, 4, 10, false, false)]       // equal is not beaten
    [InlineData(4, 90, 4, 80, true, true)]         // Relaxed catch: the same molecules in a shorter time
    [InlineData(4, 90, 4, 95, true, false)]
    public void A_record_is_a_higher_score_or_the_same_score_with_better_seconds(int? bestScore, int? bestSeconds, int score, int seconds, bool fewerBetter, bool record)
    {
        var p = ProgressStore.InMemory(new DevLog());
        if (bestScore is { } b) Assert.True(p.Submit("g", "1", b, bestSeconds, fewerBetter).IsRecord);

        var result = p.Submit("g", "1", score, seconds, fewerBetter);

        Assert.Equal(record, result.IsRecord);
        Assert.Equal(bestScore, result.BestScore);
        Assert.Equal(record ? score : bestScore, p.Best("g", "1"));
    }

    [Fact]
    public void A_seen_card_is_written_once_and_an_unknown_card_is_unseen()
    {
        var p = ProgressStore.Open(ProgressPath, new DevLog());
        Assert.False(p.HasSeen("catch"));
        p.MarkSeen("catch");
        var written = File.GetLastWriteTimeUtc(ProgressPath);
        File.SetLastWriteTimeUtc(ProgressPath, written.AddMinutes(-5));
        p.MarkSeen("catch");
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(ProgressPath));
        Assert.True(ProgressStore.Open(ProgressPath, new DevLog()).HasSeen("catch"));
    }
}
