/*
 * Turns the JSON text of the compound table into checked records, or stops with a
 * CompoundsFileException at the first broken rule, so no partial table gets out. Load reads the
 * file and passes its text to Parse, which checks the outer shape and the entry count, then calls
 * ReadEntry on each item in turn. ReadEntry compares the two spellings of a formula by their atom
 * counts, using FormulaWriting.TryCount for the chemist's spelling. Shipped runs this path on
 * first use and shares the resulting table. An entry's id equals its position, and lookups by id
 * depend on that.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Valence.CatchGame;

namespace Valence.Content;

/// <summary>One compound of content/data/compounds.json.</summary>
public sealed record CompoundEntry(
    int Id,
    string Name,
    string Formula,
    string Written,
    int NumMoleculesToMake,
    (float R, float G, float B, float A) Color,
    IReadOnlyDictionary<string, string>? Names = null)
{
    /// <summary>The name in a language of the word table ("FRA", "RUS", …); English, or where the file gives none.</summary>
    public string NameIn(string lang) => Names != null && Names.TryGetValue(lang, out var n) ? n : Name;

    /// <summary>The formula as it is printed, with subscript digits: "H₂SO₄".</summary>
    public string Printed => FormulaWriting.WithSubscripts(Written);
}

/// <summary>The checked compound table, in id order.</summary>
public sealed class CompoundTable(IReadOnlyList<CompoundEntry> compounds)
{
    /// <summary>
    /// Keeps the list it is given, in that order, and checks nothing itself; Parse is what makes
    /// position and id agree.
    /// </summary>
    public IReadOnlyList<CompoundEntry> Compounds { get; } = compounds;

    public int Count => Compounds.Count;

    /// <summary>
    /// A plain lookup by position, which serves as a lookup by id because ReadEntry refuses an
    /// entry whose id differs from its place.
    /// </summary>
    public CompoundEntry this[int id] => Compounds[id];
}

/// <summary>A compounds file that breaks a rule; the message is one line naming the file, the entry and the field.</summary>
public sealed class CompoundsFileException(string message) : Exception(message);

/// <summary>
/// Reads and checks content/data/compounds.json (format in content/README.md). The catch game needs exactly one
/// entry per row of its compound schedule (ids 0 to 18), each formula made only of what that row's running
/// spawners drop, and the molecule maker needs formulas of at most eight atoms.
/// </summary>
public static class CompoundsFile
{
    public const string FileName = "compounds.json";

    /// <summary>The number of compounds: one per row of the catch game's compound schedule.</summary>
    public static int ExpectedCount => CompoundSchedule.Rows.Length;

    /// <summary>The longest formula the molecule maker's build area can hold.</summary>
    public const int MaxAtoms = 8;

    /// <summary>A Relaxed target above this could not be reached within one game's clock.</summary>
    public const int MaxMoleculesToMake = 10;

    /// <summary>
    /// The allow-list for ReadEntry: a new property must be added here too, or files that use it
    /// are refused. Of these, "names" alone may be absent.
    /// </summary>
    static readonly string[] Fields = ["id", "name", "names", "formula", "written", "numMoleculesToMake", "color"];

    /// <summary>The languages a compound's name can be given in besides English (its <c>name</c>).</summary>
    public static readonly string[] NameLanguages = ["FRA", "POR", "SPA", "ITA", "RUS", "GER"];

    /// <summary>The file shipped with the game, beside the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "data", FileName);

    /// <summary>
    /// Lazy also keeps an exception thrown by Load, so after a failed first read each later access
    /// throws the same one, without reading the file again.
    /// </summary>
    static readonly Lazy<CompoundTable> shipped = new(() => Load(DefaultPath));

    /// <summary>The shipped table, read and checked once per run.</summary>
    public static CompoundTable Shipped => shipped.Value;

    public static CompoundTable Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Missing files and refused access become the same one-line exception type as content
            // errors, so a caller has one type to catch for them.
            throw new CompoundsFileException($"{path}: cannot be read ({e.Message})");
        }
        return Parse(text, path);
    }

    /// <summary>
    /// The file name is used for messages only, so text from any source can be checked here.
    /// </summary>
    public static CompoundTable Parse(string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the + 1 to match what an editor shows.
            throw Fail(fileName, $"is not valid JSON (line {e.LineNumber + 1}: {FirstLine(e.Message)})");
        }
        // Elements are views into the document and die with it, so ReadEntry must copy out strings
        // and numbers and an entry must not hold a JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            // The kind test has to come first, because TryGetProperty throws on an element that is
            // not an object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("compounds", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw Fail(fileName, "field \"compounds\": missing or not a list");
            }
            int n = list.GetArrayLength();
            if (n != ExpectedCount)
            {
                throw Fail(fileName, $"field \"compounds\": {n} entries, the catch game's schedule needs exactly {ExpectedCount} (ids 0 to {ExpectedCount - 1})");
            }
            var entries = new List<CompoundEntry>(n);
            int i = 0;
            foreach (var item in list.EnumerateArray())
            {
                // The running position is passed along as the id the entry must have, and as the
                // schedule row its formula is checked against.
                entries.Add(ReadEntry(item, i, fileName));
                i++;
            }
            return new CompoundTable(entries);
        }
    }

    static CompoundEntry ReadEntry(JsonElement item, int i, string file)
    {
        string where = $"entry {i}";
        if (item.ValueKind != JsonValueKind.Object) throw Fail(file, $"{where}: not an object");
        // Looks at the name early so that later messages can quote it. A missing or blank name is
        // passed over here and reported by its own check below.
        if (item.TryGetProperty("name", out var nm) && nm.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(nm.GetString()))
        {
            where += $" (\"{nm.GetString()}\")";
        }
        // Without this pass a misspelt "names" would go unnoticed, since that field is optional
        // and its absence is no error.
        foreach (var p in item.EnumerateObject())
        {
            if (Array.IndexOf(Fields, p.Name) < 0)
                throw Fail(file, $"{where}, field \"{p.Name}\": unknown field (known: {string.Join(", ", Fields)})");
        }
        // Tests presence only: a JSON null counts as present and is then refused by the caller's
        // kind check.
        JsonElement Need(string field)
        {
            if (!item.TryGetProperty(field, out var v)) throw Fail(file, $"{where}, field \"{field}\": missing");
            return v;
        }
        CompoundsFileException Bad(string field, string why) => Fail(file, $"{where}, field \"{field}\": {why}");

        var idEl = Need("id");
        // The kind is tested before TryGetInt32, which throws on a non-number; 1.5 or a value
        // beyond int makes it return false.
        if (idEl.ValueKind != JsonValueKind.Number || !idEl.TryGetInt32(out int id)) throw Bad("id", "not a whole number");
        if (id != i) throw Bad("id", $"is {id}, but entries must be in id order and this is entry {i}");

        var nameEl = Need("name");
        if (nameEl.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(nameEl.GetString())) throw Bad("name", "empty or not a text");
        string name = nameEl.GetString()!;

        // Stays null when the field is absent, and NameIn then falls back to the English name, as
        // it does for a single missing language.
        Dictionary<string, string>? names = null;
        if (item.TryGetProperty("names", out var namesEl))
        {
            if (namesEl.ValueKind != JsonValueKind.Object) throw Bad("names", "must be an object of names by language code");
            names = new Dictionary<string, string>();
            foreach (var p in namesEl.EnumerateObject())
            {
                if (Array.IndexOf(NameLanguages, p.Name) < 0)
                    throw Bad("names", $"\"{p.Name}\" is not a language code (use {string.Join(" ", NameLanguages)}; English is \"name\")");
                if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.Value.GetString()))
                    throw Bad("names", $"the {p.Name} name is empty or not a text");
                // Assigning by key lets a repeated language code overwrite the earlier one, where
                // Add would throw.
                names[p.Name] = p.Value.GetString()!;
            }
        }

        var formulaEl = Need("formula");
        if (formulaEl.ValueKind != JsonValueKind.String) throw Bad("formula", "not a text");
        string formula = formulaEl.GetString()!;
        var counts = new int[ElementSymbols.Count];
        // Splitting an empty text gives one empty symbol, so an empty formula is refused in the
        // loop at place 1.
        string[] symbols = formula.Split(',');
        for (int k = 0; k < symbols.Length; k++)
        {
            string s = symbols[k];
            if (s.Length == 0)
                throw Bad("formula", $"\"{formula}\" has an empty symbol at place {k + 1} (symbols are joined by single \",\" with nothing around them)");
            int e = ElementSymbols.IndexOf(s);
            if (e < 0)
                throw Bad("formula", $"\"{s}\" is not an element symbol (use one of {string.Join(" ", ElementSymbols.All)})");
            // One tally per element index, so "H,H,O" ends with 2 for H and 1 for O. TryCount uses
            // the same indexing, which makes the two arrays comparable.
            counts[e]++;
        }
        if (symbols.Length > MaxAtoms) throw Bad("formula", $"{symbols.Length} atoms; the molecule maker builds at most {MaxAtoms}");
        // The supply depends on the row, so moving a compound to another id can make a valid
        // formula fail.
        var supplied = CompoundSchedule.RunningElements(i);
        foreach (string s in symbols)
        {
            if (!supplied.Contains(s))
                throw Bad("formula", $"needs \"{s}\", but the catch game's spawners for compound {i} drop only {string.Join(" ", supplied)}");
        }

        var writtenEl = Need("written");
        if (writtenEl.ValueKind != JsonValueKind.String) throw Bad("written", "not a text");
        string written = writtenEl.GetString()!;
        int[]? writtenCounts = FormulaWriting.TryCount(written, out string? writtenError);
        if (writtenCounts is null) throw Bad("written", $"\"{written}\": {writtenError}");
        // Only the totals must agree, not the order: "H2O" matches "H,H,O" and "O,H,H" alike.
        if (!writtenCounts.AsSpan().SequenceEqual(counts))
            throw Bad("written", $"\"{written}\" does not have the atoms of the formula \"{formula}\"");

        var targetEl = Need("numMoleculesToMake");
        if (targetEl.ValueKind != JsonValueKind.Number || !targetEl.TryGetInt32(out int target)) throw Bad("numMoleculesToMake", "not a whole number");
        if (target < 1 || target > MaxMoleculesToMake) throw Bad("numMoleculesToMake", $"{target} is outside 1 to {MaxMoleculesToMake}");

        var colorEl = Need("color");
        if (colorEl.ValueKind != JsonValueKind.Array || colorEl.GetArrayLength() is not (3 or 4))
            throw Bad("color", "must be a list of 3 or 4 numbers (red, green, blue[, alpha]) in [0, 1]");
        // Alpha starts at 1, so a list of three numbers gives an opaque colour.
        var c = new float[] { 0, 0, 0, 1 };
        int ci = 0;
        foreach (var v in colorEl.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.Number) throw Bad("color", $"component {ci + 1} is not a number");
            double d = v.GetDouble();
            // Both ends are allowed. The check runs on the double, before narrowing to float could
            // round a value just above 1 down to it.
            if (!(d >= 0 && d <= 1)) throw Bad("color", $"component {ci + 1} is {d.ToString(CultureInfo.InvariantCulture)}, outside [0, 1]");
            c[ci++] = (float)d;
        }
        return new CompoundEntry(id, name, formula, written, target, (c[0], c[1], c[2], c[3]), names);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write "throw Fail(...)" and
    /// the compiler sees that the path ends there.
    /// </summary>
    static CompoundsFileException Fail(string file, string what) => new($"{file}: {what}");

    /// <summary>
    /// Keeps the exception's message to one line; TrimEnd also drops the carriage return left by a
    /// Windows line ending.
    /// </summary>
    static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return nl < 0 ? s : s[..nl].TrimEnd();
    }
}

/// <summary>Formulas as chemists write them ("H2SO4", "Ca(OH)2"): counting their atoms and printing them with subscripts.</summary>
public static class FormulaWriting
{
    /// <summary>"H2SO4" → "H₂SO₄".</summary>
    public static string WithSubscripts(string written)
    {
        var sb = new StringBuilder(written.Length);
        foreach (char ch in written)
        {
            // The subscript digits stand in a row from U+2080, so '4' becomes U+2084; letters and
            // brackets pass unchanged.
            sb.Append(ch is >= '0' and <= '9' ? (char)('\u2080' + (ch - '0')) : ch);
        }
        return sb.ToString();
    }

    /// <summary>Atoms per element index of a written formula, or null with the reason.</summary>
    public static int[]? TryCount(string written, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(written)) { error = "empty"; return null; }
        // Holds the tallies of the enclosing levels while a bracket is open. In "Ca(OH)2" the
        // tally with Ca 1 waits here while O 1 and H 1 are counted afresh; the ")" then adds them
        // twice, giving Ca 1, O 2, H 2.
        var stack = new Stack<int[]>();
        var current = new int[ElementSymbols.Count];
        int i = 0;
        while (i < written.Length)
        {
            char ch = written[i];
            if (ch == '(')
            {
                stack.Push(current);
                current = new int[ElementSymbols.Count];
                i++;
            }
            else if (ch == ')')
            {
                // Must be tested before Pop, which throws on an empty stack.
                if (stack.Count == 0) { error = $"\")\" at place {i + 1} closes nothing"; return null; }
                i++;
                if (!ReadNumber(written, ref i, out int mult)) { error = "a count is too large"; return null; }
                var outer = stack.Pop();
                for (int k = 0; k < outer.Length; k++) outer[k] += current[k] * mult;
                current = outer;
            }
            else if (ch is >= 'A' and <= 'Z')
            {
                // A capital and the small letters after it form one symbol, so "CO" reads as two
                // elements and "Cl" as one.
                int start = i++;
                while (i < written.Length && written[i] is >= 'a' and <= 'z') i++;
                string sym = written[start..i];
                int e = Array.IndexOf(ElementSymbols.Written, sym);
                if (e < 0) { error = $"\"{sym}\" is not one of the game's elements ({string.Join(" ", ElementSymbols.Written)})"; return null; }
                if (!ReadNumber(written, ref i, out int count)) { error = "a count is too large"; return null; }
                // Adds rather than sets, because a symbol may occur more than once at the same
                // level.
                current[e] += count;
            }
            else
            {
                error = $"unexpected \"{ch}\" at place {i + 1}";
                return null;
            }
        }
        // A leftover level means current holds just the innermost open group, not the whole
        // formula.
        if (stack.Count > 0) { error = "a \"(\" is not closed"; return null; }
        return current;
    }

    /// <summary>
    /// Reads the digits at i and leaves i behind them; no digits means 1, as for the O in "H2O".
    /// The limit of 99 applies to each number by itself, and a run too long for an int fails in
    /// TryParse.
    /// </summary>
    static bool ReadNumber(string s, ref int i, out int value)
    {
        int start = i;
        while (i < s.Length && s[i] is >= '0' and <= '9') i++;
        if (i == start) { value = 1; return true; }
        return int.TryParse(s.AsSpan(start, i - start), NumberStyles.None, CultureInfo.InvariantCulture, out value) && value <= 99;
    }
}
