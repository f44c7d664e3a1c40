namespace Fairway.Engine.Raylib;

/// <summary>Whether this process can open a window at all, asked before raylib is touched.</summary>
public static class Display
{
    /// <summary>What to tell a player or a script when there is no display.</summary>
    public const string NoDisplayMessage =
        "no display: run with --headless, or under Xvfb: xvfb-run -a fairway [options]";

    /// <summary>
    /// False on Linux and the BSDs when neither DISPLAY nor WAYLAND_DISPLAY is set, with the
    /// message to show; raylib would otherwise fail inside its window library.
    /// </summary>
    public static bool IsAvailable(out string? message)
    {
        message = null;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return true;
        message = NoDisplayMessage;
        return false;
    }
}
