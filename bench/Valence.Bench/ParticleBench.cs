using System.Numerics;
using BenchmarkDotNet.Attributes;
using Valence.Effects;
using Valence.Host;
using Valence.Host.Headless;

namespace Valence.Bench;

/// <summary>
/// Sprite particles in the headless backend, frame step plus draw: an emitter whose pool is full and keeps reusing
/// (it must allocate nothing), and 5,000 live particles in flight.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ParticleBench
{
    private static readonly Picture Spark = new("spark", new Vector2(0.2f, 0.2f), new CircleShape(Vector2.Zero, 0.1f, Color.White));

    private HeadlessHost fullPool = null!;
    private HeadlessHost live5000 = null!;

    internal static HeadlessHost Emitting(Action<ParticleEmitter2D> configure)
    {
        var host = new HeadlessHost(e => Register(e, configure));
        host.Start("particles");
        return host;
    }

    /// <summary>Registers scene "particles": one emitter over the whole screen, set up by the caller.</summary>
    internal static void Register(Engine e, Action<ParticleEmitter2D> configure, Action<Engine>? more = null)
    {
        {
            e.Templates.Register("spark", en =>
            {
                var go = en.Create("spark");
                go.Add(new SpriteRenderer { Picture = Spark });
                go.AddComponent<Particle2D>();
                return go;
            });
            e.Scenes.Register("particles", en =>
            {
                var emitter = en.Create("emitter").Add(new ParticleEmitter2D
                {
                    particleSprite = en.Templates.Get("spark"),
                    isEmitting = true,
                    emitWidth = 16,
                    emitHeight = 9,
                    minSpeed = new Vector2(-1, -1),
                    maxSpeed = new Vector2(1, 1),
                    gravity = new Vector2(0, -0.5f),
                    scaleRange = new Vector2(1, 0.3f),
                    rotateSpeedRange = new Vector2(-3, 3),
                    startColor = new Color(1, 1, 1, 1),
                    endColor = new Color(0.3f, 0.6f, 1, 0),
                });
                configure(emitter);
                more?.Invoke(en);
            });
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        // 300 particles, 20 launched every 0.05 s with lives of 0.5 to 0.7 s: the pool fills, then every burst reuses.
        fullPool = Emitting(e =>
        {
            e.maxNumParticles = 300;
            e.numParticlePerEmit = 20;
            e.emitInterval = 0.05f;
            e.life = 0.5f;
            e.lifeVariation = 0.2f;
        });
        fullPool.Step(600);

        // One burst of 5,000 that lives far longer than the run.
        live5000 = Emitting(e =>
        {
            e.maxNumParticles = 5000;
            e.numParticlePerEmit = 5000;
            e.emitInterval = 0.01f;
            e.life = 1e6f;
        });
        live5000.Step(5);
        live5000.Engine.FindComponent<ParticleEmitter2D>()!.emitInterval = 1e6f; // no more bursts: the particles' own cost
    }

    [Benchmark(Description = "frame + draw, full pool reusing")]
    public void FullPoolFrame() => fullPool.Step();

    [Benchmark(Description = "frame + draw, 5000 live particles")]
    public void Live5000Frame() => live5000.Step();
}
