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
        new("eqn_notsmallest", "Balanced, but not in the smallest whole numbers", "Équilibrée, mais pas avec les plus petits nombres entiers", "Balanceada, mas não com os menores números inteiros", "Ajustada, pero no con los menores números enteros", "Bilanciata, ma non con i numeri interi più piccoli", "Уравнено, но коэффициенты не наименьшие целые", "Ausgeglichen, aber nicht mit den kleinsten ganzen Zahlen"),

        // ---- catch game ----

        // ---- molecule maker ----

        // ---- menu, settings and progress ----
        new("settings_version", "Version {0}", "Version {0}", "Versão {0}", "Versión {0}", "Versione {0}", "Версия {0}", "Version {0}"),

        // ---- levels, scores and summaries ----

        // ---- keyboard, focus and help ----
        new("help_title", "Keyboard", "Clavier", "Teclado", "Teclado", "Tastiera", "Клавиатура", "Tastatur"),
        new("help_close", "F1, ? or Esc closes this help", "F1, ? ou Échap ferme cette aide", "F1, ? ou Esc fecha esta ajuda", "F1, ? o Esc cierra esta ayuda", "F1, ? o Esc chiude questa guida", "F1, ? или Esc закрывает подсказку", "F1, ? oder Esc schließt diese Hilfe"),
        new("help_key_tab", "Tab / Shift+Tab", "Tab / Maj+Tab", "Tab / Shift+Tab", "Tab / Mayús+Tab", "Tab / Maiusc+Tab", "Tab / Shift+Tab", "Tab / Umschalt+Tab"),
        new("help_key_arrows", "← → ↑ ↓", "← → ↑ ↓", "← → ↑ ↓", "← → ↑ ↓", "← → ↑ ↓", "← → ↑ ↓", "← → ↑ ↓"),
        new("help_key_press", "Enter / Space", "Entrée / Espace", "Enter / Espaço", "Intro / Espacio", "Invio / Spazio", "Enter / Пробел", "Eingabe / Leertaste"),
        new("help_key_enter", "Enter", "Entrée", "Enter", "Intro", "Invio", "Enter", "Eingabe"),
        new("help_key_back", "Esc", "Échap", "Esc", "Esc", "Esc", "Esc", "Esc"),
        new("help_key_help", "F1 / ?", "F1 / ?", "F1 / ?", "F1 / ?", "F1 / ?", "F1 / ?", "F1 / ?"),
        new("help_key_pause", "P", "P", "P", "P", "P", "P", "P"),
        new("help_key_fullscreen", "F11", "F11", "F11", "F11", "F11", "F11", "F11"),
        new("help_key_steer", "← → / A D", "← → / A D", "← → / A D", "← → / A D", "← → / A D", "← → / A D", "← → / A D"),
        new("help_key_symbols", "H, O, N, Na, Cl …", "H, O, N, Na, Cl …", "H, O, N, Na, Cl …", "H, O, N, Na, Cl …", "H, O, N, Na, Cl …", "H, O, N, Na, Cl …", "H, O, N, Na, Cl …"),
        new("help_key_bond", "Enter, Enter", "Entrée, Entrée", "Enter, Enter", "Intro, Intro", "Invio, Invio", "Enter, Enter", "Eingabe, Eingabe"),
        new("help_key_coefficient", "↑ ↓ / 1 – 9", "↑ ↓ / 1 – 9", "↑ ↓ / 1 – 9", "↑ ↓ / 1 – 9", "↑ ↓ / 1 – 9", "↑ ↓ / 1 – 9", "↑ ↓ / 1 – 9"),
        new("help_focus", "Move between the controls", "Passer d'une commande à l'autre", "Passar de um controle a outro", "Pasar de un control a otro", "Passare da un comando all'altro", "Переход между элементами", "Zwischen den Bedienelementen wechseln"),
        new("help_arrows", "Go to the nearest control that way", "Aller à la commande la plus proche dans ce sens", "Ir ao controle mais próximo nessa direção", "Ir al control más cercano en esa dirección", "Andare al comando più vicino in quella direzione", "Перейти к ближайшему элементу в эту сторону", "Zum nächsten Bedienelement in dieser Richtung"),
        new("help_press", "Press the control in the ring", "Appuyer sur la commande entourée", "Pressionar o controle destacado", "Pulsar el control resaltado", "Premere il comando evidenziato", "Нажать выделенный элемент", "Das markierte Bedienelement drücken"),
        new("help_back", "Back", "Retour", "Voltar", "Volver", "Indietro", "Назад", "Zurück"),
        new("help_help", "Show or hide this help", "Afficher ou masquer cette aide", "Mostrar ou ocultar esta ajuda", "Mostrar u ocultar esta ayuda", "Mostrare o nascondere questa guida", "Показать или скрыть подсказку", "Diese Hilfe zeigen oder ausblenden"),
        new("help_pause", "Pause the game", "Mettre le jeu en pause", "Pausar o jogo", "Pausar el juego", "Mettere in pausa il gioco", "Поставить игру на паузу", "Spiel anhalten"),
        new("help_fullscreen", "Full screen", "Plein écran", "Tela cheia", "Pantalla completa", "Schermo intero", "Полноэкранный режим", "Vollbild"),
        new("help_steer", "Steer the flask", "Déplacer la fiole", "Mover o frasco", "Mover el matraz", "Muovere la beuta", "Двигать колбу", "Den Kolben steuern"),
        new("help_symbols", "Type a symbol to add its atom", "Taper un symbole ajoute son atome", "Digite um símbolo para adicionar o átomo", "Escribe un símbolo para añadir su átomo", "Digita un simbolo per aggiungere l'atomo", "Введите символ, чтобы добавить атом", "Symbol tippen fügt sein Atom hinzu"),
        new("help_atoms", "Choose an atom", "Choisir un atome", "Escolher um átomo", "Elegir un átomo", "Scegliere un atomo", "Выбрать атом", "Ein Atom wählen"),
        new("help_bond", "Bond two atoms (again: double, triple)", "Lier deux atomes (encore : double, triple)", "Ligar dois átomos (de novo: dupla, tripla)", "Unir dos átomos (otra vez: doble, triple)", "Legare due atomi (ancora: doppio, triplo)", "Связать два атома (ещё раз: двойная, тройная)", "Zwei Atome binden (nochmals: doppelt, dreifach)"),
        new("help_coefficient", "Set the coefficient in the ring", "Régler le coefficient entouré", "Definir o coeficiente destacado", "Fijar el coeficiente resaltado", "Impostare il coefficiente evidenziato", "Задать выделенный коэффициент", "Den markierten Koeffizienten einstellen"),
        new("help_check", "Check the equation", "Vérifier l'équation", "Verificar a equação", "Comprobar la ecuación", "Verificare l'equazione", "Проверить уравнение", "Gleichung prüfen"),
        new("pause_title", "Paused", "Pause", "Pausado", "En pausa", "In pausa", "Пауза", "Pausiert"),
        new("pause_hint", "P, Enter or a click goes on", "P, Entrée ou un clic pour reprendre", "P, Enter ou um clique para continuar", "P, Intro o un clic para seguir", "P, Invio o un clic per continuare", "P, Enter или щелчок — продолжить", "P, Eingabe oder ein Klick: weiter"),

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
