using Valence.Host;

namespace Valence.CatchGame;

/// <summary>
/// Steers the flask with the pointer: while the primary pointer is held below the steering line, the flask closes
/// <see cref="movespeed"/> of the horizontal gap to it each frame (at most 0.75 units of gap counted), and its cap is
/// off; released below the line, the cap goes back on. The step is per frame, not scaled by time. Left/Right (or A/D)
/// steer the same way, as a pointer held far to that side would: the flask moves its fastest drag step each frame, up
/// to the screen's edge, with its cap off while the key is held. The steering keys are the game's while it shows, so
/// the arrows do not move the keyboard's focus.
/// </summary>
public class FlaskMoveScript : Component
{
    /// <summary>Pointer positions at or above this height (world units) do not steer.</summary>
    public const float SteeringLineY = 1.67f;

    public const float MaxGap = 0.75f;

    public float movespeed = 0.85f;

    public GameObject? flaskCap;

    /// <summary>How near the screen's edges the keys take the flask's centre (world units).</summary>
    public const float EdgeMargin = 1.25f; // the flask stays whole on screen

    private bool steeredByKeys;

    protected override void Update()
    {
        Engine.Focus.ClaimArrows(Engine);
        int keys = (Input.GetKey(Key.Right) || Input.GetKey(Key.D) ? 1 : 0) - (Input.GetKey(Key.Left) || Input.GetKey(Key.A) ? 1 : 0);
        if (keys != 0 && !Input.GetButton("Fire1"))
        {
            steeredByKeys = true;
            flaskCap?.SetActive(false);
            var at = GameObject.Position;
            float edge = Engine.Camera.HalfWidth - EdgeMargin;
            at.X = Math.Clamp(at.X + keys * movespeed * MaxGap, -edge, edge);
            GameObject.Position = at;
            return;
        }
        if (steeredByKeys)
        {
            steeredByKeys = false;
            flaskCap?.SetActive(true);
        }
        bool held = Input.GetButton("Fire1");
        var p = Input.PointerWorld;
        if (p.Y >= SteeringLineY) return;
        if (held)
        {
            flaskCap?.SetActive(false);
            var pos = GameObject.Position;
            float d = pos.X - p.X;
            if (MathF.Abs(d) > MaxGap) d = MathF.CopySign(MaxGap, d);
            pos.X -= movespeed * d;
            GameObject.Position = pos;
        }
        else
        {
            flaskCap?.SetActive(true);
        }
    }
}
