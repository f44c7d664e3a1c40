namespace Fairway.Engine;

/// <summary>
/// A full-view blur of what the camera on the same object draws (the world, not the UI); a
/// backend applies it while the component is enabled. Headless runs draw nothing, so it only
/// records the wish there.
/// </summary>
public sealed class BlurEffect : Behaviour
{
    /// <summary>Blur radius in pixels of the logical 1280 x 720 view.</summary>
    public float radius = 6f;
}
