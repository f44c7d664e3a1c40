namespace Fairway.Engine.Raylib;

/// <summary>What the window's frame loop measured.</summary>
/// <param name="Frames">Frames run.</param>
/// <param name="WallSeconds">Wall time of the frame loop alone.</param>
/// <param name="AllocatedBytes">Managed bytes the frame loop allocated on its thread.</param>
/// <param name="StartFailed">A script failed in the first frame: the scene cannot be played.</param>
/// <param name="ClosedByPlayer">The window's close button ended the loop.</param>
public readonly record struct RaylibRunResult(int Frames, double WallSeconds, long AllocatedBytes, bool StartFailed, bool ClosedByPlayer);
