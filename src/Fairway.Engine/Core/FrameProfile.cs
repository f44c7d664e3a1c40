using System.Diagnostics;

namespace Fairway.Engine;

/// <summary>
/// Where frame time goes, for benchmarks: stopwatch ticks spent in each part of the frame loop,
/// added up over the frames run while it is attached to <see cref="EngineRuntime.Profile"/>.
/// </summary>
public sealed class FrameProfile
{
    /// <summary>The parts of a frame that are timed.</summary>
    public enum Part
    {
        /// <summary>FixedUpdate hooks, without the physics steps.</summary>
        FixedUpdate,
        /// <summary>Inside the physics engine's steps alone.</summary>
        Physics,
        Update,
        /// <summary>Coroutines and delayed calls.</summary>
        Coroutines,
        LateUpdate,
        /// <summary>Animators, trails, particles, audio, drawing and the end of the frame.</summary>
        Present,
    }

    public long Frames { get; private set; }
    public long PhysicsSteps { get; private set; }
    /// <summary>Inside the physics engine's steps alone.</summary>
    public long PhysicsTicks { get; private set; }
    /// <summary>Managed bytes allocated inside the physics engine's steps.</summary>
    public long PhysicsBytes { get; private set; }
    /// <summary>FixedUpdate hooks, without the physics steps.</summary>
    public long FixedUpdateTicks { get; private set; }
    public long UpdateTicks { get; private set; }
    /// <summary>Coroutines and delayed calls.</summary>
    public long CoroutineTicks { get; private set; }
    public long LateUpdateTicks { get; private set; }
    /// <summary>Animators, trails, particles, audio and drawing.</summary>
    public long PresentTicks { get; private set; }
    /// <summary>The whole of each frame.</summary>
    public long FrameTicks { get; private set; }

    public static double ToMicroseconds(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    public void Reset()
    {
        Frames = PhysicsSteps = PhysicsBytes = PhysicsTicks = FixedUpdateTicks = UpdateTicks = CoroutineTicks = LateUpdateTicks = PresentTicks = FrameTicks = 0;
    }

    private void Add(Part part, long ticks, long bytes)
    {
        switch (part)
        {
            case Part.FixedUpdate: FixedUpdateTicks += ticks; break;
            case Part.Physics: PhysicsTicks += ticks; PhysicsBytes += bytes; break;
            case Part.Update: UpdateTicks += ticks; break;
            case Part.Coroutines: CoroutineTicks += ticks; break;
            case Part.LateUpdate: LateUpdateTicks += ticks; break;
            default: PresentTicks += ticks; break;
        }
    }

    /// <summary>
    /// Times a frame, or a physics step, part by part: each <see cref="End"/> books the time
    /// since the last mark to its part. Without a profile every call does nothing, so the frame
    /// loop pays no timer reads.
    /// </summary>
    internal struct Lap
    {
        private readonly FrameProfile? _profile;
        private readonly long _start;
        private long _last;
        private long _bytes;

        public Lap(FrameProfile? profile)
        {
            _profile = profile;
            if (profile is null)
                return;
            _start = _last = Stopwatch.GetTimestamp();
            _bytes = GC.GetAllocatedBytesForCurrentThread();
        }

        /// <summary>What ran since the last mark is counted elsewhere (or nowhere).</summary>
        public void Skip()
        {
            if (_profile is null)
                return;
            _last = Stopwatch.GetTimestamp();
            _bytes = GC.GetAllocatedBytesForCurrentThread();
        }

        /// <summary>What ran since the last mark was <paramref name="part"/>.</summary>
        public void End(Part part)
        {
            if (_profile is null)
                return;
            long now = Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
            _profile.Add(part, now - _last, bytes - _bytes);
            _last = now;
            _bytes = bytes;
        }

        /// <summary>A whole frame has been timed.</summary>
        public readonly void EndFrame()
        {
            if (_profile is null)
                return;
            _profile.Frames++;
            _profile.FrameTicks += Stopwatch.GetTimestamp() - _start;
        }

        /// <summary>A physics step has been timed.</summary>
        public readonly void EndPhysicsStep()
        {
            if (_profile is not null)
                _profile.PhysicsSteps++;
        }
    }
}
