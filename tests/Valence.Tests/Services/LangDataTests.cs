/*
 * Checks the word lookup in LangData against a full copy of the expected texts. LangData.GetWord
 * takes its language from the static GameData.currentLang, so a test starts a run first, sets the
 * language and then asks for a key. An unknown language falls back to English, but an unknown key
 * throws. The later tests cover the LanguageData object behind the lookup, which is made on demand
 * and kept across scene loads.
 */
using Valence.Host;
using Valence.Services;

namespace Valence.Tests.Services;

public sealed class LangDataTests : IDisposable
{
    private readonly ServiceRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The order matches the text columns of Words; the loop below pairs the two by index, so they
    /// must change together.
    /// </summary>
    private static readonly string[] Codes = ["ENG", "FRA", "POR", "SPA", "ITA", "RUS", "GER"];

    /// <summary>Every key with its text in English, French, Portuguese, Spanish, Italian, Russian and German, exactly as shown on screen.</summary>
    public static TheoryData<string, string, string, string, string, string, string, string> Words => new()
    {
        { "menu_playbtn", "PLAY", "Jouer", "Jogar", "Jugar", "Gioca", "Играть", "Spielen" },
        { "menu_classic", "Classic", "Classique", "Clássico", "Clásico", "Classico", "классический", "Klassisch" },
        { "menu_covalentbonds", "Covalent Bonds", "Des liaisons covalentes", "covalentes Bonds", "Los enlaces covalentes", "Legami covalenti", "Ковалентные связи", "kovalente Bindungen" },
        { "menu_molemaker", "Molecule Maker", "Créateur de molécule", "Molecule Creator", "Creador de moléculas", "Creatore di molecole", "Молекулярный Создатель", "Molekül-Schöpfer" },
        { "menu_balanceeqn", "Balance Equation", "Équation d'équilibre", "Equação de saldo", "Equilibrio Ecuación", "Equazione di equilibrio", "Уравнение баланса", "Bilanzgleichung" },
        { "menu_compounds", "Compounds", "Composés", "Compostos", "Compuestos", "Composti", "соединений", "Verbindungen" },
        { "game_molesmade", "Molecules Made", "molécules faites", "Moléculas feitas", "Moléculas hechas", "molecole fatte", "Молекулы, изготовленные", "Moleküle hergestellt" },
        { "game_time", "Time", "Temps", "Tempo", "Hora", "Tempo", "Время", "Zeit" },
        { "game_completetext", "Game Complete", "Jeu terminé", "Jogo completo", "Juego completado", "Gioco completo", "Игра завершена", "Spiel abgeschlossen" },
        { "game_goodjobtext", "Great Job Scientist", "Cher chercheur d'emploi", "Grande Cientista do Trabalho", "Gran trabajo científico", "Grande scienziato del lavoro", "Великий научный работник", "Großer Job-Wissenschaftler" },
        { "game_maketext", "Make", "Faire", "Faço", "Hacer", "Rendere", "Делать", "Machen" },
        { "game_eqntitle", "Balance Equations", "Équilibre des équations", "Equações de saldo", "Equilibrio de ecuaciones", "Equazioni di bilancio", "Уравнения баланса", "Gleichgewichtsgleichungen" },
        { "game_eqnstatus", "(Status)", "(Statut)", "(Status)", "(Estado)", "(Stato)", "(Положение дел)", "(Status)" },
        { "game_eqnbtncheck", "Check ?", "Vérifier ?", "Verifica ?", "¿Comprobar?", "Dai un'occhiata ?", "Проверьте ?", "Prüfen ?" },
        { "game_eqnstatcorrect", "Correct", "Correct", "Corrigir", "Correcto", "Corretta", "Верный", "Richtig" },
        { "game_nobonds", "No Bonds !!", "Aucune obligation !!", "Não Bonds !!", "No hay Bonds !!", "Nessun Obbligazioni !!", "Нет Облигации !!", "Keine Bonds !!" },
        { "game_bondsmismatch", "Bonds Mismatch !", "Les obligations ne correspondent pas!", "Bonds incompatibilidade!", "No coinciden los bonos!", "Le obbligazioni non corrispondente!", "Облигации Несовпадение!", "Anleihen stimmen nicht überein!" },
        { "game_eqnbtnnext", "Next >", "Suivant>", "Próximo>", "Siguiente>", "Avanti>", "Следующая>", "Weiter>" },
        { "game_eqnstatwrong", "Wrong !!", "Faux !!", "Errado !!", "Incorrecto !!", "Sbagliato !!", "Неправильно !!", "Falsch !!" },
        { "game_eqntimeup", "Time's Up!", "Le temps est écoulé!", "O tempo acabou!", "¡El tiempo ha terminado!", "Il tempo è scaduto!", "Время вышло!", "Zeit ist um!" },
        { "game_eqngameover", "Game Over!", "Jeu terminé!", "Fim de jogo!", "¡Juego terminado!", "Gioco finito!", "Игра закончена!", "Spiel ist aus!" },
        { "game_restarttext", "Restart", "Redémarrer", "Reiniciar", "Reiniciar", "Ricomincia", "Перезапуск", "Neustart" },
        { "game_cleartext", "CLEAR", "CLAIR", "CLARO", "CLARO", "CHIARO", "ЧИСТО", "KLAR" },
        { "game_youareawesome", "You're Awesome!", "Tu es incroyable!", "Você é demais!", "¡Usted es maravilloso!", "Sei fantastico!", "Ты обалденный!", "Du bist toll!\n" },
    };

