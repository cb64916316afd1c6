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

        // ---- molecule maker ----

        // ---- menu, settings and progress ----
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
