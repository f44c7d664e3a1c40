namespace Fairway.Platform;

/// <summary>Turns a clip into an animated GIF file, on a worker thread; its callbacks come on the main thread.</summary>
public interface IGifEncoder
{
    /// <summary>Writes the clip as a GIF file; an earlier file is never replaced.</summary>
    /// <param name="clip">The frames; they are copied before this returns, so the clip may be released at once.</param>
    /// <param name="filename">A name, not a path: anything else in it is reduced to a safe name.</param>
    /// <param name="loop">Repeats written into the GIF; 0 plays for ever.</param>
    /// <param name="quality">1..100: how rich each frame's palette is.</param>
    /// <param name="priority">The priority the encoding runs at on its worker.</param>
    /// <param name="onProgress">0..1 as the frames are encoded.</param>
    /// <param name="onCompleted">The path of the file written.</param>
    /// <param name="onFailed">Why it could not be written (a full disk, a folder that cannot be written).</param>
    void Export(AnimatedClip clip, string filename, int loop, int quality, ThreadPriority priority,
        Action<AnimatedClip, float> onProgress, Action<AnimatedClip, string> onCompleted, Action<AnimatedClip, string> onFailed);

    /// <summary>An export is running.</summary>
    bool IsExporting { get; }
}
