using System.Runtime.InteropServices;
using Fairway.Engine;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing.Processors.Quantization;

namespace Fairway.Platform;

/// <summary>
/// GIF export with ImageSharp, each export on a thread of the pool, lowered to the priority asked
/// for while it encodes: starting a thread of its own cost the main thread milliseconds at the
/// press, a pool thread is already there. Progress and completion are handed to the main thread's queue. The file is written beside
/// its final name and moved into place only when it is whole, so a run that ends mid-export
/// leaves no broken GIF behind. Only the game's own frames are ever encoded; nothing is decoded.
/// </summary>
public sealed class ImageSharpGifEncoder : IGifEncoder
{
    private readonly string _folder;
    private readonly Log _log;
    private readonly CancellationTokenSource _quit = new();
    private int _running;

    /// <param name="folder">Where GIF files are written (the pictures folder).</param>
    /// <param name="log">Where failures are written.</param>
    public ImageSharpGifEncoder(string folder, Log log)
    {
        _folder = folder ?? throw new ArgumentNullException(nameof(folder));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public bool IsExporting => Volatile.Read(ref _running) > 0;

    /// <summary>The game is ending: a running export stops and deletes its unfinished file.</summary>
    public void Cancel() => _quit.Cancel();

    public void Export(AnimatedClip clip, string filename, int loop, int quality, ThreadPriority priority,
        Action<AnimatedClip, float> onProgress, Action<AnimatedClip, string> onCompleted, Action<AnimatedClip, string> onFailed)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(onProgress);
        ArgumentNullException.ThrowIfNull(onCompleted);
        ArgumentNullException.ThrowIfNull(onFailed);
        // Callbacks go to this engine's queue: should it end first, they are simply never run.
        var queue = EngineRuntime.Current.MainThreadQueue;
        if (clip.FrameCount == 0 || !clip.TryUse())
        {
            queue.Post(() => onFailed(clip, "the clip has no frames to export"));
            return;
        }
        string name = SafeFiles.SafeName(filename, "animated_screenshot");
        // The worker reads the clip's own frames; should the clip be released meanwhile (a new
        // game begins), its frames go back for reuse only once the worker is done with them.
        var job = new Job(clip, Math.Max(0, loop), Math.Clamp(quality, 1, 100));
        Interlocked.Increment(ref _running);
        ThreadPool.UnsafeQueueUserWorkItem(_ => RunAt(priority, job, name, queue, clip, onProgress, onCompleted, onFailed), null);
    }

    /// <summary>
    /// The export at the priority asked for (below normal by default, so the frame loop keeps its
    /// core on a busy machine), and the pool thread given back as it was found.
    /// </summary>
    private void RunAt(ThreadPriority priority, Job job, string name, MainThreadQueue queue, AnimatedClip clip,
        Action<AnimatedClip, float> onProgress, Action<AnimatedClip, string> onCompleted, Action<AnimatedClip, string> onFailed)
    {
        var thread = Thread.CurrentThread;
        var before = thread.Priority;
        if (before != priority)
            thread.Priority = priority;
        try
        {
            Run(job, name, queue, clip, onProgress, onCompleted, onFailed);
        }
        finally
        {
            if (before != priority)
                thread.Priority = before;
        }
    }

    private sealed record Job(AnimatedClip Clip, int Loop, int Quality);

    private void Run(Job job, string name, MainThreadQueue queue, AnimatedClip clip,
        Action<AnimatedClip, float> onProgress, Action<AnimatedClip, string> onCompleted, Action<AnimatedClip, string> onFailed)
    {
        try
        {
            using var image = Assemble(job, p => queue.Post(() => onProgress(clip, p)));
            string path = SafeFiles.WriteNew(_folder, name, ".gif", stream =>
            {
                image.SaveAsGif(stream, Encoder(job.Quality));
                _quit.Token.ThrowIfCancellationRequested();
            });
            queue.Post(() => onProgress(clip, 1f));
            queue.Post(() => onCompleted(clip, path));
        }
        catch (OperationCanceledException)
        {
            // The game is ending; nobody waits for the file.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ImageFormatException or InvalidOperationException)
        {
            _log.Write(LogLevel.Warning, $"the GIF could not be written to {_folder}: {e.Message}");
            queue.Post(() => onFailed(clip, e.Message));
        }
        finally
        {
            job.Clip.EndUse();
            Interlocked.Decrement(ref _running);
        }
    }

    /// <summary>The frames as one animated image; progress runs to a half as they are added, the encoding takes the rest.</summary>
    private SixLabors.ImageSharp.Image<Rgba32> Assemble(Job job, Action<float> progress)
    {
        var clip = job.Clip;
        int w = clip.Width, h = clip.Height;
        var pixels = new Rgba32[w * h];
        var image = SixLabors.ImageSharp.Image.LoadPixelData<Rgba32>(TopRowFirst(clip.FrameInUse(0), w, h, pixels), w, h);
        try
        {
            var gif = image.Metadata.GetGifMetadata();
            gif.RepeatCount = (ushort)Math.Min(job.Loop, ushort.MaxValue);
            gif.ColorTableMode = GifColorTableMode.Local;
            // GIF delays are in hundredths of a second.
            int delay = Math.Max(2, (int)MathF.Round(100f / clip.FramesPerSecond));
            image.Frames.RootFrame.Metadata.GetGifMetadata().FrameDelay = delay;
            progress(0f);
            for (int i = 1; i < clip.FrameCount; i++)
            {
                _quit.Token.ThrowIfCancellationRequested();
                var frame = image.Frames.AddFrame(TopRowFirst(clip.FrameInUse(i), w, h, pixels));
                frame.Metadata.GetGifMetadata().FrameDelay = delay;
                progress(0.5f * i / clip.FrameCount);
            }
            return image;
        }
        catch
        {
            image.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Quality 1..100 becomes the palette's size, from 16 colours to the full 256, with light
    /// dithering. Each frame has a palette of its own. The octree quantiser: on the game's frames it
    /// is about twenty times faster than Wu's at a look hardly anyone can tell apart.
    /// </summary>
    private static GifEncoder Encoder(int quality) => new()
    {
        ColorTableMode = GifColorTableMode.Local,
        Quantizer = new OctreeQuantizer(new QuantizerOptions
        {
            MaxColors = Math.Clamp(16 + (quality * 240 + 50) / 100, 16, 256),
            DitherScale = 0.5f,
        }),
    };

    /// <summary>The frame turned top row first into the scratch array, which it returns.</summary>
    private static Rgba32[] TopRowFirst(ReadOnlySpan<Color32> bottomFirst, int width, int height, Rgba32[] pixels)
    {
        var source = MemoryMarshal.Cast<Color32, Rgba32>(bottomFirst);
        for (int y = 0; y < height; y++)
            source.Slice((height - 1 - y) * width, width).CopyTo(pixels.AsSpan(y * width, width));
        return pixels;
    }


}
