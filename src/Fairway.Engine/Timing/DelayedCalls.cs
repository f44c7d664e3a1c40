/*
 * Holds scheduled calls in a list and, on each Run, makes those whose game time has come, in the
 * order added rather than by due time. Cancelling only flags an entry; Run removes flagged entries
 * after its loop, so indexes stay valid while callbacks add or cancel calls.
 */
namespace Fairway.Engine;

/// <summary>Calls made after a delay in game time (<c>Invoke</c>); they run after Update, in due order of adding.</summary>
public sealed class DelayedCalls
{
    /// <summary>
    /// Clock time is a sum of rounded frame lengths: a call due at 0.1 still runs when the clock
    /// reads 0.0999999.
    /// </summary>
    private const double Slack = 5e-7;
    private static readonly Predicate<Entry> s_isDone = static e => e.Done;

    private sealed class Entry
    {
        public MonoBehaviour? Owner;
        public Action Action = null!;
        public double Due;
        public float Repeat;
        public bool Done;
    }

    private readonly List<Entry> _entries = new();
    private readonly EngineRuntime _runtime;
    private bool _anyDone;

    internal DelayedCalls(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>
    /// A negative delay counts as 0, and a repeat of 0 or less means the call is made once.
    /// </summary>
    internal void Add(MonoBehaviour? owner, Action action, float delaySeconds, float repeatSeconds = 0f)
        => _entries.Add(new Entry
        {
            Owner = owner,
            Action = action,
            Due = _runtime.Clock.Time + Math.Max(0f, delaySeconds),
            Repeat = repeatSeconds,
        });

    /// <summary>
    /// A null action matches all of the owner's calls; otherwise delegates compare by target and
    /// method.
    /// </summary>
    internal void Cancel(MonoBehaviour owner, Action? action)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner && (action is null || e.Action == action))
            {
                e.Done = true;
                _anyDone = true;
            }
        }
    }

    internal void CancelAllOn(GameObject go)
    {
        foreach (var e in _entries)
        {
            if (e.Owner is not null && e.Owner.gameObject == go)
            {
                e.Done = true;
                _anyDone = true;
            }
        }
    }

    internal bool IsPending(MonoBehaviour owner, Action? action)
    {
        foreach (var e in _entries)
        {
            if (!e.Done && e.Owner == owner && (action is null || e.Action == action))
                return true;
        }
        return false;
    }

    internal void Run()
    {
        double now = _runtime.Clock.Time;
        int count = _entries.Count; // calls added by these calls wait at least until the next frame
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Done || now + Slack < e.Due)
                continue;
            // Rescheduled before the action runs, so the action can cancel its own repeat.
            // Stepping from Due avoids drift: due 1.0, repeat 0.5, run at 1.7 gives 1.5, which
            // runs on the next pass.
            if (e.Repeat > 0f)
                e.Due += e.Repeat;
            else
            {
                e.Done = true;
                _anyDone = true;
            }
            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                _runtime.ReportException(ex, e.Owner, "delayed call");
            }
        }
        if (_anyDone)
        {
            _entries.RemoveAll(s_isDone);
            _anyDone = false;
        }
    }
}
