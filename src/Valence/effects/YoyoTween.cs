using System.Numerics;
using Valence.Host;

namespace Valence.Effects;

/// <summary>Makes an object pulse: its scale grows by <see cref="relativeScale"/> on each axis and shrinks back, for ever.</summary>
public class YoyoTween : Component
{
    public float relativeScale = 1.0f;
    public float tweenDuration = 0.8f;

    protected override void Start()
    {
        Engine.Tweens.Scale(GameObject, new Vector3(relativeScale, relativeScale, relativeScale), tweenDuration)
            .SetRelative()
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.PingPong);
    }
}
