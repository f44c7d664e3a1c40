namespace Fairway.Engine;

/// <summary>How an engine is set up: where its data lives, its seed and its backends.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder for prefs.db and logs/fairway.log; null keeps preferences in memory and writes no log file.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Seed of every random stream; null draws one at start.</summary>
    public int? Seed { get; init; }

    /// <summary>No window and no sound device.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>Where log lines are echoed; standard error unless set (null for nowhere).</summary>
    public TextWriter? LogConsole { get; init; } = Console.Error;

    /// <summary>The console gets every log line, informational and diagnostic ones too (<see cref="Log.Verbose"/>).</summary>
    public bool LogVerbose { get; init; }

    public IInputSource? Input { get; init; }
    public IGraphicsDevice? Graphics { get; init; }
    public IAudioDevice? Audio { get; init; }

    /// <summary>The system clipboard through a window; a clipboard of the run's own when null.</summary>
    public IClipboard? Clipboard { get; init; }

    /// <summary>Game time, in seconds, when the engine starts: 0 unless a check wants to play far into a long session.</summary>
    public double StartTime { get; init; }

    /// <summary>Physics steps allowed in one frame; time beyond them is dropped so a stall never snowballs.</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 8;

    /// <summary>The build's version string, as the game reports it.</summary>
    public string Version { get; init; } = typeof(EngineOptions).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>Opens the preference store; the default opens prefs.db in the data folder, or memory when there is none.</summary>
    public Func<EngineOptions, Log, IPrefsStore>? OpenPrefs { get; init; }
}
