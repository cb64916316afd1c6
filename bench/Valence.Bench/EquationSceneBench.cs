using BenchmarkDotNet.Attributes;
using Valence.Content;
using Valence.Host.Headless;
using Valence.Services;

namespace Valence.Bench;

/// <summary>
/// A frame of scene "equationbalance" (update and draw) while an equation slides in: 2 H₂ + O₂ → 2 H₂O, the first and only, with its
/// hint arrows bobbing, the clock counting and the pickers watching the pointer. Each iteration reloads the scene and
/// measures 40 frames from the middle of the one-second entrance, so every measured frame is an entrance frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EquationSceneBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        // One equation, so a change in the content's list does not change the screen timed.
        var content = BenchContent.Shipped;
        host = new HeadlessHost(BenchContent.With(content with { Equations = [.. content.Equations.Where(e => e.Id == "water-synthesis")] }));
        LevelChoice.Choose(SceneCatalog.Equations, LevelChoice.All); // straight into the game, past its level screen
        host.Start(SceneCatalog.Equations);
        host.Seconds(3); // a whole entrance once, so the labels are laid out and the clock's texts made
        if (host.Engine.FindComponent<Valence.Equations.EqnBalanceManager>() == null)
            throw new InvalidOperationException("the equation game did not open (a level screen or a card in the way?)");
    }

    [IterationSetup]
    public void Reload()
    {
        host.Engine.Scenes.LoadNow(SceneCatalog.Equations);
        host.Step(10);
    }

    [Benchmark(Description = "equationbalance: frame + draw during an entrance")]
    [InvocationCount(40, 1)]
    public void EntranceFrame() => host.Step();
}
