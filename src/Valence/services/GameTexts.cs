namespace Valence.Services;

/// <summary>
/// The texts the game shows beyond the word table (panel headings, hints, summaries, help), each in the same seven
/// languages and in the same column order as <see cref="WordTable"/>. The word table stays as it is; anything new
/// goes here, under the heading of the part of the game that shows it.
/// </summary>
public static class GameTexts
{
    /// <summary>The rows, grouped by the part of the game that shows them.</summary>
    public static IReadOnlyList<WordRow> Rows { get; } =
    [
        // ---- covalent game ----
        new("ref_configurations", "Electron configuration", "Configuration électronique", "Configuração eletrônica", "Configuración electrónica", "Configurazione elettronica", "Электронная конфигурация", "Elektronenkonfiguration"),
        new("ref_usualbonds", "Usual bonds", "Liaisons", "Ligações", "Enlaces", "Legami", "Число связей", "Bindungen"),

        // ---- equation game ----

        // ---- catch game ----
        // Why a game ended: {0} the atom's symbol, {1} the compound's formula, {2} how many of the atom it has.
        new("catch_notin", "{0} is not in {1}", "{0} n'est pas dans {1}", "{0} não está em {1}", "{0} no está en {1}", "{0} non è in {1}", "{0} не входит в {1}", "{0} ist nicht in {1} enthalten"),
        new("catch_toomany", "{1} has only {2} {0}", "{1} n'a que {2} {0}", "{1} tem só {2} {0}", "{1} solo tiene {2} {0}", "{1} ha solo {2} {0}", "В {1} только {2} {0}", "{1} hat nur {2} {0}"),

        // ---- molecule maker ----

        // ---- menu, settings and progress ----

        // ---- levels, scores and summaries ----

        // ---- keyboard, focus and help ----

        // ---- how to play ----
    ];

    private static readonly Dictionary<string, WordRow> s_byKey = Index();

    private static Dictionary<string, WordRow> Index()
    {
        var byKey = new Dictionary<string, WordRow>(StringComparer.Ordinal);
        foreach (WordRow row in Rows)
            byKey.Add(row.Key, row);
        return byKey;
    }

    /// <summary>Whether <paramref name="key"/> is a row of the table.</summary>
    public static bool Has(string key) => s_byKey.ContainsKey(key);

    /// <summary>
    /// The text of <paramref name="key"/> in the language with code <paramref name="lang"/> ("ENG", "FRA", "POR",
    /// "SPA", "ITA", "RUS", "GER"; any other code answers in English). An unknown key fails with
    /// <see cref="KeyNotFoundException"/>, as a missing word of the word table does.
    /// </summary>
    public static string Get(string key, string lang)
    {
        WordRow row = s_byKey[key];
        return lang switch
        {
            "FRA" => row.French,
            "POR" => row.Portuguese,
            "SPA" => row.Spanish,
            "ITA" => row.Italian,
            "RUS" => row.Russian,
            "GER" => row.German,
            _ => row.English,
        };
    }

    /// <summary>The text of <paramref name="key"/> in the current language (<see cref="GameData.currentLang"/>).</summary>
    public static string Get(string key) => Get(key, GameData.currentLang);

    /// <summary>Every text of every row, English first in each row.</summary>
    public static IEnumerable<string> AllTexts()
    {
        foreach (WordRow row in Rows)
        {
            yield return row.English;
            yield return row.French;
            yield return row.Portuguese;
            yield return row.Spanish;
            yield return row.Italian;
            yield return row.Russian;
            yield return row.German;
        }
    }
}
