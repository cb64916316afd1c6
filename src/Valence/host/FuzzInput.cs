using System.Numerics;

namespace Valence.Host;

/// <summary>
/// Seeded random play for testers and CI (<c>--fuzz</c>): taps, drags, wheel turns, the keys the game reads and typed
/// characters, at random places and times, and now and then a tap on one of the scene's own buttons, so the play
/// wanders from scene to scene the way a player does. A quit asked for by the game starts the first scene again, so a
/// run lasts as many frames as it was given. The same seed plays the same game.
/// </summary>
public sealed class FuzzInput
{
    private readonly Random rng;
    private readonly string restartScene;
    private readonly int eventsPerFrame;
    private readonly List<Button> candidates = new();
    private readonly Dictionary<string, long> sceneFrames = new(StringComparer.Ordinal);
    private Vector2 pointer = new(Camera.ScreenWidth / 2f, Camera.ScreenHeight / 2f);
    private bool held;
    private int holdFrames;
    private Vector2 dragVelocity;
    private Key? keyDown;

    /// <summary>The most random actions a frame can be given.</summary>
    public const int MaxEventsPerFrame = 1000;

    /// <summary>Events the engine has not taken yet past which no more are made this frame (it takes a few a frame).</summary>
    private const int Backlog = 64;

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

    /// <summary>Whether the F11 key (the window's full-screen switch) is among the keys played.</summary>
    public bool PlayF11 { get; init; }

    /// <summary>One line for the log: the frames played in each scene and the restarts.</summary>
    public string Summary() =>
        $"Fuzz: {Frames} frames ({string.Join(", ", sceneFrames.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}"))}), {Restarts} restart(s)";

    /// <summary>Posts this frame's random events to the engine's input (call before the engine steps).</summary>
    public void Apply(Engine engine)
    {
        Frames++;
        var scene = engine.Scenes.ActiveName;
        sceneFrames[scene] = sceneFrames.GetValueOrDefault(scene) + 1;
        var input = engine.Input;
        if (keyDown is Key down) { input.Post(InputEvent.KeyUp(down)); keyDown = null; }
        for (int i = 0; i < eventsPerFrame && input.Queue.Count < Backlog; i++) Next(engine, input);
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

    private void Next(Engine engine, Input input)
    {
        if (held)
        {
            if (--holdFrames <= 0) { input.Post(InputEvent.Up()); held = false; return; }
            var p = pointer + dragVelocity;
            MoveTo(input, new Vector2(Math.Clamp(p.X, -20, Camera.ScreenWidth + 20), Math.Clamp(p.Y, -20, Camera.ScreenHeight + 20)));
            return;
        }
        double r = rng.NextDouble();
        if (r < 0.02 && PickButton(engine) is { } button)
        {
            // one of the scene's own buttons: a tap on its centre
            MoveTo(input, engine.Camera.WorldToScreen(button.Area.Center));
            Press(input, 1, Vector2.Zero);
        }
        else if (r < 0.08) // a tap
        {
            MoveTo(input, RandomPoint());
            Press(input, rng.Next(1, 4), Vector2.Zero);
        }
        else if (r < 0.12) // a drag
        {
            MoveTo(input, RandomPoint());
            Press(input, rng.Next(4, 90), new Vector2((float)(rng.NextDouble() - 0.5) * 40, (float)(rng.NextDouble() - 0.5) * 40));
        }
        else if (r < 0.14) input.Post(InputEvent.Wheel(rng.Next(-3, 4)));
        else if (r < 0.16 && keyDown == null)
        {
            var keys = PlayF11 ? AllKeys : GameKeys;
            var k = keys[rng.Next(keys.Length)];
            input.Post(InputEvent.KeyDown(k));
            keyDown = k;
        }
        else if (r < 0.17) // a typed character: a letter, a digit or now and then anything printable
        {
            int c = rng.Next(4) switch
            {
                0 => 'A' + rng.Next(26),
                1 => 'a' + rng.Next(26),
                2 => '0' + rng.Next(10),
                _ => rng.Next(0x20, 0x3000),
            };
            input.Post(InputEvent.Char(c));
        }
        else if (r < 0.27) MoveTo(input, RandomPoint());
    }

    private static readonly Key[] GameKeys = [.. Enum.GetValues<Key>().Where(k => k != Key.F11)];
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private void MoveTo(Input input, Vector2 p)
    {
        pointer = p;
        input.Post(InputEvent.Move(p));
    }

    private void Press(Input input, int frames, Vector2 velocity)
    {
        input.Post(InputEvent.Down());
        held = true;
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
