using System.Globalization;
using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Engine.Raylib;
using Fairway.Game;
using Fairway.Game.Autoplay;
using Fairway.Game.Harness;
using Fairway.Platform;

namespace Fairway.Bench;

/// <summary>
/// The clip recorder in the window (run it under Xvfb on a machine without a screen): the scene
/// "Main" played by the autoplayer, the frame loop thread's CPU time a frame with the recorder
/// stopped and recording, and the memory its ring of frames takes. The window paces frames at
/// 30 a second, so CPU time, not wall time, shows the cost.
/// </summary>
public static class RecorderMeasure
{
    public static int Run(int frames)
    {
        if (!RaylibHost.TryOpen(new RaylibHostOptions { Audio = false }, out var host, out string? error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        using (host)
        {
            using var game = new HeadlessGame(new HeadlessGameOptions { Graphics = host!.Graphics, Audio = host.Audio }).Start();
            var runtime = game.Runtime;
            GameComposer.Autoplay(runtime, game.Run, games: 0, planOffThread: true);
            FrameLoop.Run(runtime, host.Pacer, 150);
            var recorder = Camera.main!.GetComponent<ClipRecorder>()!;
            long bytes = recorder.MemoryBytes;

            recorder.Stop()?.Release();
            double off = CpuPerFrame(host, runtime, frames);
            recorder.Record();
            double on = CpuPerFrame(host, runtime, frames);
            Console.WriteLine($"scene Main in the window, autoplay, {frames} frames each, frame loop thread CPU:");
            Console.WriteLine($"  recorder stopped  : {off * 1000,6:0.00} ms a frame");
            Console.WriteLine($"  recorder recording: {on * 1000,6:0.00} ms a frame ({(on - off) * 1000:+0.00;-0.00} ms; 15 of every 30 frames draw the world again at {recorder.Width} x {recorder.Height} and read it back)");
            Console.WriteLine($"  ring of frames    : {bytes / 1048576.0:0.0} MB ({recorder.Capacity} frames of {recorder.Width} x {recorder.Height}), allocated once");
        }
        return 0;
    }

    private static double CpuPerFrame(RaylibHost host, EngineRuntime runtime, int frames)
    {
        double before = ThreadCpuSeconds();
        var result = FrameLoop.Run(runtime, host.Pacer, frames);
        return (ThreadCpuSeconds() - before) / result.Frames;
    }

    private static double ThreadCpuSeconds()
    {
        // utime and stime of this thread, in 1/100 s: fields 14 and 15 of its stat line.
        string text = File.ReadAllText("/proc/thread-self/stat");
        var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }
}
