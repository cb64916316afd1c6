/*
 * Checks how KeyValueStore reads, keeps and saves settings, using real files in a temporary
 * folder. xUnit builds a new instance of the class for each test case, so the cases share no
 * folder, and Dispose removes it afterwards. The usual path is to prepare what lies at FilePath,
 * open a store on it with Kinds, change a value, flush, and then open a second store or read the
 * raw file to see what reached the disk. The DevLog handed to Open shows what the store reported,
 * and several tests count its lines to prove that a problem is reported once.
 */
using Valence.Host;

namespace Valence.Tests.Host;

public sealed class StoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("valence-store-").FullName;
    private string FilePath => Path.Combine(dir, "settings.json");

    /// <summary>
    /// The type expected under each key. The store checks stored values against it: a value of
    /// another type loses its key, and a key missing from this map is gone after the next save.
    /// </summary>
    private static readonly Dictionary<string, StoreKind> Kinds = new()
    {
        ["lang"] = StoreKind.String, ["SOUND"] = StoreKind.Int, ["israted"] = StoreKind.Int,
    };

    public void Dispose()
    {
        // An IOException during cleanup is swallowed, so a folder that cannot be removed does not
        // turn a passed test into a failed one.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Entries_survive_a_flush_and_reopen_and_delete_all_clears_them()
    {
        var log = new DevLog();
        var s = KeyValueStore.Open(FilePath, log, Kinds);
        Assert.Equal("ENG", s.GetString("lang", "ENG"));
        s.SetString("lang", "RUS");
        s.SetInt("SOUND", 0);
        s.Flush();
        // A second store has to read the file. Asking s again would only show what it holds in
        // memory.
        var again = KeyValueStore.Open(FilePath, log, Kinds);
        Assert.Equal("RUS", again.GetString("lang", "ENG"));
        // The fallback 1 differs from the stored 0, so a lost key would show up as 1.
        Assert.Equal(0, again.GetInt("SOUND", 1));
        again.DeleteAll();
        again.Flush();
        Assert.Equal(1, KeyValueStore.Open(FilePath, log, Kinds).GetInt("SOUND", 1));
        Assert.Empty(log.Lines);
        Assert.Single(Directory.GetFiles(dir)); // no temporary file left behind
    }

    /// <summary>
    /// The rows are an empty file, a text cut off mid-string, plain text, an array instead of an
    /// object, a repeated key and an undecodable key. Each condemns the whole file, while a bad
    /// value under a good key costs that key alone.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"lang\": \"RU")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"lang\": \"RUS\", \"lang\": \"FRA\"}")]
    [InlineData("{\"lang\": \"RUS\", \"\\ud800\": 1}")] // a key no string can hold: the start crashed
    public void A_bad_file_is_set_aside_with_one_line_and_the_store_starts_from_defaults(string content)
    {
        File.WriteAllText(FilePath, content);
        var log = new DevLog();
        var s = KeyValueStore.Open(FilePath, log, Kinds);
        Assert.Equal("ENG", s.GetString("lang", "ENG"));
        Assert.Single(log.Lines);
        Assert.Contains("kept it as", log.Lines.Single());
        // Single also proves that exactly one copy was set aside, and the next line that its text
        // is unchanged, so a user's damaged file can still be recovered.
        var aside = Directory.GetFiles(dir, "settings.json.bad-*").Single();
        Assert.Equal(content, File.ReadAllText(aside));
        // Setting the bad file aside frees its name, so the same store must still be able to save
        // there.
        s.SetString("lang", "FRA");
        s.Flush();
        Assert.Equal("FRA", KeyValueStore.Open(FilePath, new DevLog(), Kinds).GetString("lang", ""));
    }

    [Fact]
    public void A_save_that_cannot_replace_the_file_is_logged_and_leaves_no_temporary_file()
    {
        var log = new DevLog();
        var s = KeyValueStore.Open(FilePath, log, Kinds);
        // Open found nothing at this path and accepted it, so the obstacle is first met while
        // saving.
        Directory.CreateDirectory(FilePath); // a folder appears where the file goes, after the start
        s.SetString("lang", "FRA");
        s.Flush();
        // The failed save must not cost the value in memory.
        Assert.Equal("FRA", s.GetString("lang"));
        Assert.Contains(log.Lines, l => l.StartsWith("Settings: could not save", StringComparison.Ordinal));
        // GetFiles does not list folders, so the one at FilePath is not counted and anything found
        // here would be a leftover of the save.
        Assert.Empty(Directory.GetFiles(dir));
    }

    [Fact]
    public void A_folder_in_the_files_place_is_left_alone_and_choices_stay_in_memory()
    {
        // Here the folder exists before Open, so the store gives up the path at once: its FilePath
        // is null, and the flush adds no second line to the log.
        Directory.CreateDirectory(FilePath);
        var log = new DevLog();
        var s = KeyValueStore.Open(FilePath, log, Kinds);
        s.SetInt("SOUND", 0);
        s.Flush();
        Assert.Equal(0, s.GetInt("SOUND", 1));
        Assert.True(Directory.Exists(FilePath));
        Assert.Single(log.Lines);
        Assert.Null(s.FilePath);
    }

    [Fact]
    public void A_missing_folder_is_created_on_the_first_flush()
    {
        // Neither "a" nor "a/b" exists, so the save has to create both levels.
        var deep = Path.Combine(dir, "a", "b", "settings.json");
        var s = KeyValueStore.Open(deep, new DevLog(), Kinds);
        s.SetInt("israted", 1);
        s.Flush();
        Assert.Equal(1, KeyValueStore.Open(deep, new DevLog(), Kinds).GetInt("israted", 0));
    }

    /// <summary>
    /// Each row pairs a good "lang" with one value its kind cannot take: text, a fraction, an
    /// object, an array or an undecodable string where an int belongs. The second argument names
    /// the key that must go.
    /// </summary>
    [Theory]
    [InlineData("{\"lang\": \"RUS\", \"SOUND\": \"on\"}", "SOUND")]
    [InlineData("{\"lang\": \"RUS\", \"SOUND\": 1.5}", "SOUND")]
    [InlineData("{\"lang\": \"RUS\", \"israted\": {\"nested\": true}}", "israted")]
    [InlineData("{\"lang\": \"RUS\", \"SOUND\": 0, \"israted\": [1]}", "israted")]
    [InlineData("{\"lang\": \"RUS\", \"SOUND\": \"\\udc00\"}", "SOUND")] // a lone surrogate escape: the start crashed
    public void A_key_of_the_wrong_type_is_dropped_and_the_good_keys_are_kept(string content, string badKey)
    {
        File.WriteAllText(FilePath, content);
        var log = new DevLog();
        var s = KeyValueStore.Open(FilePath, log, Kinds);
        Assert.Equal("RUS", s.GetString("lang", "ENG"));
        Assert.False(s.HasKey(badKey));
        // Single returns the one log line, which must name the dropped key in quotes.
        Assert.Contains($"\"{badKey}\"", Assert.Single(log.Lines));
        Assert.Empty(Directory.GetFiles(dir, "settings.json.bad-*"));
        // Saving must work after a drop, also in the rows where "israted" itself was the dropped
        // key and is now set afresh.
        s.SetInt("israted", 1);
        s.Flush();
        var again = KeyValueStore.Open(FilePath, new DevLog(), Kinds);
        Assert.Equal("RUS", again.GetString("lang", "ENG"));
        Assert.Equal(1, again.GetInt("israted", 0));
    }

    [Fact]
    public void A_stored_language_no_string_can_hold_loses_only_itself()
    {
        // The doubled backslash puts the escape itself into the file as six characters. It stands
        // for half of a surrogate pair, which does not decode to valid text.
        File.WriteAllText(FilePath, "{\"lang\": \"\\ud800\", \"SOUND\": 0}");
        var log = new DevLog();

        var s = KeyValueStore.Open(FilePath, log, Kinds);

        Assert.False(s.HasKey("lang"));
        Assert.Equal(0, s.GetInt("SOUND", 1));
        Assert.Contains("\"lang\" holds a lone surrogate escape", Assert.Single(log.Lines));
    }

    [Fact]
    public void Unknown_keys_are_dropped_on_the_next_save()
    {
        File.WriteAllText(FilePath, "{\"lang\": \"FRA\", \"junk\": \"" + new string('x', 1000) + "\", \"more\": 7}");
        var s = KeyValueStore.Open(FilePath, new DevLog(), Kinds);
        s.SetInt("SOUND", 0);
        s.Flush();
        // Looks at the raw text, because a reopened store would not show whether unknown keys are
        // still in the file.
        var text = File.ReadAllText(FilePath);
        Assert.DoesNotContain("junk", text);
        Assert.DoesNotContain("more", text);
        Assert.Contains("FRA", text);
    }

    [Fact]
    public void Two_instances_on_one_file_keep_each_others_choices()
    {
        // Both stores open before the file exists, so neither has read the other's values. If
        // Flush wrote just its own memory, b's save would erase "lang" and a's second save would
        // erase "SOUND". All three keys survive only if a save merges with what is on disk.
        var a = KeyValueStore.Open(FilePath, new DevLog(), Kinds);
        var b = KeyValueStore.Open(FilePath, new DevLog(), Kinds);
        a.SetString("lang", "RUS");
        a.Flush();
        b.SetInt("SOUND", 0);
        b.Flush();
        a.SetInt("israted", 1);
        a.Flush();
        var after = KeyValueStore.Open(FilePath, new DevLog(), Kinds);
        Assert.Equal("RUS", after.GetString("lang"));
        Assert.Equal(0, after.GetInt("SOUND", 1));
        Assert.Equal(1, after.GetInt("israted", 0));
    }

    /// <summary>
    /// The platform attribute marks the test as not for Windows, which keeps the platform analyzer
    /// quiet about the Unix file mode call.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_file_is_left_as_it_is_and_choices_stay_in_memory()
    {
        const string content = "{\"lang\": \"GER\"}";
        File.WriteAllText(FilePath, content);
        // Taking away write permission does not stop a rename over the file, since that depends on
        // the folder's permissions. The store has to notice the mode and hold back by itself.
        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var log = new DevLog();
        var s = KeyValueStore.Open(FilePath, log, Kinds);
        Assert.Equal("GER", s.GetString("lang"));
        s.SetString("lang", "ITA");
        s.Flush();
        s.SetInt("SOUND", 0);
        s.Flush();
        Assert.Equal("ITA", s.GetString("lang"));
        Assert.Equal(0, s.GetInt("SOUND", 1));
        Assert.Equal(content, File.ReadAllText(FilePath));
        // Two changes and two flushes still give one line, so the warning is not repeated at each
        // save.
        Assert.Contains("read-only", Assert.Single(log.Lines));
        Assert.Single(Directory.GetFiles(dir));
    }

    [Fact]
    public void A_file_past_the_size_cap_is_not_read_nor_replaced()
    {
        // The filler alone is as long as the cap, so the JSON around it takes the file past the
        // limit.
        var big = "{\"lang\": \"RUS\", \"junk\": \"" + new string('x', KeyValueStore.MaxFileBytes) + "\"}";
        File.WriteAllText(FilePath, big);
        var log = new DevLog();
        var s = KeyValueStore.Open(FilePath, log, Kinds);
        s.SetString("lang", "SPA");
        s.Flush();
        Assert.Equal("SPA", s.GetString("lang"));
        Assert.Equal(big, File.ReadAllText(FilePath));
        Assert.Contains("in memory", Assert.Single(log.Lines));
    }

    [Fact]
    public void A_link_to_a_device_is_neither_read_nor_replaced()
    {
        // The link resolves to a device that reads as empty, so following it would look like an
        // empty file, and replacing it would destroy the link.
        File.CreateSymbolicLink(FilePath, "/dev/null");
        var log = new DevLog();
        var s = KeyValueStore.Open(FilePath, log, Kinds);
        s.SetString("lang", "POR");
        s.Flush();
        Assert.Equal("POR", s.GetString("lang"));
        // LinkTarget is null for an ordinary file, so this fails if a save put one in the link's
        // place.
        Assert.Equal("/dev/null", new FileInfo(FilePath).LinkTarget);
        Assert.Single(Directory.GetFileSystemEntries(dir));
        Assert.Contains("not a regular file", Assert.Single(log.Lines));
    }

    [Fact]
    public async Task A_fifo_in_the_files_place_does_not_hang_the_start()
    {
        // Opening a FIFO for reading normally blocks until a writer appears. That is why the store
        // is opened in a task below and raced against a ten second delay.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [FilePath])) mk.WaitForExit();
        var log = new DevLog();
        var open = Task.Run(() =>
        {
            var s = KeyValueStore.Open(FilePath, log, Kinds);
            s.SetInt("SOUND", 0);
            s.Flush();
            return s;
        });
        bool done = await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))) == open;
        if (!done)
        {
            // let the stuck reader go before failing, so the test run can end
            using var writer = new FileStream(FilePath, FileMode.Open, FileAccess.Write);
        }
        Assert.True(done, "opening the store on a FIFO blocked");
        // The task has finished by now. Awaiting it fetches the store and rethrows any exception
        // from the opening.
        var store = await open;
        Assert.Equal(0, store.GetInt("SOUND", 1));
        Assert.Null(store.FilePath);
        Assert.Single(Directory.GetFileSystemEntries(dir));
        Assert.Equal(0, new FileInfo(FilePath).Length); // still the FIFO, not a file written in its place
    }

    [Fact]
    public void A_link_planted_at_a_temporary_name_is_not_followed()
    {
        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "precious");
        // The link sits at a temporary name that can be worked out from the process id. A save
        // that wrote through it would overwrite victim.txt.
        File.CreateSymbolicLink(Path.Combine(dir, ".settings.json." + Environment.ProcessId + ".tmp"), victim);
        var s = KeyValueStore.Open(FilePath, new DevLog(), Kinds);
        s.SetString("lang", "RUS");
        s.Flush();
        Assert.Equal("precious", File.ReadAllText(victim));
        // Leaving the link alone is not enough: the save must still reach the settings file.
        Assert.Equal("RUS", KeyValueStore.Open(FilePath, new DevLog(), Kinds).GetString("lang"));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_run_are_removed_at_the_next_start()
    {
        // Two leftovers of settings.json, one with a number in its name and one with random
        // characters, and one that belongs to a different file and must stay.
        var stale = Path.Combine(dir, ".settings.json.4242.tmp");
        var staleRandom = Path.Combine(dir, ".settings.json.k3j4h5g6f7d8s9a0.tmp");
        var other = Path.Combine(dir, ".other.json.4242.tmp");
        foreach (var f in new[] { stale, staleRandom, other })
        {
            File.WriteAllText(f, "{\"lang\": \"R");
            // Dated back an hour, so the test speaks for old leftovers and not for a temporary
            // file written just now.
            File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddHours(-1));
        }
        // Nothing is set or flushed, so the removal has to happen in Open itself.
        KeyValueStore.Open(FilePath, new DevLog(), Kinds);
        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(staleRandom));
        Assert.True(File.Exists(other));
    }
}
