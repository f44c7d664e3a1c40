namespace Fairway.Engine;

/// <summary>
/// A component that keeps world positions of its own (a slide's start, a remembered point) and
/// must move them when the world's origin is shifted (<see cref="EngineRuntime.ShiftOrigin"/>).
/// Transforms, physics bodies, trails and world-space particles move by themselves.
/// </summary>
public interface IOriginShiftHandler
{
    /// <summary>
    /// The world has just moved by −<paramref name="offset"/>: subtract it from every world
    /// position the component keeps. Called at the end of a frame, between physics steps, on
    /// every component of every live object, in creation order.
    /// </summary>
    void OnOriginShifted(Vector3 offset);
}
