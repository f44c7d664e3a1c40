using System.Collections;
using Fairway.Engine;

namespace Fairway.Platform;

/// <summary>
/// The clip recorder on a camera: at its frame rate of game time, once the frame has been drawn,
/// the camera draws the world once more into a small render target (the GPU does the scaling)
/// and the pixels come back into the next slot of a ring that holds the last seconds. The ring is
/// allocated whole when recording starts, so recording allocates nothing frame by frame. Without
/// a graphics device (headless) no pixels are drawn, but frames are counted and timed alike.
/// </summary>
public sealed class ClipRecorder : MonoBehaviour, IClipRecorder
{
    private ClipFramePool _pool = null!;
    private Camera _camera = null!;
    private RenderTexture? _target;
    private ClipFrames? _frames;
    private Coroutine? _loop;
    private int _fps;
    private int _next;
    private int _count;
    private double _due;

    internal static ClipRecorder AttachTo(Camera camera, ClipFramePool pool)
    {
        var recorder = camera.gameObject.AddComponent<ClipRecorder>();
        recorder._camera = camera;
        recorder._pool = pool;
        return recorder;
    }

    public bool IsRecording { get; private set; }
    public bool IsSetUp => _fps > 0;
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int LengthSeconds { get; private set; }

    /// <summary>Frames kept at most: the frame rate times the length.</summary>
    public int Capacity => _fps * LengthSeconds;

    /// <summary>Frames drawn since recording started.</summary>
    public int FramesCaptured { get; private set; }

    /// <summary>Bytes the ring of frames takes while recording.</summary>
    public long MemoryBytes => _frames?.Bytes ?? 0;

    public void Setup(bool autoHeight, int width, int height, int framesPerSecond, int lengthSeconds)
    {
        if (width < 1 || framesPerSecond < 1 || lengthSeconds < 1 || (!autoHeight && height < 1))
            throw new ArgumentOutOfRangeException(nameof(width),
                $"a clip needs a width, a height (or auto height), a frame rate and a length of at least 1; got {width} x {height}, {framesPerSecond} fps, {lengthSeconds} s");
        if (IsRecording)
            Stop()?.Release();
        Width = width;
        Height = autoHeight ? Math.Max(1, (int)MathF.Round(width / _camera.aspect)) : height;
        _fps = framesPerSecond;
        LengthSeconds = lengthSeconds;
        ReleaseTarget();
        _frames?.Return();
        _frames = null;
    }

    public void Record()
    {
        if (!IsSetUp)
            throw new InvalidOperationException("the clip recorder must be set up before it records");
        if (IsRecording)
            return;
        _frames ??= _pool.Rent(Width, Height, Capacity);
        _target ??= new RenderTexture(Width, Height) { name = "clip" };
        IsRecording = true;
        _next = 0;
        _count = 0;
        FramesCaptured = 0;
        _due = Time.timeAsDouble;
        _loop = StartCoroutine(Capture());
    }

    public AnimatedClip? Stop()
    {
        if (!IsRecording)
            return null;
        IsRecording = false;
        StopCoroutine(_loop);
        _loop = null;
        var frames = _frames!;
        _frames = null;
        if (_count == 0)
        {
            frames.Return();
            return null;
        }
        int first = _count < frames.Capacity ? 0 : _next;
        return new AnimatedClip(frames, first, _count, _fps, EngineRuntime.Current.Rendering.Device is not null);
    }

    private IEnumerator Capture()
    {
        double step = 1.0 / _fps;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            double now = Time.timeAsDouble;
            if (now + 1e-9 < _due)
                continue;
            // After a stall the clock starts again from now instead of drawing a burst of frames.
            _due = Math.Max(_due + step, now);
            CaptureFrame();
        }
    }

    private void CaptureFrame()
    {
        var frames = _frames!;
        var target = _target!;
        var screen = _camera.targetTexture;
        _camera.targetTexture = target;
        _camera.Render();
        _camera.targetTexture = screen;
        target.ReadPixels(frames.SlotForWriting(_next));
        _next = (_next + 1) % frames.Capacity;
        _count = Math.Min(_count + 1, frames.Capacity);
        FramesCaptured++;
    }

    private void ReleaseTarget()
    {
        _target?.Release();
        _target = null;
    }

    protected override void OnDestroy()
    {
        IsRecording = false;
        _frames?.Return();
        _frames = null;
        ReleaseTarget();
    }
}
