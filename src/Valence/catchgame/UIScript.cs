using Valence.Host;
using Valence.Services;

namespace Valence.CatchGame;

/// <summary>
/// The main menu's panels: opens and closes the settings panel and the compound list, and switches sound effects on
/// and off (kept in the store under <see cref="SFX_PREF_ID"/>). Sits on the controller's object, beside
/// <see cref="GameScript"/> and the scene's <see cref="SoundManager"/>.
/// </summary>
public class UIScript : Component
{
    /// <summary>Store key of the sound switch: 1 on, anything else off.</summary>
    public const string SFX_PREF_ID = GameData.SOUND_KEY;

    /// <summary>The compound list panel.</summary>
    public GameObject? compoundsPanel;

    /// <summary>The settings panel (language and sound).</summary>
    public GameObject? settingsPanel;

    /// <summary>Shown while sound effects are on (pressing it turns them off).</summary>
    public GameObject? sfxButtonOn;

    /// <summary>Shown while sound effects are off (pressing it turns them on).</summary>
    public GameObject? sfxButtonOff;

    /// <summary>The scene's controller; its sound manager plays the panels' clicks.</summary>
    public GameScript? gameScript;

    /// <summary>The sound manager on this object, looked up when the scene starts; its switch is the sound setting.</summary>
    public SoundManager? soundManager;

    protected override void Awake() => GameServices.Bind(Engine);

    protected override void Start()
    {
        soundManager = GetComponent<SoundManager>();
        // The stored sound switch goes first, so the click of a reopened settings panel stays silent when sound is off.
        initSoundButtons();
        if (GameData.IS_LANG_CHANGED_FROM_SETTINGS)
        {
            showSettingsPanel();
            GameData.IS_LANG_CHANGED_FROM_SETTINGS = false;
        }
    }

    public void showSettingsPanel()
    {
        Click();
        settingsPanel?.SetActive(true);
    }

    public void hideSettingsPanel()
    {
        Click();
        settingsPanel?.SetActive(false);
    }

    public void showCompoundList()
    {
        Click();
        compoundsPanel?.SetActive(true);
    }

    public void hideCompoundList()
    {
        Click();
        compoundsPanel?.SetActive(false);
    }

    /// <summary>Turns sound effects off (silently) or on (with a click), and stores 1 or 0 at once.</summary>
    public void ToggleSound()
    {
        var sound = Sound;
        if (sound.isSoundsActive)
        {
            sfxButtonOn?.SetActive(false);
            sfxButtonOff?.SetActive(true);
            sound.isSoundsActive = false;
        }
        else
        {
            sfxButtonOn?.SetActive(true);
            sfxButtonOff?.SetActive(false);
            sound.isSoundsActive = true;
            sound.PlaySFX(SoundManager.SFX_CLICK);
        }
        GameData.SetSoundPref(sound.isSoundsActive ? 1 : 0);
    }

    /// <summary>Applies the stored sound switch: anything but 1 shows the off button and silences the effects.</summary>
    public void initSoundButtons()
    {
        if (GameData.GetSoundPref() == 1)
        {
            return;
        }
        sfxButtonOn?.SetActive(false);
        sfxButtonOff?.SetActive(true);
        Sound.isSoundsActive = false;
    }

    private SoundManager Sound => soundManager ??= RequireComponent<SoundManager>();

    // The controller looks its sound manager up when it starts; until then (or without one) this object's serves.
    private void Click() => (gameScript?.soundManager ?? Sound).PlaySFX(SoundManager.SFX_CLICK);
}
