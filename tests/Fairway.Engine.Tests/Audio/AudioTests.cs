/*
 * Checks how audio sources and clips keep time and record events, by stepping a hosted engine and
 * reading state back, without listening to any output. The constructor loads a scene with two
 * sources, one for effects and one holding a looping theme, and steps it once. Tests then call a
 * source, advance with Step, where one frame is 1/60 s, and compare isPlaying, time and the event
 * log reached through Audio. xUnit builds a new instance per test, so positions, events and
 * warnings start afresh on a new fixture.
 */
using Fairway.Engine.Tests.Support;

namespace Fairway.Engine.Tests.Audio;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters because
/// Time is static and one test here sets its timeScale.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AudioTests : IDisposable
{
    private readonly EngineFixture _f = new();
    /// <summary>
    /// Both sources are assigned inside the Load callback, so they are usable only once the
    /// constructor has finished.
    /// </summary>
    private AudioSource _sfx = null!;
    private AudioSource _music = null!;

    // Half a second of mono at 44.1 kHz, and a two-second loop.
    private readonly AudioClip _hit = AudioClip.Create("hit", 22050, 1, 44100);
    private readonly AudioClip _theme = AudioClip.Create("theme", 88200, 1, 44100);

    public AudioTests()
    {
        _f.Host.Load("s", () =>
        {
            _sfx = new GameObject("sfx").AddComponent<AudioSource>();
            _music = new GameObject("music").AddComponent<AudioSource>();
            _music.clip = _theme;
            _music.loop = true;
        });
        // Leaves the engine at frame 1. The one-shot test expects that number in its first event,
        // and the Jukebox test counts from it to reach frame 3.
        _f.Host.Step();
    }

    public void Dispose() => _f.Dispose();

    private AudioSystem Audio => _f.Runtime.Audio;

    [Fact]
    public void A_one_shot_is_recorded_with_its_effective_volume_and_counted()
    {
        _sfx.volume = 0.5f;
        // The recorded volume is the source's times the call's: 0.5 * 0.8 = 0.4. The later call
        // gives no scale, which counts as 1, so it records 0.5.
        _sfx.PlayOneShot(_hit, 0.8f);
        _f.Host.Step();
        _sfx.PlayOneShot(_hit);

        var shots = Audio.Events.Where(e => e.Kind == AudioEventKind.OneShot).ToArray();
        Assert.Equal(2, shots.Length);
        Assert.Equal(("sfx", "hit", 1), (shots[0].Source, shots[0].Clip, shots[0].Frame));
        Assert.Equal(0.4f, shots[0].Volume, 5);
        Assert.Equal(0.5f, shots[1].Volume, 5);
        Assert.Equal(2, Audio.CountOf("hit", AudioEventKind.OneShot));
        Assert.Equal(0, Audio.CountOf("hit", AudioEventKind.Play));
        Assert.False(_sfx.isPlaying); // one-shots do not play the source's own clip
    }

    [Fact]
    public void Pause_resume_and_stop_hold_move_and_reset_the_clip()
    {
        _music.Play();
        _f.Host.Step(30);
        Assert.True(_music.isPlaying);
        // 30 frames at 1/60 s make 0.5 s. The pause then holds that value through 30 more frames,
        // and resuming adds another 0.5.
        Assert.Equal(0.5f, _music.time, 3);

        _music.Pause();
        _f.Host.Step(30);
        Assert.False(_music.isPlaying);
        Assert.Equal(0.5f, _music.time, 3);

        _music.UnPause();
        _f.Host.Step(30);
        Assert.Equal(1f, _music.time, 3);

        _music.Stop();
        Assert.Equal(0f, _music.time);
        // Setting the time of a stopped source moves its start and records no event; six frames
        // after Play add 0.1 s, giving 1.6.
        _music.time = 1.5f; // where the next play starts
        _music.Play();
        _f.Host.Step(6);
        Assert.Equal(1.6f, _music.time, 3);
        _music.Stop();
        _music.Stop(); // nothing left to stop: no second event
        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.Pause, AudioEventKind.Resume, AudioEventKind.Stop, AudioEventKind.Play, AudioEventKind.Stop },
            Audio.Events.Where(e => e.Source == "music").Select(e => e.Kind));
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_after_its_length_in_unscaled_time()
    {
        Time.timeScale = 0f; // the game is paused; the sound is not
        _sfx.clip = _hit;
        _sfx.Play();
        _f.Host.Step(29); // 0.483 s of 0.5
        Assert.True(_sfx.isPlaying);
        // Frame 31 is 0.517 s, past the 0.5 s end, so the check does not hang on rounding at
        // exactly 30 frames.
        _f.Host.Step(2);
        Assert.False(_sfx.isPlaying);
        Assert.Equal(0f, _sfx.time);

        _music.Play();
        _f.Host.Step(150); // two and a half seconds of a two-second loop
        Assert.True(_music.isPlaying);
        Assert.Equal(0.5f, _music.time, 3);
    }

    [Fact]
    public void A_clip_whose_samples_come_later_plays_as_one_that_has_them_and_is_ready_once_they_are_set()
    {
        // The length comes from the declared count, 22050 / 44100 = 0.5 s, so playback can run and
        // end before samples exist.
        var later = AudioClip.CreatePending("later", 22050, 1, 44100);
        Assert.False(later.isReady);
        Assert.Equal((0.5f, 22050), (later.length, later.samples));
        _sfx.clip = later;
        _sfx.Play();
        _f.Host.Step(29);
        Assert.True(_sfx.isPlaying);
        Assert.Equal(29 / 60f, _sfx.time, 3);
        _f.Host.Step(2);
        Assert.False(_sfx.isPlaying);
        Assert.Equal(1, Audio.CountOf("later", AudioEventKind.Play));

        var samples = Enumerable.Range(0, 22050).Select(i => MathF.Sin(i * 0.01f)).ToArray();
        var made = new Thread(() => later.SetData(samples, 0));
        made.Start();
        // Join makes sure the other thread has finished SetData before isReady and the samples are
        // read.
        made.Join();
        Assert.True(later.isReady);
        var back = new float[22050];
        later.GetData(back, 0);
        Assert.Equal(samples, back);
        Assert.True(AudioClip.Create("ready", 10, 1, 44100).isReady);
    }

    [Fact]
    public void A_muted_source_still_plays_and_records_but_says_it_is_muted()
    {
        _music.mute = true;
        _music.Play();
        _music.PlayOneShot(_hit, 0.5f);
        _f.Host.Step(60);
        Assert.True(_music.isPlaying);
        Assert.Equal(1f, _music.time, 3);
        _music.mute = false;
        // Repeating the value already set adds no event, so the list below holds a single Unmute.
        _music.mute = false;

        var kinds = Audio.Events.Where(e => e.Source == "music").Select(e => (e.Kind, e.Muted)).ToArray();
        Assert.Equal(new[] { (AudioEventKind.Mute, true), (AudioEventKind.Play, true), (AudioEventKind.OneShot, true), (AudioEventKind.Unmute, false) }, kinds);
        Assert.Equal(1, Audio.CountOf("theme", AudioEventKind.Play));
    }

    [Fact]
    public void Switched_off_sources_stop_and_refuse_to_play_with_a_warning()
    {
        _music.Play();
        // Deactivating the object stops the clip and records a Stop; the two refused calls below
        // add one warning each and no events.
        _music.gameObject.SetActive(false);
        Assert.False(_music.isPlaying);
        int warnings = _f.Runtime.Log.WarningCount;
        _music.Play();
        _music.PlayOneShot(_hit);
        Assert.Equal(warnings + 2, _f.Runtime.Log.WarningCount);
        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.Stop }, Audio.Events.Where(e => e.Source == "music").Select(e => e.Kind));
    }

    [Fact]
    public void The_record_keeps_the_latest_events_while_the_counts_keep_everything()
    {
        // The volume serves as a serial number: with 50 events too many, the oldest one kept is i
        // = 50, at 50 / 20000 = 0.0025.
        for (int i = 0; i < AudioSystem.KeptEvents + 50; i++)
            _sfx.PlayOneShot(_hit, i / 20000f);

        var events = Audio.Events;
        Assert.Equal(AudioSystem.KeptEvents, events.Count);
        Assert.Equal(50 / 20000f, events[0].Volume, 6); // the first 50 fell off
        Assert.Equal(AudioSystem.KeptEvents + 50, Audio.CountOf("hit", AudioEventKind.OneShot));
        Assert.Equal(AudioSystem.KeptEvents + 50, Audio.TotalEvents);
    }

    [Fact]
    public void Clips_hold_interleaved_samples_and_refuse_data_that_does_not_fit()
    {
        var clip = AudioClip.Create("beep", 100, 2, 8000);
        Assert.Equal(100 / 8000f, clip.length, 6);
        // The offset counts frames, not floats: four values in two channels fill frames 98 and 99,
        // the last of 100. Six values would need frame 100 as well and are refused.
        clip.SetData([0.5f, -0.5f, 0.25f, -0.25f], 98);
        var back = new float[4];
        clip.GetData(back, 98);
        Assert.Equal(new[] { 0.5f, -0.5f, 0.25f, -0.25f }, back);

        var tooLong = Assert.Throws<ArgumentOutOfRangeException>(() => clip.SetData(new float[6], 98));
        Assert.Contains("beep", tooLong.Message);
        Assert.Throws<ArgumentException>(() => clip.SetData(new float[3], 0)); // not whole frames
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("bad", 100, 0, 44100));
    }

    /// <summary>
    /// Starts its source in Update of frame 3 and samples the position in LateUpdate of that same
    /// frame; source must be set before then.
    /// </summary>
    private sealed class Jukebox : MonoBehaviour
    {
        public AudioSource? source;
        /// <summary>
        /// Starts at -1 so that a LateUpdate that never sampled cannot pass for a position of 0.
        /// </summary>
        public float timeAtPlay = -1f;

        protected override void Update()
        {
            if (Time.frameCount == 3)
                source!.Play();
        }

        protected override void LateUpdate()
        {
            if (Time.frameCount == 3)
                timeAtPlay = source!.time;
        }
    }

    [Fact]
    public void A_clip_played_from_a_script_starts_at_zero_and_gains_a_frame_of_time_each_later_frame()
    {
        var box = _music.gameObject.AddComponent<Jukebox>();
        box.source = _music;
        _f.Host.Step(2); // frame 3 plays
        Assert.Equal(0f, box.timeAtPlay);
        Assert.Equal(0f, _music.time);
        // The frame that called Play added no time, so six later frames give exactly 6 / 60 = 0.1
        // s.
        _f.Host.Step(6);
        Assert.Equal(0.1f, _music.time, 4);
    }
}
