/*
 * Checks sound playback, the saved sound switches and the background tune by what reaches the
 * audio log and the preferences rather than by ear. The playback tests build a GameFixture, step
 * its host so that the scene is running, call the SoundManager and then read the recorded events,
 * volumes and play counts. Time passes only through Host.Step, at 30 frames a second, so the step
 * counts are durations. The tune tests need no game: they compare the samples of synthesised clips
 * directly.
 */
using Fairway.Engine;
using Tarvo;

namespace Fairway.Game.Tests;

[Collection(GameCollection.Name)]
public sealed class SoundTests
{
    /// <summary>
    /// Volumes come back in the order the plays were recorded, so index i is the i-th play of that
    /// clip and the last element is the newest.
    /// </summary>
    private static float[] OneShotVolumes(GameFixture f, string clip)
        => f.Runtime.Audio.Events.Where(e => e.Kind == AudioEventKind.OneShot && e.Clip == clip).Select(e => e.Volume).ToArray();

    /// <summary>
    /// 44100 samples at 44100 Hz last exactly one second, so seven tenths of the clip is 0.7 s, or
    /// 21 frames. The samples are silent because the tests look only at the recorded events, which
    /// are found by the clip's name.
    /// </summary>
    private static SoundManager.Sound OneSecond(string name)
    {
        var clip = AudioClip.Create(name, 44100, 1, 44100);
        clip.SetData(new float[44100], 0);
        return new SoundManager.Sound { clip = clip };
    }

    [Fact]
    public void At_most_seven_plays_of_one_sound_at_once_each_quieter_than_the_last()
    {
        using var f = new GameFixture();
        f.Host.Step();
        // No frame is stepped between the plays, so none expires and they pile up. The eighth
        // leaves no event and does not raise the count.
        for (int i = 0; i < 8; i++)
            f.Sound.PlaySound(f.Sound.win);
        var volumes = OneShotVolumes(f, "win");
        Assert.Equal(7, volumes.Length);
        // The n-th simultaneous play sounds at 1/n: 1, 0.5, 0.333 and so on down to about 0.143
        // for the seventh.
        for (int i = 0; i < 7; i++)
            Assert.Equal(1f / (i + 1), volumes[i], 4);
        Assert.Equal(7, f.Sound.win.simultaneousPlayCount);
    }

    [Fact]
    public void A_play_is_counted_for_seven_tenths_of_its_clip_in_real_time_as_it_sounds_even_while_the_game_is_paused()
    {
        using var f = new GameFixture();
        f.Host.Step();
        var tone = OneSecond("tone");
        f.Sound.PlaySound(tone);
        f.Host.Step(20);                      // 0.67 s
        Assert.Equal(1, tone.simultaneousPlayCount);
        f.Host.Step(2);                       // 0.73 s
        Assert.Equal(0, tone.simultaneousPlayCount);
        f.Host.Step(2);
        f.Sound.PlaySound(tone);              // at about 0.8 s it counts as the first again
        Assert.Equal(new[] { 1f, 1f }, OneShotVolumes(f, "tone"));

        // The play just before is still counted, as no frame has passed, yet without automatic
        // scaling the volume is exactly the given maximum.
        f.Sound.PlaySound(tone, autoScaleVolume: false, maxVolumeScale: 0.5f);
        Assert.Equal(0.5f, OneShotVolumes(f, "tone")[^1]);

        // Game time stands still while paused; the clicks on the pause card still end, each at full scale.
        f.Host.Step(30);
        f.Game.PauseGame();
        f.Host.Step();
        f.Sound.PlaySound(tone);
        f.Host.Step(22);
        Assert.Equal(0, tone.simultaneousPlayCount);
        f.Sound.PlaySound(tone);
        Assert.Equal(1f, OneShotVolumes(f, "tone")[^1]);
    }

    [Fact]
    public void A_special_sound_falls_back_to_the_effects_source_when_there_is_no_special_one()
    {
        using var f = new GameFixture();
        f.Host.Step();
        f.Sound.specialSfxSource = null;
        // With the special source gone, the play must still be recorded, now under the effects
        // source's name.
        f.Sound.PlaySound(f.Sound.gameOver, true);
        Assert.Equal("Effects", f.Runtime.Audio.Events.Last(e => e.Clip == "gameOver").Source);
    }

