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

    /// <summary>Parses the text of a data file; JSON that does not parse is refused with its line.</summary>
    public static JsonDocument ParseJson(string text, string file)
    {
        try
        {
            return JsonDocument.Parse(text, s_jsonOptions);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? "line " + (line + 1) : "file";
            throw Refuse(file, where, null, "is not valid JSON: " + OneLine(e.Message));
        }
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

    public static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
