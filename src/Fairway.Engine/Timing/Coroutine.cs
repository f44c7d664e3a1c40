using System.Collections;

namespace Fairway.Engine;

/// <summary>A running coroutine; yield it from another coroutine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly MonoBehaviour? _owner;
    internal readonly IEnumerator _root;
    internal List<IEnumerator>? _nested;
    internal WaitKind _wait;
    internal double _resumeAt;
    internal Coroutine? _waitingOn;
    internal CustomYieldInstruction? _custom;
    internal int _lastStepFrame = -1;

    internal Coroutine(MonoBehaviour? owner, IEnumerator root)
    {
        _owner = owner;
        _root = root;
    }

    /// <summary>The routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal IEnumerator Top => _nested is { Count: > 0 } n ? n[^1] : _root;
}

internal enum WaitKind
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    OtherCoroutine,
    Custom,
}

/// <summary>
/// Runs coroutines: each resumes after <c>Update</c> in the frame its wait ends, or at the end of
/// the frame for <see cref="WaitForEndOfFrame"/>, in the order they were started.
/// </summary>
public sealed class CoroutineScheduler
{
    // Half a microsecond of slack: frame times are sums of 1/30 s and must not miss a wait by rounding.
    private const double Slack = 5e-7;
    private static readonly Predicate<Coroutine> s_isDone = static c => c.IsDone;

    private readonly List<Coroutine> _running = new();
    private readonly EngineRuntime _runtime;
    private bool _anyDone;

    internal CoroutineScheduler(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>Coroutines that have not finished.</summary>
    public int RunningCount => _running.Count - _running.Count(static c => c.IsDone);

    internal Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner._destroyed || !owner.gameObject._activeInHierarchy)
        {
            _runtime.Log.Write(LogLevel.Error,
                $"Coroutine could not be started on \"{owner.name}\" ({owner.GetType().Name}): the object is inactive or destroyed");
            co.IsDone = true;
            return co;
        }
        _running.Add(co);
        co._lastStepFrame = _runtime.Clock.FrameCount;
        Step(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        if (!co.IsDone)
        {
            co.IsDone = true;
            _anyDone = true;
        }
    }

    internal void Stop(MonoBehaviour owner, IEnumerator routine)
    {
        foreach (var co in _running)
        {
            if (co._owner == owner && co._root == routine)
                Stop(co);
        }
    }

    internal void StopAll(MonoBehaviour owner)
    {
        foreach (var co in _running)
        {
            if (co._owner == owner)
                Stop(co);
        }
    }

    /// <summary>Ends every coroutine of every behaviour on the object, as deactivation does.</summary>
    internal void StopAllOn(GameObject go)
    {
        foreach (var co in _running)
        {
            if (co._owner is not null && co._owner.gameObject == go)
                Stop(co);
        }
    }

    /// <summary>Resumes every coroutine whose wait is over; runs after Update.</summary>
    internal void RunAfterUpdate()
    {
        int frame = _runtime.Clock.FrameCount;
        double now = _runtime.Clock.Time;
        double real = _runtime.Clock.UnscaledTime;
        // Coroutines started while this runs sit at the end with this frame's stamp and are skipped.
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.IsDone || co._lastStepFrame == frame)
                continue;
            bool ready = co._wait switch
            {
                WaitKind.NextFrame => true,
                WaitKind.GameSeconds => now + Slack >= co._resumeAt,
                WaitKind.RealSeconds => real + Slack >= co._resumeAt,
                WaitKind.OtherCoroutine => co._waitingOn!.IsDone,
                WaitKind.Custom => !co._custom!.keepWaiting,
                _ => false,
            };
            if (!ready)
                continue;
            co._lastStepFrame = frame;
            Step(co);
        }
        Compact();
    }

    /// <summary>Resumes the coroutines that wait for the end of the frame.</summary>
    internal void RunEndOfFrame()
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.IsDone || co._wait != WaitKind.EndOfFrame)
                continue;
            co._wait = WaitKind.NextFrame;
            Step(co);
        }
        Compact();
    }

    private void Compact()
    {
        if (!_anyDone)
            return;
        _running.RemoveAll(s_isDone);
        _anyDone = false;
    }

    private void Step(Coroutine co)
    {
        while (!co.IsDone)
        {
            var top = co.Top;
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                _runtime.ReportException(e, co._owner, "coroutine");
                Stop(co);
                return;
            }
            if (co.IsDone)
                return; // the routine stopped itself
            if (!more)
            {
                if (co._nested is { Count: > 0 } nested)
                {
                    nested.RemoveAt(nested.Count - 1);
                    continue; // the parent goes on at once
                }
                Stop(co);
                return;
            }
            switch (top.Current)
            {
                case null:
                    co._wait = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co._wait = WaitKind.GameSeconds;
                    co._resumeAt = _runtime.Clock.Time + w.seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co._wait = WaitKind.RealSeconds;
                    co._resumeAt = _runtime.Clock.UnscaledTime + r.seconds;
                    return;
                case WaitForEndOfFrame:
                    co._wait = WaitKind.EndOfFrame;
                    return;
                case Coroutine other:
                    if (other.IsDone)
                        continue;
                    co._wait = WaitKind.OtherCoroutine;
                    co._waitingOn = other;
                    return;
                case CustomYieldInstruction custom:
                    if (!custom.keepWaiting)
                        continue;
                    co._wait = WaitKind.Custom;
                    co._custom = custom;
                    return;
                case IEnumerator inner:
                    (co._nested ??= new List<IEnumerator>(2)).Add(inner);
                    continue;
                default:
                    // Any other value waits one frame, like null.
                    co._wait = WaitKind.NextFrame;
                    return;
            }
        }
    }
}
