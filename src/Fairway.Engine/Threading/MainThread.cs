using System.Collections.Concurrent;

namespace Fairway.Engine;

/// <summary>
/// Lets worker threads hand work back to the frame loop: posted callbacks run on the main thread
/// at the start of the next frame, in the order they were posted.
/// </summary>
public static class MainThread
{
    /// <summary>Queues the callback for the running engine; safe to call from any thread.</summary>
    public static void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var runtime = EngineRuntime.CurrentOrNull
            ?? throw new InvalidOperationException("no engine is running to take the callback");
        runtime.MainThreadQueue.Post(callback);
    }

    /// <summary>True on the thread that runs the frame loop.</summary>
    public static bool IsMainThread => EngineRuntime.CurrentOrNull?.IsMainThread ?? false;
}

/// <summary>The queue behind <see cref="MainThread"/>.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly EngineRuntime _runtime;

    internal MainThreadQueue(EngineRuntime runtime) => _runtime = runtime;

    public int PendingCount => _queue.Count;

    public void Post(Action callback) => _queue.Enqueue(callback);

    internal void Drain()
    {
        // Only what was there when the drain began: a callback that posts again runs next frame.
        for (int n = _queue.Count; n > 0 && _queue.TryDequeue(out var callback); n--)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                _runtime.ReportException(e, null, "main-thread callback");
            }
        }
    }
}
