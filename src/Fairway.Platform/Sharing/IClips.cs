using Fairway.Engine;

namespace Fairway.Platform;

/// <summary>Records what a camera draws (the world, no UI) into a ring of the last seconds.</summary>
public interface IClipRecorder
{
    /// <summary>
    /// Sets the clip's size and rate: <paramref name="width"/> pixels wide and, with
    /// <paramref name="autoHeight"/>, as tall as the camera's view makes it; otherwise
    /// <paramref name="height"/>. It keeps the last <paramref name="lengthSeconds"/> seconds.
    /// </summary>
    void Setup(bool autoHeight, int width, int height, int framesPerSecond, int lengthSeconds);

    void Record();

    /// <summary>Stops and hands over the clip of the last seconds, or null when nothing was recorded.</summary>
    AnimatedClip? Stop();

    bool IsRecording { get; }
    bool IsSetUp { get; }
    int Width { get; }
    int Height { get; }
}

/// <summary>Loops a clip in a UI image.</summary>
public interface IClipPlayer
{
    void SetScaleMode(ClipScaleMode mode);

    /// <summary>Plays the clip after <paramref name="startDelay"/> seconds, over and over when <paramref name="loop"/>.</summary>
    void Play(AnimatedClip clip, float startDelay, bool loop);

    void Stop();

    bool IsPlaying { get; }

    /// <summary>The frame shown now, or -1 when none is.</summary>
    int CurrentFrame { get; }
}

/// <summary>How a clip fits its node: keep the width and derive the height, or the other way round.</summary>
public enum ClipScaleMode
{
    AutoHeight = 0,
    AutoWidth = 1,
}

/// <summary>Clip recorders on cameras and clip players on UI nodes.</summary>
public interface IClips
{
    /// <summary>The recorder on the camera's object, or null when it has none.</summary>
    IClipRecorder? FindRecorder(Camera camera);

    /// <summary>Puts a recorder on the camera's object (it goes with the camera); it must be set up before it records.</summary>
    IClipRecorder AttachRecorder(Camera camera);

    /// <summary>Puts a clip player on a node with an image, which it fills with the clip's frames.</summary>
    IClipPlayer CreatePlayer(GameObject node);
}
