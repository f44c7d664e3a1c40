/*
 * Passes each pacing call on to the wrapped pacer, and from AfterFrame runs the given action after
 * the first frame that was drawn.
 */
using Fairway.Engine;
using Fairway.Engine.Hosting;

namespace Fairway.Desktop;

/// <summary>A window's pacing that also does one thing once its first picture is shown, and never again.</summary>
internal sealed class AfterFirstFrame(IFramePacer inner, Action then) : IFramePacer
{
    private bool _done;

    public bool StepsDraw => inner.StepsDraw;

    public double? FirstFrameSeconds => inner.FirstFrameSeconds;

    public void Begin(EngineRuntime runtime) => inner.Begin(runtime);

    public int StepsDue(EngineRuntime runtime) => inner.StepsDue(runtime);

    public float NextFrameLength(EngineRuntime runtime) => inner.NextFrameLength(runtime);

    public float? DrawBlend(EngineRuntime runtime) => inner.DrawBlend(runtime);

    public bool AfterFrame(EngineRuntime runtime, bool drew, bool last)
    {
        bool goOn = inner.AfterFrame(runtime, drew, last);
        if (drew && !_done)
        {
            // Set before the call, so the action is not tried again even if it throws. Frames
            // stepped but not drawn leave the flag alone.
            _done = true;
            then();
        }
        return goOn;
    }
}
