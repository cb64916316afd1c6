using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using ACircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using APolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;

namespace Valence.Host.Physics;

/// <summary>
/// The 2D physics of a run, on Aether.Physics2D: the first phase of every frame. It steps the world in fixed
/// 1/60 s steps through an accumulator, reports trigger areas entered and left after each step, and keeps
/// bodies and their objects in step (code that moves an object moves its body; a falling body moves its object).
///
/// Component code never runs inside Aether's step (the world is locked there): trigger overlaps are found after
/// each step and delivered then, and bodies, fixtures and joints added or removed while the world is locked are
/// queued until the step has ended.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    public const float FixedStep = 1f / 60f;

    /// <summary>The frame time is capped at 1/3 s, so at most this many steps run in one frame.</summary>
    public const int MaxStepsPerFrame = 20;

    private readonly Engine engine;
    private readonly List<BodyLink> links = new();
    private readonly List<Collider> triggers = new();
    private readonly List<Action> deferred = new();
    private readonly List<TriggerEvent> events = new();
    private HashSet<ColliderPair> pairs = new();
    private HashSet<ColliderPair> nextPairs = new();
    private readonly QueryReportFixtureDelegate overlapQuery;
    private readonly QueryReportFixtureDelegate pointQuery;
    private Collider? queryTrigger;
    private AVector2 queryPoint;
    private bool queryIncludeTriggers;
    private Collider? queryHit;
    private double accumulator;
    private Body? ground;

    public PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        World = new World(new AVector2(0, -9.81f));
        overlapQuery = CollectOverlap;
        pointQuery = TestPointHit;
    }

    /// <summary>The engine's physics world, created and hooked into its frame on first use.</summary>
    public static PhysicsWorld Of(Engine engine)
    {
        var w = engine.GetSystem<PhysicsWorld>();
        if (w != null) return w;
        w = new PhysicsWorld(engine);
        engine.AddSystem(w);
        return w;
    }

    internal World World { get; }

    public Engine Engine => engine;

    public Vector2 Gravity
    {
        get => ToHost(World.Gravity);
        set => World.Gravity = ToAether(value);
    }

    /// <summary>Fixed steps run since the world was made.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies in the world (each object with a body or a collider has one).</summary>
    public int BodyCount => World.BodyList.Count - (ground == null ? 0 : 1);

    /// <summary>Pairs of shapes touching after the last step (the solver's work grows with them).</summary>
    public int ContactCount
    {
        get
        {
            int n = 0;
            foreach (var c in World.ContactList)
                if (c.IsTouching) n++;
            return n;
        }
    }

    /// <summary>Bodies under continuous collision against moving bodies too (bullets), which costs far more once they touch.</summary>
    public int ContinuousBodyCount
    {
        get
        {
            int n = 0;
            foreach (var b in World.BodyList)
                if (b.IsBullet) n++;
            return n;
        }
    }

    /// <summary>
    /// A body moving less than this in a step (world units) cannot pass through anything: the thinnest shape in the
    /// game is thicker. Resting and slow bodies are passed over quickly by <see cref="NeedsContinuous"/>.
    /// </summary>
    private const float SafeTravel = 0.05f;

    /// <summary>
    /// Whether the coming step needs continuous collision (times of impact): only when a bullet is awake, or a body
    /// moves farther in one step than half its own thinnest extent, and so could pass through something between two
    /// steps. Otherwise the step is solved by overlaps alone, which keeps a pile of touching bodies cheap: solving
    /// times of impact for every touching pair costs far more, and allocates, once many touch.
    /// </summary>
    private bool NeedsContinuous()
    {
        foreach (var b in World.BodyList)
        {
            if (b.BodyType == BodyType.Static || !b.Awake || !b.Enabled) continue;
            if (b.IsBullet) return true;
            float travel = b.LinearVelocity.Length() * FixedStep;
            if (travel > SafeTravel && travel > ThinnestHalf(b)) return true;
        }
        return false;
    }

    /// <summary>Half the body's thinnest extent: the smallest circle radius, or the shortest way from a polygon's middle to an edge.</summary>
    private static float ThinnestHalf(Body b)
    {
        float thin = float.MaxValue;
        foreach (var f in b.FixtureList)
        {
            if (f.IsSensor) continue;
            switch (f.Shape)
            {
                case ACircleShape c:
                    thin = MathF.Min(thin, c.Radius);
                    break;
                case APolygonShape p:
                    var mid = p.MassData.Centroid;
                    for (int i = 0; i < p.Vertices.Count; i++)
                    {
                        var n = p.Normals[i];
                        var v = p.Vertices[i] - mid;
                        thin = MathF.Min(thin, n.X * v.X + n.Y * v.Y);
                    }
                    break;
                default:
                    return 0;
            }
        }
        return thin == float.MaxValue ? 0 : thin;
    }

    /// <summary>Trigger overlaps in force after the last step.</summary>
    public int OverlapCount => pairs.Count;

    // ------------------------------------------------------------------ frame

    void IFrameSystem.BeforeComponents(float dt)
    {
        RunDeferred();
        accumulator += dt;
        int steps = 0;
        while (accumulator >= FixedStep - 1e-6 && steps < MaxStepsPerFrame)
        {
            accumulator -= FixedStep;
            steps++;
        }
        if (accumulator < 0) accumulator = 0;
        if (steps == MaxStepsPerFrame) accumulator = 0;

        for (int i = 0; i < links.Count; i++) links[i].BeforeSteps(steps * FixedStep);
        for (int s = 0; s < steps; s++)
        {
            // The library's setting is one for the whole process: a rehearsal's world steps with the game's.
            bool continuous = NeedsContinuous();
            if (!engine.IsRehearsal) nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuous;
            World.Step(FixedStep);
            StepCount++;
            RunDeferred();
            FindOverlaps();
            Deliver();
        }
        for (int i = 0; i < links.Count; i++) links[i].AfterSteps(steps > 0);
        if (steps == 0) Deliver();
    }

    void IFrameSystem.AfterRemovals() => RunDeferred();

    void IFrameSystem.SceneUnloaded()
    {
        RunDeferred();
        events.Clear();
    }

    /// <summary>Runs a change to the world now, or after the step if the world is locked.</summary>
    internal void Change(Action change)
    {
        if (World.IsLocked) deferred.Add(change);
        else change();
    }

    private void RunDeferred()
    {
        if (deferred.Count == 0) return;
        var list = deferred.ToArray();
        deferred.Clear();
        foreach (var a in list) a();
    }

    // ------------------------------------------------------------------ bodies

    internal void AddLink(BodyLink link) => links.Add(link);

    internal void RemoveLink(BodyLink link) => links.Remove(link);

    /// <summary>A static body at the origin that joints can hold other bodies against.</summary>
    internal Body Ground => ground ??= World.CreateBody(AVector2.Zero, 0, BodyType.Static);

    // ------------------------------------------------------------------ triggers

    internal void AddTrigger(Collider c)
    {
        if (!triggers.Contains(c)) triggers.Add(c);
    }

    /// <summary>A collider left the world: its overlaps end, and the other side hears that it was left.</summary>
    internal void ColliderGone(Collider c)
    {
        triggers.Remove(c);
        if (pairs.Count == 0) return;
        foreach (var p in pairs)
        {
            if (p.A == c || p.B == c) nextPairs.Add(p);
        }
        foreach (var p in nextPairs)
        {
            pairs.Remove(p);
            events.Add(new TriggerEvent(false, p.A == c ? p.B : p.A, c));
        }
        nextPairs.Clear();
    }

    private void FindOverlaps()
    {
        nextPairs.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (t.Fixture == null) continue;
            queryTrigger = t;
            // From the shape and the body's place now: the fixture's own stored box is not refreshed when code
            // moves a static body (only the broad phase is).
            t.Fixture.Body.GetTransform(out ATransform xf);
            t.Fixture.Shape.ComputeAABB(out AABB box, ref xf, 0);
            World.QueryAABB(overlapQuery, ref box);
        }
        queryTrigger = null;
        foreach (var p in nextPairs)
        {
            if (!pairs.Contains(p))
            {
                events.Add(new TriggerEvent(true, p.A, p.B));
                events.Add(new TriggerEvent(true, p.B, p.A));
            }
        }
        foreach (var p in pairs)
        {
            if (!nextPairs.Contains(p))
            {
                events.Add(new TriggerEvent(false, p.A, p.B));
                events.Add(new TriggerEvent(false, p.B, p.A));
            }
        }
        (pairs, nextPairs) = (nextPairs, pairs);
        nextPairs.Clear();
    }

    private bool CollectOverlap(Fixture f)
    {
        var t = queryTrigger!;
        if (f == t.Fixture || f.Body == t.Fixture!.Body || f.Tag is not Collider other || !f.Body.Enabled) return true;
        t.Fixture.Body.GetTransform(out ATransform xa);
        f.Body.GetTransform(out ATransform xb);
        if (Overlap(t.Fixture.Shape, ref xa, f.Shape, ref xb))
        {
            nextPairs.Add(ColliderPair.Of(t, other));
        }
        return true;
    }

    // Circles and polygons go through the narrow phase's manifolds, which allocate nothing; Aether's general
    // overlap test builds a distance proxy with a new vertex list for every circle, on every step.
    private static bool Overlap(AShape a, ref ATransform xa, AShape b, ref ATransform xb)
    {
        var m = new Manifold();
        switch (a, b)
        {
            case (ACircleShape ca, ACircleShape cb): Collision.CollideCircles(ref m, ca, ref xa, cb, ref xb); break;
            case (APolygonShape pa, ACircleShape cb): Collision.CollidePolygonAndCircle(ref m, pa, ref xa, cb, ref xb); break;
            case (ACircleShape ca, APolygonShape pb): Collision.CollidePolygonAndCircle(ref m, pb, ref xb, ca, ref xa); break;
            case (APolygonShape pa, APolygonShape pb): Collision.CollidePolygons(ref m, pa, ref xa, pb, ref xb); break;
            default: return Collision.TestOverlap(a, 0, b, 0, ref xa, ref xb);
        }
        return m.PointCount > 0;
    }

    private void Deliver()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var go = e.Receiver.GameObject;
            if (go == null || go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var comps = go.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not ITriggerHandler h || !comps[k].IsActiveAndEnabled) continue;
                try
                {
                    if (e.Enter) h.OnTriggerEnter(e.Other);
                    else h.OnTriggerExit(e.Other);
                }
                catch (Exception ex)
                {
                    engine.ReportFault(comps[k], e.Enter ? "OnTriggerEnter" : "OnTriggerExit", ex);
                }
                if (k >= comps.Count) break;
            }
        }
        events.Clear();
    }

    // ------------------------------------------------------------------ queries

    /// <summary>The collider whose shape holds the point, or null. Trigger areas answer only when asked to.</summary>
    public Collider? OverlapPoint(Vector2 point, bool includeTriggers = false)
    {
        queryPoint = ToAether(point);
        queryIncludeTriggers = includeTriggers;
        queryHit = null;
        var box = new AABB(queryPoint - new AVector2(0.001f, 0.001f), queryPoint + new AVector2(0.001f, 0.001f));
        World.QueryAABB(pointQuery, ref box);
        var hit = queryHit;
        queryHit = null;
        return hit;
    }

    private bool TestPointHit(Fixture f)
    {
        if (f.Tag is not Collider c || !f.Body.Enabled) return true;
        if (f.IsSensor && !queryIncludeTriggers) return true;
        if (!f.TestPoint(ref queryPoint)) return true;
        queryHit = c;
        return false;
    }

    // ------------------------------------------------------------------ conversions

    internal static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    internal static Vector2 ToHost(AVector2 v) => new(v.X, v.Y);

    private readonly record struct TriggerEvent(bool Enter, Collider Receiver, Collider Other);

    private readonly struct ColliderPair : IEquatable<ColliderPair>
    {
        private ColliderPair(Collider a, Collider b) { A = a; B = b; }

        public Collider A { get; }
        public Collider B { get; }

        public static ColliderPair Of(Collider x, Collider y) => x.Id < y.Id ? new(x, y) : new(y, x);

        public bool Equals(ColliderPair o) => A == o.A && B == o.B;
        public override bool Equals(object? obj) => obj is ColliderPair o && Equals(o);
        public override int GetHashCode() => HashCode.Combine(A.Id, B.Id);
    }
}

/// <summary>Components that want to hear of trigger areas: both objects of an overlap are told.</summary>
public interface ITriggerHandler
{
    /// <summary>Another collider began to overlap a collider of this object, one of the two being a trigger area.</summary>
    void OnTriggerEnter(Collider other);

    /// <summary>That overlap ended (also when the other collider was hidden or removed).</summary>
    void OnTriggerExit(Collider other);
}