    /// <summary>
    /// The rows are compared character for character, odd spacing included: the German text of
    /// game_youareawesome ends in a line break that must be kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(Words))]
    public void Every_key_answers_its_own_text_in_each_of_the_seven_languages(
        string key, string en, string fr, string pt, string es, string it, string ru, string de)
    {
        run.NewRun();
        string[] expected = [en, fr, pt, es, it, ru, de];
        for (int i = 0; i < Codes.Length; i++)
        {
            // Switching the language within one run takes effect at the next GetWord, with no
            // reload between.
            GameData.currentLang = Codes[i];
            Assert.Equal(expected[i], LangData.GetWord(key));
        }
        // Checks the row itself as well as the lookup, and Single also fails if the key occurs
        // twice in the table.
        WordRow row = Assert.Single(WordTable.Rows, r => r.Key == key);
        Assert.Equal(expected, new[] { row.English, row.French, row.Portuguese, row.Spanish, row.Italian, row.Russian, row.German });
    }

    [Fact]
    public void The_table_holds_exactly_the_listed_keys()
    {
        // Sequence equality also compares order, so a new row must be added at the same place in
        // both WordTable and Words.
        Assert.Equal(Words.Select(w => (string)w[0]), WordTable.Rows.Select(r => r.Key));
    }

    [Theory]
    [InlineData("ENG")]
    [InlineData("fra")]
    [InlineData("rus")]
    [InlineData("Ger")]
    [InlineData("XYZ")]
    [InlineData(" SPA")]
    [InlineData("")]
    [InlineData(null)]
    public void A_code_that_is_not_exactly_one_of_the_other_six_answers_in_English(string? code)
    {
        run.NewRun();
        // Null is passed on purpose: it must be answered in English like any unknown code.
        // Matching neither trims nor ignores case, so " SPA" and "fra" get English too.
        GameData.currentLang = code!;
        foreach (object[] w in Words)
        {
            Assert.Equal((string)w[1], LangData.GetWord((string)w[0]));
        }
    }

    [Theory]
    [InlineData("ENG", "menu_nokey")]
    [InlineData("FRA", "MENU_PLAYBTN")]
    [InlineData("POR", "menu_playbtn ")]
    [InlineData("SPA", "")]
    [InlineData("ITA", "menu_playbtn\n")]
    [InlineData("RUS", "Играть")]
    [InlineData("GER", "game_youareawesome\n")]
    [InlineData("XYZ", "menu_nokey")]
    public void A_key_not_in_the_table_fails_with_key_not_found_in_every_language(string code, string key)
    {
        run.NewRun();
        GameData.currentLang = code;
        // The fallback covers the language only. Keys must match exactly: a changed case, a
        // trailing space or a line break makes a key unknown, and so does a translated text used
        // as a key. XYZ with menu_nokey shows that falling back to English does not hide a missing
        // key.
        Assert.Throws<KeyNotFoundException>(() => LangData.GetWord(key));
    }

    [Fact]
    public void One_shared_LanguageData_object_outlives_scene_loads_and_is_made_again_once_destroyed()
    {
        var host = run.NewRun();
        // Nothing creates the object at start; the first GetWord below does.
        Assert.Null(host.Engine.Find(LangData.OBJECT_NAME));
        Assert.Equal("PLAY", LangData.GetWord("menu_playbtn"));
        LangData first = LangData.GetInstance();
        host.Engine.Scenes.Load("other");
        // The load takes effect during the step, so the scene's name and surviving objects are
        // checked only after it.
        host.Step();
        Assert.Equal("other", host.Engine.Scenes.ActiveName);
        Assert.Same(first, LangData.GetInstance());
        Assert.Equal(1, CountLanguageData(host.Engine));

        host.Engine.Destroy(first.GameObject);
        // The step lets the destruction finish before a new instance is asked for.
        host.Step();
        LangData second = LangData.GetInstance();
        Assert.NotSame(first, second);
        // The replacement must have its word tables filled again, not merely exist.
        Assert.Equal("Spielen", second.words_GE["menu_playbtn"]);
        Assert.Equal(1, CountLanguageData(host.Engine));
        // The second object has to survive a scene load as the first did.
        host.Engine.Scenes.Load("menu");
        host.Step();
        Assert.Same(second, LangData.GetInstance());
    }

    [Fact]
    public void A_new_start_answers_in_English_until_the_stored_language_is_loaded()
    {
        run.NewRun();
        GameData.SetLanguage("RUS");
        run.NewRun();
        // The stored RUS does not count yet: GetWord looks at currentLang, which is ENG after a
        // start.
        Assert.Equal("PLAY", LangData.GetWord("menu_playbtn"));
        GameData.InitLanguage();
        Assert.Equal("Играть", LangData.GetWord("menu_playbtn"));
    }

    /// <summary>
    /// Walks the engine's objects by name, because Find hands back a single result and could not
    /// reveal a duplicate.
    /// </summary>
    private static int CountLanguageData(Engine engine)
    {
        int n = 0;
        engine.Visit(o => { if (o.Name == LangData.OBJECT_NAME) n++; });
        return n;
    }
}
