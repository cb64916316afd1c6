using Valence.Host;

namespace Valence.Tests.Host;

public sealed class StoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("valence-store-").FullName;
    private string FilePath => Path.Combine(dir, "settings.json");

    private static readonly Dictionary<string, StoreKind> Kinds = new()
    {
        ["lang"] = StoreKind.String, ["SOUND"] = StoreKind.Int, ["israted"] = StoreKind.Int,
    };

    public void Dispose()
    {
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
        var again = KeyValueStore.Open(FilePath, log, Kinds);
        Assert.Equal("RUS", again.GetString("lang", "ENG"));
        Assert.Equal(0, again.GetInt("SOUND", 1));
        again.DeleteAll();
        again.Flush();
        Assert.Equal(1, KeyValueStore.Open(FilePath, log, Kinds).GetInt("SOUND", 1));
        Assert.Empty(log.Lines);
        Assert.Single(Directory.GetFiles(dir)); // no temporary file left behind
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"lang\": \"RU")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"lang\": 5}")]
    [InlineData("{\"SOUND\": \"on\"}")]
    [InlineData("{\"SOUND\": 1.5}")]
    [InlineData("{\"lang\": {\"nested\": true}}")]
    [InlineData("{\"lang\": \"RUS\", \"lang\": \"FRA\"}")]
    public void A_bad_file_is_set_aside_with_one_line_and_the_store_starts_from_defaults(string content)
    {
        File.WriteAllText(FilePath, content);
        var log = new DevLog();
        var s = KeyValueStore.Open(FilePath, log, Kinds);
        Assert.Equal("ENG", s.GetString("lang", "ENG"));
        Assert.Single(log.Lines);
        Assert.Contains("kept it as", log.Lines.Single());
        var aside = Directory.GetFiles(dir, "settings.json.bad-*").Single();
        Assert.Equal(content, File.ReadAllText(aside));
        s.SetString("lang", "FRA");
        s.Flush();
        Assert.Equal("FRA", KeyValueStore.Open(FilePath, new DevLog(), Kinds).GetString("lang", ""));
    }

    [Fact]
    public void A_save_that_cannot_replace_the_file_is_logged_and_leaves_no_temporary_file()
    {
        var log = new DevLog();
        var s = KeyValueStore.Open(FilePath, log, Kinds);
        Directory.CreateDirectory(FilePath); // a folder appears where the file goes, after the start
        s.SetString("lang", "FRA");
        s.Flush();
        Assert.Equal("FRA", s.GetString("lang"));
        Assert.Contains(log.Lines, l => l.StartsWith("Settings: could not save", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(dir));
    }

    [Fact]
    public void A_folder_in_the_files_place_is_left_alone_and_choices_stay_in_memory()
    {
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
        var deep = Path.Combine(dir, "a", "b", "settings.json");
        var s = KeyValueStore.Open(deep, new DevLog(), Kinds);
        s.SetInt("israted", 1);
        s.Flush();
        Assert.Equal(1, KeyValueStore.Open(deep, new DevLog(), Kinds).GetInt("israted", 0));
    }
}
