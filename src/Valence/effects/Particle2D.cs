using System.Numerics;
using Valence.Host;

namespace Valence.Effects;

/// <summary>
/// One sprite particle of a <see cref="ParticleEmitter2D"/>: launched by <see cref="StartEmit"/>, it flies under its
/// gravity, blends its colour and scale from start to end over its life, spins by <see cref="rotateValue"/> degrees
/// every frame (per frame, not per second) and hides its object once its age passes <see cref="Life"/>.
/// </summary>
public class Particle2D : Component
{
    public float Life = 1.0f;
    public Vector2 speed;
    public Vector2 gravity;
    public Color startColor;
    public Color endColor;
    public float startScale = 1.0f;
    public float endScale = 1.0f;

    /// <summary>Degrees turned about the facing axis every frame.</summary>
    public float rotateValue;

    private float lifeTimer;
    private bool isAlive;
    private SpriteRenderer? sprite;
    private long launchFrame = -1;

    public bool IsAlive => isAlive;

    /// <summary>Age in seconds since the launch.</summary>
    public float LifeTimer => lifeTimer;

    /// <summary>The sprite drawer on this particle's object (null until the particle was first active).</summary>
    public SpriteRenderer? Sprite => sprite;

    protected override void Awake() => sprite = GetComponent<SpriteRenderer>();

    /// <summary>Launches the particle at pos, relative to its parent.</summary>
    public void StartEmit(Vector3 pos)
    {
        var go = GameObject;
        go.LocalPosition = pos;
        lifeTimer = 0;
        isAlive = true;
        go.LocalScale = new Vector3(startScale, startScale, startScale);
        go.LocalRotation = 0;
        // A launch inside a frame takes its first step in the next frame, whether the particle is new or reused,
        // so every particle is seen once where it was launched.
        launchFrame = Engine.Time.FrameCount;
        go.SetActive(true);
        sprite ??= GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Color = startColor;
    }

    public void SetSpeed(Vector2 newSpeed) => speed = newSpeed;

    protected override void Update()
    {
        if (!isAlive || launchFrame == Engine.Time.FrameCount) return;
        float dt = Time.DeltaTime;
        float t = Life > 0 ? Math.Clamp(lifeTimer / Life, 0f, 1f) : 1f;

        var go = GameObject;
        var parent = go.Parent;
        if (parent == null || (parent.Rotation == 0 && parent.LossyScale is { X: 1, Y: 1 }))
        {
            // Under an unturned, unscaled parent a move in the world is the same move locally.
            var lp = go.LocalPosition;
            go.LocalPosition = new Vector3(lp.X + speed.X * dt, lp.Y + speed.Y * dt, lp.Z);
        }
        else
        {
            var p = go.Position;
            go.Position = new Vector3(p.X + speed.X * dt, p.Y + speed.Y * dt, p.Z);
        }
        speed += gravity * dt;

        if (sprite != null) sprite.Color = Color.Lerp(startColor, endColor, t);
        float s = startScale + (endScale - startScale) * t;
        go.LocalScale = new Vector3(s, s, s);
        go.LocalRotation += rotateValue;

        lifeTimer += dt;
        if (lifeTimer > Life || Life <= 0)
        {
            isAlive = false;
            lifeTimer = 0;
            go.SetActive(false);
        }
    }
}
