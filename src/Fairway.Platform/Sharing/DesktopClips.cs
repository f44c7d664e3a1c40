using Fairway.Engine;

namespace Fairway.Platform;

/// <summary>Clip recorders and players of the desktop; the recorders share one pool of frame rings across games.</summary>
public sealed class DesktopClips : IClips
{
    private readonly ClipFramePool _pool = new();

    public IClipRecorder? FindRecorder(Camera camera) => camera.GetComponent<ClipRecorder>();

    public IClipRecorder AttachRecorder(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return ClipRecorder.AttachTo(camera, _pool);
    }

    public IClipPlayer CreatePlayer(GameObject node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.GetComponent<ClipPlayer>() ?? node.AddComponent<ClipPlayer>();
    }
}
