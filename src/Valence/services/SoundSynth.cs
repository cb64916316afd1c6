namespace Valence.Services;

/// <summary>
/// Makes the game's six sound effects in code, as mono float samples in [-1, 1] at
/// <see cref="SampleRate"/> Hz. Every sound starts and ends at silence, so it never clicks when
/// it is cut or restarted, and the same call always returns the same samples.
/// </summary>
/// <remarks>
/// The notes are soft additive tones (a few harmonics under an attack/decay envelope), kept
/// each scaled to a peak of about 0.5 so that two effects sounding together do not clip.
/// Use <see cref="ForEffect"/> with a <see cref="SoundManager"/> effect id to get the sound of a slot.
/// </remarks>
public static class SoundSynth
{
    /// <summary>Samples per second of every synthesised sound.</summary>
    public const int SampleRate = 44100;

    /// <summary>The sound of effect <paramref name="sfxID"/> (<see cref="SoundManager.SFX_CLICK"/> 0 ... <see cref="SoundManager.SFX_ERROR"/> 5).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The id is not one of the six effects.</exception>
    public static float[] ForEffect(int sfxID) => sfxID switch
    {
        SoundManager.SFX_CLICK => Click(),
        SoundManager.SFX_COMPOUNDMADE => Chime(),
        SoundManager.SFX_GAMEOVER => GameOver(),
        SoundManager.SFX_GAMELEVELUP => LevelUp(),
        SoundManager.SFX_CLICK2 => Click2(),
        SoundManager.SFX_ERROR => ErrorBuzz(),
        _ => throw new ArgumentOutOfRangeException(nameof(sfxID), sfxID, "There are six sound effects, 0 to 5."),
    };

    /// <summary>A short bright button click (about 45 ms): a high tick over a tiny noise burst.</summary>
    public static float[] Click()
    {
        float[] s = Buffer(0.045);
        AddTone(s, 0, 0.045, 2100, 0.45, attack: 0.0008, decayTau: 0.007, Harmonics.Pure);
        AddTone(s, 0, 0.045, 3900, 0.15, attack: 0.0005, decayTau: 0.004, Harmonics.Pure);
        AddNoise(s, 0, 0.012, 0.18, decayTau: 0.002, seed: 11);
        return Finish(s, peak: 0.55f);
    }

    /// <summary>A second, lower and rounder click (about 60 ms): a wooden "tock" whose pitch drops.</summary>
    public static float[] Click2()
    {
        float[] s = Buffer(0.06);
        AddSweep(s, 0, 0.06, 950, 520, 0.55, attack: 0.001, decayTau: 0.014);
        AddNoise(s, 0, 0.008, 0.08, decayTau: 0.0015, seed: 23);
        return Finish(s, peak: 0.55f);
    }

    /// <summary>A bright two-note chime (about 0.75 s): C6 then G6, each ringing out like a small bell.</summary>
    public static float[] Chime()
    {
        float[] s = Buffer(0.75);
        AddTone(s, 0.00, 0.45, Note.C6, 0.34, attack: 0.003, decayTau: 0.16, Harmonics.Bell);
        AddTone(s, 0.09, 0.66, Note.G6, 0.34, attack: 0.003, decayTau: 0.22, Harmonics.Bell);
        return Finish(s, peak: 0.55f);
    }

    /// <summary>A rising arpeggio (about 0.7 s): C5, E5, G5 and a longer C6.</summary>
    public static float[] LevelUp()
    {
        float[] s = Buffer(0.7);
        double[] notes = [Note.C5, Note.E5, Note.G5];
        for (int i = 0; i < notes.Length; i++)
        {
            AddTone(s, i * 0.09, 0.12, notes[i], 0.4, attack: 0.004, decayTau: 0.05, Harmonics.Soft);
        }
        AddTone(s, 0.27, 0.43, Note.C6, 0.42, attack: 0.004, decayTau: 0.14, Harmonics.Soft);
        return Finish(s, peak: 0.55f);
    }

    /// <summary>A falling four-note phrase (about 1.3 s): G4, E4, C4 and a long low G3 with a slow wobble.</summary>
    public static float[] GameOver()
    {
        float[] s = Buffer(1.3);
        double[] notes = [Note.G4, Note.E4, Note.C4];
        for (int i = 0; i < notes.Length; i++)
        {
            AddTone(s, i * 0.22, 0.21, notes[i], 0.38, attack: 0.01, decayTau: 0.18, Harmonics.Reed);
        }
        AddTone(s, 0.66, 0.64, Note.G3, 0.42, attack: 0.01, decayTau: 0.35, Harmonics.Reed, vibratoHz: 5.5, vibratoDepth: 0.012);
        return Finish(s, peak: 0.6f);
    }

