using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Services;

namespace Valence.Bench;

/// <summary>The engine's own cost per frame: 1,000 idle components, and a small scene with labels, a tween and a wait.</summary>
[MemoryDiagnoser]
[MedianColumn]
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

        // The menu's kind of scene: labels filled from the word table, the language button, a looping tween and a wait.
        labels = new HeadlessHost(e =>
        {
            GameServices.Start(e);
            e.Scenes.Register("labels", en =>
            {
                var words = new List<(Label, string)>();
                for (int i = 0; i < 20; i++)
                {
                    var label = en.Create("label" + i).Add(new Label { Text = "Label " + i, FontSize = 24 });
                    words.Add((label, WordTable.Rows[i].Key));
                }
                LangDataChanger.AddTo(en.Create("words"), [.. words]);
                LanguageSelect.AddTo(en.Create("langButton"));
                var mover = en.Create("mover");
                mover.AddComponent<Waiter>();
                en.Tweens.Move(mover, new Vector3(3, 0, 0), 1f).SetLoops(-1, LoopType.PingPong).SetEase(Ease.InOutSine);
            });
        });
        labels.Start("labels");
        labels.Step(60); // past the labels' fill at 0.2 s
    }

    [Benchmark(Description = "frame, 1000 idle components")]
    public void IdleFrame() => idle.Step();

    [Benchmark(Description = "frame + draw, labels, tween, wait")]
    public void LabelsFrame() => labels.Step();
}
