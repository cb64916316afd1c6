using System.Numerics;

namespace Valence.Host;

/// <summary>
/// The host's own one-shot particle effect: a burst of coloured dots that fly out, fall and fade. It can be played and
/// asked whether it (or, optionally, any effect among its children) still has live particles.
/// </summary>
public class ParticleEffect : Renderer
{
    private struct Dot { public Vector2 Pos, Vel; public float Age, Life, Size; public Color Color; }

    private Dot[] dots = Array.Empty<Dot>();
    private int alive;
    private bool playing;
    private float sinceStart;

    public int Count { get; set; } = 30;
    public float Duration { get; set; } = 0.1f;
    public float Lifetime { get; set; } = 1.0f;
    public float Speed { get; set; } = 3f;
    public float Gravity { get; set; } = -4f;
    public float Size { get; set; } = 0.09f;
    public Color[] Colors { get; set; } = { Color.White };
    public bool PlayOnEnable { get; set; }

    public ParticleEffect() => Layer = Layers.Front;

    public bool IsPlaying => playing;

    /// <summary>Plays the burst. An effect whose own object is hidden (a one-shot effect hidden once it was done)
    /// shows that object again first, so that the burst is seen.</summary>
    public void Play()
    {
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
            if (PlayOnEnable && GameObject.ActiveInHierarchy) return; // showing it has played it
        }
        Launch();
    }

    private void Launch()
    {
        if (dots.Length < Count) dots = new Dot[Count];
        var rnd = Engine.Random;
        var origin = GameObject.Position2;
        alive = Math.Max(0, Count);
        for (int i = 0; i < alive; i++)
        {
            float ang = rnd.Range(0f, MathF.Tau);
            float sp = Speed * rnd.Range(0.4f, 1f);
            dots[i] = new Dot
            {
                Pos = origin,
                Vel = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * sp,
                Age = 0,
                Life = Lifetime * rnd.Range(0.6f, 1f),
                Size = Size * rnd.Range(0.6f, 1.3f),
                Color = Colors.Length == 0 ? Color.White : Colors[rnd.Range(0, Colors.Length)],
            };
        }
        playing = true;
        sinceStart = 0;
    }

    public void Stop()
    {
        playing = false;
        alive = 0;
    }

    /// <summary>True while particles are alive; with children, also while any child effect's are.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (playing && alive > 0) return true;
        if (!withChildren) return false;
        foreach (var ch in GameObject.Children)
        {
            if (ch.IsDestroyed) continue;
            foreach (var c in ch.Components)
                if (c is ParticleEffect pe && pe != this && pe.IsAlive(true)) return true;
        }
        return false;
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Launch();
    }

    protected override void Update()
    {
        if (!playing) return;
        float dt = Time.DeltaTime;
        sinceStart += dt;
        int live = 0;
        for (int i = 0; i < alive; i++)
        {
            ref var d = ref dots[i];
            if (d.Age >= d.Life) continue;
            d.Age += dt;
            d.Vel.Y += Gravity * dt;
            d.Pos += d.Vel * dt;
            if (d.Age < d.Life) live++;
        }
        if (live == 0) { playing = false; alive = 0; }
    }

    public override void Draw(ICanvas canvas)
    {
        for (int i = 0; i < alive; i++)
        {
            ref var d = ref dots[i];
            if (d.Age >= d.Life) continue;
            float f = 1 - d.Age / d.Life;
            canvas.DrawCircle(d.Pos, d.Size * (0.5f + 0.5f * f), d.Color.WithAlpha(d.Color.A * f));
        }
    }
}
