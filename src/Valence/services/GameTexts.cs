/*
 * Answers requests for interface text from a fixed table held in memory, one row per key and one
 * column per language. The rows are indexed by key once, when the class is initialised; the
 * lookups then go through that index, while AllTexts walks the rows themselves. The one-argument
 * Get reads the current language afresh at each call, so text already handed out does not change
 * when the player switches language. That language comes from the calling thread's service state,
 * which starts at "ENG", so unlike LangData.GetWord these lookups need no engine bound. Marks such
 * as {0} come back unfilled, for the caller to format.
 */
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
        // Why a game ended: {0} the atom's symbol, {1} the compound's formula, {2} how many of the atom it has.
        new("catch_notin", "{0} is not in {1}", "{0} n'est pas dans {1}", "{0} não está em {1}", "{0} no está en {1}", "{0} non è in {1}", "{0} не входит в {1}", "{0} ist nicht in {1} enthalten"),
        new("catch_toomany", "{1} has only {2} {0}", "{1} n'a que {2} {0}", "{1} tem só {2} {0}", "{1} solo tiene {2} {0}", "{1} ha solo {2} {0}", "В {1} только {2} {0}", "{1} hat nur {2} {0}"),

        // ---- molecule maker ----

        // ---- menu, settings and progress ----
        new("menu_noopen", "This computer could not open this page:", "Cet ordinateur n'a pas pu ouvrir cette page :",
            "Este computador não conseguiu abrir esta página:", "Este ordenador no pudo abrir esta página:",
            "Questo computer non è riuscito ad aprire questa pagina:", "Этому компьютеру не удалось открыть страницу:",
            "Dieser Computer konnte diese Seite nicht öffnen:"),
        new("coll_molecules", "Molecules", "Molécules", "Moléculas", "Moléculas", "Molecole", "Молекулы", "Moleküle"),
        new("coll_equations", "Equations", "Équations", "Equações", "Ecuaciones", "Equazioni", "Уравнения", "Gleichungen"),
        new("reset_progress", "Reset progress", "Effacer la progression", "Apagar progresso", "Borrar progreso", "Azzera i progressi", "Сбросить прогресс", "Fortschritt löschen"),
        new("reset_confirm", "Press again to clear", "Appuie encore pour effacer", "Toque de novo para apagar", "Pulsa otra vez para borrar", "Premi ancora per azzerare", "Нажми ещё раз для сброса", "Nochmal drücken zum Löschen"),
        new("reset_done", "Progress cleared", "Progression effacée", "Progresso apagado", "Progreso borrado", "Progressi azzerati", "Прогресс сброшен", "Fortschritt gelöscht"),
        new("settings_version", "Version {0}", "Version {0}", "Versão {0}", "Versión {0}", "Versione {0}", "Версия {0}", "Version {0}"),

        // ---- levels, scores and summaries ----
        new("summary_molecules", "Molecules made: {0}", "Molécules faites : {0}", "Moléculas feitas: {0}", "Moléculas hechas: {0}", "Molecole create: {0}", "Собрано молекул: {0}", "Moleküle gebaut: {0}"),
        new("summary_compounds", "Compounds made: {0}", "Composés faits : {0}", "Compostos feitos: {0}", "Compuestos hechos: {0}", "Composti creati: {0}", "Собрано веществ: {0}", "Verbindungen gebaut: {0}"),
        new("summary_checks", "Right answers: {0}", "Bonnes réponses : {0}", "Respostas certas: {0}", "Respuestas correctas: {0}", "Risposte giuste: {0}", "Верных ответов: {0}", "Richtige Antworten: {0}"),
        new("summary_timeleft", "Time left: {0} s", "Temps restant : {0} s", "Tempo restante: {0} s", "Tiempo restante: {0} s", "Tempo rimasto: {0} s", "Осталось времени: {0} с", "Restzeit: {0} s"),
        new("summary_timetaken", "Time: {0} s", "Temps : {0} s", "Tempo: {0} s", "Tiempo: {0} s", "Tempo: {0} s", "Время: {0} с", "Zeit: {0} s"),
        new("summary_best", "Best: {0}", "Record : {0}", "Recorde: {0}", "Récord: {0}", "Record: {0}", "Рекорд: {0}", "Bestwert: {0}"),
        new("summary_nobest", "No best score yet", "Pas encore de record", "Ainda sem recorde", "Aún sin récord", "Ancora nessun record", "Рекорда пока нет", "Noch kein Bestwert"),
        new("summary_newrecord", "New record!", "Nouveau record !", "Novo recorde!", "¡Nuevo récord!", "Nuovo record!", "Новый рекорд!", "Neuer Rekord!"),
        new("summary_playagain", "Play again", "Rejouer", "Jogar de novo", "Jugar otra vez", "Gioca ancora", "Ещё раз", "Nochmal"),
        new("mode_rapid", "Rapid", "Rapide", "Rápido", "Rápido", "Rapido", "Быстрый", "Schnell"),
        new("mode_relaxed", "Relaxed", "Détente", "Relaxado", "Relajado", "Rilassato", "Спокойный", "Entspannt"),
        new("level_choose", "Choose a level", "Choisis un niveau", "Escolha um nível", "Elige un nivel", "Scegli un livello", "Выбери уровень", "Wähle eine Stufe"),
        new("level_n", "Level {0}", "Niveau {0}", "Nível {0}", "Nivel {0}", "Livello {0}", "Уровень {0}", "Stufe {0}"),
        new("level_cov1", "Single bonds", "Liaisons simples", "Ligações simples", "Enlaces simples", "Legami semplici", "Одинарные связи", "Einfachbindungen"),
        new("level_cov2", "Double and triple bonds", "Liaisons doubles et triples", "Ligações duplas e triplas", "Enlaces dobles y triples", "Legami doppi e tripli", "Двойные и тройные связи", "Doppel- und Dreifachbindungen"),
        new("level_cov3", "Larger molecules", "Molécules plus grandes", "Moléculas maiores", "Moléculas más grandes", "Molecole più grandi", "Более крупные молекулы", "Größere Moleküle"),
        new("level_eqn1", "Two or three compounds", "Deux ou trois composés", "Dois ou três compostos", "Dos o tres compuestos", "Due o tre composti", "Два или три вещества", "Zwei oder drei Stoffe"),
        new("level_eqn2", "Four compounds", "Quatre composés", "Quatro compostos", "Cuatro compuestos", "Quattro composti", "Четыре вещества", "Vier Stoffe"),
        new("level_eqn3", "Brackets, hydrates, combustion", "Parenthèses, hydrates, combustions", "Parênteses, hidratos, combustões", "Paréntesis, hidratos, combustiones", "Parentesi, idrati, combustioni", "Скобки, гидраты, горение", "Klammern, Hydrate, Verbrennung"),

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

    /// <summary>
    /// Must stay below Rows: static initialisers run in the order they are written, and Index reads
    /// Rows. Placed above it, this field would be built while Rows is still null, and the class
    /// would fail on first use. After the build it is only read, by Has and by the two-argument
    /// Get, so a row reaches those lookups only by being in Rows when the class is initialised.
    /// </summary>
    private static readonly Dictionary<string, WordRow> s_byKey = Index();

    /// <summary>
    /// Called only by the initialiser of s_byKey, so it runs once per process. An exception thrown
    /// in here reaches the caller as a TypeInitializationException, and the runtime does not retry:
    /// later uses of the class fail the same way, even for keys whose rows are fine. A mistake in
    /// one row therefore takes down every text here, not just its own.
    /// </summary>
    private static Dictionary<string, WordRow> Index()
    {
        // Ordinal comparison makes keys match character by character, whatever the culture of the
        // computer: "level_n" finds its row, "Level_n" does not. Two keys that differ only in case
        // would count as two separate rows.
        var byKey = new Dictionary<string, WordRow>(StringComparer.Ordinal);
        // Add, rather than assignment through the indexer, is what keeps keys unique: a second row
        // with a key already present throws an ArgumentException instead of quietly replacing the
        // first. A null key throws as well. Only keys are checked here; an empty translation or
        // one placed in the wrong column goes in unnoticed, since every column is a plain string.
        // Keys are unique within this table only, as nothing here compares them with those of
        // WordTable.
        foreach (WordRow row in Rows)
            byKey.Add(row.Key, row);
        // Since Add either stores a row or throws, the index returned has exactly as many entries
        // as Rows. Has is therefore true for precisely the keys found in Rows, and the rows Get
        // can reach are the same ones AllTexts goes through.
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
        // The row is fetched before the language is looked at, so an unknown key fails under every
        // language code, while an unknown code does not fail at all. A null key throws an
        // ArgumentNullException rather than a KeyNotFoundException. A caller unsure of a key can
        // ask Has first, which reads the same index.
        WordRow row = s_byKey[key];
        // Codes are matched exactly, so "fra" or a null code falls to the last arm and answers in
        // English, as "ENG" itself does. For example, "level_n" with "GER" gives "Stufe {0}", and
        // with "ENG" gives "Level {0}". The text may use its marks out of order: "catch_toomany"
        // in English is "{1} has only {2} {0}", which with the arguments O, H2O and 1 formats to
        // "H2O has only 1 O". The codes are the ones LangData.GetWord switches on; a code added in
        // only one of the two places would mix that language with English on screen.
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
        // This is a lazy iterator: nothing runs until the caller enumerates the result, and each
        // enumeration starts again from the first row. It yields texts only, without keys or
        // language codes, and does not depend on the current language. Repeats are not removed:
        // the row "help_key_pause" yields "P" seven times.
        foreach (WordRow row in Rows)
        {
            // Each row gives seven texts in a row, so the text at position p, counting from 0,
            // belongs to row p / 7 and column p % 7. Position 7 is the English text of the second
            // row, "Usual bonds", and position 8 its French, "Liaisons".
            yield return row.English;
            // Texts leave here as they are stored, with marks such as {0} still in them, for
            // instance "Niveau {0}".
            yield return row.French;
            // From here to the last column the order is that of the values in each row above, not
            // that of the arms in LangData.GetWord, which go by code.
            yield return row.Portuguese;
            yield return row.Spanish;
            // A column that repeats another language's text is still yielded in its own turn:
            // "Record: {0}" is the Italian of "summary_best" even though it is close to the
            // French.
            yield return row.Italian;
            // These texts are mostly Cyrillic but not entirely: key names such as "F11" and "Esc"
            // stay in Latin letters, so one text can mix both alphabets, as "P, Enter или щелчок —
            // продолжить" does.
            yield return row.Russian;
            // Last of the seven; the next request moves on to the following row or ends the
            // sequence. A further language would need its own yield here as well as an arm in Get:
            // without the yield, its texts would be shown to players yet be missing from this
            // sequence, with no error to tell.
            yield return row.German;
        }
    }
}
