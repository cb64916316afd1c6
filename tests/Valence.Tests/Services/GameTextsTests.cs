/*
 * Checks that the GameTexts table has complete rows with unique keys that WordTable does not also
 * use, and that an unknown language code gets the English text.
 */
using Valence.Services;
using Xunit;

namespace Valence.Tests.Services;

[Collection(nameof(GameTextsTests))]
public class GameTextsTests
{
    [Fact]
    public void EveryKeyIsUniqueAndHasAllSevenLanguages()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (WordRow row in GameTexts.Rows)
        {
            // Add returns false for a key already in the set, so a duplicate fails here with its
            // name.
            Assert.True(keys.Add(row.Key), $"{row.Key} is in the table twice");
            Assert.DoesNotContain(row.Key, WordTable.Rows.Select(w => w.Key));
            string[] texts = [row.English, row.French, row.Portuguese, row.Spanish, row.Italian, row.Russian, row.German];
            Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t), $"{row.Key} lacks a language"));
        }
    }

    [Theory]
    [InlineData("ENG", "Usual bonds")]
    [InlineData("RUS", "Число связей")]
    [InlineData("XYZ", "Usual bonds")]
    public void AnswersInTheLanguageAskedAndInEnglishForAnUnknownCode(string lang, string expected) =>
        Assert.Equal(expected, GameTexts.Get("ref_usualbonds", lang));
}
