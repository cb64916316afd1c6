using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Valence.Host.Physics;

/// <summary>How a body moves.</summary>
public enum BodyKind
{
    /// <summary>Falls under gravity and is pushed by other bodies and joints.</summary>
    Dynamic,

    /// <summary>Moved by code through its object; pushes dynamic bodies out of its way, is never pushed itself.</summary>
    Kinematic,

    /// <summary>Does not move unless code moves its object.</summary>
    Static,
}

/// <summary>
/// One Aether body and the object it belongs to. Before the steps of a frame an object that code has moved takes
/// its body along (a kinematic body is given the velocity that carries it there over the frame's steps, so that it
/// pushes what it meets; others are placed at once); after the steps a moving body writes its place to its object.
/// </summary>
internal sealed class BodyLink
{
    private Vector2 syncedPosition;
    private float syncedRotation;
    private bool driven;
    private Vector2 driveTarget;
    private float driveRotation;
    private bool removed;

    public BodyLink(PhysicsWorld world, GameObject obj, BodyKind kind)
    {
        World = world;
        Object = obj;
        Kind = kind;
        var p = obj.Position2;
        Body = world.World.CreateBody(PhysicsWorld.ToAether(p), Radians(obj.Rotation), ToAether(kind));
        Body.Tag = this;
        syncedPosition = p;
        syncedRotation = obj.Rotation;
        world.AddLink(this);
    }

    public PhysicsWorld World { get; }
    public GameObject Object { get; }
    public Body Body { get; }
    public BodyKind Kind { get; private set; }

    public void SetKind(BodyKind kind)
    {
        Kind = kind;
        World.Change(() => Body.BodyType = ToAether(kind));
    }

    public void SetEnabled(bool enabled)
    {
        if (removed) return;
        World.Change(() =>
        {
            if (removed || Body.Enabled == enabled) return;
            if (enabled) Teleport();
            Body.Enabled = enabled;
        });
    }

    public void Remove()
    {
        if (removed) return;
        removed = true;
        World.RemoveLink(this);
        World.Change(() => World.World.Remove(Body));
    }

    public bool IsRemoved => removed;

    /// <summary>Follows code that moved the object since the last frame. <paramref name="span"/> is the time the steps of this frame cover.</summary>
    public void BeforeSteps(float span)
    {
        if (removed || !Body.Enabled || Object.IsDestroyed) return;
        var p = Object.Position2;
        float r = Object.Rotation;
        if (p == syncedPosition && r == syncedRotation) return;
        if (Kind == BodyKind.Kinematic)
        {
            if (span <= 0) return;  // no step this frame: follow in the next one
            var bp = PhysicsWorld.ToHost(Body.Position);
            Body.LinearVelocity = PhysicsWorld.ToAether((p - bp) / span);
            Body.AngularVelocity = (Radians(r) - Body.Rotation) / span;
            driven = true;
            driveTarget = p;
            driveRotation = r;
            return;
        }
        Teleport();
    }

    /// <summary>Writes the body's place to its object after the frame's steps.</summary>
    public void AfterSteps(bool stepped)
    {
        if (removed || !Body.Enabled || Object.IsDestroyed) return;
        if (driven)
        {
            driven = false;
            var target = PhysicsWorld.ToAether(driveTarget);
            Body.SetTransform(ref target, Radians(driveRotation));
            Body.LinearVelocity = AVector2.Zero;
            Body.AngularVelocity = 0;
            Synced();
            return;
        }
        if (!stepped || Kind == BodyKind.Static || !Body.Awake) return;
        var bp = Body.Position;
        var z = Object.Position.Z;
        Object.Position = new Vector3(bp.X, bp.Y, z);
        Object.Rotation = Body.Rotation * 180f / MathF.PI;
        Synced();
    }

    private void Teleport()
    {
        var p = PhysicsWorld.ToAether(Object.Position2);
        Body.SetTransform(ref p, Radians(Object.Rotation));
        Body.Awake = true;
        Synced();
    }

    private void Synced()
    {
        syncedPosition = Object.Position2;
        syncedRotation = Object.Rotation;
    }

    internal static float Radians(float degrees) => degrees * MathF.PI / 180f;

    private static BodyType ToAether(BodyKind kind) => kind switch
    {
        BodyKind.Kinematic => BodyType.Kinematic,
        BodyKind.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };
}
