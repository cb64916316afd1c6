using System.Collections;
using System.Numerics;
using Valence.Host;

namespace Valence.Equations;

/// <summary>
/// A coefficient picker in front of one compound of an equation. Each tap on its picture advances the coefficient
/// by one (1, 2, ... up to one more than the number pictures, then back to 1), shows the number picture for it
/// (none for 1) and gives the picker a short pulse. A hint arrow can point at it for a while.
/// </summary>
public class CompoundPrefixScript : Component
{
    private const float PulseScale = 1.2f;
    private const float PulseTime = 0.15f;
    private const float ArrowBob = 0.15f;

    /// <summary>Number pictures: entry 0 shows 2, entry 1 shows 3, and so on.</summary>
    public Picture[] numSprites = [];

    /// <summary>The chosen coefficient, 1 to numSprites.Length + 1.</summary>
    public int value = 1;

    /// <summary>The picker's own picture; its bounds are the tap area. Taken when the picker starts.</summary>
    public SpriteRenderer? spriteRdr;

    /// <summary>Shows the number picture of <see cref="value"/>, or nothing for 1.</summary>
    public SpriteRenderer? numSpriteRdr;

    /// <summary>A hint arrow pointing at the picker.</summary>
    public GameObject? tutorialArrow;

    /// <summary>Taps are taken only while set.</summary>
    public bool isEnabled = true;

    private Tween? _pulse;
    private Tween? _arrowBob;
    private Vector3 _restScale = Vector3.One;
    private Vector3 _arrowRest;

    // The picker gets ready when it is first shown, before the controller can ask for its arrow:
    // an equation's pickers wake the moment the equation is shown, and the first equation's arrows are
    // asked for right after that, within the same call.
    protected override void Awake()
    {
        spriteRdr = GetComponent<SpriteRenderer>();
        _restScale = GameObject.LocalScale;
        if (tutorialArrow is not null)
        {
            _arrowRest = tutorialArrow.LocalPosition;
            tutorialArrow.SetActive(false);
        }
    }

    // Waits end when the picker's equation is hidden; the bob ends with them.
    protected override void OnDisable() => _arrowBob?.Kill();

    protected override void Update()
    {
        if (!isEnabled || !Input.GetMouseButtonDown(0) || spriteRdr is null)
        {
            return;
        }
        var world = Engine.Camera.ScreenToWorld(Input.PointerPosition);
        if (spriteRdr.Contains(world))
        {
            OnTouch();
        }
    }

    /// <summary>
    /// A key offered while the picker has the keyboard's focus: Up and Down step the coefficient (round past the ends),
    /// a digit 1 to 9 sets it where the picker has that number. Returns whether the picker took the key.
    /// </summary>
    public bool TakeKey(Key key)
    {
        if (!isEnabled)
        {
            return false;
        }
        int max = numSprites.Length + 1;
        int next = key switch
        {
            Key.Up => value >= max ? 1 : value + 1,
            Key.Down => value <= 1 ? max : value - 1,
            >= Key.D1 and <= Key.D9 => key - Key.D0,
            _ => 0,
        };
        if (next < 1 || next > max)
        {
            return false;
        }
        SetValue(next);
        return true;
    }

    /// <summary>Sets the coefficient (1 to numSprites.Length + 1) and shows it, with the picker's pulse.</summary>
    public void SetValue(int coefficient)
    {
        value = Math.Clamp(coefficient, 1, numSprites.Length + 1) - 1;
        OnTouch();
    }

    private void OnTouch()
    {
        // A tap during a pulse starts the pulse again from the picker's resting size: two pulses at once
        // would leave the picker at the size the second one started from.
        if (_pulse is { IsAlive: true })
        {
            _pulse.Kill();
            GameObject.LocalScale = _restScale;
        }
        _pulse = Engine.Tweens.Scale(GameObject, new Vector3(PulseScale), PulseTime)
            .SetEase(Ease.Linear)
            .SetLoops(2, LoopType.PingPong);

        value += 1;
        if (value > numSprites.Length + 1)
        {
            value = 1;
            ShowNumber(null);
        }
        else if (value < 2)
        {
            ShowNumber(null);
        }
        else
        {
            ShowNumber(numSprites[value - 2]);
        }
    }

    private void ShowNumber(Picture? picture)
    {
        if (numSpriteRdr is not null)
        {
            numSpriteRdr.Picture = picture;
        }
    }

    /// <summary>Shows the hint arrow and hides it <paramref name="delay"/> seconds later; a later call does not cancel this one.</summary>
    public void showTutorial(float delay)
    {
        if (tutorialArrow is null)
        {
            return;
        }
        tutorialArrow.SetActive(true);
        if (_arrowBob is not { IsAlive: true })
        {
            // The arrow bobs toward the picker while it shows.
            _arrowBob = Engine.Tweens.MoveLocal(tutorialArrow, _arrowRest + new Vector3(0, -ArrowBob, 0), 0.4f)
                .SetEase(Ease.InOutSine)
                .SetLoops(-1, LoopType.PingPong);
        }
        StartRoutine(HideTutorialAfter(delay));
    }

    private IEnumerator HideTutorialAfter(float delay)
    {
        yield return new Wait(delay);
        if (tutorialArrow is not null)
        {
            tutorialArrow.SetActive(false);
            _arrowBob?.Kill();
            tutorialArrow.LocalPosition = _arrowRest;
        }
    }
}
