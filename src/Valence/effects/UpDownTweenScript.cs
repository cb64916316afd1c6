using System.Numerics;
using Valence.Host;

namespace Valence.Effects;

/// <summary>Makes a screen element bob: from its start height up by <see cref="dispY"/> and back, 2 s each way, for ever.</summary>
public class UpDownTweenScript : Component
{
    public float dispY;

    private GameObject? imgRect;

    protected override void Start()
    {
        // The element's screen rectangle is its own object's placement.
        imgRect = GameObject;
        var p = imgRect.Position;
        Engine.Tweens.Move(imgRect, new Vector3(p.X, p.Y + dispY, 0), 2.0f)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.PingPong);
    }
}
