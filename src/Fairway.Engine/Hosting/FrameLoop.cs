using System.Diagnostics;

namespace Fairway.Engine.Hosting;

/// <summary>What a frame loop did.</summary>
/// <param name="Frames">Frames run: the game's steps.</param>
/// <param name="WallSeconds">Wall time of the loop alone.</param>
/// <param name="AllocatedBytes">Managed bytes the loop's thread allocated.</param>
/// <param name="StartFailed">A script failed while the scene was built or in its first frame: the game cannot be played.</param>
/// <param name="Closed">The host ended the loop itself: the player closed the window.</param>
/// <param name="FirstFrameSeconds">Hosts that show their frames: seconds from the process's start to the first frame shown; null headless.</param>
/// <param name="LongestFrameSeconds">Hosts that show their frames: the longest a turn of the loop after the first took to run its steps and draw and show its picture, its wait for the next not counted; null headless or with one turn.</param>
/// <param name="LongestFrame">The frame (step) that turn ended on, counted from 1.</param>
/// <param name="DrawnFrames">Pictures drawn: one a frame where each frame draws itself, the display's rate in a window that draws apart from the steps, 0 with no graphics device.</param>
/// <param name="Cost">Hosts that show their frames: what the pictures after the first cost; null headless or with one picture.</param>
public readonly record struct LoopStats(int Frames, double WallSeconds, long AllocatedBytes, bool StartFailed = false, bool Closed = false,
    double? FirstFrameSeconds = null, double? LongestFrameSeconds = null, int LongestFrame = 0, int DrawnFrames = 0, FrameCost? Cost = null);

/// <summary>What the pictures after a window's first cost, so a run's report tells it without a profiler.</summary>
/// <param name="Pictures">Pictures drawn after the first.</param>
/// <param name="ProcessCpuSeconds">CPU the whole process used meanwhile, every thread (a software renderer's among them).</param>
/// <param name="LoopThreadCpuSeconds">CPU of the frame loop's own thread meanwhile; null where the system cannot tell it.</param>
/// <param name="SlowFrames">Of the first <see cref="FrameCost.SlowFrameWindow"/> pictures after the first, those whose turn of the loop (its steps, the picture and showing it, not its wait) took longer than <see cref="FrameCost.SlowFrameSeconds"/>.</param>
public readonly record struct FrameCost(int Pictures, double ProcessCpuSeconds, double? LoopThreadCpuSeconds, int SlowFrames)
{
    /// <summary>A frame slower than a 60 Hz display's refresh.</summary>
    public const double SlowFrameSeconds = 1.0 / 60.0;

    /// <summary>The pictures counted for <see cref="SlowFrames"/>.</summary>
    public const int SlowFrameWindow = 600;

    /// <summary>Process CPU milliseconds a picture.</summary>
    public double ProcessMsPerPicture => Pictures > 0 ? ProcessCpuSeconds * 1000 / Pictures : 0;

    /// <summary>The frame loop's thread's CPU milliseconds a picture; null where it cannot be told.</summary>
    public double? LoopThreadMsPerPicture => LoopThreadCpuSeconds is { } t && Pictures > 0 ? t * 1000 / Pictures : null;
}

/// <summary>
/// A host's part of the frame loop: how many steps fall due, how long each lasts, where the
/// picture drawn after them falls between the last two steps, and what happens between turns of
/// the loop. The headless host runs one frame a turn, back to back at a fixed length, each
/// drawing itself; the window steps at the game's rate by the real time gone by and draws apart
/// from the steps at the display's rate, reading the window's events meanwhile.
/// </summary>
public interface IFramePacer
{
    /// <summary>Before the first turn of a loop (a window opened hidden shows now).</summary>
    void Begin(EngineRuntime runtime);

    /// <summary>
    /// Each step is a whole frame that draws itself as it ends (<see cref="EngineRuntime.RunFrame"/>);
    /// false: the steps only step (<see cref="EngineRuntime.RunStep"/>) and the loop draws apart
    /// from them at <see cref="DrawBlend"/>.
    /// </summary>
    bool StepsDraw { get; }

    /// <summary>Steps to run in this turn of the loop, 0 or more; a host whose steps draw themselves gives 1.</summary>
    int StepsDue(EngineRuntime runtime);

    /// <summary>The length of the next step in seconds as this host measures it; the engine's <see cref="EngineRuntime.FrameLength"/> may replace it.</summary>
    float NextFrameLength(EngineRuntime runtime);

    /// <summary>
    /// Where the picture drawn after this turn's steps falls between the last two steps, 0 to 1;
    /// null when nothing is to be drawn now (the window is minimised, or no step has run since
    /// the last picture and nothing would move). Only asked when the steps do not draw themselves.
    /// </summary>
    float? DrawBlend(EngineRuntime runtime);

