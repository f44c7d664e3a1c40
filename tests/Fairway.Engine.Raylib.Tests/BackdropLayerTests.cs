using SixLabors.ImageSharp.PixelFormats;
using static Fairway.Engine.Raylib.Tests.WindowRun;

namespace Fairway.Engine.Raylib.Tests;

/// <summary>
/// Each theme's sky painted into its far scenery, drawn in a real window as the one opaque
/// picture, looks as the two layers it replaces did: the sky's gradient quad with the
/// translucent scenery filtered over it.
/// </summary>
public sealed class BackdropLayerTests
{
    [SkippableFact]
    public void The_one_picture_of_each_theme_looks_as_its_sky_and_scenery_did_as_two_layers()
    {
        SkipWithoutDisplay();
        using var run = Start("--backdrops");
        var themes = run["themes"].EnumerateArray().Select(t => t.GetString()!).ToList();
        Assert.Equal(4, themes.Count);
        foreach (string theme in themes)
        {
            using var layers = SixLabors.ImageSharp.Image.Load<Rgba32>(Path.Combine(run.Dir.FullName, $"layers-{theme}.png"));
            using var composed = SixLabors.ImageSharp.Image.Load<Rgba32>(Path.Combine(run.Dir.FullName, $"composed-{theme}.png"));
            int off = 0, far = 0, worst = 0;
            long sum = 0;
            for (int y = 0; y < layers.Height; y++)
                for (int x = 0; x < layers.Width; x++)
                {
                    Rgba32 a = layers[x, y], b = composed[x, y];
                    int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                    sum += d;
                    worst = Math.Max(worst, d);
                    if (d > 3)
                        off++;
                    if (d > 24)
                        far++;
                }
            int pixels = layers.Width * layers.Height;
            // Filtering before or after the sky is laid under the scenery differs only along its
            // edges, and there by little: no more than a pixel in a hundred is off by more than 3
            // levels, and hardly any by more than 24.
            Assert.True(sum / (double)pixels < 0.5, $"{theme}: off by {sum / (double)pixels:0.00} levels on average");
            Assert.True(off < pixels / 100, $"{theme}: {off} pixels off by more than 3 levels (the worst by {worst})");
            Assert.True(far < pixels / 2000, $"{theme}: {far} pixels off by more than 24 levels (the worst by {worst})");
        }
        // The view is the scenery's: neither picture left the camera's black background showing.
        using var last = SixLabors.ImageSharp.Image.Load<Rgba32>(Path.Combine(run.Dir.FullName, $"composed-{themes[^1]}.png"));
        Assert.True(last[640, 5].R + last[640, 5].G + last[640, 5].B > 60, $"the top of the view is {Show(last[640, 5])}");
    }
}
