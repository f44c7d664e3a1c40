namespace Fairway.Engine.Raylib;

/// <summary>How the game window is opened.</summary>
public sealed class RaylibHostOptions
{
    public string Title { get; init; } = "Endless Fairway";

    /// <summary>The window's first size; the logical view is 1280 x 720 whatever the window.</summary>
    public int WindowWidth { get; init; } = Screen.LogicalWidth;
    /// <summary>
    /// The window's first size in the screen's points: on a scaled screen it opens at this size
    /// times the scale. Fullscreen and the place the player last left it in come from the
    /// run's <see cref="DisplaySettings"/>.
    /// </summary>
    public int WindowHeight { get; init; } = Screen.LogicalHeight;

    /// <summary>Open the sound device; off, the game is silent without a warning.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>
    /// Pictures drawn a second, the world blended between steps; null draws at the display's rate
    /// with smooth motion on (the player's setting) and once a step with it off.
    /// </summary>
    public int? FramesPerSecond { get; init; }

    /// <summary>
    /// Open the window hidden; it shows as its first frame is run. A run that ends before then
    /// (its command line or its folder refused) never shows a window at all.
    /// </summary>
    public bool Hidden { get; init; }
}
