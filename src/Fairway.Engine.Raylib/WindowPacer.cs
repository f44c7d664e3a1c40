using System.Diagnostics;
using Fairway.Engine.Hosting;

namespace Fairway.Engine.Raylib;

/// <summary>
/// The window's pacing of the one frame loop: a frame lasts the real time since the last one,
/// the window's events are read just before it, and after it the rest of the frame time the game
/// asks for is waited out, reading events about once a millisecond so no press or release is
/// lost. F11 (or the key the player chose) toggles borderless fullscreen between frames.
/// </summary>
internal sealed class WindowPacer(RaylibHost host) : IFramePacer
{
    private long _frameStart;
    private long _deadline;
    private bool _first = true;
    private FramePacing _pacing;

    public double? FirstFrameSeconds => host.FirstFrameAfterStart?.TotalSeconds;

    public void Begin(EngineRuntime runtime)
    {
        host.BeginFrames(runtime);
        // Each loop measures its first frame as one frame time, not the time since the last loop.
        _first = true;
    }

    public float NextFrameLength(EngineRuntime runtime)
    {
        _pacing = host.ApplyFrameRate(runtime.App.TargetFrameRate);
        long now = Stopwatch.GetTimestamp();
        float dt = _first ? (float)_pacing.FrameSeconds : (float)Stopwatch.GetElapsedTime(_frameStart, now).TotalSeconds;
        if (_first)
            _deadline = now;
        _first = false;
        _frameStart = now;
        host.Input.Pump();
        return dt;
    }

    public bool AfterFrame(EngineRuntime runtime, int frame, bool last)
    {
        host.FrameShown(frame);
        if (runtime.Input.FullscreenPressed)
            host.ToggleFullscreen();
        if (!last && !host.Input.CloseRequested)
        {
            // Deadlines fall on a fixed grid so small overshoots do not add up; after a stall
            // (a slow frame, a dragged window) the grid starts again from now.
            long frameTicks = (long)(_pacing.FrameSeconds * Stopwatch.Frequency);
            _deadline = Math.Max(_deadline + frameTicks, Stopwatch.GetTimestamp());
            host.WaitUntil(_deadline);
        }
        return !host.Input.CloseRequested;
    }
}
