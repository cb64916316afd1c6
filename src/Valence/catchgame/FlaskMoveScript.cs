using Valence.Host;

namespace Valence.CatchGame;

/// <summary>
/// Steers the flask with the pointer: while the primary pointer is held below the steering line, the flask closes
/// <see cref="movespeed"/> of the horizontal gap to it each frame (at most 0.75 units of gap counted), and its cap is
/// off; released below the line, the cap goes back on. The step is per frame, not scaled by time.
/// </summary>
public class FlaskMoveScript : Component
{
    /// <summary>Pointer positions at or above this height (world units) do not steer.</summary>
    public const float SteeringLineY = 1.67f;

    public const float MaxGap = 0.75f;

    public float movespeed = 0.85f;

    public GameObject? flaskCap;

    protected override void Update()
    {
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
