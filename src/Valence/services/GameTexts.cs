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
        new("menu_noopen", "This computer could not open this page:", "Cet ordinateur n'a pas pu ouvrir cette page :",
            "Este computador não conseguiu abrir esta página:", "Este ordenador no pudo abrir esta página:",
            "Questo computer non è riuscito ad aprire questa pagina:", "Этому компьютеру не удалось открыть страницу:",
            "Dieser Computer konnte diese Seite nicht öffnen:"),
        new("settings_version", "Version {0}", "Version {0}", "Versão {0}", "Versión {0}", "Versione {0}", "Версия {0}", "Version {0}"),

        // ---- levels, scores and summaries ----

        // ---- keyboard, focus and help ----

        // ---- how to play ----
        new("howto_title", "How to play", "Comment jouer", "Como jogar", "Cómo jugar", "Come si gioca", "Как играть", "So wird gespielt"),
        new("howto_ok", "Got it", "Compris", "Entendi", "Entendido", "Ho capito", "Понятно", "Verstanden"),
        new("howto_catch", "Hold below the dispensers and move to steer the flask under the atoms you need.",
            "Maintenez le doigt sous les distributeurs et déplacez-le pour guider la fiole sous les atomes voulus.",
            "Mantenha pressionado abaixo dos dispensadores e mova para levar o frasco até os átomos certos.",
            "Mantén pulsado bajo los dispensadores y muévete para llevar el matraz bajo los átomos que necesitas.",
            "Tieni premuto sotto i distributori e muoviti per portare la beuta sotto gli atomi che servono.",
            "Удерживайте палец под дозаторами и ведите его, чтобы подставить колбу под нужные атомы.",
            "Halte unter den Spendern gedrückt und lenke den Kolben unter die passenden Atome."),
        new("howto_maker", "Drop element tiles into the build area to make the molecules named above.",
            "Déposez les éléments dans la zone de construction pour former les molécules nommées en haut.",
            "Solte os elementos na área de montagem para formar as moléculas indicadas acima.",
            "Suelta los elementos en la zona de construcción para formar las moléculas indicadas arriba.",
            "Trascina gli elementi nell'area di costruzione per formare le molecole indicate in alto.",
            "Перетаскивайте элементы в зону сборки, чтобы собрать молекулы, названные вверху.",
            "Zieh Elemente in das Baufeld, um die oben genannten Moleküle zu bauen."),
        new("howto_covalent", "Drag from atom to atom to draw each bond of the molecule, then check.",
            "Glissez d'un atome à l'autre pour tracer chaque liaison de la molécule, puis vérifiez.",
            "Arraste de um átomo a outro para desenhar cada ligação da molécula e depois verifique.",
            "Arrastra de un átomo a otro para dibujar cada enlace de la molécula y luego comprueba.",
            "Trascina da un atomo all'altro per tracciare ogni legame della molecola, poi verifica.",
            "Проведите от атома к атому, чтобы нарисовать каждую связь молекулы, затем проверьте.",
            "Zieh von Atom zu Atom, um jede Bindung des Moleküls zu zeichnen, und prüfe dann."),
        new("howto_equations", "Tap a coefficient to change it until both sides have the same atoms.",
            "Touchez un coefficient pour le changer jusqu'à avoir les mêmes atomes des deux côtés.",
            "Toque num coeficiente para mudá-lo até os dois lados terem os mesmos átomos.",
            "Toca un coeficiente para cambiarlo hasta que ambos lados tengan los mismos átomos.",
            "Tocca un coefficiente per cambiarlo finché i due lati hanno gli stessi atomi.",
            "Нажимайте на коэффициент, чтобы менять его, пока атомов слева и справа не станет поровну.",
            "Tippe auf einen Koeffizienten, um ihn zu ändern, bis beide Seiten dieselben Atome haben."),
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
