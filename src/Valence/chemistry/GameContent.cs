namespace Valence.Chemistry;

/// <summary>
/// The checked chemistry the scenes play: the compound table (catch game, molecule maker), the molecules
/// (covalent bonds game) and the equations (equation balancing game). The program reads and checks it once at start
/// and hands it to the scenes; tests build one and pass it in.
/// </summary>
public sealed record GameContent(CompoundTable Compounds, IReadOnlyList<MoleculeDefinition> Molecules, IReadOnlyList<EquationEntry> Equations)
{
    /// <summary>The data files, by the name each has in a content folder.</summary>
    public static readonly string[] FileNames = [CompoundsFile.FileName, MoleculesFile.FileName, EquationsData.FileName];

    /// <summary>
    /// Checks the three files' texts, each named by <c>label</c> in a refusal (a path or a file name), and gives the
    /// content; the first file that breaks a rule is refused with a <see cref="ContentException"/>.
    /// </summary>
    /// <param name="drops">The catch game's elements on offer for each compound id (see <see cref="CompoundsFile.Parse"/>).</param>
    public static GameContent Parse(
        (string Text, string Label) compounds,
        (string Text, string Label) molecules,
        (string Text, string Label) equations,
        IReadOnlyList<IReadOnlyCollection<string>> drops) =>
        new(CompoundsFile.Parse(compounds.Text, compounds.Label, drops),
            MoleculesFile.Parse(molecules.Text, molecules.Label),
            EquationsData.Parse(equations.Text, equations.Label));
}
