using N = System.Numerics;

namespace Fairway.Engine.Raylib.Tests;

/// <summary>World to target pixels: y down from the top left, the view rect filling the target.</summary>
public sealed class PixelTransformTests
{
    [Theory]
    // world point -> pixel, for a view of 12.8 x 7.2 units around (2, 1) on a 1280 x 720 target
    [InlineData(2f, 1f, 640f, 360f)]
    [InlineData(-4.4f, 4.6f, 0f, 0f)]        // top left corner
    [InlineData(8.4f, -2.6f, 1280f, 720f)]   // bottom right corner
    [InlineData(3f, 1f, 740f, 360f)]
    [InlineData(2f, 2f, 640f, 260f)]         // up in the world is up on the screen
    public void The_view_rect_fills_the_target_with_y_flipped(float x, float y, float px, float py)
    {
        var t = PixelTransform.ForView(new Vector2(2f, 1f), 6.4f, 3.6f, 0f, 1280, 720);
        Assert.Equal(px, t.X(x, y), 2);
        Assert.Equal(py, t.Y(x, y), 2);
    }

    [Fact]
    public void A_camera_turned_a_quarter_counter_clockwise_shows_the_world_turned_clockwise()
    {
        var t = PixelTransform.ForView(Vector2.zero, 6.4f, 3.6f, 90f, 1280, 720);
        // Turned a quarter counter-clockwise, the camera's right points along world +y, so
        // world +y shows to the right of the middle and world +x below it.
        Assert.Equal((740f, 360f), (MathF.Round(t.X(0f, 1f), 2), MathF.Round(t.Y(0f, 1f), 2)));
        Assert.Equal((640f, 460f), (MathF.Round(t.X(1f, 0f), 2), MathF.Round(t.Y(1f, 0f), 2)));
    }

    [Fact]
    public void An_object_matrix_is_applied_before_the_view()
    {
        var view = PixelTransform.ForView(Vector2.zero, 6.4f, 3.6f, 0f, 1280, 720);
        var m = N.Matrix4x4.CreateScale(2f) * N.Matrix4x4.CreateRotationZ(MathF.PI / 2f) * N.Matrix4x4.CreateTranslation(1f, 1f, 0f);
        var t = view.After(m);
        var world = N.Vector3.Transform(new N.Vector3(0.5f, 0f, 0f), m); // (1, 2)
        Assert.Equal(view.X(world.X, world.Y), t.X(0.5f, 0f, 0f), 3);
        Assert.Equal(view.Y(world.X, world.Y), t.Y(0.5f, 0f, 0f), 3);
    }

    [Fact]
    public void UI_pixels_only_flip_vertically()
    {
        var t = PixelTransform.ForUI(720);
        Assert.Equal((10f, 710f), (t.X(10f, 10f), t.Y(10f, 10f)));
    }
}
