using System.Diagnostics;

namespace Fairway.Engine.Hosting;

/// <summary>What a frame loop did.</summary>
/// <param name="Frames">Frames run.</param>
/// <param name="WallSeconds">Wall time of the loop alone.</param>
/// <param name="AllocatedBytes">Managed bytes the loop's thread allocated.</param>
/// <param name="StartFailed">A script failed while the scene was built or in its first frame: the game cannot be played.</param>
/// <param name="FirstFrameSeconds">Window runs: seconds from the process's start to the first frame shown; null headless.</param>
/// <param name="LongestFrameSeconds">Window runs: the longest a frame after the first took to run and show; null headless.</param>
/// <param name="LongestFrame">Window runs: which frame that was, counted from 1.</param>
public readonly record struct LoopStats(int Frames, double WallSeconds, long AllocatedBytes, bool StartFailed = false, double? FirstFrameSeconds = null,
    double? LongestFrameSeconds = null, int LongestFrame = 0);

/// <summary>
/// The frame loop with no window: each frame is 1 / targetFrameRate seconds of game time (or
/// what a replay says it was), one after another as fast as the machine runs them. Tests step
/// it through <see cref="HeadlessHost"/>; <c>fairway --headless</c> runs it whole.
/// </summary>
public static class HeadlessLoop
{
    /// <summary>The length of the next frame: 1 / targetFrameRate, or 1 / <paramref name="defaultFrameRate"/> when the game has not asked.</summary>
    public static float FrameLength(EngineRuntime runtime, int defaultFrameRate)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        int rate = runtime.App.TargetFrameRate;
        return 1f / (rate > 0 ? rate : defaultFrameRate);
    }

    /// <summary>Runs one frame of <see cref="FrameLength"/>, or of <paramref name="deltaTime"/> when given.</summary>
    public static void Step(EngineRuntime runtime, int defaultFrameRate, float? deltaTime = null)
        => runtime.RunFrame(deltaTime ?? FrameLength(runtime, defaultFrameRate));

    /// <summary>
    /// Runs frames until the limit or a quit request, timing the loop and counting what it
    /// allocates; stops after the first frame if the scene failed to start.
    /// </summary>
    /// <param name="runtime">The engine to drive.</param>
    /// <param name="frameLimit">Frames to run at most.</param>
    /// <param name="nextDelta">Each frame's length for a replay that must repeat a recorded run; null steps by the frame rate.</param>
    /// <param name="defaultFrameRate">Frames per second when the game has not asked for a rate.</param>
    public static LoopStats Run(EngineRuntime runtime, int frameLimit, Func<float>? nextDelta = null, int defaultFrameRate = 60)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        int frames = 0;
        bool startFailed = false;
        while (frames < frameLimit && !runtime.App.QuitRequested)
        {
            Step(runtime, defaultFrameRate, nextDelta?.Invoke());
            frames++;
            if (frames == 1 && runtime.ErrorCount > 0)
            {
                startFailed = true;
                break;
            }
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        return new LoopStats(frames, wall, allocated, startFailed);
    }
}
