using System.Diagnostics;

namespace Fairway.Engine;

/// <summary>
/// Where frame time goes, for benchmarks: stopwatch ticks spent in each part of the frame loop,
/// added up over the frames run while it is attached to <see cref="EngineRuntime.Profile"/>.
/// </summary>
public sealed class FrameProfile
{
    public long Frames { get; internal set; }
    public long PhysicsSteps { get; internal set; }
    /// <summary>Inside the physics engine's steps alone.</summary>
    public long PhysicsTicks { get; internal set; }
    /// <summary>Managed bytes allocated inside the physics engine's steps.</summary>
    public long PhysicsBytes { get; internal set; }
    /// <summary>FixedUpdate hooks, without the physics steps.</summary>
    public long FixedUpdateTicks { get; internal set; }
    public long UpdateTicks { get; internal set; }
    /// <summary>Coroutines and delayed calls.</summary>
    public long CoroutineTicks { get; internal set; }
    public long LateUpdateTicks { get; internal set; }
    /// <summary>Animators, trails, particles, audio and drawing.</summary>
    public long PresentTicks { get; internal set; }
    /// <summary>The whole of each frame.</summary>
    public long FrameTicks { get; internal set; }

    public static double ToMicroseconds(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    public void Reset()
    {
        Frames = PhysicsSteps = PhysicsBytes = PhysicsTicks = FixedUpdateTicks = UpdateTicks = CoroutineTicks = LateUpdateTicks = PresentTicks = FrameTicks = 0;
    }
}
