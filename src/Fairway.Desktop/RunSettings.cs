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

    public int FrameLimit => Frames ?? (Headless ? DefaultHeadlessFrames : int.MaxValue);
}
