using System.Diagnostics;
using Fairway.Engine.Hosting;

namespace Fairway.Engine.Raylib;

/// <summary>
/// The window's pacing of the one frame loop. Each turn reads the window's events, runs the
/// steps the real time gone by has made due (each exactly 1 / the game's rate, as headless), and
/// draws one picture blended between the last two steps by the time left over; then it waits
/// for the next picture's time on a fixed grid. With smooth motion off a turn is one step and
/// its picture. While the window is minimised or hidden nothing is drawn and the loop wakes ten
/// times a second, so a stop signal, the close button and the log are handled at once.
/// </summary>
internal sealed class WindowPacer(RaylibHost host) : IFramePacer
{
    // Real time beyond this in one turn is not caught up (a stall, a dragged window): the game
    // slows down for it instead of running a burst of steps.
    private const double MaxCatchUpSeconds = 0.25;
    private const double HiddenWakeSeconds = 0.1;

    private long _last;
    private long _deadline;
    private bool _first = true;
    // Real seconds gone by that no step has taken yet.
    private double _behind;
    private int _due;
    private FrameRates _rates;

    public double? FirstFrameSeconds => host.FirstFrameAfterStart?.TotalSeconds;

    public bool StepsDraw => false;

    public void Begin(EngineRuntime runtime)
    {
        host.BeginFrames(runtime);
        // Each loop starts with a step at once, not with the time since the last loop.
        _first = true;
    }

    public int StepsDue(EngineRuntime runtime)
    {
        // The events first: what the player did reaches the steps of this turn.
        host.Input.Pump();
        host.ApplyDisplay(runtime);
        _rates = host.Rates(runtime.App.TargetFrameRate);
        long now = Stopwatch.GetTimestamp();
        double step = _rates.StepSeconds;
        if (_first)
        {
            _first = false;
            _last = _deadline = now;
            _behind = 0;
            return _due = 1;
        }
        _behind += Math.Min(Stopwatch.GetElapsedTime(_last, now).TotalSeconds, MaxCatchUpSeconds);
        _last = now;
        // Blended, a step falls due when its whole time has passed. Unblended, turns come on the
        // step's own grid, and rounding keeps a turn woken a hair early from missing its step.
        int due = _rates.Blended ? (int)Math.Floor(_behind / step + 1e-6) : (int)Math.Round(_behind / step);
        due = Math.Max(0, due);
        _behind = Math.Max(_rates.Blended ? 0 : -step, _behind - due * step);
        return _due = due;
    }

    /// <summary>1 / the game's rate, as a headless frame is, so a step here is exactly a step there.</summary>
    public float NextFrameLength(EngineRuntime runtime) => 1f / _rates.StepsPerSecond;

    public float? DrawBlend(EngineRuntime runtime)
    {
        if (host.ShowsNothing)
            return null;
        if (!_rates.Blended)
            return _due > 0 ? 1f : null;
        return (float)Math.Clamp(_behind / _rates.StepSeconds, 0, 1);
    }

    public bool AfterFrame(EngineRuntime runtime, bool drew, bool last)
    {
        if (drew)
            host.FrameShown();
        bool ending = last || host.Input.CloseRequested || runtime.App.QuitRequested;
        host.TrackPlacement(flush: ending);
        if (!ending)
        {
            if (host.ShowsNothing)
            {
                host.Doze(HiddenWakeSeconds);
            }
            else
            {
                // Deadlines fall on a fixed grid so small overshoots do not add up; after a stall
                // the grid starts again from now.
                long turnTicks = (long)(_rates.TurnSeconds * Stopwatch.Frequency);
                _deadline = Math.Max(_deadline + turnTicks, Stopwatch.GetTimestamp());
                host.WaitUntil(_deadline);
            }
        }
        return !host.Input.CloseRequested;
    }
}
