namespace Fairway.Engine;

/// <summary>
/// A sound as PCM samples in -1..1, interleaved by channel, made by code with
/// <see cref="Create"/> and <see cref="SetData"/>. Offsets and <see cref="samples"/> count
/// sample frames (one sample of every channel). A backend keeps one uploaded copy per
/// instance and refreshes it when <see cref="version"/> changes.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;
    // Set and cleared across threads: the samples are written before it is cleared.
    private volatile bool _pending;

    private AudioClip(string name, int samples, int channels, int frequency)
    {
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        _data = new float[samples * channels];
    }

    /// <summary>A silent clip of the given size.</summary>
    /// <param name="name">Shown in logs and in the audio record.</param>
    /// <param name="lengthSamples">Sample frames: seconds × frequency.</param>
    /// <param name="channels">1 for mono, 2 for stereo.</param>
    /// <param name="frequency">Sample frames per second, such as 44100.</param>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels < 1 || channels > 8)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"audio clip \"{name}\": channels must be 1 to 8, got {channels}");
        if (frequency < 1000 || frequency > 192000)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"audio clip \"{name}\": frequency must be 1000 to 192000 Hz, got {frequency}");
        // An hour of stereo at 48 kHz; anything longer is a mistake in the synthesiser.
        if (lengthSamples < 1 || (long)lengthSamples * channels > 48000L * 3600 * 2)
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), lengthSamples, $"audio clip \"{name}\": lengthSamples must be at least 1 and at most an hour of sound, got {lengthSamples}");
        return new AudioClip(name, lengthSamples, channels, frequency);
    }

    /// <summary>
    /// A clip of the given size whose samples come later, from any thread, through one
    /// <see cref="SetData"/>: its name and length, and so every play, position and record the
    /// engine keeps of it, are there at once, and a device holds a play of it until
    /// <see cref="isReady"/>. For a long sound made by code, so that making it need not hold up the start.
    /// </summary>
    public static AudioClip CreatePending(string name, int lengthSamples, int channels, int frequency)
    {
        var clip = Create(name, lengthSamples, channels, frequency);
        clip._pending = true;
        return clip;
    }

    /// <summary>The samples are there: false only for a <see cref="CreatePending"/> clip until its samples are set.</summary>
    public bool isReady => !_pending;

    public string name { get; set; }

    /// <summary>Sample frames in the clip.</summary>
    public int samples { get; }
    public int channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Seconds of sound.</summary>
    public float length => samples / (float)frequency;

    /// <summary>Rises with every <see cref="SetData"/>.</summary>
    public int version { get; private set; }

    /// <summary>The samples without a copy, interleaved; what a backend uploads.</summary>
    public ReadOnlySpan<float> sampleData => _data;

    /// <summary>Writes interleaved samples starting at the sample frame <paramref name="offsetSamples"/>.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        CheckRange(data.Length, offsetSamples, nameof(data));
        data.AsSpan().CopyTo(_data.AsSpan(offsetSamples * channels));
        version++;
        _pending = false;
        return true;
    }

    /// <summary>Reads interleaved samples starting at the sample frame <paramref name="offsetSamples"/>.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        CheckRange(data.Length, offsetSamples, nameof(data));
        _data.AsSpan(offsetSamples * channels, data.Length).CopyTo(data);
        return true;
    }

    private void CheckRange(int length, int offsetSamples, string what)
    {
        if (length % channels != 0)
            throw new ArgumentException($"audio clip \"{name}\" has {channels} channels, so {what} must hold a multiple of {channels} samples, got {length}", what);
        if (offsetSamples < 0 || (long)offsetSamples * channels + length > _data.Length)
            throw new ArgumentOutOfRangeException(nameof(offsetSamples), offsetSamples,
                $"audio clip \"{name}\" holds {samples} sample frames; {length / channels} frames from frame {offsetSamples} do not fit");
    }

    public override string ToString() => $"{name} (AudioClip {length:0.###} s, {channels} ch, {frequency} Hz)";
}
