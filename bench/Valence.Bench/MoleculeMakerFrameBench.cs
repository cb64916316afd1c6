using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Valence.Content;
using Valence.Host.Headless;
using Valence.MoleculeMaker;

namespace Valence.Bench;

/// <summary>
/// A frame of the molecule maker (engine step and draw) with nine tiles settled in the build area and a tenth
/// sliding into its slot: the line is redrawn every frame and the tile's body follows it through the physics.
/// Each iteration sets the scene up afresh and runs fewer frames than the slide lasts, so every measured frame
/// has a tile under way.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 30, invocationCount: FramesPerIteration)]
public class MoleculeMakerFrameBench
{
    private const int FramesPerIteration = 20;

    private HeadlessHost host = null!;
    private MoleculeMakerManager manager = null!;
    private CompoundMakerScript area = null!;
    private Vector2 hydrogenButton;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(BenchContent.Configure, seed: 7);
        host.Start(SceneCatalog.MoleculeMaker);
        host.Step();
        manager = host.Engine.FindComponent<MoleculeMakerManager>()!;
        area = host.Engine.FindComponent<CompoundMakerScript>()!;
        hydrogenButton = host.Engine.FindComponents<ElementCreatorButtonScript>().Single(b => b.elementID == "H").GameObject.Position2;
    }

    [IterationSetup]
    public void NineSettledOneSliding()
    {
        manager.clearAddedElements();
        host.Step();
        var drop = new Vector2(MoleculeMakerScene.AreaCenter.X, MoleculeMakerScene.AreaCenter.Y - ElementCreatorButtonScript.DragLift);
        // No target is made of hydrogen alone, so the tiles stay.
        for (int i = 0; i < 9; i++)
        {
            host.DragWorld(hydrogenButton, drop, 2);
        }
        while (area.SlidingCount > 0)
        {
            host.Step();
        }
        host.DragWorld(hydrogenButton, drop, 2);
        if (area.addedElements.Count != 10 || area.SlidingCount != 1)
        {
            throw new InvalidOperationException($"expected 10 tiles with 1 sliding, found {area.addedElements.Count} with {area.SlidingCount} sliding");
        }
    }

    [Benchmark(Description = "molecule maker frame + draw, 9 tiles settled, 1 sliding")]
    public void SlidingFrame() => host.Step();
}
