using System.Numerics;
using Valence.CatchGame;
using Valence.Chemistry;
using Valence.Host;

namespace Valence.Content;

/// <summary>
/// The two motions of a formula panel: "animdirection" 1 slides it from its hidden place into view, −1 slides it
/// back out. A new direction takes over from a slide still under way.
/// </summary>
public sealed class FormulaPanelMotion : Component
{
    public const float SlideSeconds = 0.4f;

    public Vector3 shownPosition;
    public Vector3 hiddenPosition;

    /// <summary>How long the slide into view takes.</summary>
    public float showSeconds = SlideSeconds;

    /// <summary>How long the slide out of view takes.</summary>
    public float hideSeconds = SlideSeconds;

    private Animator? animator;
    private Tween? slide;

    /// <summary>The panel is in view or on its way there.</summary>
    public bool IsShown { get; private set; }

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        if (animator != null)
        {
            animator.IntegerChanged += OnInteger;
        }
        GameObject.LocalPosition = hiddenPosition;
    }

    protected override void OnDestroy()
    {
        if (animator != null)
        {
            animator.IntegerChanged -= OnInteger;
        }
    }

    private void OnInteger(string name, int value)
    {
        if (name != "animdirection" || value == 0)
        {
            return;
        }
        IsShown = value > 0;
        slide?.Kill();
        slide = Engine.Tweens.MoveLocal(GameObject, IsShown ? shownPosition : hiddenPosition, IsShown ? showSeconds : hideSeconds)
            .SetEase(IsShown ? Ease.OutBack : Ease.InBack);
    }
}

/// <summary>Builds a formula panel: a card that shows a compound's formula picture and slides in and out.</summary>
public static class FormulaPanel
{
    /// <summary>
    /// The panel object carries the formula picture, its <see cref="FormulaScript"/>, the animator and the motion;
    /// the card behind the picture is a child, so the whole panel moves as one.
    /// </summary>
    public static FormulaScript Build(Engine e, string name, Vector3 shown, Vector3 hidden, CompoundTable table)
    {
        var panel = e.Create(name);
        var formula = CompoundArt.AddFormulaScript(panel, table, Layers.Ui, 21);
        panel.Add(new Animator());
        panel.Add(new FormulaPanelMotion { shownPosition = shown, hiddenPosition = hidden });
        var card = e.Create(name + "Card", panel);
        var size = CompoundArt.FormulaSize + new Vector2(0.3f, 0.3f);
        card.Add(new Image { Picture = Ui.PanelPicture(name + "Card", size, Theme.Panel, Theme.PanelEdge, 0.18f), Order = 20 });
        return formula;
    }
}
