/*
 * Feeds damaged data files to the content loader and checks the wording of the refusal.
 * DataFileTextTests edits a shipped file, writes the result to a temporary folder and loads the
 * shipped folder with that folder laid over it, so the edited file takes the shipped one's place.
 * DataFilePlaceTests does the same with devices, pipes, folders and oversized files.
 * DataFileStartTests copies the built program, breaks the copy's data and runs it as a separate
 * process. The edits look for exact text in the shipped files, so changing those files can mean
 * changing these tests.
 */
using System.Text;
using Valence.Chemistry;

namespace Valence.Tests.Chemistry;

/// <summary>
/// A data file a teacher edited by hand: every fault of its text or of one entry is refused in one line naming the
/// file and the entry, the way the program refuses it at start, and never ends in an exception of another kind.
/// </summary>
public sealed class DataFileTextTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so a case gets a folder of its own and no
    /// broken file leaks into the next.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("valence-data-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static string Shipped(string name) => File.ReadAllText(Path.Combine(GameContentFiles.ShippedDir, name));

    /// <summary>Loads the shipped content with one file replaced by these bytes; returns the refusal.</summary>
    private string Refusal(string name, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(dir, name), bytes);
        // Assert.Throws accepts exactly ContentException, so a JSON or I/O exception that escapes
        // the loader fails the test, as does a load that succeeds.
        var e = Assert.Throws<ContentException>(() => GameContentFiles.Load(GameContentFiles.ShippedDir, dir));
        Assert.DoesNotContain('\n', e.Message);
        Assert.StartsWith(Path.Combine(dir, name), e.Message);
        return e.Message;
    }

    /// <summary>The shipped file with its first <paramref name="from"/> replaced.</summary>
    private static string Edited(string name, string from, string to)
    {
        var text = Shipped(name);
        int at = text.IndexOf(from, StringComparison.Ordinal);
        // Without this check a changed shipped file would end in an obscure range error instead of
        // naming the text that is missing.
        Assert.True(at >= 0, $"{name} no longer holds {from}");
        return text[..at] + to + text[(at + from.Length)..];
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so the file starts directly with its JSON.
    /// </summary>
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>The shipped file with its first <paramref name="from"/> replaced by raw bytes (no encoding).</summary>
    private static byte[] WithBytes(string name, string from, byte[] to)
    {
        var text = Shipped(name);
        int at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{name} no longer holds {from}");
        // The replacement is spliced in between two encoded halves; passing it through a string
        // would turn invalid bytes into replacement characters and hide the fault.
        return [.. Utf8(text[..at]), .. to, .. Utf8(text[(at + from.Length)..])];
    }

    [Theory]
    [InlineData("compounds.json", "\"Agua\"", "line 3")]
    [InlineData("molecules.json", "\"Hidrógeno\"", "line 6")]
    [InlineData("equations.json", "\"synthesis\"", "line 3")]
    public void A_file_saved_as_latin_1_is_refused_at_its_line_not_read_with_replaced_letters(string name, string word, string line)
    {
        // "Água" as an editor set to Latin-1 saves it: one byte 0xC1, which is no UTF-8.
        var latin1 = Encoding.Latin1.GetBytes("\"Ágúa\"");
        // The quoted word is replaced within its line, so the line numbers stay those of the
        // shipped file. The refusal names a line and not an entry.
        var message = Refusal(name, WithBytes(name, word, latin1));

        Assert.Contains($": {line}: ", message);
        Assert.Contains("not UTF-8", message);
    }

    [Theory]
    [InlineData(new byte[] { 0xC0, 0xAF })] // an over-long slash
    [InlineData(new byte[] { 0xED, 0xA0, 0x80 })] // a surrogate written as UTF-8 bytes
    [InlineData(new byte[] { 0xE2, 0x82 })] // a character cut short
    [InlineData(new byte[] { 0xF4, 0x90, 0x80, 0x80 })] // past the last code point
    public void Byte_sequences_no_strict_utf_8_reader_accepts_are_refused(byte[] bad)
    {
        // The bad bytes land inside a JSON string with plain ASCII on both sides, so the encoding
        // is the one thing wrong. For the sequence cut short, the "t" that follows stands where a
        // continuation byte is due.
        var message = Refusal("equations.json", WithBytes("equations.json", "synthesis", [.. "syn"u8, .. bad, .. "thesis"u8]));

        Assert.Contains("not UTF-8", message);
    }

    [Fact]
    public void A_byte_order_mark_at_the_start_is_read_as_nothing()
    {
        // These three bytes are U+FEFF in UTF-8. JSON does not count it as white space, so it has
        // to be dropped before parsing.
        File.WriteAllBytes(Path.Combine(dir, "equations.json"), [0xEF, 0xBB, 0xBF, .. Utf8(Shipped("equations.json"))]);

        var content = GameContentFiles.Load(GameContentFiles.ShippedDir, dir);

        Assert.Equal(TestContent.Shipped.Equations.Count, content.Equations.Count);
    }

    [Theory]
    [InlineData("compounds.json", "\"Agua\"", "\"Ag\\ud800ua\"", "compounds[0] (Water)")]
    [InlineData("compounds.json", "\"Water\"", "\"Wat\\udfffer\"", "compounds[0]")]
    [InlineData("molecules.json", "\"Hidrógeno\"", "\"\\ud800\"", "molecules[0]")]
    [InlineData("molecules.json", "\"ENG\"", "\"\\udc00NG\"", "molecules[0]")]
    [InlineData("equations.json", "\"water-synthesis\"", "\"water\\ud83d\"", "equations[0]")]
    public void A_lone_surrogate_escape_is_refused_naming_the_entry(string name, string from, string to, string entry)
    {
        var message = Refusal(name, Utf8(Edited(name, from, to)));

        Assert.Contains($": {entry}", message);
        Assert.Contains("surrogate", message);
    }

    /// <summary>
    /// JSON allows control characters when they are escaped, so these files parse and the refusal
    /// has to come from a check on the decoded text. U+0085 shows that the check goes beyond the
    /// characters below U+0020.
    /// </summary>
    [Theory]
    [InlineData("compounds.json", "\"Agua\"", "\"Ag\\u001b[2Jua\"", "compounds[0] (Water): field names.SPA", "U+001B")] // a terminal's clear screen
    [InlineData("molecules.json", "\"Hidrógeno\"", "\"Hidró\\ngeno\"", "molecules[0] (H2): field names.SPA", "U+000A")]
    [InlineData("equations.json", "\"synthesis\"", "\"synth\\u0000esis\"", "equations[0] (water-synthesis): field kind", "U+0000")]
    [InlineData("equations.json", "\"synthesis\"", "\"synth\\u0085esis\"", "equations[0] (water-synthesis): field kind", "U+0085")]
    public void A_control_character_in_a_text_is_refused_naming_the_entry(string name, string from, string to, string where, string character)
    {
        var message = Refusal(name, Utf8(Edited(name, from, to)));

        Assert.Contains(where, message);
        Assert.Contains($"holds the control character {character}", message);
    }

    [Fact]
    public void A_pair_of_surrogate_escapes_is_one_good_character()
    {
        // "\ud83e\uddea" is a test tube; a name may hold it.
        File.WriteAllBytes(Path.Combine(dir, "compounds.json"), Utf8(Edited("compounds.json", "\"Agua\"", "\"Agua \\ud83e\\uddea\"")));

        var content = GameContentFiles.Load(GameContentFiles.ShippedDir, dir);

        // The two halves combine as 0x10000 + 0x3E * 0x400 + 0x1EA = 0x1F9EA, so a check that
        // looked at each half alone would wrongly refuse the name.
        Assert.Contains(content.Compounds.Compounds, c => c.NameIn("SPA") == "Agua \U0001F9EA");
    }

    /// <summary>
    /// Each row changes one formula of the first entry. "H2OC0" has a zero count, "H02O" a leading
    /// zero, and "H2O()" and "H2O[]2" empty brackets, with or without a count behind them.
    /// </summary>
    [Theory]
    [InlineData("equations.json", "\"products\": [\"H2O\"]", "\"products\": [\"H2OC0\"]", "equations[0] (water-synthesis): field products[0]")]
    [InlineData("equations.json", "\"products\": [\"H2O\"]", "\"products\": [\"H02O\"]", "equations[0] (water-synthesis): field products[0]")]
    [InlineData("equations.json", "\"products\": [\"H2O\"]", "\"products\": [\"H2O()\"]", "equations[0] (water-synthesis): field products[0]")]
    [InlineData("equations.json", "\"products\": [\"H2O\"]", "\"products\": [\"H2O[]2\"]", "equations[0] (water-synthesis): field products[0]")]
    [InlineData("compounds.json", "\"written\": \"H2O\"", "\"written\": \"H2C0\"", "compounds[0] (Water): field written")]
    [InlineData("compounds.json", "\"written\": \"H2O\"", "\"written\": \"H2O()\"", "compounds[0] (Water): field written")]
    [InlineData("molecules.json", "\"formula\": \"H2\"", "\"formula\": \"H02\"", "molecules[0]")]
    [InlineData("molecules.json", "\"formula\": \"H2\"", "\"formula\": \"H2O0\"", "molecules[0]")]
    [InlineData("molecules.json", "\"formula\": \"H2\"", "\"formula\": \"()H2\"", "molecules[0]")]
    public void A_formula_with_a_zero_count_a_leading_zero_or_empty_brackets_is_refused(string name, string from, string to, string where)
    {
        var message = Refusal(name, Utf8(Edited(name, from, to)));

        Assert.Contains(where, message);
    }

    /// <summary>
    /// In the first two rows the empty list comes first, so a reader that kept the last copy would
    /// see a complete file and refuse nothing. Their search text spans a line break, so it matches
    /// files with LF line ends and two-space indents.
    /// </summary>
    [Theory]
    [InlineData("equations.json", "{\n  \"equations\": [", "{\n  \"equations\": [],\n  \"equations\": [")]
    [InlineData("molecules.json", "{\n  \"molecules\": [", "{\n  \"molecules\": [],\n  \"molecules\": [")]
    [InlineData("compounds.json", "\"name\": \"Water\",", "\"name\": \"Water\", \"name\": \"Ice\",")]
    [InlineData("molecules.json", "\"ENG\": \"Hydrogen\",", "\"ENG\": \"Hydrogen\", \"ENG\": \"Oxygen\",")]
    public void A_key_written_twice_is_refused_not_read_as_its_last_copy(string name, string from, string to)
    {
        var message = Refusal(name, Utf8(Edited(name, from, to)));

        Assert.Contains("twice", message);
    }

    /// <summary>
    /// The second row misspells "kind", which also leaves the real field missing; the refusal must
    /// name the unknown field, as that points to the typing error.
    /// </summary>
    [Theory]
    [InlineData("\"kind\": \"synthesis\",", "\"kind\": \"synthesis\", \"note\": \"x\",", "equations[0] (water-synthesis): field note")]
    [InlineData("\"kind\": \"synthesis\",", "\"knd\": \"synthesis\",", "equations[0] (water-synthesis): field knd")]
    public void An_unknown_field_of_an_equation_is_refused_as_in_the_other_files(string from, string to, string where)
    {
        var message = Refusal("equations.json", Utf8(Edited("equations.json", from, to)));

        Assert.Contains(where, message);
        Assert.Contains("not a known field", message);
    }

    [Fact]
    public void A_refusal_shows_a_long_text_of_the_file_cut_not_whole()
    {
        // A formula of 100,000 letters was echoed whole.
        var formula = "H2O" + new string('x', 100_000);
        var message = Refusal("equations.json", Utf8(Edited("equations.json", "\"products\": [\"H2O\"]", $"\"products\": [\"{formula}\"]")));

        Assert.Contains("field products[0]: \"H2Oxxx", message);
        Assert.EndsWith("…", message);
        // The limit covers the whole line, including the path of the temporary folder, so a very
        // long temporary path could break it too.
        Assert.True(message.Length <= 500, $"{message.Length} characters");
    }

    [Fact]
    public void A_refusal_line_escapes_control_characters_wherever_they_come_from()
    {
        // A folder name can hold one, as can a system's error text.
        var line = ContentFile.Refuse("/data\u001b[2J/equations.json", "line 1", null, "is not valid JSON: tab\there");

        // The expected text holds a backslash and letters where the input held the character
        // itself. The null passed for the field is printed as "-".
        Assert.Equal("/data\\u001b[2J/equations.json: line 1: field -: is not valid JSON: tab\\u0009here", line.Message);
    }

    /// <summary>
    /// Turning -0.37 into 0.37 puts the first atom on top of the second. The other two values are
    /// ordinary as doubles but beyond the float range of about 3.4e38, so they would become
    /// infinite as floats.
    /// </summary>
    [Theory]
    [InlineData("[-0.37, 0, 0]", "[0.37, 0, 0]", "the same point")]
    [InlineData("[-0.37, 0, 0]", "[1e39, 0, 0]", "three numbers")]
    [InlineData("[-0.37, 0, 0]", "[-3.5e38, 0, 0]", "three numbers")]
    public void Three_d_positions_that_are_one_point_or_not_finite_are_refused(string from, string to, string problem)
    {
        var message = Refusal("molecules.json", Utf8(Edited("molecules.json", from, to)));

        Assert.Contains("molecules[0] (H2): field atoms", message);
        Assert.Contains(problem, message);
    }
}

