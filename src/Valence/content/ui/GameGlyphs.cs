using System.Text;
using System.Text.Json;
using Valence.Host;
using Valence.Services;

namespace Valence.Content;

/// <summary>
/// Every character the game can show: the ranges of the seven languages' alphabets and the chemistry signs, plus
/// whatever the word table and the data files hold. The window loads its fonts with exactly these characters.
/// </summary>
public static class GameGlyphs
{
    /// <summary>Ranges always loaded, first to last codepoint inclusive.</summary>
    public static readonly (int First, int Last)[] Ranges =
    [
        (0x0020, 0x007E), // Basic Latin
        (0x00A0, 0x00FF), // Latin-1: accents of French, Portuguese, Spanish, Italian, German; ± × · °
        (0x0100, 0x017F), // Latin Extended-A
        (0x0400, 0x045F), // Cyrillic
        (0x2010, 0x2027), // dashes, quotes, bullet, ellipsis
        (0x2070, 0x209C), // superscripts and subscripts (H₂O, charges)
        (0x2190, 0x21FF), // arrows, the equilibrium harpoons among them
        (0x2212, 0x2212), // minus sign
        (0x2713, 0x2717), // check and cross marks
    ];

    /// <summary>The sorted, de-duplicated codepoints: the ranges, the word table and the data files in dataFolder.</summary>
    public static int[] Codepoints(string dataFolder)
    {
        var set = new SortedSet<int>();
        foreach (var (first, last) in Ranges)
            for (int c = first; c <= last; c++) set.Add(c);
        foreach (var text in WordTable.AllTexts()) AddText(set, text);
        foreach (var text in GameTexts.AllTexts()) AddText(set, text);
        if (Directory.Exists(dataFolder))
            foreach (var file in Directory.EnumerateFiles(dataFolder, "*.json").Order(StringComparer.Ordinal))
                AddJsonStrings(set, file);
        set.RemoveWhere(c => c < 0x20 || (c >= 0x7F && c < 0xA0));
        return set.ToArray();
    }

    private static void AddText(SortedSet<int> set, string text)
    {
        foreach (var rune in text.EnumerateRunes()) set.Add(rune.Value);
    }

    private static void AddJsonStrings(SortedSet<int> set, string file)
    {
        // A broken data file is refused by its own loader with a clear line; here it only adds no characters.
        try
        {
            using var doc = JsonDocument.Parse(GameFiles.ReadText(file),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Walk(set, doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
        }
    }

    private static void Walk(SortedSet<int> set, JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                AddText(set, e.GetString() ?? "");
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) Walk(set, item);
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) { AddText(set, p.Name); Walk(set, p.Value); }
                break;
        }
    }
}
