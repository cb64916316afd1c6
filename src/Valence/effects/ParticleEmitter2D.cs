using System.Numerics;
using Valence.Host;

namespace Valence.Effects;

/// <summary>
/// Launches sprite particles from a rectangle at a fixed interval. Particles are copies of <see cref="particleSprite"/>
/// made as children of the emitter's object and kept in <see cref="particlePool"/>: new ones are made until a burst
/// starts with the pool at <see cref="maxNumParticles"/>, and from then on dead ones are reused, first in pool order.
/// A looping emitter emits while <see cref="isEmitting"/>; a timed one emits for <see cref="emitDuration"/> after
/// <see cref="Play"/>. At most one burst per frame.
/// </summary>
/// <remarks>
/// The emitter draws its live particles itself, in pool order and at the layer and order of the particles' sprite,
/// so a full pool costs one renderer in the draw sort instead of one per particle. Each particle keeps its own sprite
/// (its picture and colour are what is drawn); that sprite is switched off as a renderer of its own.
/// </remarks>
public class ParticleEmitter2D : Renderer
{
    public Template? particleSprite;
    public GameObject? sourceObj;
    public bool isLoop = true;
    public int maxNumParticles = 10;
    public float emitInterval = 0.5f;
    public int numParticlePerEmit = 1;
    public float emitWidth;
    public float emitHeight;
    public Vector2 emitPosOffset;
    public float emitDuration = 1.0f;
    public bool isEmitting;
    public float life = 1.0f;
    public float lifeVariation;
    public Color startColor;
    public Color endColor;
    public Vector2 minSpeed;
    public Vector2 maxSpeed;
    public Vector2 scaleRange;
    public Vector2 gravity;
    public Vector2 rotateSpeedRange;

    private float emitTimer;
    private float emitDurationTimer;
    private List<Particle2D> particlePool = new();
    private bool warnedNoTemplate;

    /// <summary>Every particle made so far, in creation order.</summary>
    public IReadOnlyList<Particle2D> ParticlePool => particlePool;

    public float EmitTimer => emitTimer;
    public float EmitDurationTimer => emitDurationTimer;

    /// <summary>Number of bursts so far (including those that found no free particle).</summary>
    public int BurstCount { get; private set; }

    protected override void Start()
    {
        particlePool = new List<Particle2D>(Math.Max(0, maxNumParticles));
        if (!isLoop) isEmitting = false;
        sourceObj ??= GameObject;
    }

    /// <summary>Switches emission on; a timed run lasts timeDuration seconds from its start.</summary>
    public void Play(float timeDuration)
    {
        isEmitting = true;
        emitDuration = timeDuration;
    }

    protected override void Update()
    {
        if (!isEmitting) return;
        float dt = Time.DeltaTime;
        if (!isLoop)
        {
            emitDurationTimer += dt;
            if (emitDurationTimer > emitDuration)
            {
                isEmitting = false;
                emitDurationTimer = 0;
            }
        }
        emitTimer += dt;
        if (emitTimer >= emitInterval)
        {
            EmitParticles();
            emitTimer -= emitInterval;
        }
    }

    private void EmitParticles()
    {
        BurstCount++;
        if (numParticlePerEmit <= 0) return;
        int n = particlePool.Count;
        // Each search starts from the first entry; as every entry before the last one taken is alive (it was, or it
        // has just been launched), the next search may go on from there: the same particles, one walk per burst.
        int searchFrom = 0;
        for (int k = 0; k < numParticlePerEmit; k++)
        {
            if (n < maxNumParticles)
            {
                var made = MakeParticle();
                if (made == null) return;
                particlePool.Add(made);
                initParticle(made);
                continue;
            }
            while (searchFrom < n && particlePool[searchFrom].IsAlive) searchFrom++;
            if (searchFrom == n) return; // every one alive: the rest of the burst is skipped
            initParticle(particlePool[searchFrom++]);
        }
    }

    private Particle2D? MakeParticle()
    {
        if (particleSprite == null)
        {
            if (!warnedNoTemplate) Log.Write($"{GameObject.Name}: particle emitter has no particle template, emits nothing");
            warnedNoTemplate = true;
            return null;
        }
        var go = Engine.Instantiate(particleSprite, GameObject.Position, GameObject);
        var particle = go.GetComponent<Particle2D>() ?? go.AddComponent<Particle2D>();
        if (go.GetComponent<SpriteRenderer>() is { } sprite)
        {
            if (particlePool.Count == 0)
            {
                Layer = sprite.Layer;
                Order = sprite.Order;
            }
            sprite.Enabled = false;
        }
        go.SetActive(false);
        return particle;
    }

    private void initParticle(Particle2D particle)
    {
        var r = Random;
        particle.startColor = startColor;
        particle.endColor = endColor;
        float vx = r.Range(minSpeed.X, maxSpeed.X);
        float vy = r.Range(minSpeed.Y, maxSpeed.Y);
        particle.SetSpeed(new Vector2(vx, vy));
        particle.startScale = scaleRange.X;
        particle.endScale = scaleRange.Y;
        particle.gravity = gravity;
        particle.rotateValue = r.Range(rotateSpeedRange.X, rotateSpeedRange.Y);
        particle.Life = life + r.Value * lifeVariation;
        float x = r.Range(-emitWidth * 0.5f, emitWidth * 0.5f) + emitPosOffset.X;
        float y = r.Range(-emitHeight * 0.5f, emitHeight * 0.5f) + emitPosOffset.Y;
        float z = (sourceObj is { IsAlive: true } src ? src : GameObject).Position.Z;
        particle.StartEmit(new Vector3(x, y, z));
    }

    public override void Draw(ICanvas canvas)
    {
        var pool = particlePool;
        if (pool.Count == 0) return;
        // The particles are direct children: place each through the emitter's transform, computed once.
        var origin = GameObject.Position;
        var scale = GameObject.LossyScale;
        float rotation = GameObject.Rotation;
        float rad = rotation * MathF.PI / 180f;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        for (int i = 0; i < pool.Count; i++)
        {
            var p = pool[i];
            if (!p.IsAlive) continue;
            var go = p.GameObject;
            if (!go.ActiveSelf || go.IsDestroyed || go.Parent != GameObject) continue;
            var sprite = p.Sprite;
            if (sprite?.Picture is not { } picture || sprite.Color.A <= 0) continue;
            var lp = go.LocalPosition;
            var ls = go.LocalScale;
            float x = lp.X * scale.X, y = lp.Y * scale.Y;
            var center = new Vector2(origin.X + x * c - y * s, origin.Y + x * s + y * c);
            var size = new Vector2(scale.X * ls.X * (sprite.FlipX ? -1 : 1), scale.Y * ls.Y);
            canvas.DrawPicture(picture, center, size, rotation + go.LocalRotation, sprite.Color);
        }
    }
}
