using System.Collections;

namespace Valence.Host;

/// <summary>A running routine of a component; see <see cref="Component.StartRoutine"/>.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; }
    internal IEnumerator Body { get; }
    internal double ResumeAt;
    internal long ResumeFrame;

    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;
}

/// <summary>
/// Runs routines on the main loop: each is resumed in the frame in which its wait has run out (game time reached).
/// Routines of a hidden or destroyed object end. Later routines never cancel earlier ones.
/// </summary>
public sealed class RoutineRunner
{
    private readonly Engine engine;
    private readonly List<Routine> running = new();
    private Routine[] snapshot = new Routine[16];

    internal RoutineRunner(Engine engine) => this.engine = engine;

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled && owner.GameObject is { ActiveInHierarchy: false })
        {
            // Like a hidden object's routines, one started on a hidden object does not run.
            r.IsDone = true;
            engine.Log.Error($"{owner}: routine started while the object is inactive");
            return r;
        }
        running.Add(r);
        Advance(r);
        return r;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in running)
            if (r.Owner == owner) r.IsDone = true;
    }

    internal void StopAllOf(GameObject obj)
    {
        foreach (var r in running)
            if (r.Owner.GameObject == obj) r.IsDone = true;
    }

    /// <summary>Resumes every routine whose wait has run out this frame.</summary>
    internal void Tick()
    {
        int n = running.Count;
        if (snapshot.Length < n) snapshot = new Routine[Math.Max(n, snapshot.Length * 2)];
        running.CopyTo(snapshot);
        double now = engine.Time.Time;
        long frame = engine.Time.FrameCount;
        for (int i = 0; i < n; i++)
        {
            var r = snapshot[i];
            if (r.IsDone) continue;
            var o = r.Owner;
            if (o.Destroyed || o.GameObject.IsDestroyed || !o.GameObject.ActiveInHierarchy) { r.IsDone = true; continue; }
            if (frame <= r.ResumeFrame || now + 1e-9 < r.ResumeAt) continue;
            Advance(r);
        }
        Array.Clear(snapshot, 0, n);
        running.RemoveAll(static r => r.IsDone);
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            engine.ReportFault(r.Owner, Engine.CodeName(r.Body.GetType().Name), e);
            more = false;
        }
        if (!more) { r.IsDone = true; return; }
        r.ResumeFrame = engine.Time.FrameCount;
        r.ResumeAt = r.Body.Current is Wait w ? engine.Time.Time + w.Seconds : 0;
    }
}
