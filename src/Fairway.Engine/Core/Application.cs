namespace Fairway.Engine;

/// <summary>What the running program is and what it has been asked to do.</summary>
public sealed class ApplicationState
{
    private int _targetFrameRate = -1;

    /// <summary>Frames per second asked for; -1 leaves it to the host.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            if (value == 0 || value < -1)
                throw new ArgumentOutOfRangeException(nameof(value), value, "targetFrameRate must be positive, or -1 for the host's own rate");
            _targetFrameRate = value;
        }
    }

    /// <summary>Quit was asked for; the host ends the frame loop after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>The window has the focus (always, headless, unless a test's input says otherwise).</summary>
    public bool HasFocus { get; internal set; } = true;

    /// <summary>The window is minimised.</summary>
    public bool IsMinimized { get; internal set; }

    /// <summary>No window and no sound device: tests, benchmarks, --headless runs.</summary>
    public bool IsHeadless { get; init; } = true;

    /// <summary>The per-user folder where preferences and logs are kept.</summary>
    public string DataPath { get; init; } = "";

    /// <summary>The platform's name as the game reports it, such as "Linux".</summary>
    public string Platform { get; init; } = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    /// <summary>The build's version string.</summary>
    public string Version { get; init; } = "0.0.0";
}

/// <summary>The running program in the names the game's scripts use.</summary>
public static class Application
{
    private static ApplicationState A => EngineRuntime.Current.App;

    /// <summary>Frames per second asked of the host. Headless runs step 1 / targetFrameRate seconds a frame.</summary>
    public static int targetFrameRate
    {
        get => A.TargetFrameRate;
        set => A.TargetFrameRate = value;
    }

    public static void Quit() => A.RequestQuit();

    /// <summary>The window has the focus; components hear of a change through <c>OnApplicationFocus</c>.</summary>
    public static bool isFocused => A.HasFocus;

    /// <summary>The window is minimised; components hear of a change through <c>OnApplicationPause</c>.</summary>
    public static bool isMinimized => A.IsMinimized;
    public static bool isHeadless => A.IsHeadless;
    public static string persistentDataPath => A.DataPath;
    public static string platform => A.Platform;
    public static string version => A.Version;
}

/// <summary>The logical view every position on screen is measured in: 1280 x 720 pixels.</summary>
public static class Screen
{
    public const int LogicalWidth = 1280;
    public const int LogicalHeight = 720;

    public static int width => LogicalWidth;
    public static int height => LogicalHeight;
}
