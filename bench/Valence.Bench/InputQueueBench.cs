using System.Numerics;
using BenchmarkDotNet.Attributes;
using Valence.Host;
using Valence.Host.Headless;

namespace Valence.Bench;

/// <summary>
/// What the input path costs a frame, against a bare frame of the same scene in the same run: a frame that takes a
/// burst of events (moves, a tap, a key's press and release, characters, the wheel) from the queue, and a frame where
/// the keyboard's focus ring walks over twenty buttons. Each should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class InputQueueBench
{
    private HeadlessHost bare = null!;
    private HeadlessHost events = null!;
    private HeadlessHost focus = null!;
    private bool flip;

    private static HeadlessHost Buttons()
    {
        var host = new HeadlessHost(e => e.Scenes.Register("buttons", en =>
        {
            for (int i = 0; i < 20; i++)
            {
                var go = en.Create("button" + i);
                go.Position = new Vector3(-6 + (i % 5) * 3, 3 - (i / 5) * 2, 0);
                go.Add(new Button { Size = new Vector2(2.5f, 1.2f) }).AddListener(static () => { });
            }
        })) { DrawEachFrame = false };
        host.Start("buttons");
        host.Step(10);
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        bare = Buttons();
        events = Buttons();
        focus = Buttons();
        focus.PressKey(Key.Tab); // the ring shows
        focus.Step(10);
    }

    [Benchmark(Baseline = true)]
    public void BareFrame() => bare.Engine.Step(1f / 60f);

    [Benchmark]
    public void FrameTakingABurstOfEvents()
    {
        var input = events.Engine.Input;
        flip = !flip;
        input.Post(InputEvent.Move(new Vector2(flip ? 300 : 900, 200)));
        input.Post(InputEvent.Move(new Vector2(flip ? 320 : 880, 210)));
        input.Post(InputEvent.Down());
        input.Post(InputEvent.Up());
        input.Post(InputEvent.KeyDown(Key.A));
        input.Post(InputEvent.Char('a'));
        input.Post(InputEvent.KeyUp(Key.A));
        input.Post(InputEvent.Wheel(1));
        // A tap and a key's press and release take two frames each: run until the queue is empty.
        while (input.Queue.Count > 0) events.Engine.Step(1f / 60f);
    }

    [Benchmark]
    public void FrameWalkingTheFocusRing()
    {
        var input = focus.Engine.Input;
        input.Post(InputEvent.KeyDown(Key.Tab));
        focus.Engine.Step(1f / 60f);
        input.Post(InputEvent.KeyUp(Key.Tab));
        focus.Engine.Step(1f / 60f);
    }
}