    /// <summary>
    /// After a turn of the loop; <paramref name="drew"/> when a picture was drawn in it (it shows
    /// now). Unless it was the loop's <paramref name="last"/>, waits for the next turn. False
    /// when the host itself asks the loop to stop (the window was closed).
    /// </summary>
    bool AfterFrame(EngineRuntime runtime, bool drew, bool last);

    /// <summary>Seconds from the process's start to the first frame shown; null for a host that shows nothing.</summary>
    double? FirstFrameSeconds { get; }
}

/// <summary>
/// The one frame loop every host runs: the steps the pacer finds due, a picture, the pacer's
/// wait, until the frame limit, a quit request or the host's own stop. Tests step it frame by
/// frame through <see cref="HeadlessHost"/>; <c>fairway</c> runs it whole, headless or in the window.
/// </summary>
public static class FrameLoop
{
    /// <summary>Runs one frame of the pacer's length that draws itself; for hosts that step frames by hand.</summary>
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
    /// <param name="frameLimit">Frames (steps) to run at most.</param>
    public static LoopStats Run(EngineRuntime runtime, IFramePacer pacer, int frameLimit = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(pacer);
        pacer.Begin(runtime);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        int frames = 0, drawn = 0, turns = 0;
        bool startFailed = false, closed = false;
        long longestTicks = 0;
        int longestFrame = 0;
        // The cost of the pictures after the first: the CPU clocks read as the first turn ends.
        long slowTicks = (long)(FrameCost.SlowFrameSeconds * Stopwatch.Frequency);
        int slow = 0, drawnAtFirst = 0;
        double processCpuAtFirst = 0;
        double? threadCpuAtFirst = null;
        bool stepsDraw = pacer.StepsDraw;
        bool device = runtime.Rendering.Device is not null;
        while (frames < frameLimit && !runtime.App.QuitRequested)
        {
            long turnStart = Stopwatch.GetTimestamp();
            int due = pacer.StepsDue(runtime);
            bool drew = false;
            // A quit asked for in a step ends the turn's steps there, as it ends the loop.
            for (int k = 0; k < due && frames < frameLimit && !runtime.App.QuitRequested; k++)
            {
                float length = pacer.NextFrameLength(runtime);
                if (stepsDraw)
                    runtime.RunFrame(length);
                else
                    runtime.RunStep(length);
                frames++;
                drew |= stepsDraw && device;
                if (frames == 1 && runtime.ErrorCount > 0)
                {
                    startFailed = true;
                    break;
                }
            }
            if (!stepsDraw && pacer.DrawBlend(runtime) is { } blend && runtime.Draw(blend))
                drew = true;
            if (drew)
                drawn += stepsDraw ? due : 1;
            turns++;
            // The first turn is the start's own (FirstFrameSeconds); a hitch is any turn after it.
            long took = Stopwatch.GetTimestamp() - turnStart;
            if (turns > 1 && took > longestTicks)
            {
                longestTicks = took;
                longestFrame = frames;
            }
            if (turns == 1)
            {
                drawnAtFirst = drawn;
                processCpuAtFirst = CpuClock.ProcessSeconds;
                threadCpuAtFirst = CpuClock.ThreadSeconds;
            }
            else if (drew && took > slowTicks && drawn - drawnAtFirst <= FrameCost.SlowFrameWindow)
            {
                slow++;
            }
            if (startFailed)
            {
                pacer.AfterFrame(runtime, drew, last: true);
                break;
            }
            bool last = frames >= frameLimit;
            if (!pacer.AfterFrame(runtime, drew, last))
            {
                closed = true;
                break;
            }
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        double processCpu = CpuClock.ProcessSeconds - processCpuAtFirst;
        double? threadCpu = CpuClock.ThreadSeconds - threadCpuAtFirst;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        double? firstFrame = pacer.FirstFrameSeconds;
        // Only a host that shows its frames has frame times worth reporting.
        double? longest = firstFrame is not null && turns > 1 ? longestTicks / (double)Stopwatch.Frequency : null;
        FrameCost? cost = firstFrame is not null && drawn - drawnAtFirst > 0
            ? new FrameCost(drawn - drawnAtFirst, processCpu, threadCpu, slow)
            : null;
        return new LoopStats(frames, wall, allocated, startFailed, closed, firstFrame, longest, longest is null ? 0 : longestFrame, drawn, cost);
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

    /// <summary>Every headless frame is one step that draws itself (into a test's device, if any).</summary>
    public bool StepsDraw => true;

    public int StepsDue(EngineRuntime runtime) => 1;

    public float NextFrameLength(EngineRuntime runtime) => FrameLength(runtime);

    public float? DrawBlend(EngineRuntime runtime) => null;

    public bool AfterFrame(EngineRuntime runtime, bool drew, bool last) => true;

    public double? FirstFrameSeconds => null;
}
