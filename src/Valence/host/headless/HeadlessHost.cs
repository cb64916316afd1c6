using System.Numerics;

namespace Valence.Host.Headless;

/// <summary>
/// The engine with no window: a fixed frame time, a seeded generator, silent audio, a null canvas (the draw pass still
/// runs, so drawing code is exercised) and pointer and keys driven by calls or an <see cref="InputScript"/>. The calls
/// post events into the engine's input queue as a window's would: a press and a release before one step are one tap.
/// Tests and benchmarks play real scenes with it.
/// </summary>
public sealed class HeadlessHost
{
    private InputFrame input;
    private ScriptPlayer? script;

    public HeadlessHost(Action<Engine> configure, int seed = 1, float frameTime = 1f / 60f, KeyValueStore? store = null, DevLog? log = null)
    {
        log ??= new DevLog();
        Engine = new Engine(new EngineOptions
        {
            Seed = seed,
            Log = log,
            Store = store ?? KeyValueStore.InMemory(log),
            Audio = new SilentAudio(),
            Platform = new RecordingPlatform(log),
        });
        FrameTime = frameTime;
        input.Pointer = new Vector2(Camera.ScreenWidth / 2f, Camera.ScreenHeight / 2f);
        configure(Engine);
    }

    public Engine Engine { get; }
    public float FrameTime { get; set; }
    public bool DrawEachFrame { get; set; } = true;

    /// <summary>What each frame is drawn into (a null canvas unless a test wants to see the draws).</summary>
    public ICanvas Canvas { get; set; } = NullCanvas.Instance;
    public SilentAudio Audio => (SilentAudio)Engine.Audio;
    public RecordingPlatform Platform => (RecordingPlatform)Engine.Platform;
    public DevLog Log => Engine.Log;
    public InputFrame Input => input;

    /// <summary>Loads a scene at once.</summary>
    public HeadlessHost Start(string scene)
    {
        Engine.Scenes.LoadNow(scene);
        return this;
    }

    public void UseScript(InputScript s) => script = new ScriptPlayer(s);

    /// <summary>Runs frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            script?.Apply(Engine.Time.FrameCount + 1, Engine);
            Engine.Step(FrameTime);
            input.Pointer = Engine.Input.PointerPosition;
            if (DrawEachFrame) Engine.Draw(Canvas);
        }
    }

    /// <summary>Runs game seconds (rounded up to whole frames).</summary>
    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Steps until the condition holds (checked before each frame); false if it never did within maxFrames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 120)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ---- pointer ----

    public void PointerTo(Vector2 screenPx)
    {
        input.Pointer = screenPx;
        Engine.Input.Post(InputEvent.Move(screenPx));
    }

    public void PointerToWorld(Vector2 world) => PointerTo(Engine.Camera.WorldToScreen(world));

    public void Press()
    {
        input.PointerHeld = true;
        Engine.Input.Post(InputEvent.Down());
    }

    public void Release()
    {
        input.PointerHeld = false;
        Engine.Input.Post(InputEvent.Up());
    }

    public void Wheel(float notches) => Engine.Input.Post(InputEvent.Wheel(notches));

    /// <summary>A press and its release posted before one step (a touchpad tap, an instant click), then that step.</summary>
    public void InstantTapWorld(Vector2 world)
    {
        PointerToWorld(world);
        Press();
        Release();
        Step();
    }

    /// <summary>Types characters, all before the next step.</summary>
    public void Type(string text)
    {
        foreach (var r in text.EnumerateRunes()) Engine.Input.Post(InputEvent.Char(r.Value));
    }

    /// <summary>Press at a world point for one frame, release in the next.</summary>
    public void TapWorld(Vector2 world)
    {
        PointerToWorld(world);
        Press();
        Step();
        Release();
        Step();
    }

    /// <summary>Taps the centre of the named object's picture (its button area first). Fails if there is none.</summary>
    public void Click(string name)
    {
        var go = Engine.Find(name) ?? throw new InvalidOperationException($"no object named \"{name}\" in scene {Engine.Scenes.ActiveName}");
        TapWorld(ScriptPlayer.ObjectCenter(go));
    }

    public void Click(GameObject go) => TapWorld(ScriptPlayer.ObjectCenter(go));

    /// <summary>Presses at from, moves evenly to to over the given frames, releases there.</summary>
    public void DragWorld(Vector2 from, Vector2 to, int frames = 10)
    {
        PointerToWorld(from);
        Press();
        Step();
        for (int i = 1; i <= frames; i++)
        {
            PointerToWorld(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        Release();
        Step();
    }

    /// <summary>A key held for one frame and released in the next (a letter or digit types its character too).</summary>
    public void PressKey(Key key, bool shift = false)
    {
        if (shift) SetKey(Key.Shift, true);
        SetKey(key, true);
        if (InputScript.TypedBy(key, shift) is int c) Engine.Input.Post(InputEvent.Char(c));
        Step();
        SetKey(key, false);
        if (shift) SetKey(Key.Shift, false);
        Step();
    }

    /// <summary>Presses keys one after another (each down for a frame, up the next).</summary>
    public void PressKeys(params Key[] keys)
    {
        foreach (var k in keys) PressKey(k);
    }

    public void SetKey(Key key, bool held)
    {
        switch (key)
        {
            case Key.Escape: input.EscapeHeld = held; break;
            case Key.F11: input.F11Held = held; break;
            case Key.Enter: input.EnterHeld = held; break;
            case Key.Space: input.SpaceHeld = held; break;
        }
        Engine.Input.Post(held ? InputEvent.KeyDown(key) : InputEvent.KeyUp(key));
    }

    /// <summary>The window loses (false) or gets back (true) the keyboard focus.</summary>
    public void SetWindowFocus(bool focused) => Engine.Input.WindowFocused = focused;

    /// <summary>
    /// The program's run without a window (<c>--headless</c>): the engine set up by <paramref name="prepare"/> plays
    /// <paramref name="scene"/> for the given frames at a fixed frame time, each frame drawn into a null canvas, with
    /// pointer and keys from a script and random play (either may be null). Ends early when the game quits.
    /// <paramref name="afterFrame"/>, if given, is called with each frame's number after it is drawn.
    /// </summary>
    public static void RunProgram(Engine engine, Action<Engine> prepare, string scene, long frames, float frameTime,
        InputScript? script, FuzzInput? fuzz, Action<long>? afterFrame = null)
    {
        prepare(engine);
        engine.Scenes.LoadNow(scene);
        var player = script != null ? new ScriptPlayer(script) : null;
        for (long f = 1; f <= frames; f++)
        {
            player?.Apply(f, engine);
            fuzz?.Apply(engine);
            engine.Step(frameTime);
            fuzz?.AfterStep(engine);
            engine.Draw(NullCanvas.Instance);
            afterFrame?.Invoke(f);
            if (engine.QuitRequested) return;
        }
    }

    /// <summary>The named object; fails the caller if it is missing.</summary>
    public GameObject Find(string name) =>
        Engine.Find(name) ?? throw new InvalidOperationException($"no object named \"{name}\" in scene {Engine.Scenes.ActiveName}");
}
