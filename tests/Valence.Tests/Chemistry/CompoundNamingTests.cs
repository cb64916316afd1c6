using System.Text.RegularExpressions;
using Valence.Chemistry;

namespace Valence.Tests.Chemistry;

/// <summary>
/// The names the games show: one name for a formula in each language wherever it appears, one spelling style per
/// language, and the Stock number on a metal that forms more than one ion.
/// </summary>
public class CompoundNamingTests
{
    /// <summary>Every named formula of the shipped data, with the file it comes from and its name in each language.</summary>
    private static IEnumerable<(string File, string Formula, Func<string, string> Name)> Named()
    {
        var content = TestContent.Shipped;
        foreach (var c in content.Compounds.Compounds) yield return (CompoundsFile.FileName, c.Written, c.NameIn);
        foreach (var m in content.Molecules) yield return (MoleculesFile.FileName, m.Formula, m.NameIn);
    }

    [Fact]
    public void A_formula_has_the_same_name_in_every_file_and_two_formulas_never_share_one()
    {
        foreach (var lang in Languages.Codes)
        {
            var byFormula = new Dictionary<string, (string Name, string File)>();
            var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var (file, formula, nameOf) in Named())
            {
                string name = nameOf(lang);
                if (byFormula.TryGetValue(formula, out var seen))
                {
                    Assert.True(seen.Name == name, $"{lang}: {formula} is \"{seen.Name}\" in {seen.File} but \"{name}\" in {file}");
                }
                byFormula[formula] = (name, file);
                if (byName.TryGetValue(name, out var other))
                {
                    Assert.True(other == formula, $"{lang}: \"{name}\" names both {other} and {formula}");
                }
                byName[name] = formula;
            }
        }
    }

    [Fact]
    public void English_names_are_in_sentence_case_with_the_iupac_sulfur_spellings()
    {
        foreach (var (file, formula, nameOf) in Named())
        {
            string name = nameOf(Languages.English);
            Assert.DoesNotContain("sulph", name, StringComparison.OrdinalIgnoreCase);
            var words = name.Split(' ');
            Assert.True(char.IsUpper(words[0][0]), $"{file} {formula}: \"{name}\" starts in lower case");
            Assert.All(words.Skip(1), w => Assert.True(char.IsLower(w[0]), $"{file} {formula}: \"{name}\" is not in sentence case"));
        }
    }

    [Fact]
    public void Portuguese_names_use_the_brazilian_spellings()
    {
        // Brazil writes a closed ê and ô before a nasal consonant (hidrogênio, carbônico, amônia), Portugal é and ó.
        var european = new Regex("[éó][mn][aeiou]|Amoníaco");
        foreach (var (file, formula, nameOf) in Named())
        {
            string name = nameOf("POR");
            Assert.False(european.IsMatch(name), $"{file} {formula}: \"{name}\" is the European spelling");
        }
    }

    // Charges of the anions the shipped copper and iron salts are made of, as a chemistry book lists them.
    private static readonly Dictionary<string, int> s_anionCharge = new()
    {
        ["SO4"] = 2, ["NO3"] = 1, ["CO3"] = 2, ["Cl"] = 1, ["Cl2"] = 2, ["O"] = 2, ["(OH)2"] = 2, ["OH"] = 1, ["PO4"] = 3,
    };

    private static readonly string[] s_roman = ["", "I", "II", "III", "IV"];

    [Fact]
    public void A_salt_of_copper_or_iron_carries_its_stock_number_in_every_language()
    {
        int salts = 0;
        foreach (var (file, formula, nameOf) in Named())
        {
            var metal = Regex.Match(formula, "^(Cu|Fe)([0-9]?)(.+)$");
            if (!metal.Success) continue;
            salts++;
            int count = metal.Groups[2].Value.Length > 0 ? int.Parse(metal.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) : 1;
            Assert.True(s_anionCharge.TryGetValue(metal.Groups[3].Value, out int charge), $"{formula}: no anion charge known here");
            string stock = "(" + s_roman[charge / count] + ")";
            foreach (var lang in Languages.Codes)
            {
                Assert.True(nameOf(lang).Contains(stock, StringComparison.Ordinal), $"{file} {formula} in {lang}: \"{nameOf(lang)}\" lacks {stock}");
            }
        }
        Assert.True(salts > 0, "the data has no copper salt to check");
    }
}
