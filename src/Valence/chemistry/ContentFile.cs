using System.Globalization;
using System.Text.Json;

namespace Valence.Chemistry;

/// <summary>
/// A data file that breaks a rule. The message is one line, <c>file: entry: field F: problem</c>, for example
/// <c>molecules.json: molecules[5] (H2O): field bonds[1].order: must be 1, 2 or 3 (found 4)</c>. Faults of the
/// whole file name <c>root</c>, <c>line N</c> or <c>file</c> as the entry; a fault of no one field names <c>-</c>.
/// </summary>
public sealed class ContentException(string message) : Exception(message);

/// <summary>What the three data files' readers share: the JSON dialect, the one-line refusal and the field checks.</summary>
public static class ContentFile
{
    private static readonly JsonDocumentOptions s_jsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The refusal of one fault: <c>file: entry: field F: problem</c>, on one line.</summary>
    public static ContentException Refuse(string file, string entry, string? field, string problem) =>
        new(OneLine($"{file}: {entry}: field {field ?? "-"}: {problem}"));

    /// <summary>The refusal of a file that cannot be read at all.</summary>
    public static ContentException Unreadable(string file, string why) => Refuse(file, "file", null, "cannot be read: " + why);

    /// <summary>
    /// Parses the text of a data file; JSON that does not parse is refused with its line. A key written twice in one
    /// object, a string escape that is half of a surrogate pair ("\ud800") and a control character in a text are
    /// refused too, naming the entry and the field, so no reader meets a text it cannot turn into a string or show.
    /// </summary>
    public static JsonDocument ParseJson(string text, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, s_jsonOptions);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? "line " + (line + 1) : "file";
            throw Refuse(file, where, null, "is not valid JSON: " + OneLine(e.Message));
        }
        try
        {
            CheckText(document.RootElement, file, "root", null, depth: 0);
            return document;
        }
        catch
        {
            document.Dispose();
            throw;
        }
    }

    /// <summary>The C0 and C1 control characters, tab and line breaks included: none belongs in a name or a formula.</summary>
    private static readonly System.Buffers.SearchValues<char> s_controls = System.Buffers.SearchValues.Create(
        [.. Enumerable.Range(0, 0x20).Select(c => (char)c), .. Enumerable.Range(0x7F, 0x21).Select(c => (char)c)]);

    /// <summary>Walks the document: every key once per object, every key and string whole UTF-16 without control characters.</summary>
    private static void CheckText(JsonElement element, string file, string entry, string? field, int depth)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                if (!IsWholeText(element))
                    throw Refuse(file, entry, field, "holds a lone surrogate escape (such as \\ud800), which is no character; write the character itself");
                string text = element.GetString()!;
                int control = text.AsSpan().IndexOfAny(s_controls);
                if (control >= 0)
                    throw Refuse(file, entry, field, $"holds the control character U+{(int)text[control]:X4}; the game's texts are plain text on one line");
                break;
            case JsonValueKind.Array:
            {
                int i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    // The items of a top-level list are the file's entries; deeper down they are parts of a field.
                    if (depth == 1 && field != null)
                        CheckText(item, file, EntryName(field, i, NameOf(item)), null, depth + 1);
                    else
                        CheckText(item, file, entry, $"{field}[{i}]", depth + 1);
                    i++;
                }
                break;
            }
            case JsonValueKind.Object:
            {
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var property in element.EnumerateObject())
                {
                    if (!IsWholeKey(property))
                        throw Refuse(file, entry, field ?? "-", "has a key with a lone surrogate escape (such as \\ud800), which is no character");
                    string name = property.Name;
                    string inner = field is null ? name : field + "." + name;
                    if (!seen.Add(name))
                        throw Refuse(file, entry, inner, "is written twice; keep one");
                    CheckText(property.Value, file, entry, inner, depth + 1);
                }
                break;
            }
        }
    }

    private static bool IsWholeText(JsonElement element)
    {
        try
        {
            _ = element.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static bool IsWholeKey(JsonProperty property)
    {
        try
        {
            _ = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>An entry's name for a refusal, where it has a readable one: its name, formula or id.</summary>
    private static string? NameOf(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) return null;
        foreach (var key in (string[])["name", "formula", "id"])
            if (item.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && IsWholeText(v))
                return v.GetString();
        return null;
    }

    /// <summary>The root object's list <paramref name="listField"/>, or a refusal; no other root field is allowed.</summary>
    public static JsonElement RootList(JsonDocument document, string file, string listField)
    {
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Refuse(file, "root", null, $"must be an object with a \"{listField}\" list");
        }
        CheckFields(root, file, "root", null, [listField]);
        if (!root.TryGetProperty(listField, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw Refuse(file, "root", listField, "missing or not a list");
        }
        return list;
    }

    /// <summary>Refuses a field of <paramref name="obj"/> that is not in <paramref name="allowed"/>.</summary>
    public static void CheckFields(JsonElement obj, string file, string entry, string? prefix, string[] allowed)
    {
        foreach (var property in obj.EnumerateObject())
        {
            if (Array.IndexOf(allowed, property.Name) < 0)
            {
                string field = prefix is null ? property.Name : prefix + "." + property.Name;
                throw Refuse(file, entry, field, "is not a known field (known: " + string.Join(", ", allowed) + ")");
            }
        }
    }

    /// <summary>The games' levels: an entry's <c>level</c> is one of 1 to <see cref="Levels"/>.</summary>
    public const int Levels = 3;

    /// <summary>An entry's optional <c>level</c>: 1 when it has none, else a whole number from 1 to 3, or a refusal.</summary>
    public static int ReadLevel(JsonElement entry, string file, string entryName)
    {
        if (!entry.TryGetProperty("level", out var value)) return 1;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int level) || level < 1 || level > Levels)
        {
            throw Refuse(file, entryName, "level", $"must be 1, 2 or 3 (found {OneLine(value.GetRawText())})");
        }
        return level;
    }

    /// <summary>The entry's name in a refusal: <c>molecules[3]</c>, or <c>molecules[3] (H2O)</c> once it has a name.</summary>
    public static string EntryName(string list, int index, string? name) =>
        string.IsNullOrWhiteSpace(name) ? $"{list}[{index}]" : $"{list}[{index}] ({name})";

    /// <summary>A number as the file wrote it, whatever the culture.</summary>
    public static string Show(double value) => value.ToString("G", CultureInfo.InvariantCulture);

    /// <summary>
    /// Text for a one-line refusal: line breaks become spaces, other control characters (a terminal's escape codes,
    /// written in a file as "\u001b") are shown escaped, and a line past 500 characters is cut, so what a file holds
    /// cannot flood or drive the terminal.
    /// </summary>
    public static string OneLine(string text)
    {
        const int max = 500;
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, max + 8));
        foreach (char c in text.ReplaceLineEndings(" "))
        {
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
            if (sb.Length > max) break;
        }
        if (sb.Length > max) { sb.Length = max - 1; sb.Append('…'); }
        return sb.ToString();
    }
}
