namespace Valence.Chemistry;

/// <summary>
/// The seven languages of the game, by the codes of its word table, in the order the language menu shows them.
/// The data files name their translations by these codes; every other list of languages is this one.
/// </summary>
public static class Languages
{
    public const string English = "ENG";

    public static IReadOnlyList<string> Codes { get; } = ["ENG", "FRA", "POR", "SPA", "ITA", "RUS", "GER"];

    public static bool IsKnown(string code) => Codes.Contains(code, StringComparer.Ordinal);
}
