namespace Fairway.Engine;

/// <summary>
/// A texture a camera draws into instead of the screen (see <see cref="Camera.targetTexture"/>).
/// Its pixels live on the GPU; <see cref="ReadPixels"/> brings them back through the device.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 0) : base(width, height)
        => this.depth = depth;

    /// <summary>Bits of depth buffer asked for; 2D drawing sorts in the engine and needs none.</summary>
    public int depth { get; }

    /// <summary>
    /// Copies what was last drawn into <paramref name="into"/>, bottom row first, width x height
    /// pixels. False when there is no graphics device (headless) or the device could not read.
    /// </summary>
    public bool ReadPixels(Color32[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (into.Length < width * height)
            throw new ArgumentException($"reading {width} x {height} pixels needs an array of at least {width * height}, got {into.Length}", nameof(into));
        var device = EngineRuntime.CurrentOrNull?.Rendering.Device;
        return device is not null && device.ReadPixels(this, into);
    }
}
