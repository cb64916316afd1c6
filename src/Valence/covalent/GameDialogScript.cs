using System.Collections;
using System.Numerics;
using Valence.Host;

namespace Valence.Covalent;

/// <summary>
/// The small result dialog of the covalent bonds game: a main text and a sub text coloured green or red. It opens
/// with a springy widening, closes by itself after a delay, and keeps the check button from taking presses while
/// it is open. It is shown and hidden by scaling its own object across.
/// </summary>
public class GameDialogScript : Component
{
    public Label txtMain = null!;
    public Label txtSub = null!;
    public Color errorColor = new(1, 0, 0, 1);
    public Color correctColor = new(0, 1, 0, 1);
    public float transitionTime = 0.65f;
    public Button checkButton = null!;

    private GameObject rect = null!;
    private Tween? openTween;
    private Vector3 mainTextPlace;

    protected override void Awake()
    {
        rect = GameObject;
        var scale = rect.LocalScale;
        rect.LocalScale = new Vector3(0, scale.Y, scale.Z);
        mainTextPlace = txtMain.GameObject.LocalPosition;
    }

    /// <summary>Shows the texts and schedules the closing; a later call does not cancel an earlier closing.</summary>
    public void ShowDialog(string mainText, string subText, bool isTimeAdded, float hideDelayInSeconds)
    {
        checkButton.Interactable = false;
        txtMain.Text = mainText;
        txtSub.Text = subText;
        // Alone ("No Bonds !!", "Time's Up!") the main text sits in the middle of the dialog, not above an empty line.
        txtMain.GameObject.LocalPosition = subText.Length == 0 ? new Vector3(mainTextPlace.X, 0, mainTextPlace.Z) : mainTextPlace;
        txtSub.Color = isTimeAdded ? correctColor : errorColor;
        openTween = Engine.Tweens.Scale(rect, Vector3.One, transitionTime).SetEase(Ease.OutBack);
        StartRoutine(HideDialog(hideDelayInSeconds));
    }

    public void EnableCheckBtn()
    {
        checkButton.Interactable = true;
    }

    /// <summary>Waits, lets the check button take presses again and collapses the dialog at once.</summary>
    public IEnumerator HideDialog(float hideDelayTime)
    {
        yield return new Wait(hideDelayTime);
        checkButton.Interactable = true;
        // A widening still under way would open the dialog again after this collapse.
        openTween?.Kill();
        var scale = rect.LocalScale;
        rect.LocalScale = new Vector3(0, scale.Y, scale.Z);
    }
}
