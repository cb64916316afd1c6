using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Valence.Host;
using Valence.Host.Headless;

namespace Valence.Bench;

/// <summary>The engine's own cost per frame: 1,000 idle components, and a small scene with labels, a tween and a wait.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private sealed class Idle : Component { }

    private sealed class Waiter : Component
    {
        private static readonly Wait Half = new(0.5f);
        protected override void Start() => StartRoutine(Loop());
        private IEnumerator Loop()
        {
            while (true) yield return Half;
        }
    }

    private HeadlessHost idle = null!;
    private HeadlessHost labels = null!;

    [GlobalSetup]
    public void Setup()
    {
        idle = new HeadlessHost(e => e.Scenes.Register("idle", en =>
        {
            for (int i = 0; i < 1000; i++) en.Create("o" + i).AddComponent<Idle>();
        })) { DrawEachFrame = false };
        idle.Start("idle");
        idle.Step(10);

        labels = new HeadlessHost(e => e.Scenes.Register("labels", en =>
        {
            for (int i = 0; i < 20; i++)
                en.Create("label" + i).Add(new Label { Text = "Label " + i, FontSize = 24 });
            var mover = en.Create("mover");
            mover.AddComponent<Waiter>();
            en.Tweens.Move(mover, new Vector3(3, 0, 0), 1f).SetLoops(-1, LoopType.PingPong).SetEase(Ease.InOutSine);
        }));
        labels.Start("labels");
        labels.Step(10);
    }

    [Benchmark(Description = "frame, 1000 idle components")]
    public void IdleFrame() => idle.Step();

    [Benchmark(Description = "frame + draw, labels, tween, wait")]
    public void LabelsFrame() => labels.Step();
}