    [Fact]
    public void Both_switches_start_on_and_write_their_keys_and_switching_off_mutes_and_persists()
    {
        var dir = Directory.CreateTempSubdirectory("fairway-sound-");
        try
        {
            // The first game must be disposed before the second opens the same directory, which is
            // how the second sees the saved switches.
            using (var f = new GameFixture(dataDir: dir))
            {
                f.Host.Step();
                Assert.False(f.Sound.IsSoundOff());
                Assert.False(f.Sound.IsMusicOff());
                // The default of -1 tells a key that was really written from one that is missing.
                Assert.Equal(1, PlayerPrefs.GetInt(SoundManager.SOUND_PREF_KEY, -1));
                Assert.Equal(1, PlayerPrefs.GetInt(SoundManager.MUSIC_PREF_KEY, -1));

                int soundEvents = 0;
                SoundManager.SoundStatusChanged += _ => soundEvents++;
                f.Sound.SetSoundOn(true);             // already on: nothing is raised
                Assert.Equal(0, soundEvents);
                f.Sound.ToggleSound();
                Assert.Equal(1, soundEvents);
                Assert.True(f.Sound.sfxSource.mute);
                f.Sound.PlaySound(f.Sound.hit);       // muted plays still run and are counted
                Assert.True(f.Runtime.Audio.Events.Last(e => e.Clip == "hit").Muted);

                Assert.Equal(SoundManager.PlayingState.Playing, f.Sound.musicState);
                f.Sound.ToggleMusic();
                Assert.Equal(SoundManager.PlayingState.Paused, f.Sound.musicState);
                Assert.True(f.Sound.bgmSource.mute);
                f.Runtime.Prefs.Save();
            }
            using (var g = new GameFixture(dataDir: dir))
            {
                g.Host.Step();
                Assert.True(g.Sound.IsSoundOff());
                Assert.True(g.Sound.sfxSource.mute);
                Assert.True(g.Sound.bgmSource.mute);
                // Music off but never paused in this run: switching on unmutes without a resume.
                Assert.Equal(SoundManager.PlayingState.Playing, g.Sound.musicState);
                g.Sound.ToggleMusic();
                Assert.False(g.Sound.bgmSource.mute);
                Assert.Equal(0, g.Runtime.Audio.CountOf("background", AudioEventKind.Resume));
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void Pausing_stopped_music_or_resuming_playing_music_does_nothing()
    {
        // Without skipping the start no music is playing yet, so the pause meets the Stopped
        // state.
        using var f = new GameFixture(skipStart: false);
        f.Host.Step();
        f.Sound.PauseMusic();
        Assert.Equal(SoundManager.PlayingState.Stopped, f.Sound.musicState);
        f.Sound.PlayMusic(f.Sound.background!);
        f.Sound.ResumeMusic();
        Assert.Equal(SoundManager.PlayingState.Playing, f.Sound.musicState);
        Assert.Equal(0, f.Runtime.Audio.CountOf("background", AudioEventKind.Resume));
    }
}

/// <summary>The background tune is mixed in slices side by side at start-up; no slice boundary may drop, double or reorder a note.</summary>
public sealed class BackgroundMixTests
{
    [Fact]
    public void The_tune_mixed_in_slices_is_sample_for_sample_the_tune_mixed_in_one_pass()
    {
        static float[] Samples(int slices)
        {
            var clip = Fairway.Game.Art.SoundSynth.Background(slices);
            var data = new float[clip.samples];
            Assert.True(clip.GetData(data, 0));
            return data;
        }
        var whole = Samples(1);
        // Two silent clips would also be equal, so the reference must contain sound.
        Assert.Contains(whole, v => v != 0f);
        // The comparison has no tolerance: one sample that differs at a slice boundary fails it.
        foreach (int slices in new[] { 7, 16 })
            Assert.Equal(whole, Samples(slices));
    }
}
