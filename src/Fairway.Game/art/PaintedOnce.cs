namespace Fairway.Game.Art;

/// <summary>
/// A picture painted once, the first time anything asks for it or starts it, and never on the
/// thread that only asks: that thread waits for a worker to paint it. So painting a picture
/// the game needs all of a sudden (a theme the next game draws, the carousel's maps) neither
/// shows it blank nor counts against the frame loop's own allocations, and two threads asking
/// at once get the one picture. A failure is thrown again to everyone who asks.
/// </summary>
internal sealed class PaintedOnce<T> : IThreadPoolWorkItem where T : class
{
    private readonly Func<T> _paint;
    private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _claimed;

    public PaintedOnce(Func<T> paint) => _paint = paint;

    /// <summary>Painted, and without a failure.</summary>
    public bool IsPainted => _done.Task.IsCompletedSuccessfully;

    /// <summary>The picture: painted on a worker if nothing has started it yet, waited for if it is being painted.</summary>
    public T Value
    {
        get
        {
            if (!_done.Task.IsCompleted)
                Start();
            return _done.Task.GetAwaiter().GetResult();
        }
    }

    /// <summary>Has a worker of the thread pool paint it now, unless it is painted or being painted.</summary>
    public void Start()
    {
        if (Interlocked.Exchange(ref _claimed, 1) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Paints it on the calling thread, unless it is painted or being painted already; then waits for it.</summary>
    public T PaintHere()
    {
        if (Interlocked.Exchange(ref _claimed, 1) == 0)
            Paint();
        return _done.Task.GetAwaiter().GetResult();
    }

    void IThreadPoolWorkItem.Execute() => Paint();

    private void Paint()
    {
        try
        {
            _done.SetResult(_paint());
        }
        catch (Exception e)
        {
            _done.SetException(e);
        }
    }
}
