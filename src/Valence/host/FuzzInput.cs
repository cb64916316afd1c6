using System.Numerics;

namespace Valence.Host;

/// <summary>
/// Seeded random play for testers and CI (<c>--fuzz</c>): taps, drags, wheel turns and the keys the game reads, at
/// random places and times, and now and then a tap on one of the scene's own buttons, so the play wanders from scene
/// to scene the way a player does. A quit asked for by the game starts the first scene again, so a run lasts as many
/// frames as it was given. The same seed plays the same game.
/// </summary>
public sealed class FuzzInput
{
    private readonly Random rng;
    private readonly string restartScene;
    private readonly int eventsPerFrame;
    private readonly List<Button> candidates = new();
    private int holdFrames;
    private Vector2 dragVelocity;
    private Key? keyDown;
    private readonly Dictionary<string, long> sceneFrames = new(StringComparer.Ordinal);

    /// <summary>The most random actions a frame can be given.</summary>
    public const int MaxEventsPerFrame = 1000;

    public FuzzInput(int seed, int eventsPerFrame, string restartScene)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(eventsPerFrame, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(eventsPerFrame, MaxEventsPerFrame);
        rng = new Random(seed);
        this.eventsPerFrame = eventsPerFrame;
        this.restartScene = restartScene;
    }

    /// <summary>Frames played so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Times the game quit and was started again.</summary>
    public int Restarts { get; private set; }

    /// <summary>Frames played in each scene, by name.</summary>
    public IReadOnlyDictionary<string, long> SceneFrames => sceneFrames;

    /// <summary>One line for the log: the frames played in each scene and the restarts.</summary>
    public string Summary() =>
        $"Fuzz: {Frames} frames ({string.Join(", ", sceneFrames.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}"))}), {Restarts} restart(s)";

    /// <summary>Whether the F11 key (the window's full-screen switch) is among the keys played.</summary>
    public bool PlayF11 { get; init; }

    /// <summary>Sets this frame's pointer and keys (call before the engine steps).</summary>
    public void Apply(Engine engine, ref InputFrame input)
    {
        Frames++;
        var scene = engine.Scenes.ActiveName;
        sceneFrames[scene] = sceneFrames.GetValueOrDefault(scene) + 1;
        input.WheelNotches = 0;
        if (keyDown is Key held) { ScriptPlayer.SetKey(ref input, held, false); keyDown = null; }
        for (int i = 0; i < eventsPerFrame; i++) Next(engine, ref input);
    }

    /// <summary>After the step: a quit the game asked for starts it again at the first scene.</summary>
    public void AfterStep(Engine engine)
    {
        if (!engine.QuitRequested) return;
        Restarts++;
        engine.Log.Write($"Fuzz: the game quit at frame {engine.Time.FrameCount}; it starts again in {restartScene}");
        engine.ResumeAfterQuit();
        engine.Scenes.LoadNow(restartScene);
    }

    private void Next(Engine engine, ref InputFrame input)
    {
        if (input.PointerHeld)
        {
            if (--holdFrames <= 0) { input.PointerHeld = false; return; }
            var p = input.Pointer + dragVelocity;
            input.Pointer = new Vector2(Math.Clamp(p.X, -20, Camera.ScreenWidth + 20), Math.Clamp(p.Y, -20, Camera.ScreenHeight + 20));
            return;
        }
        double r = rng.NextDouble();
        if (r < 0.02 && PickButton(engine) is { } button)
        {
            // one of the scene's own buttons: a tap on its centre
            input.Pointer = engine.Camera.WorldToScreen(button.Area.Center);
            Press(ref input, 1, Vector2.Zero);
        }
        else if (r < 0.08) // a tap
        {
            input.Pointer = RandomPoint();
            Press(ref input, rng.Next(1, 4), Vector2.Zero);
        }
        else if (r < 0.12) // a drag
        {
            input.Pointer = RandomPoint();
            Press(ref input, rng.Next(4, 90), new Vector2((float)(rng.NextDouble() - 0.5) * 40, (float)(rng.NextDouble() - 0.5) * 40));
        }
        else if (r < 0.14) input.WheelNotches += rng.Next(-3, 4);
        else if (r < 0.15 && keyDown == null)
        {
            var keys = PlayF11 ? AllKeys : GameKeys;
            var k = keys[rng.Next(keys.Length)];
            ScriptPlayer.SetKey(ref input, k, true);
            keyDown = k;
        }
        else if (r < 0.25) input.Pointer = RandomPoint();
    }

    private static readonly Key[] GameKeys = [Key.Escape, Key.Enter, Key.Space];
    private static readonly Key[] AllKeys = [Key.Escape, Key.Enter, Key.Space, Key.F11];

    private void Press(ref InputFrame input, int frames, Vector2 velocity)
    {
        input.PointerHeld = true;
        holdFrames = frames;
        dragVelocity = velocity;
    }

    private Vector2 RandomPoint() =>
        new((float)rng.NextDouble() * Camera.ScreenWidth, (float)rng.NextDouble() * Camera.ScreenHeight);

    private Button? PickButton(Engine engine)
    {
        candidates.Clear();
        foreach (var b in engine.ButtonsList)
            if (b.IsActiveAndEnabled && b.Interactable) candidates.Add(b);
        return candidates.Count == 0 ? null : candidates[rng.Next(candidates.Count)];
    }
}
