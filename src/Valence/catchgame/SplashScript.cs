using System.Collections;
using Valence.Host;

namespace Valence.CatchGame;

/// <summary>
/// The splash shown on the first load of the main scene in a run. A tap, Enter or Space dismisses it, and so does the
/// splash itself once <see cref="showTime"/> has passed; on later loads the controller hides it at once.
/// </summary>
public class SplashScript : Component
{
    /// <summary>The splash background.</summary>
    public GameObject? splashBG;

    /// <summary>Seconds before the splash dismisses itself; 0 or less waits for a tap.</summary>
    public float showTime = 3f;

    protected override void Start()
    {
        if (!GameScript.isSplashScreenShownOnce && showTime > 0)
        {
            StartRoutine(DismissLater());
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))
        {
            HideSplashScreen();
        }
    }

    private IEnumerator DismissLater()
    {
        yield return new Wait(showTime);
        HideSplashScreen();
    }

    /// <summary>Marks the splash as seen (and the menu as entered from it) for this run and hides it.</summary>
    public void HideSplashScreen()
    {
        GameScript.isSplashScreenShownOnce = true;
        GameScript.isMenuActive = true;
        splashBG?.SetActive(false);
        GameObject.SetActive(false);
    }
}
