using Fairway.Tests.Support;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing;
using static Fairway.Engine.Raylib.Tests.WindowRun;

namespace Fairway.Engine.Raylib.Tests;

/// <summary>
/// On a screen scaled by two (192 dots per inch through Xft.dpi, as a desktop sets it) the window
/// opens at twice its size and the view is drawn at that size, its text rasterised there: as
/// sharp as at one to one, where the 1280 x 720 picture blown up twice would be soft.
/// </summary>
public sealed class ScaledScreenTests
{
    [SkippableFact]
    public void On_a_screen_scaled_by_two_the_view_is_drawn_at_twice_the_pixels_with_text_as_sharp_as_at_one_to_one()
    {
        Skip.IfNot(PrivateXServer.IsInstalled && PrivateXServer.OnPath("xrdb"), "Xvfb and xrdb are needed (apt-get install xvfb x11-xserver-utils)");
        double plainSharpness, scaledSharpness, blownUpSharpness;
        using (var x = PrivateXServer.Start("1920x1080"))
        using (var plain = Start("--frames 10", display: x.Display))
        using (var drawn = plain.Drawn())
        {
            Assert.Equal(1f, plain["contentScale"].GetSingle());
            Assert.Equal((1280, 720), (drawn.Width, drawn.Height));
            plainSharpness = Sharpness(drawn, 1);
            using var blownUp = drawn.Clone(c => c.Resize(2560, 1440, KnownResamplers.Triangle));
            blownUpSharpness = Sharpness(blownUp, 2);
        }
        using (var x = PrivateXServer.Start("3840x2160", dpi: 192))
        using (var scaled = Start("--frames 10", display: x.Display))
        using (var drawn = scaled.Drawn())
        {
            Assert.Equal(2f, scaled["contentScale"].GetSingle());
            Assert.Equal((2560, 1440), (drawn.Width, drawn.Height));
            Assert.Equal(0, scaled["errors"].GetInt32());
            scaledSharpness = Sharpness(drawn, 2);
            // The screenshot of the view stays 1280 x 720, the size every check reads it in.
            Assert.Equal((1280, 720), (scaled.View.Width, scaled.View.Height));
        }
        Assert.True(scaledSharpness > blownUpSharpness + 0.15 && scaledSharpness > plainSharpness - 0.1,
            $"the label's sharpness: {plainSharpness:0.000} at one to one, {scaledSharpness:0.000} drawn at two, {blownUpSharpness:0.000} blown up from one");
    }

    /// <summary>
    /// Of the label's pixels that are mostly white, the share that are wholly white: sharp
    /// glyphs are white to within a pixel of their edges, soft ones shade off over several.
    /// </summary>
    private static double Sharpness(Image<Rgba32> image, int scale)
    {
        var r = Fixture.FixtureScene.LabelRect;
        int x0 = (int)r.x * scale, x1 = (int)r.xMax * scale;
        int y0 = (Screen.LogicalHeight - (int)r.yMax) * scale, y1 = (Screen.LogicalHeight - (int)r.y) * scale;
        int bright = 0, white = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = image[x, y];
                int low = Math.Min(p.R, Math.Min(p.G, p.B));
                if (low > 150)
                    bright++;
                if (low > 240)
                    white++;
            }
        Assert.True(bright > 100, $"the label drew {bright} bright pixels");
        return white / (double)bright;
    }
}
