using System.Collections;

namespace Valence.Host;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>.
///
/// Frame order: input sampled → physics (fixed 1/60 s steps, trigger events after each step) → Start of components
/// new since last frame → button presses → Update of every active component → resumed waits → tweens → LateUpdate →
/// end of frame: removals, then a requested scene load → draw.
///
/// Lifecycle: Awake once, when its object is first active in the hierarchy (objects built by a scene or a template are
/// awoken after the whole build, so authored fields are set first) → OnEnable every time it becomes active →
/// Start once, before its first Update → Update and LateUpdate each frame while it and all its ancestors are active →
/// OnDisable every time it is hidden (its waits end then) → OnDestroy when its object is removed at the end of a frame.
/// An exception in any of these is logged with the object's and component's names and abandons only that call.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Engine Engine => GameObject.Engine;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal long Sequence;
    internal readonly bool HasUpdate;
    internal readonly bool HasLateUpdate;

    private static readonly Dictionary<Type, (bool Update, bool Late)> Overrides = new();

    protected Component()
    {
        var t = GetType();
        (bool, bool) o;
        lock (Overrides)
        {
            if (!Overrides.TryGetValue(t, out o))
            {
                o = (Overrides_(t, nameof(Update)), Overrides_(t, nameof(LateUpdate)));
                Overrides[t] = o;
            }
        }
        (HasUpdate, HasLateUpdate) = o;
    }

    // Components that never override Update or LateUpdate are not called for them each frame.
    private static bool Overrides_(Type t, string method) =>
        t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)?.DeclaringType != typeof(Component);

    /// <summary>A disabled component gets no Start, Update or LateUpdate; its object stays as it is.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject?.Engine.ComponentEnabledChanged(this);
        }
    }

    /// <summary>True when the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !Destroyed && GameObject is { ActiveInHierarchy: true, IsDestroyed: false };

    public string Name => GetType().Name;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>Starts a routine: it runs at once up to its first yield. Yield a <see cref="Wait"/> to pause for game
    /// seconds, or null to go on next frame. It ends when its object is hidden or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => GameObject.Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => GameObject.Engine.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T RequireComponent<T>() where T : class =>
        GameObject.GetComponent<T>() ?? throw new InvalidOperationException($"{GameObject.Name} has no {typeof(T).Name}");

    // Shortcuts to the engine's services, as the game's components use them all the time.
    protected GameTime Time => Engine.Time;
    protected Input Input => Engine.Input;
    protected GameRandom Random => Engine.Random;
    protected DevLog Log => Engine.Log;

    public override string ToString() => $"{GameObject?.Name}/{Name}";
}

/// <summary>A pause of game seconds inside a routine. Instances may be cached and yielded again.</summary>
public sealed class Wait(float seconds)
{
    public float Seconds { get; } = seconds;
}
