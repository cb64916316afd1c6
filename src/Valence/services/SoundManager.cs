using Valence.Host;

namespace Valence.Services;

/// <summary>
/// Plays the game's six short sound effects on request, and stays silent while <see cref="isSoundsActive"/> is false.
/// Each scene has one, on the same object as the scene's controller.
/// </summary>
/// <remarks>
/// Build one with <see cref="AddTo"/>, which also makes the six synthesised sounds:
/// <code>
/// var sound = SoundManager.AddTo(controllerObject);
/// sound.PlaySFX(SoundManager.SFX_CLICK);
/// </code>
/// The manager does no work when its scene starts or per frame.
/// </remarks>
public sealed class SoundManager : Component
{
    /// <summary>A button press.</summary>
    public const int SFX_CLICK = 0;

    /// <summary>A compound made, a molecule matched, correct bonds, a balanced equation.</summary>
    public const int SFX_COMPOUNDMADE = 1;

    /// <summary>The end of a catch game or a covalent game.</summary>
    public const int SFX_GAMEOVER = 2;

    /// <summary>A relaxed-mode compound target reached.</summary>
    public const int SFX_GAMELEVELUP = 3;

    /// <summary>A bond line added between two atoms.</summary>
    public const int SFX_CLICK2 = 4;

    /// <summary>Wrong bonds.</summary>
    public const int SFX_ERROR = 5;

    /// <summary>Names of the six effects by id (also the names of their clips).</summary>
    public static IReadOnlyList<string> EffectNames { get; } =
        ["SFX_CLICK", "SFX_COMPOUNDMADE", "SFX_GAMEOVER", "SFX_GAMELEVELUP", "SFX_CLICK2", "SFX_ERROR"];

    private static readonly float[] Volumes = [0.7f, 0.9f, 0.9f, 0.9f, 0.7f, 0.8f];
    private static Task<SoundClip[]>? making;

    /// <summary>While false every request is ignored. The main menu sets it from the stored "SOUND" value and its sound button.</summary>
    public bool isSoundsActive = true;

    /// <summary>Slot i holds the sound source (with its clip and volume) of the effect whose id is i; a slot may be empty.</summary>
    public SoundSource?[] audioSFX = new SoundSource?[6];

    /// <summary>The six synthesised clips by effect id, made once per run and shared by every scene.</summary>
    public static IReadOnlyList<SoundClip> Clips => MakeAhead().GetAwaiter().GetResult();

    /// <summary>
    /// Starts making the clips on a worker, if they are not made or being made: a start calls this first thing, so the
    /// synthesis (some tens of milliseconds) is done before the first scene asks for them.
    /// </summary>
    public static Task<SoundClip[]> MakeAhead()
    {
        if (Volatile.Read(ref making) is { } started) return started;
        var task = new Task<SoundClip[]>(MakeClips);
        if (Interlocked.CompareExchange(ref making, task, null) is { } other) return other;
        task.Start(TaskScheduler.Default);
        return task;
    }

    /// <summary>
    /// Adds a <see cref="SoundManager"/> to <paramref name="obj"/> with six sound sources (also on <paramref name="obj"/>)
    /// holding the synthesised effects in id order.
    /// </summary>
    public static SoundManager AddTo(GameObject obj)
    {
        var manager = obj.AddComponent<SoundManager>();
        for (int id = 0; id < EffectNames.Count; id++)
        {
            manager.audioSFX[id] = obj.Add(new SoundSource { Clip = Clips[id], Volume = Volumes[id] });
        }
        return manager;
    }

    /// <summary>
    /// Plays effect <paramref name="sfxID"/> from the start of its clip (restarting it if it is still sounding; other
    /// effects go on). Nothing plays while sound is off or when the slot is empty. An id outside
    /// <see cref="audioSFX"/> fails with <see cref="IndexOutOfRangeException"/>, except while sound is off.
    /// </summary>
    public void PlaySFX(int sfxID)
    {
        if (!isSoundsActive)
        {
            return;
        }
        SoundSource? source = audioSFX[sfxID];
        if (source == null || source.GameObject == null || source.GameObject.IsDestroyed)
        {
            return;
        }
        source.Play();
    }

    protected override void Awake() => GameServices.Bind(Engine);

    private static SoundClip[] MakeClips()
    {
        var made = new SoundClip[EffectNames.Count];
        for (int id = 0; id < made.Length; id++)
        {
            made[id] = new SoundClip(EffectNames[id], SoundSynth.ForEffect(id), SoundSynth.SampleRate);
        }
        return made;
    }
}
