namespace Fairway.Engine;

/// <summary>
/// The sound device of a window backend. The engine keeps the state of every source (what
/// plays, where, paused, muted) and tells the device each change; the device only makes the
/// sound. A backend uploads each <see cref="AudioClip"/> once, keyed by instance, and again when
/// its <c>version</c> changes. A muted source keeps playing silently, so unmuting mid-clip is
/// heard from the right place: honour <see cref="AudioSource.mute"/> in every call.
/// Volumes are the source's, 0..1, before the listener volume set by <see cref="SetListenerVolume"/>.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Plays the clip once over whatever the source plays, at the given volume (source volume × scale).</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);

    /// <summary>Starts the source's own clip from <paramref name="fromSeconds"/>, replacing what it played before.</summary>
    void Play(AudioSource source, AudioClip clip, bool loop, float volume, float fromSeconds);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    /// <summary>Stops the source's own clip and its one-shots.</summary>
    void Stop(AudioSource source);

    void SetVolume(AudioSource source, float volume);

    void SetMute(AudioSource source, bool muted);

    void SetLoop(AudioSource source, bool loop);

    /// <summary>Moves the playing or paused clip of the source to the time in seconds.</summary>
    void Seek(AudioSource source, float seconds);

    /// <summary>The volume every source is multiplied by, 0..1.</summary>
    void SetListenerVolume(float volume);

    /// <summary>The source is gone: free what the device holds for it.</summary>
    void ReleaseSource(AudioSource source);

    /// <summary>Once per frame, after the scripts: feed streams and the like.</summary>
    void Update();
}
