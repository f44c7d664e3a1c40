using System.Runtime.InteropServices;
using Fairway.Engine;

namespace Fairway.Desktop;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C) and SIGHUP (the terminal it was started from closed) end a run the
/// way the window's close button does: the frame loop stops after the frame it is in, and the
/// run then saves the preferences and writes its report and recording. A signal that comes while the run is still being put together ends it
/// after its first frame. A second signal is left to the system, so a run that does not stop
/// can still be ended.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly object _gate = new();
    private EngineRuntime? _runtime;
    private PosixSignal? _pending;
    private int _received;

    private StopSignals()
    {
    }

    /// <summary>Starts catching the signals; <see cref="Attach"/> names the run they stop.</summary>
    public static StopSignals Watch()
    {
        var watch = new StopSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                watch._registrations.Add(PosixSignalRegistration.Create(signal, watch.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // The system has no such signal: nothing can send it.
            }
        }
        return watch;
    }

    /// <summary>The run to stop, once it is put together.</summary>
    public void Attach(EngineRuntime runtime)
    {
        lock (_gate)
        {
            _runtime = runtime;
            if (_pending is { } signal)
                Stop(signal);
        }
    }

    // Runs on a thread of the runtime's own; the request is handed to the frame loop's thread.
    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref _received, 1) == 1)
            return;
        context.Cancel = true;
        lock (_gate)
        {
            if (_runtime is null)
                _pending = context.Signal;
            else
                Stop(context.Signal);
        }
    }

    private void Stop(PosixSignal signal)
    {
        var runtime = _runtime!;
        runtime.MainThreadQueue.Post(() =>
        {
            runtime.Log.Write(LogLevel.Info, $"{signal} received: the run ends as the close button would end it");
            runtime.App.RequestQuit();
        });
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }
}
