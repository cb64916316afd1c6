/*
 * Checks how SoundManager turns effect ids into played clips, with its switch on and off. Each
 * test gets its manager from Scene, which starts a run on a temporary settings file, and reads
 * what sounded from host.Audio.Played, a list in playing order. The ids are plain indexes into the
 * audioSFX slots, so the tests also cover an emptied slot and indexes out of range.
 */
using Valence.Host;
using Valence.Host.Headless;
using Valence.Services;

namespace Valence.Tests.Services;

public sealed class SoundManagerTests : IDisposable
{
    private readonly ServiceRun run = new();

    public void Dispose() => run.Dispose();

    private (HeadlessHost Host, SoundManager Sound) Scene()
    {
        // Filled by the menu builder, which runs inside NewRun when the scene starts, so it is set
        // by the time the tuple is returned.
        SoundManager? sound = null;
        var host = run.NewRun(e => sound = SoundManager.AddTo(e.Create("GameManager")));
        host.Step();
        return (host, sound!);
    }

    [Fact]
    public void Each_id_plays_its_own_effect_and_effects_sound_together_or_again()
    {
        var (host, sound) = Scene();
        string[] expected = ["SFX_CLICK", "SFX_COMPOUNDMADE", "SFX_GAMEOVER", "SFX_GAMELEVELUP", "SFX_CLICK2", "SFX_ERROR"];
        int[] ids =
        [
            SoundManager.SFX_CLICK, SoundManager.SFX_COMPOUNDMADE, SoundManager.SFX_GAMEOVER,
            SoundManager.SFX_GAMELEVELUP, SoundManager.SFX_CLICK2, SoundManager.SFX_ERROR,
        ];
        // Pins the numbers, since an id is used directly as a slot index.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, ids);
        foreach (int id in ids) sound.PlaySFX(id);
        Assert.Equal(expected, host.Audio.Played);
        // Every slot is a source of its own with a clip of its own, so one effect never cuts another short.
        Assert.Equal(6, sound.audioSFX.Select(s => s!.Clip).Distinct().Count());
        Assert.Equal(6, sound.audioSFX.Distinct().Count());

        sound.PlaySFX(SoundManager.SFX_CLICK);
        sound.PlaySFX(SoundManager.SFX_CLICK);
        // The first six entries come from the loop above; the same effect twice in a row must add
        // two more.
        Assert.Equal(new[] { "SFX_CLICK", "SFX_CLICK" }, host.Audio.Played.Skip(6));
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void With_sound_off_nothing_plays_not_even_an_id_outside_the_slots()
    {
        var (host, sound) = Scene();
        sound.isSoundsActive = false;
        // With sound on, 6 and -1 would throw, so this shows that the switch is tested before the
        // slot is looked up.
        foreach (int id in new[] { 0, 1, 2, 3, 4, 5, 6, -1 }) sound.PlaySFX(id);
        Assert.Empty(host.Audio.Played);
        sound.isSoundsActive = true;
        sound.PlaySFX(SoundManager.SFX_GAMEOVER);
        Assert.Equal(new[] { "SFX_GAMEOVER" }, host.Audio.Played);
    }

    [Fact]
    public void An_empty_slot_plays_nothing_and_an_id_outside_the_slots_fails_the_caller()
    {
        var (host, sound) = Scene();
        sound.audioSFX[SoundManager.SFX_ERROR] = null;
        sound.PlaySFX(SoundManager.SFX_ERROR);
        Assert.Empty(host.Audio.Played);
        // Valid ids run from 0 to 5; the exception reaches the caller rather than being swallowed
        // or logged.
        Assert.Throws<IndexOutOfRangeException>(() => sound.PlaySFX(6));
        Assert.Throws<IndexOutOfRangeException>(() => sound.PlaySFX(-1));
        Assert.Empty(host.Audio.Played);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void The_stored_sound_switch_silences_the_managers_it_is_applied_to_and_no_other(int stored, bool heard)
    {
        // This first run starts the services on the settings file, so the preference can be set;
        // Scene then starts a second run on the same file.
        run.NewRun();
        GameData.SetSoundPref(stored);
        var (host, sound) = Scene();
        // The manager does not read the switch itself: a scene without the menu keeps its sound on.
        Assert.True(sound.isSoundsActive);
        // Applied by hand here. Of the stored values tried, 1 means on, while 0 and 2 both mean
        // off.
        sound.isSoundsActive = GameData.IsSoundOn();
        sound.PlaySFX(SoundManager.SFX_CLICK);
        Assert.Equal(heard ? new[] { "SFX_CLICK" } : [], host.Audio.Played);
    }
}
