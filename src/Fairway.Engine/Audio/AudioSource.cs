namespace Fairway.Engine;

/// <summary>
/// Plays sounds from an object: its own <see cref="clip"/> (with play, pause, resume, stop and
/// loop) and any number of one-shots over it. Playback positions advance in unscaled time, like
/// real audio, so music and effects go on while the game's time scale is 0. A muted source still
/// plays — its position advances and its plays are recorded — but is silent.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private enum PlayState { Stopped, Playing, Paused }

    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private bool _mute;
    private PlayState _state;
    private double _position;
    private int _startedFrame = -1;
    private bool _warnedNoClip;

    /// <summary>The source's own clip; changing it stops what is playing.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (_clip == value)
                return;
            if (_state != PlayState.Stopped)
                Stop();
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            value = Mathf.Clamp01(value);
            if (_volume == value)
                return;
            _volume = value;
            Audio.VolumeChanged(this);
        }
    }

    /// <summary>The own clip starts over when it ends, instead of stopping.</summary>
    public bool loop
    {
        get => _loop;
        set
        {
            if (_loop == value)
                return;
            _loop = value;
            Audio.Device?.SetLoop(this, value);
        }
    }

    /// <summary>Silent, while still playing and recording everything.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            if (_mute == value)
                return;
            _mute = value;
            Audio.MuteChanged(this);
        }
    }

    /// <summary>Play the own clip whenever the source is switched on.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>The own clip is playing (not paused, not stopped, not run out).</summary>
    public bool isPlaying => _state == PlayState.Playing;

    /// <summary>Seconds into the own clip. Setting it moves a playing or paused clip, or sets where the next <see cref="Play"/> starts.</summary>
    public float time
    {
        get => (float)_position;
        set
        {
            float length = _clip?.length ?? 0f;
            _position = Math.Clamp(value, 0f, length);
            if (_state != PlayState.Stopped)
                Audio.Device?.Seek(this, (float)_position);
        }
    }

    private AudioSystem Audio => gameObject._runtime.Audio;

    /// <summary>Plays the own clip from its start (or from a <see cref="time"/> set while stopped), restarting it if it is playing.</summary>
    public void Play()
    {
        if (!CanPlay("Play"))
            return;
        if (_clip is null)
        {
            if (!_warnedNoClip)
            {
                _warnedNoClip = true;
                Debug.LogWarning($"audio source \"{name}\" was asked to play but has no clip");
            }
            return;
        }
        if (_state != PlayState.Stopped)
            _position = 0;
        _state = PlayState.Playing;
        _startedFrame = gameObject._runtime.Clock.FrameCount;
        Audio.Played(this, _clip);
    }

    /// <summary>Holds the own clip where it is.</summary>
    public void Pause()
    {
        if (_state != PlayState.Playing)
            return;
        _state = PlayState.Paused;
        Audio.Paused(this);
    }

    /// <summary>Goes on from where <see cref="Pause"/> held it.</summary>
    public void UnPause()
    {
        if (_state != PlayState.Paused)
            return;
        _state = PlayState.Playing;
        _startedFrame = gameObject._runtime.Clock.FrameCount;
        Audio.Resumed(this);
    }

    /// <summary>Stops the own clip and returns it to its start, and silences the source's one-shots.</summary>
    public void Stop()
    {
        if (_state == PlayState.Stopped)
        {
            // Nothing of its own plays, but one-shots may still ring: they stop too.
            Audio.Device?.Stop(this);
            return;
        }
        _state = PlayState.Stopped;
        _position = 0;
        Audio.Stopped(this);
    }

    /// <summary>Plays a clip once over whatever the source plays, at <see cref="volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Debug.LogWarning($"audio source \"{name}\": PlayOneShot was given no clip");
            return;
        }
        if (!CanPlay("PlayOneShot"))
            return;
        Audio.OneShot(this, clip, MathF.Max(0f, volumeScale));
    }

    protected override void OnEnable()
    {
        Audio.AddSource(this);
        if (playOnAwake)
            Play();
    }

    protected override void OnDisable()
    {
        Stop();
        Audio.RemoveSource(this);
    }

    protected override void OnDestroy() => Audio.Device?.ReleaseSource(this);

    /// <summary>Moves the own clip on by a frame of unscaled time; a clip that does not loop stops at its end.</summary>
    internal void Advance(float unscaledDelta, int frame)
    {
        // A clip started this frame has not sounded yet: its first frame of time passes by the next one.
        if (_state != PlayState.Playing || _startedFrame == frame || _clip is null)
            return;
        _position += unscaledDelta;
        double length = _clip.length;
        if (_position < length)
            return;
        if (_loop && length > 0)
        {
            _position %= length;
        }
        else
        {
            _state = PlayState.Stopped;
            _position = 0;
        }
    }

    private bool CanPlay(string what)
    {
        if (IsLive)
            return true;
        Debug.LogWarning($"audio source \"{name}\" is switched off; {what} does nothing until it is switched on");
        return false;
    }
}
