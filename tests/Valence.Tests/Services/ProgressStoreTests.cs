/*
 * Checks that ProgressStore keeps best results, counts of made compounds and seen cards in its own
 * file. Tests of whole restarts go through GameServices.Progress after NewRun; the others open a
 * store directly on ProgressPath, and opening a second store there shows what is really on disk.
 * Changes are saved by the call that makes them, so no test flushes. The remaining cases put
 * damaged, oversized or unusual files in the way, or let two stores or a reader and a writer share
 * one file.
 */
using System.Text.Json;
using Valence.Host;
using Valence.Services;

namespace Valence.Tests.Services;

/// <summary>The player's progress outlives the run, a write cut short and a damaged file, and stays out of the settings.</summary>
public sealed class ProgressStoreTests : IDisposable
{
    private readonly ServiceRun run = new();

    /// <summary>
    /// Lies in the same folder as the settings file, so a case can check that the two do not
    /// disturb each other.
    /// </summary>
    private string ProgressPath => Path.Combine(run.Folder, ProgressStore.FileName);

    public void Dispose() => run.Dispose();

    [Fact]
    public void Records_collection_and_seen_cards_survive_restarts_and_the_settings_keep_only_their_keys()
    {
        run.NewRun();
        {
            GameData.SetLanguage("RUS");
            // The store is fetched anew in each run's block, since one taken from an earlier run
            // would answer from memory and prove nothing about the file.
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
            // Results are kept per pair of arguments, and a pair never submitted gives null, not
            // 0.
            Assert.Null(p.Best("covalent", "1"));
            Assert.Equal(2, p.MadeCount("H2O"));
            // Only made compounds appear, under their bare names: the file's made/ prefix is
            // removed, and the best result and seen card are not listed.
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
        // Progress was written and reset beside the settings, yet the language is the only key
        // they hold.
        Assert.Equal([GameData.LANG_KEY], run.Stored()!.Keys);
    }

    [Fact]
    public void A_damaged_file_is_set_aside_with_one_line_and_play_starts_afresh()
    {
        File.WriteAllText(run.SettingsPath, "{\"lang\": \"FRA\"}");
        // The text breaks off inside a key. The complete entry before it is not rescued, so the
        // count of H2O below is 0, not 3.
        File.WriteAllText(ProgressPath, "{\"made/H2O\": 3, \"best/catch/relax");
        var host = run.NewRun();
        var p = GameServices.Progress;

        Assert.Equal(0, p.MadeCount("H2O"));
        var line = Assert.Single(host.Log.Lines, l => l.Contains(ProgressStore.FileName));
        Assert.Contains("kept it as", line);
        Assert.Equal("{\"made/H2O\": 3, \"best/catch/relax", File.ReadAllText(Assert.Single(Directory.GetFiles(run.Folder, "progress.json.bad-*"))));
        Assert.Equal("FRA", GameServices.Engine.Store.GetString(GameData.LANG_KEY)); // the settings are not touched

        p.CountMade("NaCl");
        // A second store on the same path reads 1, so the count was saved to a fresh file and not
        // only kept in memory.
        Assert.Equal(1, ProgressStore.Open(ProgressPath, new DevLog()).MadeCount("NaCl"));
    }

    [Fact]
    public async Task A_reader_at_any_moment_of_a_stream_of_writes_finds_a_whole_file_so_a_kill_mid_write_loses_nothing_saved()
    {
        var writer = ProgressStore.Open(ProgressPath, new DevLog());
        // Written before the task starts, so the reader finds a file from its first attempt and
        // can expect a count of at least 1.
        writer.CountMade("CH4");
        const int writes = 400;
        var writing = Task.Run(() =>
        {
            for (int i = 0; i < writes; i++) writer.CountMade("CH4");
        });

        int reads = 0, last = 1;
        // The second condition forces at least one successful read even if the writer finishes
        // first.
        while (!writing.IsCompleted || reads == 0)
        {
            string text;
            try { text = File.ReadAllText(ProgressPath); }
            catch (IOException) { continue; } // the rename is replacing the file at this instant on some systems
            using var doc = JsonDocument.Parse(text); // throws on a half-written file
            int count = doc.RootElement.GetProperty("made/CH4").GetInt32();
            // Equal counts are allowed because several reads may fall between two writes; a lower
            // one would mean an older file had come back.
            Assert.True(count >= last, $"the count went back from {last} to {count}");
            last = count;
            reads++;
        }
        // Awaiting passes on any exception thrown by the writer.
        await writing;
        // The one count made before the loop and the 400 in it give 401.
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
        // The count stays 1, not the 2 in the leftover copy, so temporary files are not read as
        // progress.
        Assert.Equal(1, GameServices.Progress.MadeCount("NH3"));
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("kept it as"));
        GameServices.Progress.CountMade("NH3");
        // The leftover must not block the next save either.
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
        // The earlier result is set up through Submit too and must itself be a record. With a null
        // best score this step is skipped and the store stays empty.
        if (bestScore is { } b) Assert.True(p.Submit("g", "1", b, bestSeconds, fewerBetter).IsRecord);

        var result = p.Submit("g", "1", score, seconds, fewerBetter);

        Assert.Equal(record, result.IsRecord);
        // The result carries the best score from before this game. With 4 stored and 5 submitted,
        // it reports 4 while Best already answers 5.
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
        // Moves the file's time back five minutes so that a rewrite would show even where file
        // times are coarse.
        File.SetLastWriteTimeUtc(ProgressPath, written.AddMinutes(-5));
        p.MarkSeen("catch");
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(ProgressPath));
        Assert.True(ProgressStore.Open(ProgressPath, new DevLog()).HasSeen("catch"));
    }

    public static TheoryData<string> Places => new() { "fifo", "zero-device", "folder", "read-only", "too-large" };

    [Theory]
    [MemberData(nameof(Places))]
    public async Task Anything_but_a_writable_regular_file_of_at_most_1_MiB_is_left_as_it_is_and_progress_stays_in_memory(string place)
    {
        // Elsewhere the case passes without checking anything, as it needs mkfifo, /dev/zero and
        // Unix file modes.
        if (!OperatingSystem.IsLinux()) return;
        // The padding alone is as long as the limit, so the entry and braces around it push the
        // file over.
        string big = "{\"made/H2O\": 1," + new string(' ', ProgressStore.MaxFileBytes) + "}";
        switch (place)
        {
            case "fifo": // opening it waited for a writer for ever
                using (var mk = System.Diagnostics.Process.Start("mkfifo", [ProgressPath])) mk.WaitForExit();
                break;
            case "zero-device": File.CreateSymbolicLink(ProgressPath, "/dev/zero"); break; // read whole, it filled memory
            case "folder": Directory.CreateDirectory(ProgressPath); break;
            case "read-only":
                File.WriteAllText(ProgressPath, "{\"made/H2O\": 4}");
                File.SetUnixFileMode(ProgressPath, UnixFileMode.UserRead);
                break;
            case "too-large": File.WriteAllText(ProgressPath, big); break;
        }
        var log = new DevLog();

        // Runs on another thread with a time limit, so an open or read that never returns fails
        // the test after 20 seconds instead of hanging the whole run.
        var p = await Task.Run(() =>
        {
            var store = ProgressStore.Open(ProgressPath, log);
            store.CountMade("NaCl");
            store.CountMade("NaCl");
            return store;
        }).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(2, p.MadeCount("NaCl"));
        // Two counts were made but one line is expected: the trouble is reported once, not at each
        // change.
        var line = Assert.Single(log.Lines, l => l.StartsWith("Progress: ", StringComparison.Ordinal));
        Assert.EndsWith("progress is kept in memory for this run", line);
        Assert.Empty(Directory.GetFiles(run.Folder, ".progress.json.*"));
        // The fifo has no case here, because reading it back would itself wait for a writer.
        switch (place)
        {
            // The link must still be a link; a save that renamed a new file over it would have
            // replaced it.
            case "zero-device": Assert.Equal("/dev/zero", new FileInfo(ProgressPath).LinkTarget); break;
            case "folder": Assert.True(Directory.Exists(ProgressPath)); break;
            case "read-only": Assert.Equal("{\"made/H2O\": 4}", File.ReadAllText(ProgressPath)); break;
            case "too-large": Assert.Equal(big, File.ReadAllText(ProgressPath)); break;
        }
    }

    [Fact]
    public void A_progress_file_larger_than_a_settings_file_may_be_is_read_and_saved()
    {
        // Some thousands of compounds made: far past the settings' 64 KiB.
        File.WriteAllText(ProgressPath, "{" + string.Join(",", Enumerable.Range(0, 4000).Select(i => $"\n  \"made/compound-number-{i:D5}\": 1")) + "\n}");
        // Guards the premise: 4000 entries of about 35 bytes make some 140,000 bytes, past the
        // 65,536 a settings file may have.
        Assert.True(new FileInfo(ProgressPath).Length > KeyValueStore.MaxFileBytes);
        var log = new DevLog();

        var p = ProgressStore.Open(ProgressPath, log);
        p.CountMade("H2O");

        // The 4000 entries read plus H2O; a store that had refused the file would have only the
        // one.
        Assert.Equal(4001, ProgressStore.Open(ProgressPath, log).Collection().Count);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_count_no_string_can_hold_loses_only_itself()
    {
        // The escape written to the file is half of a surrogate pair: it is well formed as JSON
        // but cannot be decoded into a string. Only that entry is dropped, and the 3 for H2O
        // stays.
        File.WriteAllText(ProgressPath, "{\"made/H2O\": 3, \"made/CO2\": \"\\ud800\"}");
        var log = new DevLog();

        var p = ProgressStore.Open(ProgressPath, log);

        Assert.Equal(new Dictionary<string, int> { ["H2O"] = 3 }, p.Collection());
        Assert.StartsWith("Progress: ", Assert.Single(log.Lines));
    }

    [Fact]
    public void Two_games_on_one_progress_file_keep_what_each_other_made()
    {
        var first = ProgressStore.Open(ProgressPath, new DevLog());
        // Both stores are opened before either writes, so each starts with an empty view of the
        // file.
        var second = ProgressStore.Open(ProgressPath, new DevLog());

        first.CountMade("H2O");
        // Saving just its own view would erase the H2O written by the first store, so a save has
        // to take in what is on disk.
        second.CountMade("CO2");
        second.Submit("covalent", "1", 3, 20);
        // The same in the other direction: the first store has not seen CO2 or the covalent
        // result, and its save must keep both.
        first.MarkSeen("catch");

        var after = ProgressStore.Open(ProgressPath, new DevLog());
        Assert.Equal(new Dictionary<string, int> { ["CO2"] = 1, ["H2O"] = 1 }, after.Collection());
        Assert.Equal(3, after.Best("covalent", "1"));
        Assert.True(after.HasSeen("catch"));
    }
}
