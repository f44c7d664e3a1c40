using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Engine.Recording;
using Fairway.Game.Autoplay;

namespace Fairway.Desktop;

/// <summary>
/// One run of the game from its start: the window (or none), the data folder it holds, the
/// engine with its devices and the recording being written. The composition fills it in step by
/// step; whatever it got that far is let go of, in the right order, however the run ends, so a
/// run refused half-way leaves nothing behind.
/// </summary>
internal sealed class GameSession(RunSettings settings, IRunWindow window, TextWriter error) : IDisposable
{
    /// <summary>What the command line asked for; a replay's recorded settings replace it.</summary>
    public RunSettings Settings { get; set; } = settings;

    public IRunWindow Window { get; } = window;

    /// <summary>Where the run's refusals and log lines are written for the person who started it.</summary>
    public TextWriter Error { get; } = error;

    /// <summary>The data folder held for this run, let go of last; null for runs that leave the folder's store alone.</summary>
    public IDisposable? DataLock { get; set; }

    /// <summary>The engine, once made.</summary>
    public EngineRuntime? Runtime { get; set; }

    /// <summary>The run being written for --record, or null.</summary>
    public RunRecordingWriter? Recording { get; set; }

    /// <summary>The autoplayer of an --autoplay run, whose planning figures go in the report; null otherwise.</summary>
    public AutoplayInput? Autoplayer { get; set; }

    /// <summary>Frames to run at most.</summary>
    public int FrameLimit { get; set; } = int.MaxValue;

    public void Dispose()
    {
        Recording?.Dispose();
        Runtime?.Dispose();
        // The window after the engine, which is done with its devices by then.
        Window.Dispose();
        // Only once the store is closed may another copy open it.
        DataLock?.Dispose();
    }
}
