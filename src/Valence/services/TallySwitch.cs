using Valence.Host;

namespace Valence.Services;

/// <summary>
/// The settings panel's switch for the equation game's atom tally: shows the on or the off button by the stored
/// "tally" value, and a press flips it and stores 1 or 0 at once, as the sound switch does.
/// </summary>
public class TallySwitch : Component
{
    /// <summary>Shown while the tally is on (pressing it turns the tally off).</summary>
    public GameObject? on;

    /// <summary>Shown while the tally is off (pressing it turns the tally on).</summary>
    public GameObject? off;

    /// <summary>Plays the press's click; none where the scene has no sound.</summary>
    public SoundManager? sound;

    /// <summary>Shows the button that matches the stored switch.</summary>
    public void Apply()
    {
        bool shown = GameData.IsTallyOn();
        on?.SetActive(shown);
        off?.SetActive(!shown);
    }

    public void Toggle()
    {
        sound?.PlaySFX(SoundManager.SFX_CLICK);
        GameData.SetTallyPref(GameData.IsTallyOn() ? 0 : 1);
        Apply();
    }
}
