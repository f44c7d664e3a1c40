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

    /// <summary>
    /// The world behind stands still (a paused game under a card): the first blurred picture is
    /// kept and shown again in place of drawing and blurring the world each frame, until the blur
    /// is switched off and on (another card), its radius or the view's size changes, or this is
    /// cleared. Whoever sets it promises that nothing the camera sees moves meanwhile.
    /// </summary>
    public bool worldStill;

    /// <summary>Rises each time the blur is switched on: a picture kept before belongs to another card.</summary>
    public int Card { get; private set; }

    protected override void OnEnable() => Card++;
}
