using Fairway.Engine;
using Fairway.Platform.Ui;
using Tarvo;

namespace Fairway.Game.Tests;

/// <summary>The effects and music volumes: their sliders on the settings card, the store, the sources, and the on and off switches beside them.</summary>
[Collection(GameCollection.Name)]
public sealed class VolumeTests
{
    // The scene's own levels of the sources, which the volumes are shares of.
    private const float MusicLevel = 0.45f, EffectsLevel = 1f;

    private static Slider SliderOf(string name) => GameObject.Find(name)!.GetComponent<Slider>()!;

    /// <summary>The point of the view at a share (0..1) along the slider's track, on its middle line.</summary>
    private static Vector2 At(Slider slider, float share)
    {
        var r = slider.track.GetScreenRect();
        return new Vector2(r.x + share * r.width, r.y + r.height * 0.5f);
    }

    private static AudioEvent LastTick(GameFixture f) => f.Runtime.Audio.Events.Last(e => e.Kind == AudioEventKind.OneShot && e.Clip == "tick");

    [Fact]
    public void Dragging_and_clicking_the_sliders_stores_each_volume_plays_the_effects_level_and_keeps_it_for_the_next_run()
    {
        var dir = Directory.CreateTempSubdirectory("fairway-volume-");
        try
        {
            using (var f = new GameFixture(skipStart: false, dataDir: dir))
            {
                f.Host.Step(5);
                f.Click("settingsBtn");
                f.Host.Step(6);
                var effects = SliderOf("soundVolumeSlider");
                var music = SliderOf("musicVolumeSlider");
                Assert.Equal((100f, 100f), (effects.value, music.value));
                Assert.Equal("100%", effects.valueText!.text);

                // Press on the knob, drag it to a quarter, on past the left end and back, and let go.
                int ticksBefore = f.Runtime.Audio.CountOf("tick", AudioEventKind.OneShot);
                int frame = f.Host.Frame + 1;
                f.Host.Input.Press(At(effects, 1f), frame);
                f.Host.Input.Move(At(effects, 0.25f) + new Vector2(0f, 30f), frame + 1);  // off the slider, still held
                f.Host.Step(4);
                Assert.Equal(25, f.Sound.GetSoundVolume());
                f.Host.Input.Move(At(effects, 0f) - new Vector2(200f, 0f));
                f.Host.Step(4);
                Assert.Equal(0f, effects.value);
                f.Host.Input.Release(At(effects, 0.4f));
                f.Host.Step(2);
                Assert.Equal(40, f.Sound.GetSoundVolume());
                Assert.Equal(40, PlayerPrefs.GetInt(SoundManager.SOUND_VOLUME_PREF_KEY, -1));
                Assert.Equal("40%", effects.valueText!.text);
                Assert.Equal(EffectsLevel * 0.4f, f.Sound.sfxSource.volume, 4);
                Assert.Equal(EffectsLevel * 0.4f, f.Sound.specialSfxSource!.volume, 4);
                // Ticks as it moved, the last at the level let go; the drag shot nothing.
                Assert.True(f.Runtime.Audio.CountOf("tick", AudioEventKind.OneShot) - ticksBefore >= 2);
                Assert.Equal(0.4f, LastTick(f).Volume, 4);
                Assert.Equal(0, f.Run.Stats.Shots);

                // A click on the track jumps there.
                var tap = At(music, 0.5f);
                f.Host.Input.Press(tap);
                f.Host.Input.Release(tap);
                f.Host.Step(2);
                Assert.Equal(50, f.Sound.GetMusicVolume());
                Assert.Equal(MusicLevel * 0.5f, f.Sound.bgmSource.volume, 4);
                Assert.Equal("50%", music.valueText!.text);

                // At 0 the effects are silent, though their switch stays on.
                f.Host.Input.Drag(At(effects, 0.4f), At(effects, 0f), 3);
                f.Host.Step(6);
                Assert.Equal(0, f.Sound.GetSoundVolume());
                Assert.Equal(0f, LastTick(f).Volume);
                Assert.False(f.Sound.IsSoundOff());
            }
            using (var g = new GameFixture(skipStart: false, dataDir: dir))
            {
                g.Host.Step(5);
                Assert.Equal((0f, MusicLevel * 0.5f), (g.Sound.sfxSource.volume, g.Sound.bgmSource.volume));
                g.Click("settingsBtn");
                g.Host.Step(6);
                Assert.Equal((0f, 50f), (SliderOf("soundVolumeSlider").value, SliderOf("musicVolumeSlider").value));
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_switch_that_is_off_stays_silent_whatever_its_volume_and_neither_control_moves_the_other()
    {
        using var f = new GameFixture();
        f.Host.Step(5);
        f.Game.PauseGame();
        f.Click("pauseSettingsBtn");
        f.Host.Step(6);
        var effects = SliderOf("soundVolumeSlider");
        var music = SliderOf("musicVolumeSlider");

        f.Click("soundOnBtn");
        f.Host.Step();
        Assert.True(f.Sound.IsSoundOff());
        Assert.True(effects.dimmed);
        f.Host.Input.Drag(At(effects, 1f), At(effects, 0.8f), 3);
        f.Host.Step(6);
        Assert.Equal(80, f.Sound.GetSoundVolume());
        Assert.True(f.Sound.IsSoundOff());                     // the slider leaves the switch off…
        Assert.True(LastTick(f).Muted);                        // …and the tick is silent
        f.Click("soundOffBtn");
        f.Host.Step();
        Assert.Equal(80, f.Sound.GetSoundVolume());           // the switch leaves the volume alone
        Assert.False(effects.dimmed);
        f.Sound.PlaySound(f.Sound.hit);
        var hit = f.Runtime.Audio.Events.Last(e => e.Clip == "hit");
        Assert.Equal((0.8f, false), (hit.Volume, hit.Muted));

        f.Click("musicOnBtn");
        f.Host.Step();
        f.Host.Input.Drag(At(music, 1f), At(music, 0.3f), 3);
        f.Host.Step(6);
        Assert.True(f.Sound.bgmSource.mute);
        Assert.True(music.dimmed);
        Assert.Equal(MusicLevel * 0.3f, f.Sound.bgmSource.volume, 4);
        Assert.True(f.Sound.IsMusicOff());
    }

    [Fact]
    public void Music_switched_on_during_a_pause_waits_for_the_game_and_music_switched_off_stays_off_after_it()
    {
        using var f = new GameFixture();
        f.Host.Step(5);
        Assert.True(f.Sound.bgmSource.isPlaying);
        f.Tap(KeyCode.P);
        Assert.False(f.Sound.bgmSource.isPlaying);

        f.Sound.ToggleMusic();                                 // off, and on again, while paused
        f.Sound.ToggleMusic();
        Assert.False(f.Sound.bgmSource.isPlaying);
        f.Tap(KeyCode.P);
        Assert.True(f.Sound.bgmSource.isPlaying);
        Assert.False(f.Sound.bgmSource.mute);

        f.Tap(KeyCode.P);
        f.Sound.ToggleMusic();                                 // off during the pause
        f.Tap(KeyCode.P);
        Assert.False(f.Sound.bgmSource.isPlaying);
        Assert.Equal(SoundManager.PlayingState.Paused, f.Sound.musicState);
        f.Sound.ToggleMusic();                                 // and on again while the game plays
        Assert.True(f.Sound.bgmSource.isPlaying);
    }
}
