namespace Fairway.Engine;

/// <summary>
/// The engine's clock. It moves once per frame and stays fixed within the frame; game time is
/// scaled by <see cref="TimeScale"/>, so everything that waits in game time stands still at 0.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    /// <param name="startTime">Game time before the first frame, in seconds.</param>
    public Clock(double startTime = 0) => Time = startTime;

    /// <summary>Game time in seconds since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>Wall-clock-free time: the sum of unscaled frame durations.</summary>
    public double UnscaledTime { get; private set; }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Number of frames begun, 1 in the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame the game will account for; a longer stall is cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>True while physics steps and FixedUpdate run.</summary>
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "timeScale must be 0 or more");
            _timeScale = value;
        }
    }

    internal void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f)
            unscaledDelta = 0f;
        unscaledDelta = MathF.Min(unscaledDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        Time += DeltaTime;
    }
}

/// <summary>The running engine's clock, in the names the game's scripts use.</summary>
public static class Time
{
    private static Clock C => EngineRuntime.Current.Clock;

    /// <summary>Game time in seconds; fixed within a frame.</summary>
    public static float time => (float)C.Time;
    public static double timeAsDouble => C.Time;

    /// <summary>Game seconds of this frame (of one physics step inside FixedUpdate).</summary>
    public static float deltaTime => C.InFixedStep ? C.FixedDeltaTime * (C.TimeScale > 0f ? 1f : 0f) : C.DeltaTime;
    public static float unscaledTime => (float)C.UnscaledTime;
    public static double unscaledTimeAsDouble => C.UnscaledTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static float fixedDeltaTime
    {
        get => C.FixedDeltaTime;
        set => C.FixedDeltaTime = value;
    }
    public static float timeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }
    public static int frameCount => C.FrameCount;
}
