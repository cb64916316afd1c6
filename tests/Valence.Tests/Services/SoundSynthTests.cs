using Valence.Services;

namespace Valence.Tests.Services;

[Collection(nameof(SoundSynthTests))]
public class SoundSynthTests
{
    public static TheoryData<int, double, double> Effects => new()
    {
        // id, shortest and longest length in seconds
        { 0, 0.02, 0.08 },  // click
        { 1, 0.3, 1.0 },    // chime
        { 2, 0.8, 1.6 },    // game-over phrase
        { 3, 0.4, 1.0 },    // level-up arpeggio
        { 4, 0.02, 0.1 },   // second click
        { 5, 0.15, 0.5 },   // error buzz
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_short_audible_unclipped_and_silent_at_both_ends(int id, double minSeconds, double maxSeconds)
    {
        float[] s = SoundSynth.ForEffect(id);
        double seconds = (double)s.Length / SoundSynth.SampleRate;
        Assert.InRange(seconds, minSeconds, maxSeconds);
        Assert.All(s, x => Assert.True(float.IsFinite(x) && Math.Abs(x) <= 1f));
        float peak = s.Max(Math.Abs);
        Assert.InRange(peak, 0.15f, 0.9f);
        // The last 2 ms fade to nothing, so a cut or restart never clicks.
        int tail = SoundSynth.SampleRate / 500;
        Assert.All(s[^tail..], x => Assert.True(Math.Abs(x) < 0.05f * peak));
        Assert.Equal(0f, s[0]);
    }

    [Fact]
    public void Effects_are_repeatable_and_all_different()
    {
        float[][] sounds = Enumerable.Range(0, 6).Select(SoundSynth.ForEffect).ToArray();
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(sounds[i], SoundSynth.ForEffect(i));
            for (int j = i + 1; j < 6; j++)
            {
                Assert.NotEqual(sounds[i], sounds[j]);
            }
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.ForEffect(6));
    }

    [Theory]
    [InlineData(3, new[] { 0.03, 0.12, 0.21, 0.33 }, true)]   // C5 E5 G5 C6 rising
    [InlineData(2, new[] { 0.08, 0.30, 0.52, 0.85 }, false)]  // G4 E4 C4 G3 falling
    public void Arpeggio_rises_and_game_over_phrase_falls(int id, double[] times, bool rising)
    {
        float[] s = SoundSynth.ForEffect(id);
        double[] pitches = times.Select(t => Pitch(s, (int)(t * SoundSynth.SampleRate))).ToArray();
        for (int i = 1; i < pitches.Length; i++)
        {
            double ratio = pitches[i] / pitches[i - 1];
            // At least a minor third (ratio 1.19) between neighbouring notes.
            Assert.True(rising ? ratio > 1.15 : ratio < 1 / 1.15, $"pitches {string.Join(", ", pitches.Select(p => p.ToString("F0")))}");
        }
    }

    [Fact]
    public void Chime_is_high_and_error_buzz_is_low()
    {
        Assert.InRange(Pitch(SoundSynth.Chime(), SoundSynth.SampleRate / 20), 900, 1200);
        Assert.InRange(Pitch(SoundSynth.ErrorBuzz(), SoundSynth.SampleRate / 20), 130, 170);
    }

    /// <summary>Fundamental frequency of a 40 ms window by the best normalised autocorrelation lag (80 Hz to 2 kHz).</summary>
    private static double Pitch(float[] s, int start)
    {
        int window = SoundSynth.SampleRate / 25;
        int minLag = SoundSynth.SampleRate / 2000, maxLag = SoundSynth.SampleRate / 80;
        double best = double.NegativeInfinity;
        int bestLag = minLag;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            double sum = 0, e1 = 0, e2 = 0;
            for (int i = start; i < start + window && i + lag < s.Length; i++)
            {
                sum += s[i] * s[i + lag];
                e1 += s[i] * s[i];
                e2 += s[i + lag] * s[i + lag];
            }
            double r = sum / Math.Sqrt(e1 * e2 + 1e-12);
            // Prefer the shortest lag that is nearly as good as the best (avoids octave errors).
            if (r > best + 0.02)
            {
                best = r;
                bestLag = lag;
            }
        }
        return (double)SoundSynth.SampleRate / bestLag;
    }
}
