using System.Numerics;
using Valence.Host;
using Valence.Services;

namespace Valence.Content;

/// <summary>
/// "Reset progress" on the settings panel. It asks once: the first press turns it into "Press again to clear", the
/// second clears the records, the collection and the seen how-to cards and says "Progress cleared". Closing the panel
/// (or leaving the button alone for a few seconds) takes the question back.
/// </summary>
public sealed class ResetProgressButton : Component
{
    public const float AskSeconds = 4f;

    public Label? text;
    public Image? image;

    private bool asking;
    private float askedAt;

    /// <summary>Whether the button is waiting for the second press.</summary>
    public bool IsAsking => asking;

    public static ResetProgressButton Build(Engine e, GameObject panel, Vector3 at, int order)
    {
        var script = new ResetProgressButton();
        var button = Ui.Button(e, "resetProgressButton", GameTexts.Get("reset_progress"), at, new Vector2(6.2f, 0.95f), script.Press, panel,
            Theme.Bad, Color.FromHex("#991B1B"), 26, order);
        script.text = button.GameObject.Find("resetProgressButtonText")!.GetComponent<Label>();
        script.image = button.GameObject.GetComponent<Image>();
        button.GameObject.Add(script);
        return script;
    }

    public void Press()
    {
        if (!asking)
        {
            asking = true;
            askedAt = (float)Time.Time;
            SetText("reset_confirm");
            return;
        }
        asking = false;
        GameServices.Progress.Reset();
        Log.Write("Progress reset");
        SetText("reset_done");
    }

    protected override void Update()
    {
        if (asking && Time.Time - askedAt > AskSeconds)
        {
            asking = false;
            SetText("reset_progress");
        }
    }

    protected override void OnEnable()
    {
        asking = false;
        SetText("reset_progress");
    }

    private void SetText(string key)
    {
        if (text != null) text.Text = GameTexts.Get(key);
    }
}