/// <summary>What stands in a data file's place: only a regular file of a sane size is read.</summary>
public sealed class DataFilePlaceTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("valence-data-").FullName;

    /// <summary>
    /// Symbolic links are removed as links, so deleting the folder leaves /dev/zero and
    /// /dev/urandom alone.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The first value picks the case in the switch below, the second is the end of the expected
    /// message. 4096 KiB is 4 * 1024 * 1024 bytes, the number of blanks written for "too-large".
    /// </summary>
    public static TheoryData<string, string> Places => new()
    {
        { "zero-device", "is not a regular file" },
        { "random-device", "is not a regular file" },
        { "fifo", "is not a regular file" },
        { "folder", "is a folder" },
        { "too-large", "is larger than 4096 KiB" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public async Task Anything_but_a_regular_file_of_at_most_4_MiB_is_refused_at_once(string place, string expected)
    {
        // The device paths and mkfifo are taken from Linux; on other systems the test passes
        // without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(dir, "molecules.json");
        switch (place)
        {
            case "zero-device": File.CreateSymbolicLink(path, "/dev/zero"); break; // read whole, it filled memory
            case "random-device": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "fifo": // a read waited for ever
                // Waits until mkfifo has finished, as the pipe must exist before the load starts.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", [path])) mk.WaitForExit();
                break;
            case "folder": Directory.CreateDirectory(path); break;
            case "too-large":
                // Valid JSON all the same: the shipped molecules behind 4 MiB of blanks.
                var shipped = File.ReadAllBytes(Path.Combine(GameContentFiles.ShippedDir, "molecules.json"));
                File.WriteAllBytes(path, [.. Enumerable.Repeat((byte)' ', 4 * 1024 * 1024), .. shipped]);
                break;
        }

        // The load runs on another thread with a limit of 20 s, so a read that never ends fails
        // the test with a TimeoutException instead of blocking the run. The time limit does not
        // stop the load itself.
        var load = Task.Run(() => GameContentFiles.Load(GameContentFiles.ShippedDir, dir));
        var e = await Assert.ThrowsAsync<ContentException>(() => load.WaitAsync(TimeSpan.FromSeconds(20)));
        // The whole message is compared: "file" stands where other refusals name a line or an
        // entry, and "-" means no field.
        Assert.Equal($"{path}: file: field -: cannot be read: it {expected}", e.Message);
    }
}

/// <summary>The real program, copied with one data file broken: refused in one line, exit code 2, before any window.</summary>
public sealed class DataFileStartTests : IDisposable
{
    /// <summary>
    /// The program runs from a copy, so the build output that other tests use keeps its good data.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("valence-copy-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Copies a folder with its subfolders. File.Copy does not overwrite, so the target must not
    /// hold files of the same names.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var sub in Directory.EnumerateDirectories(from)) Copy(sub, Path.Combine(to, Path.GetFileName(sub)));
    }

    [Theory]
    [InlineData("latin-1", "compounds.json: line 3: field -: is not UTF-8 text (byte 0xC1 at column")]
    [InlineData("surrogate", "compounds.json: compounds[0] (Water): field names.SPA: holds a lone surrogate escape")]
    [InlineData("zero-device", "compounds.json: file: field -: cannot be read: it is not a regular file")]
    public void A_broken_data_file_stops_the_start_in_one_line_naming_it(string fault, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var built = Path.GetDirectoryName(Window.GameProcess.GameDll)!;
        Copy(built, dir);
        var data = Path.Combine(dir, "content", "data", "compounds.json");
        // Read before the switch, while the copy is still a regular file.
        var text = File.ReadAllText(data);
        switch (fault)
        {
            case "latin-1":
                File.WriteAllBytes(data, Encoding.Latin1.GetBytes(text.Replace("\"Agua\"", "\"Água\"")));
                break;
            case "surrogate": File.WriteAllText(data, text.Replace("\"Agua\"", "\"Ag\\ud800ua\"")); break;
            // The file is deleted first because a link cannot be created where a file already
            // exists.
            case "zero-device": File.Delete(data); File.CreateSymbolicLink(data, "/dev/zero"); break;
        }

        // No display at all: a line about the data proves it came before any attempt at a window.
        var run = Window.GameProcess.Run(["--frames", "1"], withDisplay: false, timeoutSeconds: 60, dll: Path.Combine(dir, "Valence.dll"));

        Assert.True(run.ExitCode == 2, run.ToString());
        // Exactly one line on the error stream: a stack trace or a second message would fail here.
        var line = Assert.Single(run.ErrLines);
        Assert.StartsWith("valence: " + Path.Combine(dir, "content", "data"), line);
        Assert.Contains(expected, line);
        Assert.Empty(run.StdOut);
    }
}
