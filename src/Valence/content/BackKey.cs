using Valence.Host;

namespace Valence.Content;

/// <summary>
/// The back key (Escape) of a scene: one press does one thing. The scene lists what the key does in the order it
/// asks (the topmost open card or panel first, the scene's own way back last); a release of the key runs the first
/// step whose condition holds and nothing else, so closing a panel never also leaves the scene.
/// </summary>
public sealed class BackKey : Component
{
    private readonly List<(Func<bool> When, Action Do)> steps = new();

    /// <summary>Adds a step: while <paramref name="when"/> holds, the key does <paramref name="act"/> (and only that).</summary>
    public BackKey When(Func<bool> when, Action act)
    {
        steps.Add((when, act));
        return this;
    }

    /// <summary>Closes <paramref name="panel"/> while it is shown.</summary>
    public BackKey Closes(GameObject panel, Action close) => When(() => !panel.IsDestroyed && panel.ActiveInHierarchy, close);

    /// <summary>The last step: what the key does when nothing above it is open.</summary>
    public BackKey Otherwise(Action act) => When(static () => true, act);

    protected override void Update()
    {
        if (Input.GetKeyUp(Key.Escape)) Press();
    }

    /// <summary>Runs the first step that applies; false when none did.</summary>
    public bool Press()
    {
        foreach (var (when, act) in steps)
        {
            if (!when()) continue;
            act();
            return true;
        }
        return false;
    }

    /// <summary>Puts a back key on <paramref name="owner"/>.</summary>
    public static BackKey AddTo(GameObject owner) => owner.Add(new BackKey());
}
