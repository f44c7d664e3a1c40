namespace Fairway.Engine;

/// <summary>
/// Keeps the audio sources that are switched on, advances their clips once a frame, forwards
/// every change to the sound device when there is one, and records what would be heard: the
/// last <see cref="KeptEvents"/> events, and per clip and kind a count that never drops. With no
/// device (headless, or a machine without sound) every sound routine still runs and counts.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    /// <summary>Events kept in <see cref="Events"/>; older ones fall off, their counts stay.</summary>
    public const int KeptEvents = 10_000;

    private readonly EngineRuntime _runtime;
    private readonly LiveList<AudioSource> _sources = new();
    private readonly Dictionary<(string Clip, AudioEventKind Kind), int> _counts = new();
    private AudioEvent[] _ring = new AudioEvent[256];
    private int _first;
    private int _kept;
    private float _listenerVolume = 1f;
    private bool _silenced;

    internal AudioSystem(EngineRuntime runtime, IAudioDevice? device)
    {
        _runtime = runtime;
        Device = device;
    }

    /// <summary>The backend's sound device; null when headless or silent.</summary>
    public IAudioDevice? Device { get; }

    /// <summary>Every event recorded since the engine started, including those no longer kept.</summary>
    public long TotalEvents { get; private set; }

    /// <summary>The kept events, oldest first (a copy).</summary>
    public IReadOnlyList<AudioEvent> Events
    {
        get
        {
            var copy = new AudioEvent[_kept];
            for (int i = 0; i < _kept; i++)
                copy[i] = _ring[(_first + i) % _ring.Length];
            return copy;
        }
    }

    /// <summary>How many events of the kind the clip has had since the engine started.</summary>
    public int CountOf(string clipName, AudioEventKind kind) => _counts.TryGetValue((clipName, kind), out int n) ? n : 0;

    /// <summary>Multiplies every sound, 0..1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            value = Mathf.Clamp01(value);
            if (_listenerVolume == value)
                return;
            _listenerVolume = value;
            if (!_silenced)
                Device?.SetListenerVolume(value);
        }
    }

    /// <summary>
    /// Silences the device while true, whatever <see cref="ListenerVolume"/> says, and gives it
    /// that volume back after: for a demo that plays behind a screen. Sounds still play and are recorded.
    /// </summary>
    public bool Silenced
    {
        get => _silenced;
        set
        {
            if (_silenced == value)
                return;
            _silenced = value;
            Device?.SetListenerVolume(value ? 0f : _listenerVolume);
        }
    }

    internal void AddSource(AudioSource s) => _sources.Add(s);
    internal void RemoveSource(AudioSource s) => _sources.Remove(s);

    internal void OneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        float volume = source.volume * volumeScale;
        Record(AudioEventKind.OneShot, source, clip.name, volume);
        Device?.PlayOneShot(source, clip, volume);
    }

    internal void Played(AudioSource source, AudioClip clip)
    {
        Record(AudioEventKind.Play, source, clip.name, source.volume);
        Device?.Play(source, clip, source.loop, source.volume, source.time);
    }

    internal void Paused(AudioSource source)
    {
        Record(AudioEventKind.Pause, source, ClipName(source), source.volume);
        Device?.Pause(source);
    }

    internal void Resumed(AudioSource source)
    {
        Record(AudioEventKind.Resume, source, ClipName(source), source.volume);
        Device?.Resume(source);
    }

    internal void Stopped(AudioSource source)
    {
        Record(AudioEventKind.Stop, source, ClipName(source), source.volume);
        Device?.Stop(source);
    }

    internal void MuteChanged(AudioSource source)
    {
        Record(source.mute ? AudioEventKind.Mute : AudioEventKind.Unmute, source, ClipName(source), source.volume);
        Device?.SetMute(source, source.mute);
    }

    internal void VolumeChanged(AudioSource source)
    {
        Record(AudioEventKind.Volume, source, ClipName(source), source.volume);
        Device?.SetVolume(source, source.volume);
    }

    internal void Update()
    {
        _sources.Compact();
        var clock = _runtime.Clock;
        for (int i = 0; i < _sources.Count; i++)
            _sources[i]?.Advance(clock.UnscaledDeltaTime, clock.FrameCount);
        Device?.Update();
    }

    private static string ClipName(AudioSource source) => source.clip?.name ?? "";

    private void Record(AudioEventKind kind, AudioSource source, string clip, float volume)
    {
        var clock = _runtime.Clock;
        var e = new AudioEvent(clock.FrameCount, clock.Time, kind, source.name, clip, volume * _listenerVolume, source.mute);
        if (_kept == _ring.Length && _ring.Length < KeptEvents)
        {
            // Grow to the cap while the record is young; from then on the ring overwrites its oldest.
            var grown = new AudioEvent[Math.Min(KeptEvents, _ring.Length * 2)];
            for (int i = 0; i < _kept; i++)
                grown[i] = _ring[(_first + i) % _ring.Length];
            _ring = grown;
            _first = 0;
        }
        if (_kept < _ring.Length)
        {
            _ring[(_first + _kept) % _ring.Length] = e;
            _kept++;
        }
        else
        {
            _ring[_first] = e;
            _first = (_first + 1) % _ring.Length;
        }
        TotalEvents++;
        var key = (clip, kind);
        _counts[key] = _counts.TryGetValue(key, out int n) ? n + 1 : 1;
    }

    public void Dispose() => _sources.Clear();
}
