using System.Diagnostics;
using Fairway.Engine.Hosting;

namespace Fairway.Bench;

/// <summary>Times a run of frames of a headless host one by one and prints µs a frame (median, mean) and managed bytes a frame.</summary>
internal static class SteadyFrames
{
    /// <param name="beforeFrame">Runs before each frame with its index, outside the timing (a script's next move).</param>
    public static void Measure(HeadlessHost host, int frames, string what, Action<int>? beforeFrame = null)
    {
        var micros = new double[frames];
        long bytes = 0;
        int allocating = 0;
        float dt = host.FrameDeltaTime;
        for (int i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke(i);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Runtime.RunFrame(dt);
            micros[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += b;
            if (b > 0)
                allocating++;
        }
        Array.Sort(micros);
        Console.WriteLine($"  {what,-18}: median {micros[frames / 2],6:0.00} µs, mean {micros.Average(),6:0.00} µs, {bytes / (double)frames,6:0.0} bytes a frame ({allocating} frames allocating)");
    }
}
