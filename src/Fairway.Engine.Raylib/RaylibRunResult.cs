namespace Fairway.Engine.Raylib;

/// <summary>What the window's frame loop measured.</summary>
/// <param name="Frames">Frames run.</param>
/// <param name="WallSeconds">Wall time of the frame loop alone.</param>
/// <param name="AllocatedBytes">Managed bytes the frame loop allocated on its thread.</param>
/// <param name="StartFailed">A script failed in the first frame: the scene cannot be played.</param>
/// <param name="ClosedByPlayer">The window's close button ended the loop.</param>
/// <param name="LongestFrameSeconds">The longest a frame after the first took to run and show (its wait for the next frame not counted); 0 with one frame.</param>
/// <param name="LongestFrame">Which frame that was, counted from 1.</param>
public readonly record struct RaylibRunResult(int Frames, double WallSeconds, long AllocatedBytes, bool StartFailed, bool ClosedByPlayer,
    double LongestFrameSeconds = 0, int LongestFrame = 0);
