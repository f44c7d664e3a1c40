/*
 * Checks which listener volumes reach the output device while audio is silenced, and that the
 * event counts go on regardless. A stub device collects each volume it is handed, and the test
 * compares that list, in order, with the expected one.
 */
using Fairway.Engine.Hosting;

namespace Fairway.Engine.Tests.Audio;

/// <summary>Silencing the device for a demo: nothing is heard, everything is still recorded, and the player's volume comes back.</summary>
[Collection(EngineCollection.Name)]
public sealed class SilenceTests
{
    /// <summary>
    /// Only SetListenerVolume keeps anything; the other calls are accepted and ignored, so the host
    /// can run without real sound.
    /// </summary>
    private sealed class VolumeDevice : IAudioDevice
    {
        public readonly List<float> Listener = new();
        public void PlayOneShot(AudioSource source, AudioClip clip, float volume) { }
        public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float fromSeconds) { }
        public void Pause(AudioSource source) { }
        public void Resume(AudioSource source) { }
        public void Stop(AudioSource source) { }
        public void SetVolume(AudioSource source, float volume) { }
        public void SetMute(AudioSource source, bool muted) { }
        public void SetLoop(AudioSource source, bool loop) { }
        public void Seek(AudioSource source, float seconds) { }
        public void SetListenerVolume(float volume) => Listener.Add(volume);
        public void ReleaseSource(AudioSource source) { }
        public void Update() { }
    }

    [Fact]
    public void While_silenced_the_device_hears_nothing_sounds_are_still_counted_and_the_volume_set_meanwhile_comes_back()
    {
        var device = new VolumeDevice();
        using var host = new HeadlessHost(new HeadlessOptions { Audio = device });
        AudioSource sfx = null!;
        host.Load("s", () => sfx = new GameObject("sfx").AddComponent<AudioSource>());
        var audio = host.Runtime.Audio;
        audio.ListenerVolume = 0.8f;

        // Silencing hands the device a 0. The 0.6 set next is held back, and reaches the device
        // only when the silence is lifted. Had it been passed on at once, the list below would
        // hold a fourth entry.
        audio.Silenced = true;
        audio.ListenerVolume = 0.6f;   // the player's slider, moved during the demo
        sfx.PlayOneShot(AudioClip.Create("hit", 441, 1, 44100));
        audio.Silenced = false;

        Assert.Equal(new[] { 0.8f, 0f, 0.6f }, device.Listener);
        Assert.Equal(0.6f, audio.ListenerVolume);
        // The one-shot was played during the silence, so this count shows that recording does not
        // depend on the device's volume.
        Assert.Equal(1, audio.CountOf("hit", AudioEventKind.OneShot));
    }
}
