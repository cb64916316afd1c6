using System.Numerics;
using Valence.CatchGame;
using Valence.Chemistry;
using Valence.Content;
using Valence.Host;

namespace Valence.Tests.CatchGame;

/// <summary>
/// Plays the catch game with the pointer as a player would: it holds the pointer low on the screen and moves it
/// sideways, so that the flask goes under the next element the formula still needs and keeps clear of the others.
/// A careless player goes under every element, wanted or not. With keys, it steers with Left and Right instead,
/// holding one while the flask is more than a step away from where it wants to be. With a reaction time the pilot
/// moves, each frame, toward where it decided to go that long before (what it saw then), as a steady human player does.
/// </summary>
internal sealed class CatchAutopilot(CatchHost c, bool careless = false, bool keys = false, float reactionSeconds = 0)
{
    private Key? keyHeld;

    private void HoldKey(Key? k)
    {
        if (k == keyHeld) return;
        if (keyHeld is Key old) c.Host.SetKey(old, false);
        if (k is Key now) c.Host.SetKey(now, true);
        keyHeld = k;
    }

    /// <summary>How far from a column the mouth still catches: half the mouth and an element's radius, with a margin.</summary>
    const float Reach = 0.7f + 0.4f + 0.25f;

    /// <summary>Places between and beside the columns where nothing falls.</summary>
    static readonly float[] SafeX = [-7.2f, -1.5f, 1.5f, 7.2f];

    const float PointerY = -2.6f;

    /// <summary>About how fast an element falls past the flask's mouth, in world units a second.</summary>
    const float FallSpeed = 6f;

    private readonly int[] need = new int[ElementSymbols.Count];
    private readonly List<(GameObject Go, Element El)> falling = new();

    public int Frames { get; private set; }

    /// <summary>The places decided on and not yet acted on, oldest first.</summary>
    private readonly Queue<float> decided = new();

    /// <summary>Steers for one frame and steps it.</summary>
    public void Step()
    {
        var handler = c.FlaskHandler;
        if (!handler.ActiveInHierarchy)
        {
            if (keys) HoldKey(null);
            else c.Host.Release();
            c.Host.Step();
            Frames++;
            return;
        }
        float x = Steer(handler.Position.X, handler.Position.Y + CatchScene.MouthY);
        int lag = (int)MathF.Round(reactionSeconds / c.Host.FrameTime);
        if (lag > 0)
        {
            decided.Enqueue(x);
            // Until the first decision is due, the hand stays where the flask is.
            x = decided.Count > lag ? decided.Dequeue() : handler.Position.X;
        }
        if (keys)
        {
            float gap = x - handler.Position.X, step = 0.85f * FlaskMoveScript.MaxGap;
            HoldKey(gap > step / 2 ? Key.Right : gap < -step / 2 ? Key.Left : null);
            c.Host.Step();
            Frames++;
            return;
        }
        c.Host.PointerToWorld(new Vector2(x, PointerY));
        c.Host.Press();
        c.Host.Step();
        Frames++;
    }

    /// <summary>Runs until the condition holds or the game is over; true if the condition held.</summary>
    public bool PlayUntil(Func<bool> done, int maxFrames)
    {
        bool result = false;
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) { result = true; break; }
            if (c.Game.isGameOver) break;
            Step();
        }
        // Let go of the pointer, so that the next tap is a press of its own.
        if (keys) HoldKey(null);
        else c.Host.Release();
        c.Host.Step();
        decided.Clear();
        return result || done();
    }

    private float Steer(float flaskX, float mouthY)
    {
        // What the flask still needs of the current formula.
        Array.Clear(need);
        foreach (var s in c.Game.getFormula().Split(',')) need[ElementSymbols.IndexOf(s)]++;
        var counts = c.Flask.elementCount;
        for (int i = 0; i < need.Length && i < counts.Count; i++) need[i] -= counts[i];

        // Elements above the mouth, not yet caught, nearest first; each is wanted while the need for it lasts.
        falling.Clear();
        foreach (var go in c.Engine.FindAllWithTag("balls"))
        {
            var el = go.GetComponent<Element>();
            if (el == null || el.isCollided || go.Parent != null || go.Position.Y < mouthY - 0.5f) continue;
            falling.Add((go, el));
        }
        falling.Sort((a, b) => a.Go.Position.Y.CompareTo(b.Go.Position.Y));
        float? target = null;
        var unwanted = new List<Vector2>();
        foreach (var (go, el) in falling)
        {
            int i = ElementSymbols.IndexOf(el.elementID);
            bool wanted = need[i] > 0 || careless;
            if (wanted)
            {
                need[i]--;
                target ??= go.Position.X;
            }
            else unwanted.Add(go.Position2);
        }

        // Danger: unwanted elements close above the mouth (with a reaction time, as far above as they fall before
        // the hand acts).
        float ahead = reactionSeconds * FallSpeed;
        bool Risky(float at) => unwanted.Any(u => u.Y < mouthY + 2.2f + ahead && MathF.Abs(u.X - at) < Reach);
        bool PassesThrough(float from, float to) => unwanted.Any(u => u.Y < mouthY + 1.2f + ahead &&
            u.X > MathF.Min(from, to) - Reach && u.X < MathF.Max(from, to) + Reach);

        if (target is float t && !Risky(t) && !PassesThrough(flaskX, t)) return t;
        if (!Risky(flaskX)) return flaskX; // hold here until the way clears
        float best = flaskX, bestDistance = float.MaxValue;
        foreach (var s in SafeX)
        {
            float d = MathF.Abs(s - flaskX);
            if (!Risky(s) && d < bestDistance) (best, bestDistance) = (s, d);
        }
        return best;
    }
}
