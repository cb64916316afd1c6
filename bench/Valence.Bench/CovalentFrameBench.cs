using System.Numerics;
using BenchmarkDotNet.Attributes;
using Valence.Content;
using Valence.Covalent;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Services;

namespace Valence.Bench;

/// <summary>
/// One frame of the covalent bonds game with ethene (six atoms) on screen while the player drags a bond line from
/// an atom across the field: every atom tests the pointer, the drag line follows it and the clock runs.
/// </summary>
[MemoryDiagnoser]
public class CovalentFrameBench
{
    private HeadlessHost host = null!;
    private Vector2 from;
    private int frame;
    private CovalentGameScript game = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = BenchContent.Shipped;
        host = new HeadlessHost(BenchContent.With(content with { Molecules = [.. content.Molecules.Where(m => m.Formula == "C2H4")] }));
        LevelChoice.Choose(SceneCatalog.Covalent, LevelChoice.All); // straight into the game, past its level screen
        host.Start(SceneCatalog.Covalent);
        host.Step();
        game = host.Engine.FindComponent<CovalentGameScript>()!;
        if (game.Molecules.Count != 6) throw new InvalidOperationException("ethene should have six atoms");
        from = game.Molecules[0].getPosVec2();
        host.PointerToWorld(from);
        host.Press();
        host.Step(120); // the drag is under way, every label laid out
        if (!game.IsDrawLineStarted) throw new InvalidOperationException("the drag did not start");
    }

    /// <summary>A frame within one second of the clock: its label keeps its text.</summary>
    [Benchmark(Description = "covalent frame + draw, six atoms, drag under way")]
    public void DragFrame()
    {
        Sweep();
        game.GameTimer = 30.5f; // the clock runs this frame, but stays within the same second
        host.Step();
    }

    /// <summary>Frames as they come: once a second the clock label gets a new text and is laid out again.</summary>
    [Benchmark(Description = "covalent frame + draw, drag, clock label new each second")]
    public void DragFrameWithClock()
    {
        Sweep();
        if (game.GameTimer < 10) game.GameTimer = 60; // keeps running, never ends
        host.Step();
    }

    // Sweep the pointer below the molecule, where no atom is: the line follows, nothing is hit.
    private void Sweep()
    {
        frame = (frame + 1) % 120;
        host.PointerToWorld(new Vector2(from.X + frame * 0.05f, -4.2f));
    }
}
