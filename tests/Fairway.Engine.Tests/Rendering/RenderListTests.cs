/*
 * Checks that the engine's render lists stay the same size while renderers and cameras come and
 * go. The test builds a small scene, notes the slot counts after one frame, runs 2000 frames of
 * switching, creating and destroying, then restores the first state and compares. It runs with a
 * recording device and with none.
 */
using Fairway.Engine.Hosting;

namespace Fairway.Engine.Tests.Rendering;

/// <summary>The render lists over a long run: renderers and cameras that come and go leave no slots behind, window or not.</summary>
[Collection(EngineCollection.Name)]
public sealed class RenderListTests
{
    private static readonly Sprite s_sprite = Sprite.Create(new Texture2D(4, 4) { name = "dot" }, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Renderers_and_cameras_switched_on_and_off_for_many_frames_leave_the_lists_as_small_as_they_began(bool withDevice)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1, Graphics = withDevice ? new RecordingGraphicsDevice() : null });
        SpriteRenderer blinking = null!;
        Camera second = null!;
        host.Load("s", () =>
        {
            var cam = new GameObject("cam") { tag = "MainCamera" };
            cam.transform.position = new Vector3(0f, 0f, -10f);
            cam.AddComponent<Camera>();
            second = new GameObject("second").AddComponent<Camera>();
            blinking = new GameObject("blinking").AddComponent<SpriteRenderer>();
            blinking.sprite = s_sprite;
        });
        host.Step();
        var before = host.Runtime.Rendering.Slots;

        for (int frame = 0; frame < 2000; frame++)
        {
            // The periods 2 and 3 differ, so frames 0 to 3 already cover the four on and off
            // pairs: on/off, off/on, on/on, off/off.
            blinking.enabled = frame % 2 == 0;
            second.enabled = frame % 3 != 0;
            // A puff that lives one frame, as the game's effects do.
            var puff = new GameObject("puff").AddComponent<SpriteRenderer>();
            puff.sprite = s_sprite;
            EngineObject.Destroy(puff.gameObject);
            host.Step();
        }
        // Frame 1999 left the sprite off, as 1999 is odd; both must be on again for the counts to
        // compare with the first state.
        blinking.enabled = true;
        second.enabled = true;
        host.Step();

        Assert.Equal(before, host.Runtime.Rendering.Slots);
        Assert.Equal(1, host.Runtime.Rendering.RendererCount);
    }
}
