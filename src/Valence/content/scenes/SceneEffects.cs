using System.Numerics;
using Valence.Effects;
using Valence.Host;

namespace Valence.Content;

/// <summary>
/// The sprite effects and small motions the scenes place: bubbles rising in the flask, sparkles with every burst of
/// celebration, the bobbing menu title and the pulsing play button.
/// </summary>
internal static class SceneEffects
{
    private static Picture? bubble, sparkle;

    /// <summary>A small bubble: a light ring with a glint.</summary>
    public static Picture Bubble => bubble ??= new Picture("bubble", new Vector2(0.2f, 0.2f),
        new CircleShape(Vector2.Zero, 0.092f, new Color(1, 1, 1, 0.25f), new Color(1, 1, 1, 0.95f), 0.02f),
        new CircleShape(new Vector2(-0.03f, 0.03f), 0.022f, Color.White));

    /// <summary>A four-pointed sparkle: two crossed slim diamonds round a bright middle (white, tinted by the emitter).</summary>
    public static Picture Sparkle => sparkle ??= new Picture("sparkle", new Vector2(0.4f, 0.4f),
        new PolygonShape([new(0, 0.2f), new(0.045f, 0), new(0, -0.2f), new(-0.045f, 0)], Color.White),
        new PolygonShape([new(0.2f, 0), new(0, 0.045f), new(-0.2f, 0), new(0, -0.045f)], Color.White),
        new CircleShape(Vector2.Zero, 0.05f, Color.White));

    private static Template SpriteTemplate(string name, Picture picture, int layer, int order) =>
        new(name, e =>
        {
            var go = e.Create(name);
            go.Add(new SpriteRenderer { Picture = picture, Layer = layer, Order = order });
            go.AddComponent<Particle2D>();
            return go;
        });

    /// <summary>Bubbles rising from the bottom of the flask's liquid and fading before its surface.</summary>
    public static ParticleEmitter2D FlaskBubbles(Engine e, GameObject flask, Vector2 bottom, float width, float rise, int order)
    {
        e.ShowsLater("bubble", Bubble); // no bubble is out before the flask fills: the first is drawn from a picture at hand
        var go = e.Create("flaskBubbles", flask);
        go.LocalPosition = Vector3.Zero;
        return go.Add(new ParticleEmitter2D
        {
            particleSprite = SpriteTemplate("bubble", Bubble, Layers.World, order),
            isLoop = true,
            isEmitting = true,
            maxNumParticles = 14,
            emitInterval = 0.16f,
            numParticlePerEmit = 1,
            emitWidth = width,
            emitHeight = 0.06f,
            emitPosOffset = bottom,
            life = rise / 0.55f * 0.75f,
            lifeVariation = rise / 0.55f * 0.25f,
            minSpeed = new Vector2(-0.06f, 0.4f),
            maxSpeed = new Vector2(0.06f, 0.7f),
            gravity = new Vector2(0, 0.15f),
            scaleRange = new Vector2(0.65f, 1.2f),
            rotateSpeedRange = new Vector2(-1, 1),
            startColor = new Color(1, 1, 1, 0.9f),
            endColor = new Color(1, 1, 1, 0),
        });
    }

    /// <summary>
    /// Makes a celebration burst one-shot: its object hides itself once the burst is over, and every play shows it
    /// again with a shower of spinning sparkles in the given colours.
    /// </summary>
    public static void CelebrationBurst(Engine e, ParticleEffect burst, Color[] colours, int layer, int order)
    {
        e.ShowsLater("sparkle", Sparkle);
        var go = burst.GameObject;
        go.Add(new AutoDestory());
        var sparkles = e.Create("sparkles", go);
        sparkles.LocalPosition = Vector3.Zero;
        var emitter = sparkles.Add(new ParticleEmitter2D
        {
            particleSprite = SpriteTemplate("sparkle", Sparkle, layer, order),
            isLoop = false,
            maxNumParticles = 32,
            emitInterval = 0.05f,
            numParticlePerEmit = 8,
            emitWidth = 0.6f,
            emitHeight = 0.3f,
            life = 0.55f,
            lifeVariation = 0.3f,
            minSpeed = new Vector2(-3.2f, 0.5f),
            maxSpeed = new Vector2(3.2f, 4.2f),
            gravity = new Vector2(0, -6f),
            scaleRange = new Vector2(1.8f, 0.5f),
            rotateSpeedRange = new Vector2(-9, 9),
            startColor = colours.Length > 0 ? colours[0] : Color.White,
            endColor = (colours.Length > 1 ? colours[1] : Color.White).WithAlpha(0),
        });
        sparkles.Add(new PlayEmitterWhenShown { emitter = emitter, duration = 0.12f });
    }

    /// <summary>The menu's motions: the title text bobs, the play button pulses.</summary>
    public static void MenuMotions(GameObject titleText, GameObject playButton)
    {
        titleText.Add(new UpDownTweenScript { dispY = 0.14f });
        playButton.Add(new YoyoTween { relativeScale = 0.06f, tweenDuration = 0.8f });
    }
}

/// <summary>Starts a timed run of an emitter each time its object is shown (after the scene's first frame).</summary>
internal sealed class PlayEmitterWhenShown : Component
{
    public ParticleEmitter2D emitter = null!;
    public float duration = 0.1f;
    private bool started;

    protected override void Start() => started = true;

    protected override void OnEnable()
    {
        if (started) emitter.Play(duration);
    }
}
