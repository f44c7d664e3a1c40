namespace Fairway.Engine.Raylib;

/// <summary>
/// How long a frame lasts and whether the swap waits for the monitor, from the frame rate the
/// game asks for. The host waits out the rest of each frame itself (polling input meanwhile);
/// vertical sync stays on whenever it cannot slow the game below its rate, which removes
/// tearing: for -1 (the monitor's own rate), for a rate at or above the monitor's, and for a
/// rate that divides it evenly (30 on a 60 Hz monitor: every frame shows for two refreshes).
/// </summary>
internal readonly record struct FramePacing(double FrameSeconds, bool VSync)
{
    /// <summary>The rate assumed when the monitor does not report one (Xvfb, some drivers).</summary>
    public const int FallbackRefreshRate = 60;

    public static FramePacing For(int targetFrameRate, int monitorRefreshRate)
    {
        int refresh = monitorRefreshRate > 0 ? monitorRefreshRate : FallbackRefreshRate;
        if (targetFrameRate <= 0)
            return new FramePacing(1.0 / refresh, true);
        bool vsync = targetFrameRate >= refresh || refresh % targetFrameRate == 0;
        return new FramePacing(1.0 / targetFrameRate, vsync);
    }
}

/// <summary>
/// The rates of a turn of the window's loop: steps a second (what the game asks for), pictures a
/// second, and whether the pictures fall between steps and so are blended.
/// </summary>
internal readonly record struct FrameRates(int StepsPerSecond, int DrawnPerSecond, bool Blended)
{
    public double StepSeconds => 1.0 / StepsPerSecond;

    /// <summary>How long one turn of the loop lasts: a picture's time when they fall between steps, else a step's.</summary>
    public double TurnSeconds => Blended ? 1.0 / DrawnPerSecond : 1.0 / StepsPerSecond;
}
