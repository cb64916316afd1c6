using System.Numerics;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using ACircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using APolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Valence.Host.Physics;

/// <summary>
/// A shape of its object's body (the <see cref="RigidBody"/> of the same object; without one the object gets a
/// static body of its own). A trigger area detects other colliders without stopping them: the components of both
/// objects that implement <see cref="ITriggerHandler"/> hear when the overlap begins and ends, after the physics step.
/// Shapes are in the object's units and scaled by its scale when it is shown.
/// </summary>
public abstract class Collider : Component
{
    private static int nextId;
    private BodyLink? ownLink;
    private BodyLink? link;

    internal readonly int Id = Interlocked.Increment(ref nextId);

    internal Fixture? Fixture { get; private set; }

    /// <summary>A trigger area: reports overlaps, stops nothing. Set before the object is first shown.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The shape's centre relative to the object.</summary>
    public Vector2 Offset { get; set; }

    public float Density { get; set; } = 1f;
    public float Friction { get; set; } = 0.2f;
    public float Restitution { get; set; }

    /// <summary>The body this collider is a shape of (null while hidden).</summary>
    public RigidBody? AttachedBody => GetComponent<RigidBody>();

    /// <summary>Whether the point (world units) lies in the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (Fixture == null) return false;
        var p = PhysicsWorld.ToAether(point);
        return Fixture.TestPoint(ref p);
    }

    internal abstract AShape CreateShape(Vector2 scale);

    protected override void OnEnable()
    {
        var world = PhysicsWorld.Of(Engine);
        var rb = GetComponent<RigidBody>();
        if (rb != null)
        {
            link = rb.EnsureLink();
        }
        else
        {
            if (ownLink == null || ownLink.IsRemoved) ownLink = new BodyLink(world, GameObject, BodyKind.Static);
            ownLink.SetEnabled(true);
            link = ownLink;
        }
        var target = link;
        var s = GameObject.LossyScale;
        var shape = CreateShape(new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)));
        world.Change(() =>
        {
            if (target.IsRemoved || !IsActiveAndEnabled || Fixture != null) return;
            var f = target.Body.CreateFixture(shape);
            f.Tag = this;
            f.Friction = Friction;
            f.Restitution = Restitution;
            if (IsTrigger)
            {
                // Overlaps of trigger areas are found by the world after each step, between bodies of any kind.
                f.IsSensor = true;
                f.CollidesWith = Category.None;
            }
            Fixture = f;
            if (IsTrigger) world.AddTrigger(this);
        });
    }

    protected override void OnDisable()
    {
        var world = PhysicsWorld.Of(Engine);
        world.ColliderGone(this);
        var f = Fixture;
        Fixture = null;
        if (f != null)
        {
            world.Change(() =>
            {
                if (f.Body is { World: not null } b) b.Remove(f);
            });
        }
        ownLink?.SetEnabled(false);
        link = null;
    }

    protected override void OnDestroy() => ownLink?.Remove();
}

public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override AShape CreateShape(Vector2 scale)
    {
        float k = MathF.Max(scale.X, scale.Y);
        return new ACircleShape(Radius * k, Density) { Position = PhysicsWorld.ToAether(Offset * scale) };
    }
}

/// <summary>A rectangle, turned by <see cref="Angle"/> degrees about its centre.</summary>
public sealed class BoxCollider : Collider
{
    public Vector2 Size { get; set; } = Vector2.One;
    public float Angle { get; set; }

    internal override AShape CreateShape(Vector2 scale)
    {
        var h = Size * scale / 2;
        var c = Offset * scale;
        float r = BodyLink.Radians(Angle);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        var v = new Vertices(4);
        foreach (var (x, y) in new[] { (-h.X, -h.Y), (h.X, -h.Y), (h.X, h.Y), (-h.X, h.Y) })
        {
            v.Add(new nkast.Aether.Physics2D.Common.Vector2(c.X + x * cos - y * sin, c.Y + x * sin + y * cos));
        }
        return new APolygonShape(v, Density);
    }
}

/// <summary>A convex polygon of 3 to 8 points, in order.</summary>
public sealed class PolygonCollider : Collider
{
    public Vector2[] Points { get; set; } = [];

    internal override AShape CreateShape(Vector2 scale)
    {
        if (Points.Length is < 3 or > 8) throw new InvalidOperationException($"{GameObject.Name}: a polygon collider needs 3 to 8 points, not {Points.Length}");
        var v = new Vertices(Points.Length);
        foreach (var p in Points) v.Add(PhysicsWorld.ToAether((p + Offset) * scale));
        return new APolygonShape(v, Density);
    }
}
