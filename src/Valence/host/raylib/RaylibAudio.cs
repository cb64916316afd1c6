using Raylib_cs;

namespace Valence.Host.RaylibHost;

/// <summary>
/// Synthesised clips through raylib's audio. Each clip is loaded once; each sound source gets its own voice (an alias
/// of the clip's sound), so playing again restarts that source while other sources sound on. The device is opened
/// after the first frame is on screen, so start-up does not wait for the sound system; where there is no device the
/// game runs silent and says so in one log line.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudio, IDisposable
{
    private readonly DevLog log;
    private readonly Dictionary<SoundSource, Voice> voices = new();
    private readonly List<Sound> loaded = new();
    private readonly List<SoundSource> gone = new();
    private bool opened;
    private bool available;
    private int plays;

    public RaylibAudio(DevLog log) => this.log = log;

    public bool Available => available;

    /// <summary>Opens the audio device; once.</summary>
    public void Open()
    {
        if (opened) return;
        opened = true;
        QuietAlsa();
        // Raylib's own warning would be a second line for the same fact.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        available = Raylib.IsAudioDeviceReady();
        if (!available) log.Write("Audio: no sound device found; the game runs silent");
    }

    // ALSA prints a dozen lines to standard error when a machine has no sound card; the game says it once, in the log.
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&IgnoreAlsaError);
    }

    // The handler is variadic in C; the fixed arguments are all it reads, and it reads none.
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }

    private sealed class Voice
    {
        public SoundClip? Clip;
        public Sound Sound;
    }

    // The interface's calls only check for a device and hand on to private methods: the warm-up compiles a method
    // ahead with RuntimeHelpers.PrepareMethod, which under tiered compilation leaves a method reached through an
    // interface slot uncompiled, and the first click of a run compiled Play in its frame (0.65 ms of the plain build's).
    public void Play(SoundSource source, SoundClip clip, float volume)
    {
        if (available) PlayNow(source, clip, volume);
    }

    public void Stop(SoundSource source)
    {
        if (available) StopNow(source);
    }

    public bool IsPlaying(SoundSource source) => available && IsPlayingNow(source);

    private void PlayNow(SoundSource source, SoundClip clip, float volume)
    {
        var main = Load(clip);
        if (main.FrameCount == 0) return;
        if (!voices.TryGetValue(source, out var v))
        {
            v = new Voice();
            voices.Add(source, v);
            if (voices.Count % 64 == 0) ForgetGoneSources();
        }
        if (!ReferenceEquals(v.Clip, clip))
        {
            if (v.Clip != null) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
            v.Sound = Raylib.LoadSoundAlias(main);
            v.Clip = clip;
        }
        Raylib.StopSound(v.Sound);
        Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(v.Sound);
        plays++;
    }

    private void StopNow(SoundSource source)
    {
        if (voices.TryGetValue(source, out var v) && v.Clip != null) Raylib.StopSound(v.Sound);
    }

    private bool IsPlayingNow(SoundSource source) =>
        voices.TryGetValue(source, out var v) && v.Clip != null && Raylib.IsSoundPlaying(v.Sound);

    private Sound Load(SoundClip clip)
    {
        if (clip.BackendCache is Sound s) return s;
        var samples = clip.Samples;
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        Sound sound;
        fixed (short* data = pcm)
        {
            // LoadSoundFromWave copies the samples; SampleCount counts frames (mono here, so samples).
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            sound = pcm.Length == 0 ? default : Raylib.LoadSoundFromWave(wave);
        }
        clip.BackendCache = sound;
        if (sound.FrameCount > 0) loaded.Add(sound);
        return sound;
    }

    private void ForgetGoneSources()
    {
        foreach (var (src, v) in voices)
        {
            if (!src.Destroyed) continue;
            if (v.Clip != null) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
            gone.Add(src);
        }
        foreach (var src in gone) voices.Remove(src);
        gone.Clear();
    }

    public void Dispose()
    {
        if (!opened) return;
        if (available)
        {
            log.Write($"Audio: {plays} sounds played from {loaded.Count} clips");
            foreach (var v in voices.Values)
                if (v.Clip != null) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
            foreach (var s in loaded) Raylib.UnloadSound(s);
            Raylib.CloseAudioDevice();
        }
        voices.Clear();
        loaded.Clear();
        opened = false;
        available = false;
    }
}
