using BenchmarkDotNet.Attributes;
using Valence.Covalent;

namespace Valence.Bench;

/// <summary>
/// The covalent check's structure test on ethane, the shipped molecule with the most like atoms (six H, two C):
/// the drawing taken as a graph and compared with the molecule, once drawn as the file has it and once mis-wired
/// (one H of the second carbon moved onto the first). The baseline only builds the drawing's graph.
/// </summary>
[MemoryDiagnoser]
public class BondGraphBench
{
    private int[] elements = [];
    private (int, int, int)[] right = [];
    private (int, int, int)[] wrong = [];
    private BondGraph structure = null!;

    [GlobalSetup]
    public void Setup()
    {
        var ethane = BenchContent.Shipped.Molecules.Single(m => m.Formula == "C2H6");
        elements = [.. ethane.Atoms.Select(a => a.Element)];
        right = [.. ethane.Bonds.Select(b => (b.From, b.To, b.Order))];
        structure = new BondGraph(elements, right);
        // One H of the second carbon moved onto the first.
        wrong = [.. right];
        int k = Array.FindIndex(wrong, b => b.Item1 == 1 && b.Item2 >= 2);
        wrong[k] = (0, wrong[k].Item2, 1);
        if (new BondGraph(elements, wrong).IsIsomorphicTo(structure)) throw new InvalidOperationException("the mis-wiring is still ethane");
    }

    [Benchmark(Baseline = true, Description = "drawing as a graph (baseline)")]
    public int Build() => new BondGraph(elements, right).AtomCount;

    [Benchmark(Description = "graph + structure check, ethane drawn right")]
    public bool CheckRight() => new BondGraph(elements, right).IsIsomorphicTo(structure);

    [Benchmark(Description = "graph + structure check, ethane mis-wired")]
    public bool CheckWrong() => new BondGraph(elements, wrong).IsIsomorphicTo(structure);
}
