using System.Diagnostics;
using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Game;
using Fairway.Game.Harness;
using Fairway.Platform;

namespace Fairway.Bench;

/// <summary>
/// GIF export of the default clip (3 s at 15 frames a second, 320 x 180): the time on its
/// worker from the press to the file, the longest main-thread frame while it runs (headless
/// frames of the scene "Main", so the cost is the game's own plus what the export takes from
/// it), and the file's size. The frames are painted: a sky, moving hills and a ball, like play.
/// </summary>
public static class GifMeasure
{
    public static int Run(int exports)
    {
        using var game = new HeadlessGame().Start();
        var host = game.Host;
        var platform = game.Platform;
        host.Step(120);
        var clip = PaintedClip(320, 180, 15, 45);
        Console.WriteLine($"GIF export of a {clip.Width} x {clip.Height} clip, {clip.FrameCount} frames at {clip.FramesPerSecond} a second:");
        for (int i = 0; i < exports; i++)
        {
            string? path = null, failure = null;
            double longest = 0;
            long start = Stopwatch.GetTimestamp();
            platform.GifEncoder.Export(clip, "bench", 0, 80, ThreadPriority.BelowNormal, (_, _) => { }, (_, p) => path = p, (_, e) => failure = e);
            double handOver = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            while (path is null && failure is null)
            {
                long f = Stopwatch.GetTimestamp();
                host.Step();
                longest = Math.Max(longest, Stopwatch.GetElapsedTime(f).TotalMilliseconds);
                // Frames a third of the budget apart, as the window would pace them.
                Thread.Sleep(10);
            }
            double total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (failure is not null)
            {
                Console.WriteLine($"  failed: {failure}");
                return 1;
            }
            Console.WriteLine($"  export {i + 1}: {total,7:0} ms to the file ({handOver:0.0} ms of it on the main thread at the press), longest frame meanwhile {longest:0.0} ms, {new FileInfo(path!).Length / 1024.0:0} KB");
        }
        return 0;
    }

    /// <summary>A clip whose frames look like play: a sky gradient, hills that scroll and a ball that flies.</summary>
    internal static AnimatedClip PaintedClip(int width, int height, int fps, int frames)
    {
        var recorderFrames = new ClipFrames(width, height, frames, null);
        for (int f = 0; f < frames; f++)
        {
            var px = recorderFrames.SlotForWriting(f);
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    float hill = height * (0.3f + 0.08f * MathF.Sin((x + f * 3) * 0.05f) + 0.05f * MathF.Sin((x + f * 3) * 0.013f));
                    Color c = y < hill ? new Color(0.31f, 0.62f, 0.24f) : Color.Lerp(new Color(0.95f, 0.79f, 0.55f), new Color(0.23f, 0.44f, 0.71f), y / (float)height);
                    float bx = width * 0.2f + f * 4f, by = height * 0.4f + 30f * MathF.Sin(f * 0.15f);
                    if ((x - bx) * (x - bx) + (y - by) * (y - by) < 16f)
                        c = Color.white;
                    px[y * width + x] = c;
                }
        }
        return new AnimatedClip(recorderFrames, 0, frames, fps, hasPixels: true);
    }
}
