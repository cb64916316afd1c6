using Valence.Host;
using Valence.Services;

namespace Valence.CatchGame;

/// <summary>
/// Watches a web page asked for from the menu and, when the machine cannot open it (no handler, or one that gives
/// up within a few seconds), shows its address in a small panel, so the player can type it elsewhere.
/// </summary>
public sealed class AddressNotice : Component
{
    /// <summary>How long a handler may take to give up before the game stops waiting for its answer.</summary>
    public const float WatchSeconds = 6f;

    public GameObject? panel;
    public Label? messageText, addressText;
    public GameScript? gameScript;

    private UrlOpening? watching;
    private string address = "";
    private float watched;

    public bool IsShown => panel is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>Waits for what comes of <paramref name="opening"/> the page at <paramref name="url"/>.</summary>
    public void Watch(UrlOpening opening, string url)
    {
        watching = opening;
        address = url;
        watched = 0;
        Check();
    }

    protected override void Update()
    {
        if (watching == null) return;
        watched += Time.DeltaTime;
        Check();
        if (watching != null && (watching.Opened || watched > WatchSeconds)) watching = null;
    }

    private void Check()
    {
        if (watching is not { Failed: true }) return;
        watching = null;
        if (panel == null) return;
        if (messageText != null) messageText.Text = GameTexts.Get("menu_noopen");
        if (addressText != null) addressText.Text = address;
        panel.SetActive(true);
    }

    public void Hide()
    {
        if (!IsShown) return;
        gameScript?.soundManager?.PlaySFX(SoundManager.SFX_CLICK);
        panel!.SetActive(false);
    }
}
