using Fairway.Engine;

namespace Fairway.Platform;

/// <summary>
/// The last seconds of play as the recorder kept them: frames of the world as the main camera
/// drew it, oldest first, each bottom row first. A clip of a headless run has its frame count
/// and timing but no pixels. <see cref="Release"/> hands its frames back for the next recording.
/// </summary>
public sealed class AnimatedClip
{
    private readonly ClipFrames _frames;
    private readonly int _first;
    private readonly object _gate = new();
    private int _uses;

    /// <summary>The ring the frames are in.</summary>
    internal ClipFrames Frames => _frames;

    internal AnimatedClip(ClipFrames frames, int first, int count, int fps, bool hasPixels)
    {
        _frames = frames;
        _first = first;
        FrameCount = count;
        FramesPerSecond = fps;
        HasPixels = hasPixels;
    }

    public int Width => _frames.Width;
    public int Height => _frames.Height;
    public int FrameCount { get; }
    public int FramesPerSecond { get; }

    /// <summary>Seconds the clip plays.</summary>
    public float Length => FramesPerSecond <= 0 ? 0f : FrameCount / (float)FramesPerSecond;

    /// <summary>The frames hold what was drawn; false when the run had no window to draw in.</summary>
    public bool HasPixels { get; }

    public bool IsReleased { get; private set; }

    /// <summary>Frame <paramref name="index"/> (0 is the oldest), width x height pixels, bottom row first.</summary>
    public ReadOnlySpan<Color32> Frame(int index)
    {
        ObjectDisposedException.ThrowIf(IsReleased, this);
        return FrameInUse(index);
    }

    /// <summary>
    /// Frees the frames: they go back to the recorders for the next game, or, while an export
    /// still reads them, as soon as it is done. Releasing twice does nothing.
    /// </summary>
    public void Release()
    {
        lock (_gate)
        {
            if (IsReleased)
                return;
            IsReleased = true;
            if (_uses > 0)
                return;
        }
        _frames.Return();
    }

    /// <summary>Keeps the frames for a reader on another thread until <see cref="EndUse"/>; false when the clip is released already.</summary>
    internal bool TryUse()
    {
        lock (_gate)
        {
            if (IsReleased)
                return false;
            _uses++;
            return true;
        }
    }

    internal void EndUse()
    {
        lock (_gate)
        {
            if (--_uses > 0 || !IsReleased)
                return;
        }
        _frames.Return();
    }

    /// <summary>A frame for a reader that holds a use: it may be read after the clip was released.</summary>
    internal ReadOnlySpan<Color32> FrameInUse(int index)
    {
        if ((uint)index >= (uint)FrameCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the clip has {FrameCount} frames");
        return _frames.Slot((_first + index) % _frames.Capacity);
    }
}

/// <summary>
/// The memory of one recording: a ring of frames allocated once, at its full size, and handed
/// from recorder to clip to the pool and back, so recording game after game allocates nothing.
/// </summary>
internal sealed class ClipFrames
{
    private readonly Color32[][] _slots;
    private readonly ClipFramePool? _pool;

    public ClipFrames(int width, int height, int capacity, ClipFramePool? pool)
    {
        Width = width;
        Height = height;
        Capacity = capacity;
        _slots = new Color32[capacity][];
        for (int i = 0; i < capacity; i++)
            _slots[i] = new Color32[width * height];
        _pool = pool;
    }

    public int Width { get; }
    public int Height { get; }
    public int Capacity { get; }

    /// <summary>Bytes the frames take.</summary>
    public long Bytes => 4L * Width * Height * Capacity;

    /// <summary>The array a frame is read back into.</summary>
    public Color32[] SlotForWriting(int slot) => _slots[slot];

    public ReadOnlySpan<Color32> Slot(int slot) => _slots[slot];

    /// <summary>The pool the ring goes back to; null for a ring of its own.</summary>
    public ClipFramePool? Pool => _pool;

    public void Return() => _pool?.Return(this);
}

/// <summary>
/// The ring kept for the next recording. A recorder rents one ring at a time, so one spare is all
/// reuse needs: a second ring is only made while an export still reads the last clip as the next
/// game starts, and it is let go when it comes back rather than kept (about 10 MB at 320 x 180,
/// 15 frames a second for 3 s). A ring of another size than the one asked for last goes too.
/// </summary>
internal sealed class ClipFramePool
{
    private readonly object _gate = new();
    private ClipFrames? _spare;

    /// <summary>The ring held for reuse, if any.</summary>
    internal ClipFrames? Spare
    {
        get
        {
            lock (_gate)
                return _spare;
        }
    }

    public ClipFrames Rent(int width, int height, int capacity)
    {
        lock (_gate)
        {
            var spare = _spare;
            _spare = null;
            if (spare is not null && spare.Width == width && spare.Height == height && spare.Capacity == capacity)
                return spare;
        }
        return new ClipFrames(width, height, capacity, this);
    }

    public void Return(ClipFrames frames)
    {
        lock (_gate)
            _spare ??= frames;
    }
}
