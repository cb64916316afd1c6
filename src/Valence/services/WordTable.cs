namespace Valence.Services;

/// <summary>One key of the word table with its text in each of the seven languages.</summary>
/// <remarks>Texts are stored exactly as shown on screen: no trimming and no case change.</remarks>
public readonly record struct WordRow(
    string Key,
    string English,
    string French,
    string Portuguese,
    string Spanish,
    string Italian,
    string Russian,
    string German);

/// <summary>
/// The game's fixed word table: 24 keys, each in English, French, Portuguese, Spanish, Italian,
/// Russian and German. <see cref="LangData"/> fills its seven maps from these rows; anything that
/// needs every text the game can show (for instance the font's glyph list) can walk them too.
/// </summary>
public static class WordTable
{
    /// <summary>The rows in table order.</summary>
    public static IReadOnlyList<WordRow> Rows { get; } =
    [
        new("menu_playbtn", "PLAY", "Jouer", "Jogar", "Jugar", "Gioca", "Играть", "Spielen"),
        new("menu_classic", "Classic", "Classique", "Clássico", "Clásico", "Classico", "классический", "Klassisch"),
        new("menu_covalentbonds", "Covalent Bonds", "Des liaisons covalentes", "covalentes Bonds", "Los enlaces covalentes", "Legami covalenti", "Ковалентные связи", "kovalente Bindungen"),
        new("menu_molemaker", "Molecule Maker", "Créateur de molécule", "Molecule Creator", "Creador de moléculas", "Creatore di molecole", "Молекулярный Создатель", "Molekül-Schöpfer"),
        new("menu_balanceeqn", "Balance Equation", "Équation d'équilibre", "Equação de saldo", "Equilibrio Ecuación", "Equazione di equilibrio", "Уравнение баланса", "Bilanzgleichung"),
        new("menu_compounds", "Compounds", "Composés", "Compostos", "Compuestos", "Composti", "соединений", "Verbindungen"),
        new("game_molesmade", "Molecules Made", "molécules faites", "Moléculas feitas", "Moléculas hechas", "molecole fatte", "Молекулы, изготовленные", "Moleküle hergestellt"),
        new("game_time", "Time", "Temps", "Tempo", "Hora", "Tempo", "Время", "Zeit"),
        new("game_completetext", "Game Complete", "Jeu terminé", "Jogo completo", "Juego completado", "Gioco completo", "Игра завершена", "Spiel abgeschlossen"),
        new("game_goodjobtext", "Great Job Scientist", "Cher chercheur d'emploi", "Grande Cientista do Trabalho", "Gran trabajo científico", "Grande scienziato del lavoro", "Великий научный работник", "Großer Job-Wissenschaftler"),
        new("game_maketext", "Make", "Faire", "Faço", "Hacer", "Rendere", "Делать", "Machen"),
        new("game_eqntitle", "Balance Equations", "Équilibre des équations", "Equações de saldo", "Equilibrio de ecuaciones", "Equazioni di bilancio", "Уравнения баланса", "Gleichgewichtsgleichungen"),
        new("game_eqnstatus", "(Status)", "(Statut)", "(Status)", "(Estado)", "(Stato)", "(Положение дел)", "(Status)"),
        new("game_eqnbtncheck", "Check ?", "Vérifier ?", "Verifica ?", "¿Comprobar?", "Dai un'occhiata ?", "Проверьте ?", "Prüfen ?"),
        new("game_eqnstatcorrect", "Correct", "Correct", "Corrigir", "Correcto", "Corretta", "Верный", "Richtig"),
        new("game_nobonds", "No Bonds !!", "Aucune obligation !!", "Não Bonds !!", "No hay Bonds !!", "Nessun Obbligazioni !!", "Нет Облигации !!", "Keine Bonds !!"),
        new("game_bondsmismatch", "Bonds Mismatch !", "Les obligations ne correspondent pas!", "Bonds incompatibilidade!", "No coinciden los bonos!", "Le obbligazioni non corrispondente!", "Облигации Несовпадение!", "Anleihen stimmen nicht überein!"),
        new("game_eqnbtnnext", "Next >", "Suivant>", "Próximo>", "Siguiente>", "Avanti>", "Следующая>", "Weiter>"),
        new("game_eqnstatwrong", "Wrong !!", "Faux !!", "Errado !!", "Incorrecto !!", "Sbagliato !!", "Неправильно !!", "Falsch !!"),
        new("game_eqntimeup", "Time's Up!", "Le temps est écoulé!", "O tempo acabou!", "¡El tiempo ha terminado!", "Il tempo è scaduto!", "Время вышло!", "Zeit ist um!"),
        new("game_eqngameover", "Game Over!", "Jeu terminé!", "Fim de jogo!", "¡Juego terminado!", "Gioco finito!", "Игра закончена!", "Spiel ist aus!"),
        new("game_restarttext", "Restart", "Redémarrer", "Reiniciar", "Reiniciar", "Ricomincia", "Перезапуск", "Neustart"),
        new("game_cleartext", "CLEAR", "CLAIR", "CLARO", "CLARO", "CHIARO", "ЧИСТО", "KLAR"),
        new("game_youareawesome", "You're Awesome!", "Tu es incroyable!", "Você é demais!", "¡Usted es maravilloso!", "Sei fantastico!", "Ты обалденный!", "Du bist toll!\n"),
    ];

    /// <summary>Every text of every row, in row order and language order (English first).</summary>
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
