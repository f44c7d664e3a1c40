namespace Fairway.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record RunSettings
{
    /// <summary>Frames a headless run takes when --frames is not given: 20 s of play at 30 frames per second.</summary>
    public const int DefaultHeadlessFrames = 600;

    public bool Headless { get; init; }
    /// <summary>Stop after this many frames; null runs until the player quits (window) or the default (headless).</summary>
    public int? Frames { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    /// <summary>File for the JSON summary, "-" for standard output, null for none.</summary>
    public string? Report { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>Begin the first game at once instead of waiting on the start screen.</summary>
    public bool SkipStart { get; init; }
    /// <summary>The built-in player takes the shots.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Games the autoplayer plays before the run ends.</summary>
    public int Games { get; init; } = 1;
    /// <summary>--games was on the command line (it needs --autoplay).</summary>
    public bool GamesGiven { get; init; }
    /// <summary>Write the run's seed, settings and every frame's input to this file.</summary>
    public string? Record { get; init; }
    /// <summary>Play a recorded run back instead of taking input.</summary>
    public string? Replay { get; init; }

    /// <summary>
    /// Frames to run at most. Asked for games end the run on the games, so then only --frames
    /// limits it; otherwise a headless run stops at the default.
    /// </summary>
    public int FrameLimit => Frames ?? (Headless && !GamesGiven ? DefaultHeadlessFrames : int.MaxValue);

    /// <summary>--ads on or off; null leaves it to the kind of run.</summary>
    public bool? Ads { get; init; }

    /// <summary>Pictures the window draws a second (--fps); null leaves it to the player's smooth motion setting.</summary>
    public int? Fps { get; init; }
    /// <summary>The console shows every log line, not only errors and warnings (--verbose).</summary>
    public bool Verbose { get; init; }

    /// <summary>A file of timed input events to play (--input).</summary>
    public string? Input { get; init; }

    /// <summary>
    /// The keys and a gamepad aim and shoot. Always so but in the replay of a run recorded before
    /// they could, where they did nothing and so must do nothing again.
    /// </summary>
    public bool AimKeys { get; init; } = true;

    /// <summary>
    /// The keys and a gamepad work the menus. Always so but in the replay of a run recorded before
    /// they could, where their presses on the menus did nothing and so must do nothing again.
    /// </summary>
    public bool MenuKeys { get; init; } = true;

    /// <summary>
    /// Whether house ads show: as --ads says, or else on for a person's run and off for the
    /// autoplayer, a recording and a replay, whose runs must not wait on a card nobody closes.
    /// </summary>
    public bool AdsOn(bool replaying) => Ads ?? !(Autoplay || Record is not null || replaying);
}
