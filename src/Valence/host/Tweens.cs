using System.Numerics;

namespace Valence.Host;

public enum Ease { Linear, InOutSine, InBack, OutBack, OutQuad, InOutQuad }

public enum LoopType { Restart, PingPong }

public enum TweenProperty { Position, LocalPosition, Scale, Value }

/// <summary>
/// A tween of an object's position or scale (or of a plain value) toward an end value over a duration. Set it up with the
/// fluent calls right after creating it; it starts its first update in the tweens phase of the next frame.
/// A tween dies with its object; <see cref="Kill"/> stops it without calling its completion.
/// </summary>
public sealed class Tween
{
    internal Tween(GameObject? target, TweenProperty property, Vector3 end, float duration)
    {
        Target = target;
        Property = property;
        End = end;
        Duration = duration;
    }

    public GameObject? Target { get; }
    public TweenProperty Property { get; }
    public Vector3 End { get; private set; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.Linear;
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; } = LoopType.Restart;
    public bool Relative { get; private set; }
    public bool IsAlive { get; internal set; } = true;
    public bool IsComplete { get; private set; }

    internal Action? Completed;
    internal Action<float>? ValueSetter;
    internal Vector3 Start;
    internal bool StartCaptured;
    internal float Elapsed;
    internal int LoopsDone;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>Number of iterations; -1 repeats for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops; LoopType = type; return this; }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true) { Relative = relative; return this; }

    public Tween OnComplete(Action action) { Completed = action; return this; }

    public void Kill() => IsAlive = false;

    internal void Capture()
    {
        if (StartCaptured) return;
        Start = Property switch
        {
            TweenProperty.Position => Target!.Position,
            TweenProperty.LocalPosition => Target!.LocalPosition,
            TweenProperty.Scale => Target!.LocalScale,
            _ => Start,
        };
        if (Relative) End = Start + End;
        StartCaptured = true;
    }

    /// <summary>Advances by dt; returns true when the last iteration has finished.</summary>
    internal bool Step(float dt)
    {
        Capture();
        Elapsed += dt;
        while (true)
        {
            float t = Duration <= 0 ? 1 : Math.Min(Elapsed / Duration, 1f);
            bool reverse = LoopType == LoopType.PingPong && (LoopsDone & 1) == 1;
            float eased = Easing.Apply(Ease, reverse ? 1 - t : t);
            Apply(Vector3.Lerp(Start, End, eased), Start.X + (End.X - Start.X) * eased);
            if (t < 1f) return false;
            LoopsDone++;
            if (Loops >= 0 && LoopsDone >= Loops) { IsComplete = true; return true; }
            Elapsed = Duration <= 0 ? 0 : Elapsed - Duration;
            if (Duration <= 0) return false; // an endless zero-length tween holds its end value
        }
    }

    private void Apply(Vector3 v, float x)
    {
        switch (Property)
        {
            case TweenProperty.Position: Target!.Position = v; break;
            case TweenProperty.LocalPosition: Target!.LocalPosition = v; break;
            case TweenProperty.Scale: Target!.LocalScale = v; break;
            case TweenProperty.Value: ValueSetter?.Invoke(x); break;
        }
    }
}

public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        switch (ease)
        {
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InBack: return c3 * t * t * t - c1 * t * t;
            case Ease.OutBack: { float u = t - 1; return 1 + c3 * u * u * u + c1 * u * u; }
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            default: return t;
        }
    }
}

/// <summary>Creates and runs tweens; see <see cref="Tween"/>.</summary>
public sealed class TweenRunner
{
    private readonly Engine engine;
    private readonly List<Tween> running = new();
    private Tween[] snapshot = new Tween[16];

    internal TweenRunner(Engine engine) => this.engine = engine;

    public int Count => running.Count;

    public Tween Move(GameObject target, Vector3 end, float duration) => Add(new Tween(target, TweenProperty.Position, end, duration));
    public Tween MoveLocal(GameObject target, Vector3 end, float duration) => Add(new Tween(target, TweenProperty.LocalPosition, end, duration));
    public Tween Scale(GameObject target, Vector3 end, float duration) => Add(new Tween(target, TweenProperty.Scale, end, duration));

    /// <summary>A tween of a plain number from → to; owner (may be null) ties its life to an object.</summary>
    public Tween Value(GameObject? owner, float from, float to, float duration, Action<float> setter)
    {
        var t = new Tween(owner, TweenProperty.Value, new Vector3(to, 0, 0), duration) { ValueSetter = setter };
        t.Start = new Vector3(from, 0, 0);
        t.StartCaptured = true;
        return Add(t);
    }

    /// <summary>Stops every tween of this object (without completions).</summary>
    public void KillAll(GameObject target)
    {
        foreach (var t in running)
            if (t.Target == target) t.IsAlive = false;
    }

    private Tween Add(Tween t)
    {
        running.Add(t);
        return t;
    }

    internal void Tick(float dt)
    {
        int n = running.Count;
        if (snapshot.Length < n) snapshot = new Tween[Math.Max(n, snapshot.Length * 2)];
        running.CopyTo(snapshot);
        for (int i = 0; i < n; i++)
        {
            var t = snapshot[i];
            if (!t.IsAlive) continue;
            if (t.Target is { IsDestroyed: true }) { t.IsAlive = false; continue; }
            bool done;
            try
            {
                done = t.Step(dt);
            }
            catch (Exception e)
            {
                engine.ReportFault(t.Target, "tween", e);
                t.IsAlive = false;
                continue;
            }
            if (!done) continue;
            t.IsAlive = false;
            if (t.Completed is { } c)
            {
                try { c(); }
                catch (Exception e) { engine.ReportFault(c, t.Target, "tween completion", e); }
            }
        }
        Array.Clear(snapshot, 0, n);
        running.RemoveAll(static t => !t.IsAlive);
    }

    internal void ForgetDestroyed()
    {
        foreach (var t in running)
            if (t.Target is { IsDestroyed: true }) t.IsAlive = false;
    }
}
