/*
 * Pins down the table of translated texts: its keys and their order, the number of texts, and the
 * white space, apostrophes and Unicode form within them. The tests only read WordTable, so their
 * order does not matter. A change to the table's rows has to be matched here by hand.
 */
using Valence.Services;

namespace Valence.Tests.Services;

[Collection(nameof(WordTableTests))]
public class WordTableTests
{
    private static readonly string[] ExpectedKeys =
    [
        "menu_playbtn", "menu_classic", "menu_covalentbonds", "menu_molemaker", "menu_balanceeqn", "menu_compounds",
        "game_molesmade", "game_time", "game_completetext", "game_goodjobtext", "game_maketext", "game_eqntitle",
        "game_eqnstatus", "game_eqnbtncheck", "game_eqnstatcorrect", "game_nobonds", "game_bondsmismatch",
        "game_eqnbtnnext", "game_eqnstatwrong", "game_eqntimeup", "game_eqngameover", "game_restarttext",
        "game_cleartext", "game_youareawesome",
    ];

    [Fact]
    public void Table_has_the_24_keys_in_order_each_with_seven_texts()
    {
        Assert.Equal(ExpectedKeys, WordTable.Rows.Select(r => r.Key));
        string[] texts = WordTable.AllTexts().ToArray();
        // 24 keys times seven texts make 168, so an added key or language changes this number too.
        Assert.Equal(168, texts.Length);
        Assert.All(texts, t => Assert.False(string.IsNullOrEmpty(t)));
    }

    [Fact]
    public void Only_the_German_awesome_text_carries_white_space_at_its_ends()
    {
        string german = WordTable.Rows.Single(r => r.Key == "game_youareawesome").German;
        Assert.Equal("Du bist toll!\n", german);
        // Thirteen characters and one line feed; a backslash and an n left unescaped in the table
        // would make 15.
        Assert.Equal(14, german.Length);
        Assert.Single(WordTable.AllTexts(), t => t != t.Trim());
    }

    [Fact]
    public void Apostrophes_are_plain_and_texts_are_composed()
    {
        Assert.All(WordTable.AllTexts(), t =>
        {
            Assert.DoesNotContain('\u2019', t);
            Assert.Equal(t.Normalize(System.Text.NormalizationForm.FormC), t);
        });
        Assert.Equal("Time's Up!", WordTable.Rows.Single(r => r.Key == "game_eqntimeup").English);
    }
}
