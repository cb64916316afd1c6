namespace Valence.Host;

/// <summary>A sound made in code: mono samples in [-1, 1] at a sample rate.</summary>
public sealed class SoundClip(string name, float[] samples, int sampleRate = 44100)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>Backend-owned cache slot (the loaded sound).</summary>
    public object? BackendCache { get; set; }
}

/// <summary>Plays clips. Each source has its own voice: playing again restarts it; different sources sound together.</summary>
public interface IAudio
{
    bool Available { get; }
    void Play(SoundSource source, SoundClip clip, float volume);
    void Stop(SoundSource source);
    bool IsPlaying(SoundSource source);
}

/// <summary>No sound device: plays are recorded (tests read them) and nothing is heard.</summary>
public sealed class SilentAudio : IAudio
{
    private readonly List<string> played = new();

    public bool Available => false;

    /// <summary>Names of the clips played, in order (the most recent 1000).</summary>
    public IReadOnlyList<string> Played => played;

    public void Play(SoundSource source, SoundClip clip, float volume)
    {
        if (played.Count >= 1000) played.RemoveAt(0);
        played.Add(clip.Name);
    }

    public void Stop(SoundSource source) { }
    public bool IsPlaying(SoundSource source) => false;
}

/// <summary>A sound source on an object: plays its clip from the start, restarting it if it is still playing.</summary>
public class SoundSource : Component
{
    public SoundClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Mute { get; set; }

    public void Play()
    {
        if (Clip == null || Mute) return;
        Engine.Audio.Play(this, Clip, Volume);
    }

    public void PlayOneShot(SoundClip clip)
    {
        if (Mute) return;
        Engine.Audio.Play(this, clip, Volume);
    }

    public void Stop() => Engine.Audio.Stop(this);

    public bool IsPlaying => Engine.Audio.IsPlaying(this);
}