    /// <summary>A soft low buzz (about 0.33 s): two short detuned pulses, a gentle "uh-uh".</summary>
    public static float[] ErrorBuzz()
    {
        float[] s = Buffer(0.33);
        for (int pulse = 0; pulse < 2; pulse++)
        {
            double start = pulse * 0.18;
            AddTone(s, start, 0.14, 150, 0.24, attack: 0.008, decayTau: 0.09, Harmonics.Buzz);
            AddTone(s, start, 0.14, 155.5, 0.18, attack: 0.008, decayTau: 0.09, Harmonics.Buzz);
        }
        return Finish(s, peak: 0.45f);
    }

    /// <summary>Equal-tempered note frequencies in Hz (A4 = 440).</summary>
    private static class Note
    {
        public const double G3 = 196.00;
        public const double C4 = 261.63;
        public const double E4 = 329.63;
        public const double G4 = 392.00;
        public const double C5 = 523.25;
        public const double E5 = 659.26;
        public const double G5 = 783.99;
        public const double C6 = 1046.50;
        public const double G6 = 1567.98;
    }

    /// <summary>Timbres as (multiple of the fundamental, relative amplitude) pairs.</summary>
    private static class Harmonics
    {
        public static readonly (double Ratio, double Gain)[] Pure = [(1, 1)];
        public static readonly (double Ratio, double Gain)[] Soft = [(1, 1), (2, 0.18), (3, 0.06)];
        public static readonly (double Ratio, double Gain)[] Bell = [(1, 1), (2.0, 0.3), (3.01, 0.12), (4.2, 0.05)];
        public static readonly (double Ratio, double Gain)[] Reed = [(1, 1), (2, 0.25), (3, 0.2), (5, 0.06)];
        public static readonly (double Ratio, double Gain)[] Buzz = [(1, 1), (3, 0.33), (5, 0.18), (7, 0.1), (9, 0.05)];
    }

    private static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * SampleRate)];

    private static int ToSample(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>
    /// Envelope at time t of a note of the given length: a linear attack, an exponential decay and
    /// a short linear release into the note's last 8 ms so that the note ends at exactly zero.
    /// </summary>
    private static double Envelope(double t, double length, double attack, double decayTau)
    {
        double env = t < attack ? t / attack : Math.Exp(-(t - attack) / decayTau);
        double release = Math.Min(0.008, length * 0.25);
        double left = length - t;
        if (left < release)
        {
            env *= Math.Max(0, left / release);
        }
        return env;
    }

    private static void AddTone(float[] s, double start, double length, double freq, double amp, double attack,
        double decayTau, (double Ratio, double Gain)[] harmonics, double vibratoHz = 0, double vibratoDepth = 0)
    {
        int first = ToSample(start);
        int count = Math.Min(ToSample(length), s.Length - first);
        double norm = 0;
        foreach ((_, double gain) in harmonics)
        {
            norm += gain;
        }
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            double f = freq * (1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * t));
            phase += 2 * Math.PI * f / SampleRate;
            double v = 0;
            foreach ((double ratio, double gain) in harmonics)
            {
                if (freq * ratio < SampleRate / 2.0)
                {
                    v += gain * Math.Sin(phase * ratio);
                }
            }
            s[first + i] += (float)(amp * Envelope(t, length, attack, decayTau) * v / norm);
        }
    }

    /// <summary>A pure tone whose pitch glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    private static void AddSweep(float[] s, double start, double length, double fromHz, double toHz, double amp,
        double attack, double decayTau)
    {
        int first = ToSample(start);
        int count = Math.Min(ToSample(length), s.Length - first);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            double f = fromHz * Math.Pow(toHz / fromHz, t / length);
            phase += 2 * Math.PI * f / SampleRate;
            s[first + i] += (float)(amp * Envelope(t, length, attack, decayTau) * Math.Sin(phase));
        }
    }

    /// <summary>A burst of softened white noise from a fixed seed, so the sound is the same every run.</summary>
    private static void AddNoise(float[] s, double start, double length, double amp, double decayTau, uint seed)
    {
        int first = ToSample(start);
        int count = Math.Min(ToSample(length), s.Length - first);
        uint state = seed * 2654435761u + 1;
        double smooth = 0;
        for (int i = 0; i < count; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            double white = state / (double)uint.MaxValue * 2 - 1;
            smooth += 0.5 * (white - smooth); // a gentle low-pass takes the hiss off the top
            double t = (double)i / SampleRate;
            s[first + i] += (float)(amp * Envelope(t, length, 0.0003, decayTau) * smooth);
        }
    }

    /// <summary>Scales the sound to the given peak level and makes the first and last samples silent.</summary>
    private static float[] Finish(float[] s, float peak)
    {
        float max = 0;
        foreach (float x in s)
        {
            max = Math.Max(max, Math.Abs(x));
        }
        float gain = max > 0 ? peak / max : 0;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] *= gain;
        }
        s[0] = 0;
        s[^1] = 0;
        return s;
    }
}
