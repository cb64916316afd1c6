using System.Numerics;
using Valence.Host;
using Valence.Host.Physics;

namespace Valence.CatchGame;

/// <summary>
/// Steers a body by a spring: a press attaches a target joint at the pressed point of <see cref="target"/>, the
/// joint pulls that point toward the pointer while the button is held, and the release removes it.
/// </summary>
public class DragTarget : Component
{
    public GameObject? target;
    public float m_Damping = 1f;
    public float m_Frequency = 5f;
    public bool m_DrawDragLine = true;
    public Color m_Color = new(0, 1, 1, 1);
    public GameObject? flaskCap;

    private TargetJoint? joint;

    /// <summary>The joint of the drag in progress, if any.</summary>
    internal TargetJoint? CurrentJoint => joint;

    protected override void Update()
    {
        var p = Input.PointerWorld;
        if (Input.GetMouseButtonDown(0))
        {
            if (p.Y < FlaskMoveScript.SteeringLineY) flaskCap?.SetActive(false);
            var body = target?.GetComponent<RigidBody>()
                ?? throw new InvalidOperationException($"{GameObject.Name}: the drag target has no physics body");
            if (joint != null) target!.RemoveComponent(joint);
            joint = target!.Add(new TargetJoint
            {
                Anchor = body.WorldToLocal(p),
                DampingRatio = m_Damping,
                Frequency = m_Frequency,
            });
        }
        else if (Input.GetMouseButtonUp(0))
        {
            flaskCap?.SetActive(true);
            if (joint != null && target is { IsDestroyed: false }) target.RemoveComponent(joint);
            joint = null;
            return;
        }
        if (joint != null)
        {
            joint.Target = new Vector2(p.X, p.Y);
            if (m_DrawDragLine) Engine.Debug.Line(joint.WorldAnchor, p, m_Color);
        }
    }

    protected override void OnDisable()
    {
        // Hidden in the middle of a drag: the spring lets go, as a release would.
        if (joint != null && target is { IsDestroyed: false }) target.RemoveComponent(joint);
        joint = null;
    }
}
