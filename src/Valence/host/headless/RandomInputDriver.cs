using System.Numerics;

namespace Valence.Host.Headless;

/// <summary>
/// Seeded random play: presses, drags and releases at random places and times, wheel turns, and now and then the back
/// key. Scenes' tests run it for thousands of frames and check that nothing faulted and the object count stayed bounded.
/// </summary>
public sealed class RandomInputDriver
{
    private readonly Random rng;
    private int holdFrames;
    private Vector2 dragVelocity;

    public RandomInputDriver(int seed) => rng = new Random(seed);

    /// <summary>Chance per frame of a back-key press (0 turns it off).</summary>
    public double BackKeyChance { get; set; } = 0.002;

    /// <summary>Runs frames on the host; returns the largest object count seen.</summary>
    public int Run(HeadlessHost host, int frames)
    {
        int peak = host.Engine.ObjectCount;
        for (int i = 0; i < frames; i++)
        {
            Next(host);
            host.Step();
            peak = Math.Max(peak, host.Engine.ObjectCount);
        }
        host.Release();
        host.SetKey(Key.Escape, false);
        host.Step();
        return peak;
    }

    private void Next(HeadlessHost host)
    {
        host.SetKey(Key.Escape, false);
        if (BackKeyChance > 0 && rng.NextDouble() < BackKeyChance) { host.SetKey(Key.Escape, true); return; }
        if (host.Input.PointerHeld)
        {
            if (--holdFrames <= 0) { host.Release(); return; }
            var p = host.Input.Pointer + dragVelocity;
            host.PointerTo(new Vector2(Math.Clamp(p.X, -20, Camera.ScreenWidth + 20), Math.Clamp(p.Y, -20, Camera.ScreenHeight + 20)));
            return;
        }
        double r = rng.NextDouble();
        if (r < 0.08)
        {
            host.PointerTo(new Vector2((float)rng.NextDouble() * Camera.ScreenWidth, (float)rng.NextDouble() * Camera.ScreenHeight));
            host.Press();
            holdFrames = rng.Next(1, rng.NextDouble() < 0.5 ? 4 : 60);
            dragVelocity = new Vector2((float)(rng.NextDouble() - 0.5) * 30, (float)(rng.NextDouble() - 0.5) * 30);
        }
        else if (r < 0.10) host.Wheel(rng.Next(-3, 4));
        else if (r < 0.20)
            host.PointerTo(new Vector2((float)rng.NextDouble() * Camera.ScreenWidth, (float)rng.NextDouble() * Camera.ScreenHeight));
    }
}
