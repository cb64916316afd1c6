using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Valence.Host.Physics;

/// <summary>
/// Pulls an anchor of its object's body toward a target point like a damped spring: <see cref="Frequency"/> in
/// hertz, <see cref="DampingRatio"/> 1 for no overshoot. Made when the component is added (or shown), gone when it
/// is removed (or hidden). Needs a <see cref="RigidBody"/> on the same object.
/// </summary>
public sealed class TargetJoint : Component
{
    private FixedMouseJoint? joint;
    private Vector2 anchor;
    private Vector2 target;
    private float frequency = 5f;
    private float dampingRatio = 1f;
    private float maxForce;
    private bool targetSet;

    /// <summary>The pulled point, in the body's own coordinates.</summary>
    public Vector2 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            if (joint != null && !targetSet) target = PhysicsWorld.ToHost(joint.BodyA.GetWorldPoint(PhysicsWorld.ToAether(value)));
            Rebuild();
        }
    }

    /// <summary>Where the anchor is pulled to, in world units.</summary>
    public Vector2 Target
    {
        get => target;
        set
        {
            target = value;
            targetSet = true;
            if (joint != null) joint.WorldAnchorB = PhysicsWorld.ToAether(value);
        }
    }

    public float Frequency
    {
        get => frequency;
        set { frequency = value; if (joint != null) joint.Frequency = value; }
    }

    public float DampingRatio
    {
        get => dampingRatio;
        set { dampingRatio = value; if (joint != null) joint.DampingRatio = value; }
    }

    /// <summary>The strongest pull; 0 means 1000 × the body's mass.</summary>
    public float MaxForce
    {
        get => maxForce;
        set { maxForce = value; if (joint != null) joint.MaxForce = EffectiveMaxForce(joint.BodyA.Mass); }
    }

    /// <summary>The anchor's place in the world now.</summary>
    public Vector2 WorldAnchor =>
        joint != null ? PhysicsWorld.ToHost(joint.WorldAnchorA) : GetComponent<RigidBody>()?.LocalToWorld(anchor) ?? GameObject.Position2;

    public bool IsAttached => joint != null;

    protected override void OnEnable() => Attach();

    protected override void OnDisable() => Detach();

    private void Rebuild()
    {
        if (joint == null) return;
        Detach();
        Attach();
    }

    private void Attach()
    {
        if (joint != null) return;
        var rb = GetComponent<RigidBody>() ?? throw new InvalidOperationException($"{GameObject.Name}: a target joint needs a RigidBody on the same object");
        var link = rb.EnsureLink();
        var world = link.World;
        var worldAnchor = link.Body.GetWorldPoint(PhysicsWorld.ToAether(anchor));
        if (!targetSet) target = PhysicsWorld.ToHost(worldAnchor);
        var j = new FixedMouseJoint(link.Body, worldAnchor)
        {
            Frequency = frequency,
            DampingRatio = dampingRatio,
            MaxForce = EffectiveMaxForce(link.Body.Mass),
        };
        j.WorldAnchorB = PhysicsWorld.ToAether(target);
        joint = j;
        world.Change(() => { if (joint == j && !link.IsRemoved) { world.World.Add(j); link.Body.Awake = true; } });
    }

    private void Detach()
    {
        var j = joint;
        if (j == null) return;
        joint = null;
        var world = PhysicsWorld.Of(Engine);
        world.Change(() => { if (j.World != null) world.World.Remove(j); });
    }

    private float EffectiveMaxForce(float mass) => maxForce > 0 ? maxForce : 1000f * MathF.Max(mass, 0.001f);
}
