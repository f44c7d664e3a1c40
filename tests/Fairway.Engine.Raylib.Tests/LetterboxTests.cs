namespace Fairway.Engine.Raylib.Tests;

public sealed class LetterboxTests
{
    [Theory]
    // window w, h -> view x, y, width, height in the window
    [InlineData(1280, 720, 0f, 0f, 1280f, 720f)]
    [InlineData(1920, 1080, 0f, 0f, 1920f, 1080f)]
    [InlineData(960, 720, 0f, 90f, 960f, 540f)]      // narrower: bars above and below
    [InlineData(1600, 720, 160f, 0f, 1280f, 720f)]   // wider: bars left and right
    [InlineData(640, 640, 0f, 140f, 640f, 360f)]
    public void The_view_keeps_its_aspect_centred_in_the_window(int w, int h, float x, float y, float width, float height)
    {
        var box = new Letterbox(w, h);
        Assert.Equal((x, y, width, height), (box.X, box.Y, box.Width, box.Height));
    }

    [Theory]
    // window point -> logical point (y up from the bottom left of the view)
    [InlineData(1280, 720, 0f, 0f, 0f, 720f)]
    [InlineData(1280, 720, 0f, 720f, 0f, 0f)]
    [InlineData(1920, 1080, 960f, 540f, 640f, 360f)]
    [InlineData(960, 720, 0f, 90f, 0f, 720f)]       // top left of the picture, under the top bar
    [InlineData(960, 720, 960f, 630f, 1280f, 0f)]   // bottom right of the picture
    [InlineData(1600, 720, 160f, 360f, 0f, 360f)]
    public void The_pointer_is_mapped_from_the_window_to_the_view(int w, int h, float wx, float wy, float lx, float ly)
    {
        var p = new Letterbox(w, h).WindowToLogical(wx, wy);
        Assert.Equal(lx, p.x, 3);
        Assert.Equal(ly, p.y, 3);
    }

    [Fact]
    public void A_point_on_a_bar_maps_outside_the_view_and_back()
    {
        var box = new Letterbox(960, 720);
        var onTopBar = box.WindowToLogical(480f, 10f);
        Assert.True(onTopBar.y > Screen.LogicalHeight);
        var back = box.LogicalToWindow(onTopBar);
        Assert.Equal(480f, back.x, 3);
        Assert.Equal(10f, back.y, 3);
    }

    [Fact]
    public void A_minimised_window_of_no_size_still_maps_to_finite_points()
    {
        var p = new Letterbox(0, 0).WindowToLogical(0f, 0f);
        Assert.True(float.IsFinite(p.x) && float.IsFinite(p.y));
    }
}
