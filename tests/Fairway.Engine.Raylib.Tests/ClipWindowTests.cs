using Fairway.Engine.Raylib.Fixture;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;
using static Fairway.Engine.Raylib.Tests.WindowRun;

namespace Fairway.Engine.Raylib.Tests;

/// <summary>The clip recorder in a real window: the GPU draws the world small, the frames come back, and the GIF holds them.</summary>
public sealed class ClipWindowTests
{
    [SkippableFact]
    public void The_recorder_keeps_real_frames_of_the_world_and_the_GIF_shows_them_moving()
    {
        SkipWithoutDisplay();
        using var run = Start("--frames 10 --clip");
        var clip = run["clip"];
        Assert.True(clip.GetProperty("error").ValueKind == System.Text.Json.JsonValueKind.Null, clip.GetProperty("error").ToString());
        Assert.Equal(15, clip.GetProperty("frames").GetInt32());   // the last second at 15 a second
        Assert.Equal(15L * 320 * 180 * 4, clip.GetProperty("recorderBytes").GetInt64());

        using var gif = SixLabors.ImageSharp.Image.Load<Rgba32>(clip.GetProperty("gif").GetString()!);
        Assert.Equal((320, 180, 15), (gif.Width, gif.Height, gif.Frames.Count));
        // The world, small: the scene's background fills a corner of every frame.
        var corner = gif.Frames[7][2, 2];
        Assert.True(Near(corner, FixtureScene.Background, 12), $"corner {Show(corner)}");
        // The trail and the particles move, so the frames are not all alike.
        int differing = 0;
        for (int i = 1; i < gif.Frames.Count; i++)
        {
            if (!SameFrame(gif.Frames[0], gif.Frames[i]))
                differing++;
        }
        Assert.True(differing >= 10, $"only {differing} of 14 frames differ from the first");
        Assert.Equal(0, run["errors"].GetInt32());
    }

    private static bool SameFrame(ImageFrame<Rgba32> a, ImageFrame<Rgba32> b)
    {
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24)
                    return false;
            }
        return true;
    }
}
