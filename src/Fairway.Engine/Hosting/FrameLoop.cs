using System.Diagnostics;

namespace Fairway.Engine.Hosting;

/// <summary>What a frame loop did.</summary>
/// <param name="Frames">Frames run.</param>
/// <param name="WallSeconds">Wall time of the loop alone.</param>
/// <param name="AllocatedBytes">Managed bytes the loop's thread allocated.</param>
/// <param name="StartFailed">A script failed while the scene was built or in its first frame: the game cannot be played.</param>
/// <param name="Closed">The host ended the loop itself: the player closed the window.</param>
/// <param name="FirstFrameSeconds">Hosts that show their frames: seconds from the process's start to the first frame shown; null headless.</param>
/// <param name="LongestFrameSeconds">Hosts that show their frames: the longest a frame after the first took to run and show, its wait for the next not counted; null headless or with one frame.</param>
/// <param name="LongestFrame">Which frame that was, counted from 1.</param>
public readonly record struct LoopStats(int Frames, double WallSeconds, long AllocatedBytes, bool StartFailed = false, bool Closed = false,
    double? FirstFrameSeconds = null, double? LongestFrameSeconds = null, int LongestFrame = 0);

/// <summary>
/// A host's part of the frame loop: how long each frame lasts and what happens between frames.
/// The headless host runs frames back to back at a fixed length; the window measures real time,
/// shows each frame and waits for the next, reading the window's events meanwhile.
/// </summary>
public interface IFramePacer
{
    /// <summary>Before the first frame of a loop (a window opened hidden shows now).</summary>
    void Begin(EngineRuntime runtime);

    /// <summary>The length of the next frame in seconds as this host measures it; the engine's <see cref="EngineRuntime.FrameLength"/> may replace it.</summary>
    float NextFrameLength(EngineRuntime runtime);

    /// <summary>
    /// After a frame has run. Unless it was the loop's <paramref name="last"/>, waits for the
    /// next frame. False when the host itself asks the loop to stop (the window was closed).
    /// </summary>
    bool AfterFrame(EngineRuntime runtime, int frame, bool last);

    /// <summary>Seconds from the process's start to the first frame shown; null for a host that shows nothing.</summary>
    double? FirstFrameSeconds { get; }
}

/// <summary>
/// The one frame loop every host runs: a frame of the pacer's length, then the pacer's wait,
/// until the frame limit, a quit request or the host's own stop. Tests step it frame by frame
/// through <see cref="HeadlessHost"/>; <c>fairway</c> runs it whole, headless or in the window.
/// </summary>
public static class FrameLoop
{
    /// <summary>Runs one frame of the pacer's length; for hosts that step frames by hand.</summary>
    public static void Step(EngineRuntime runtime, IFramePacer pacer)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(pacer);
        runtime.RunFrame(pacer.NextFrameLength(runtime));
    }

    /// <summary>
    /// Runs frames until the limit, a quit request or the pacer's stop, timing the loop and
    /// counting what it allocates; stops after the first frame if the scene failed to start.
    /// </summary>
    /// <param name="runtime">The engine to drive.</param>
    /// <param name="pacer">The host's pacing.</param>
    /// <param name="frameLimit">Frames to run at most.</param>
    public static LoopStats Run(EngineRuntime runtime, IFramePacer pacer, int frameLimit = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(pacer);
        pacer.Begin(runtime);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        int frames = 0;
        bool startFailed = false, closed = false;
        long longestTicks = 0;
        int longestFrame = 0;
        while (frames < frameLimit && !runtime.App.QuitRequested)
        {
            long frameStart = Stopwatch.GetTimestamp();
            Step(runtime, pacer);
            frames++;
            // The first frame is the start's own (FirstFrameSeconds); a hitch is any frame after it.
            long took = Stopwatch.GetTimestamp() - frameStart;
            if (frames > 1 && took > longestTicks)
            {
                longestTicks = took;
                longestFrame = frames;
            }
            if (frames == 1 && runtime.ErrorCount > 0)
            {
                pacer.AfterFrame(runtime, frames, last: true);
                startFailed = true;
                break;
            }
            bool last = frames >= frameLimit;
            if (!pacer.AfterFrame(runtime, frames, last))
            {
                closed = true;
                break;
            }
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        double? firstFrame = pacer.FirstFrameSeconds;
        // Only a host that shows its frames has frame times worth reporting.
        double? longest = firstFrame is not null && frames > 1 ? longestTicks / (double)Stopwatch.Frequency : null;
        return new LoopStats(frames, wall, allocated, startFailed, closed, firstFrame, longest, longest is null ? 0 : longestFrame);
    }
}

/// <summary>
/// The headless host's pacing: frames one after another as fast as the machine runs them, each
/// 1 / targetFrameRate seconds of game time, or 1 / the default rate while the game has asked
/// for none.
/// </summary>
public sealed class HeadlessPacer(int defaultFrameRate = 60) : IFramePacer
{
    /// <summary>The frame rate used while the game has asked for none.</summary>
    public int DefaultFrameRate { get; } = defaultFrameRate > 0
        ? defaultFrameRate
        : throw new ArgumentOutOfRangeException(nameof(defaultFrameRate), defaultFrameRate, "the default frame rate must be at least 1");

    /// <summary>The length of a headless frame: 1 / targetFrameRate, or 1 / <see cref="DefaultFrameRate"/>.</summary>
    public float FrameLength(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        int rate = runtime.App.TargetFrameRate;
        return 1f / (rate > 0 ? rate : DefaultFrameRate);
    }

    public void Begin(EngineRuntime runtime)
    {
    }

    public float NextFrameLength(EngineRuntime runtime) => FrameLength(runtime);

    public bool AfterFrame(EngineRuntime runtime, int frame, bool last) => true;

    public double? FirstFrameSeconds => null;
}
