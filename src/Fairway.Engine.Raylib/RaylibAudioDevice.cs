using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Fairway.Engine.Raylib;

/// <summary>
/// The sound device over raylib's audio. One-shots play from a small pool of voices per clip
/// (raylib sound aliases share one upload), so the same clip overlaps itself; a source's own
/// clip streams from an in-memory WAV, which loops, pauses and seeks. On a machine without a
/// sound device every call still works and does nothing: the engine goes on recording what
/// would have been heard.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Voices one clip may sound at once; a further one-shot takes over the oldest.</summary>
    public const int VoicesPerClip = 8;

    // Frames per stream buffer: about 190 ms at 44.1 kHz, enough to ride out a slow frame at 30 fps.
    private const int StreamBufferFrames = 8192;

    private sealed class ClipVoices
    {
        public int Version;
        public RL.Sound Sound;
        public readonly RL.Sound[] Voices = new RL.Sound[VoicesPerClip];
        public int VoiceCount;
    }

    private sealed class SourceStream
    {
        public AudioClip? Clip;
        public int ClipVersion;
        public RL.Music Music;
        public byte* Wav;
        public bool Loaded;
        /// <summary>A clip asked to play before its samples were made (<see cref="AudioClip.isReady"/>), to start once they are.</summary>
        public AudioClip? Waiting;
        public float WaitingFrom;
        public bool Playing;
        public bool Paused;
        public float Volume = 1f;
        public bool Muted;
    }

    private struct OneShot
    {
        public AudioSource Source;
        public ClipVoices Clip;
        public int Voice;
        /// <summary>The one-shot's volume over its source's, so a change of source volume carries over.</summary>
        public float Scale;
    }

    private readonly Dictionary<AudioClip, ClipVoices> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, SourceStream> _sources = new(ReferenceEqualityComparer.Instance);
    private readonly List<OneShot> _oneShots = new();
    private bool _disposed;

    // The device opens on a worker while the window opens. Its answer is why the game is silent,
    // or null once sound works; the first call that needs it waits for it.
    private readonly Task<string?>? _opening;
    private string? _silentBecause;
    private bool _answered;

    private RaylibAudioDevice(string silentBecause)
    {
        _silentBecause = silentBecause;
        _answered = true;
    }

    private RaylibAudioDevice(Task<string?> opening) => _opening = opening;

    /// <summary>A sound device was opened; false means the game is silent.</summary>
    public bool IsReady => UnavailableReason is null;

    /// <summary>Why the game is silent, for the one warning the host logs; null when sound works.</summary>
    public string? UnavailableReason
    {
        get
        {
            if (!_answered)
            {
                _silentBecause = _opening!.GetAwaiter().GetResult();
                _answered = true;
            }
            return _silentBecause;
        }
    }

    /// <summary>One-shots sounding now.</summary>
    public int OneShotsPlaying => _oneShots.Count;

    /// <summary>Sources whose own clip is streaming now (not paused, stopped or run out).</summary>
    public int StreamsPlaying
    {
        get
        {
            int n = 0;
            foreach (var s in _sources.Values)
            {
                if (s.Loaded && s.Playing && !s.Paused)
                    n++;
            }
            return n;
        }
    }

    /// <summary>
    /// Starts opening the default sound device on a worker and returns at once: sound needs no
    /// window, so it opens while the window does. The device is used as soon as it is made; its
    /// first call waits for the opening to end, silent if no device could be opened.
    /// </summary>
    internal static RaylibAudioDevice OpenAhead(RaylibLog log) => new(Task.Run(() => OpenDevice(log)));

    private static string? OpenDevice(RaylibLog log)
    {
        AlsaQuiet.Install();
        log.BeginCapture();
        Rl.InitAudioDevice();
        var messages = log.EndCapture();
        if (Rl.IsAudioDeviceReady())
        {
            Rl.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
            return null;
        }
        string detail = messages.Count > 0 ? $" ({string.Join("; ", messages)})" : "";
        return $"no sound device could be opened{detail}: the game runs silent";
    }

    /// <summary>A device that never makes a sound, for machines that have none.</summary>
    internal static RaylibAudioDevice Silent(string reason) => new(reason);

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (!IsReady)
            return;
        var voices = VoicesOf(clip);
        int voice = FreeVoice(voices);
        var sound = voices.Voices[voice];
        float sourceVolume = source.volume;
        Rl.SetSoundVolume(sound, source.mute ? 0f : volume);
        Rl.PlaySound(sound);
        _oneShots.Add(new OneShot { Source = source, Clip = voices, Voice = voice, Scale = sourceVolume > 0f ? volume / sourceVolume : 1f });
    }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float fromSeconds)
    {
        if (!IsReady)
            return;
        var s = StreamOf(source);
        s.Waiting = null;
        if (!clip.isReady)
        {
            // Its samples are still being made (the music, at the start): it starts when they are there.
            if (s.Loaded)
                Rl.StopMusicStream(s.Music);
            s.Playing = s.Paused = false;
            s.Waiting = clip;
            s.WaitingFrom = fromSeconds;
            // Kept where SetLoop sets it meanwhile, and taken when the clip starts.
            s.Music.Looping = loop;
            s.Volume = volume;
            return;
        }
        Start(s, clip, loop, volume, fromSeconds);
    }

    private static void Start(SourceStream s, AudioClip clip, bool loop, float volume, float fromSeconds)
    {
        if (!s.Loaded || s.Clip != clip || s.ClipVersion != clip.version)
            Load(s, clip);
        if (!s.Loaded)
            return;
        s.Music.Looping = loop;
        s.Volume = volume;
        Rl.StopMusicStream(s.Music);
        Rl.SetMusicVolume(s.Music, s.Muted ? 0f : volume);
        Rl.PlayMusicStream(s.Music);
        if (fromSeconds > 0f)
            Rl.SeekMusicStream(s.Music, fromSeconds);
        s.Playing = true;
        s.Paused = false;
    }

    public void Pause(AudioSource source)
    {
        if (!IsReady || !_sources.TryGetValue(source, out var s))
            return;
        if (s.Loaded && s.Playing)
        {
            Rl.PauseMusicStream(s.Music);
            s.Paused = true;
        }
        else if (s.Waiting is not null)
        {
            s.Paused = true;
        }
    }

    public void Resume(AudioSource source)
    {
        if (!IsReady || !_sources.TryGetValue(source, out var s))
            return;
        if (s.Loaded && s.Paused)
        {
            Rl.ResumeMusicStream(s.Music);
            s.Paused = false;
        }
        else if (s.Waiting is not null)
        {
            s.Paused = false;
        }
    }

    public void Stop(AudioSource source)
    {
        if (!IsReady)
            return;
        if (_sources.TryGetValue(source, out var s))
        {
            s.Waiting = null;
            if (s.Loaded)
            {
                Rl.StopMusicStream(s.Music);
                s.Playing = s.Paused = false;
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            if (shot.Source != source)
                continue;
            Rl.StopSound(shot.Clip.Voices[shot.Voice]);
            _oneShots.RemoveAt(i);
        }
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!IsReady)
            return;
        var s = StreamOf(source);
        s.Volume = volume;
        ApplyVolumes(source, s);
    }

    public void SetMute(AudioSource source, bool muted)
    {
        if (!IsReady)
            return;
        var s = StreamOf(source);
        s.Muted = muted;
        ApplyVolumes(source, s);
    }

    public void SetLoop(AudioSource source, bool loop)
    {
        // raylib reads the flag from the struct handed to each update, so setting it is enough.
        if (IsReady && _sources.TryGetValue(source, out var s))
            s.Music.Looping = loop;
    }

    public void Seek(AudioSource source, float seconds)
    {
        if (IsReady && _sources.TryGetValue(source, out var s) && s.Loaded && s.Playing)
            Rl.SeekMusicStream(s.Music, seconds);
    }

    public void SetListenerVolume(float volume)
    {
        if (IsReady)
            Rl.SetMasterVolume(volume);
    }

    public void ReleaseSource(AudioSource source)
    {
        if (!IsReady)
            return;
        Stop(source);
        if (_sources.Remove(source, out var s))
            Unload(s);
    }

    public void Update()
    {
        if (!IsReady)
            return;
        foreach (var s in _sources.Values)
        {
            if (s.Waiting is { isReady: true } ready)
            {
                // Its samples are there now: it starts from where it was asked to, paused if it was paused meanwhile.
                bool paused = s.Paused;
                s.Waiting = null;
                Start(s, ready, s.Music.Looping, s.Volume, s.WaitingFrom);
                if (paused && s.Loaded)
                {
                    Rl.PauseMusicStream(s.Music);
                    s.Paused = true;
                }
            }
            if (!s.Loaded || !s.Playing)
                continue;
            Rl.UpdateMusicStream(s.Music);
            // A clip that does not loop stops itself at its end.
            if (!s.Paused && !Rl.IsMusicStreamPlaying(s.Music))
                s.Playing = false;
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            if (!Rl.IsSoundPlaying(shot.Clip.Voices[shot.Voice]))
                _oneShots.RemoveAt(i);
        }
    }

    private void ApplyVolumes(AudioSource source, SourceStream s)
    {
        if (s.Loaded)
            Rl.SetMusicVolume(s.Music, s.Muted ? 0f : s.Volume);
        for (int i = 0; i < _oneShots.Count; i++)
        {
            var shot = _oneShots[i];
            if (shot.Source == source)
                Rl.SetSoundVolume(shot.Clip.Voices[shot.Voice], s.Muted ? 0f : s.Volume * shot.Scale);
        }
    }

    private SourceStream StreamOf(AudioSource source)
    {
        if (!_sources.TryGetValue(source, out var s))
        {
            s = new SourceStream { Volume = source.volume, Muted = source.mute };
            _sources.Add(source, s);
        }
        return s;
    }

    private ClipVoices VoicesOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var voices) && voices.Version == clip.version)
            return voices;
        if (voices is not null)
            UnloadVoices(voices);
        voices ??= new ClipVoices();
        voices.Version = clip.version;
        fixed (float* samples = clip.sampleData)
        {
            // In raylib 5.5 this field counts sample frames (one sample of every channel).
            var wave = new RL.Wave { SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 32, Channels = (uint)clip.channels, Data = samples };
            voices.Sound = Rl.LoadSoundFromWave(wave);
        }
        voices.Voices[0] = voices.Sound;
        voices.VoiceCount = 1;
        _clips[clip] = voices;
        return voices;
    }

    private int FreeVoice(ClipVoices voices)
    {
        for (int i = 0; i < voices.VoiceCount; i++)
        {
            if (!Rl.IsSoundPlaying(voices.Voices[i]))
            {
                DropOneShot(voices, i);
                return i;
            }
        }
        if (voices.VoiceCount < VoicesPerClip)
        {
            voices.Voices[voices.VoiceCount] = Rl.LoadSoundAlias(voices.Sound);
            return voices.VoiceCount++;
        }
        // Every voice is busy: the oldest one-shot of this clip gives way.
        for (int i = 0; i < _oneShots.Count; i++)
        {
            if (_oneShots[i].Clip == voices)
            {
                int voice = _oneShots[i].Voice;
                Rl.StopSound(voices.Voices[voice]);
                _oneShots.RemoveAt(i);
                return voice;
            }
        }
        return 0;
    }

    private void DropOneShot(ClipVoices voices, int voice)
    {
        for (int i = 0; i < _oneShots.Count; i++)
        {
            if (_oneShots[i].Clip == voices && _oneShots[i].Voice == voice)
            {
                _oneShots.RemoveAt(i);
                return;
            }
        }
    }

    private void UnloadVoices(ClipVoices voices)
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_oneShots[i].Clip == voices)
                _oneShots.RemoveAt(i);
        }
        for (int i = 1; i < voices.VoiceCount; i++)
        {
            Rl.StopSound(voices.Voices[i]);
            Rl.UnloadSoundAlias(voices.Voices[i]);
        }
        if (voices.VoiceCount > 0)
        {
            Rl.StopSound(voices.Sound);
            Rl.UnloadSound(voices.Sound);
        }
        voices.VoiceCount = 0;
    }

    private static void Load(SourceStream s, AudioClip clip)
    {
        Unload(s);
        var samples = clip.sampleData;
        int length = WavEncoder.Length(samples.Length);
        // raylib decodes the stream from this memory while it plays, so it lives until the stream is unloaded.
        s.Wav = (byte*)NativeMemory.Alloc((nuint)length);
        WavEncoder.Encode(samples, clip.channels, clip.frequency, new Span<byte>(s.Wav, length));
        fixed (byte* type = ".wav\0"u8)
            s.Music = Rl.LoadMusicStreamFromMemory((sbyte*)type, s.Wav, length);
        s.Clip = clip;
        s.ClipVersion = clip.version;
        s.Loaded = Rl.IsMusicValid(s.Music);
        if (!s.Loaded)
        {
            NativeMemory.Free(s.Wav);
            s.Wav = null;
            Debug.LogWarning($"audio clip \"{clip.name}\" could not be streamed ({clip.channels} channels, {clip.frequency} Hz); its source stays silent");
        }
    }

    private static void Unload(SourceStream s)
    {
        if (s.Loaded)
        {
            Rl.StopMusicStream(s.Music);
            Rl.UnloadMusicStream(s.Music);
            s.Loaded = false;
        }
        if (s.Wav is not null)
        {
            NativeMemory.Free(s.Wav);
            s.Wav = null;
        }
        s.Playing = s.Paused = false;
    }

    /// <summary>Frees every sound and stream and closes the sound device.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (!IsReady)
            return;
        foreach (var s in _sources.Values)
            Unload(s);
        _sources.Clear();
        foreach (var voices in _clips.Values)
            UnloadVoices(voices);
        _clips.Clear();
        Rl.CloseAudioDevice();
    }
}
