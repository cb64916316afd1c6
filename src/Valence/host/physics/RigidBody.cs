using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Valence.Host.Physics;

/// <summary>
/// Gives its object a physics body; the colliders of the same object are its shapes. A dynamic body falls under
/// gravity and moves its object; a kinematic one follows its object where code moves it. Set the authored values
/// before the object is first shown.
/// </summary>
public sealed class RigidBody : Component
{
    private BodyKind kind = BodyKind.Dynamic;
    private bool useGravity = true;
    private bool fixedRotation;
    private float linearDamping;
    private bool freezePositionY;
    private bool isBullet;
    private PrismaticJoint? track;

    internal BodyLink? Link { get; private set; }

    public BodyKind Kind
    {
        get => kind;
        set { kind = value; Link?.SetKind(value); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; Apply(); }
    }

    public bool FixedRotation
    {
        get => fixedRotation;
        set { fixedRotation = value; Apply(); }
    }

    /// <summary>Slows the body in proportion to its speed (air resistance), per second.</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set { linearDamping = value; Apply(); }
    }

    /// <summary>Keeps the body on a horizontal track through the place where it was first shown (it slides only sideways and does not turn).</summary>
    public bool FreezePositionY
    {
        get => freezePositionY;
        set { freezePositionY = value; Apply(); }
    }

    /// <summary>Continuous collision for fast small bodies.</summary>
    public bool IsBullet
    {
        get => isBullet;
        set { isBullet = value; Apply(); }
    }

    public Vector2 Velocity
    {
        get => Link == null ? Vector2.Zero : PhysicsWorld.ToHost(Link.Body.LinearVelocity);
        set { if (Link != null) Link.Body.LinearVelocity = PhysicsWorld.ToAether(value); }
    }

    public float Mass => Link?.Body.Mass ?? 0;

    /// <summary>The world physics of this engine.</summary>
    public PhysicsWorld World => PhysicsWorld.Of(Engine);

    /// <summary>A world point in the body's own coordinates (origin at the object, turning with it).</summary>
    public Vector2 WorldToLocal(Vector2 world) =>
        Link == null ? world - GameObject.Position2 : PhysicsWorld.ToHost(Link.Body.GetLocalPoint(PhysicsWorld.ToAether(world)));

    public Vector2 LocalToWorld(Vector2 local) =>
        Link == null ? local + GameObject.Position2 : PhysicsWorld.ToHost(Link.Body.GetWorldPoint(PhysicsWorld.ToAether(local)));

    internal BodyLink EnsureLink()
    {
        if (Link == null || Link.IsRemoved)
        {
            Link = new BodyLink(PhysicsWorld.Of(Engine), GameObject, kind);
            Apply();
        }
        return Link;
    }

    protected override void Awake() => EnsureLink();

    protected override void OnEnable() => EnsureLink().SetEnabled(true);

    protected override void OnDisable() => Link?.SetEnabled(false);

    protected override void OnDestroy()
    {
        var link = Link;
        if (link == null) return;
        if (track != null)
        {
            var t = track;
            track = null;
            link.World.Change(() => { if (t.World != null) link.World.World.Remove(t); });
        }
        link.Remove();
    }

    private void Apply()
    {
        var link = Link;
        if (link == null) return;
        link.World.Change(() =>
        {
            var b = link.Body;
            b.IgnoreGravity = !useGravity;
            b.FixedRotation = fixedRotation;
            b.LinearDamping = linearDamping;
            b.IsBullet = isBullet;
            if (freezePositionY && track == null)
            {
                var at = b.Position;
                track = new PrismaticJoint(link.World.Ground, b, at, at, new AVector2(1, 0), useWorldCoordinates: true);
                link.World.World.Add(track);
            }
            else if (!freezePositionY && track != null)
            {
                link.World.World.Remove(track);
                track = null;
            }
        });
    }
}
