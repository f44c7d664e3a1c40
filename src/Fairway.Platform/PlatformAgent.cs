using Fairway.Engine;

namespace Fairway.Platform;

/// <summary>
/// The platform's own presence in the running engine: one object that lives through every scene
/// load and calls back later on the main thread, in unscaled time (so a paused game still hears
/// from its services). Callbacks due in the same frame run in the order they were asked for.
/// </summary>
public sealed class PlatformAgent : MonoBehaviour
{
    private readonly List<(double Due, Action Call)> _pending = new();
    private readonly List<Action> _due = new();

    /// <summary>Makes the agent's object; it survives scene loads.</summary>
    public static PlatformAgent Create()
    {
        var go = new GameObject("Platform");
        DontDestroyOnLoad(go);
        return go.AddComponent<PlatformAgent>();
    }

    /// <summary>Calls back after <paramref name="seconds"/> of unscaled time, at the earliest in the next frame.</summary>
    public void After(float seconds, Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _pending.Add((Time.unscaledTimeAsDouble + Math.Max(0f, seconds), call));
    }

    /// <summary>Callbacks not yet run.</summary>
    public int PendingCount => _pending.Count;

    protected override void Update()
    {
        if (_pending.Count == 0)
            return;
        double now = Time.unscaledTimeAsDouble;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Due <= now)
                _due.Add(_pending[i].Call);
        }
        if (_due.Count == 0)
            return;
        _pending.RemoveAll(p => p.Due <= now);
        // A callback may ask for another; it waits for a later frame.
        foreach (var call in _due.ToArray())
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                EngineRuntime.Current.ReportScriptError(e, "platform callback");
            }
        }
        _due.Clear();
    }
}
