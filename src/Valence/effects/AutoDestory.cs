using System.Collections;
using Valence.Host;

namespace Valence.Effects;

/// <summary>
/// Hides its object once the host particle effect on it (and any on its children) has finished, checking every
/// <see cref="delaytime"/> seconds from the moment the object is shown. The object is hidden, never destroyed, so a
/// one-shot effect can be shown again. An object without a particle effect logs a fault at its first check and stays.
/// </summary>
public class AutoDestory : Component
{
    public float delaytime = 0.5f;

    private Wait? wait;

    protected override void OnEnable() => StartRoutine(CheckIfAlive());

    public IEnumerator CheckIfAlive()
    {
        while (true)
        {
            if (wait == null || wait.Seconds != delaytime) wait = new Wait(delaytime);
            yield return wait;
            var effect = RequireComponent<ParticleEffect>();
            if (!effect.IsAlive(withChildren: true))
            {
                GameObject.SetActive(false);
                yield break;
            }
        }
    }
}
