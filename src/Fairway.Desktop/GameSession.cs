using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Engine.Raylib;

namespace Fairway.Desktop;

/// <summary>
/// One run of the game as the composition root put it together: the engine with its devices,
/// the window when there is one, where the input comes from and where it is recorded, and how
/// many frames to run. The runner only runs it and reports on it.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public required RunSettings Settings { get; init; }
    public required EngineRuntime Runtime { get; init; }

    /// <summary>The game window; null for a headless run.</summary>
    public RaylibHost? Window { get; init; }

    /// <summary>The run being written for --record, or null.</summary>
    public RunRecordingWriter? Recording { get; init; }

    /// <summary>The length of each frame of a replay; null lets the loop pick (real time in the window, the frame rate headless).</summary>
    public Func<float>? NextDelta { get; init; }

    public required int FrameLimit { get; init; }

    /// <summary>The data folder held for this run, let go of last; null for runs that leave the folder's store alone.</summary>
    public IDisposable? DataLock { get; init; }

    /// <summary>Things the run owns besides the engine, closed before the engine is.</summary>
    public List<IDisposable> Owned { get; } = new();

    public void Dispose()
    {
        for (int i = Owned.Count - 1; i >= 0; i--)
            Owned[i].Dispose();
        Runtime.Dispose();
        // The window last: the engine is done with its devices by then.
        Window?.Dispose();
        // Only once the store is closed may another copy open it.
        DataLock?.Dispose();
    }
}
