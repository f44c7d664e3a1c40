namespace Fairway.Engine;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components. A destroyed
/// object stays a valid reference but converts to false, so <c>if (obj)</c> asks "is it alive".
/// </summary>
public abstract class EngineObject
{
    private static long s_nextId;

    /// <summary>Unique and rising in creation order.</summary>
    internal readonly long _instanceId = Interlocked.Increment(ref s_nextId);

    internal bool _destroyed;
    internal bool _destroyQueued;

    public virtual string name { get; set; } = "";

    /// <summary>True once the object has been destroyed (its OnDestroy has run).</summary>
    public bool IsDestroyed => _destroyed;

    public long GetInstanceID() => _instanceId;

    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj._destroyed;

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj._destroyed)
            return;
        EngineRuntime.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys the object after a delay in game time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj is null || obj._destroyed)
            return;
        EngineRuntime.Current.Delayed.Add(null, () => Destroy(obj), delaySeconds);
    }

    /// <summary>Destroys the object now: OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed)
            return;
        EngineRuntime.Current.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("only game objects and components can survive scene loads", nameof(obj)),
        };
        go.transform.root.gameObject._survivesLoads = true;
    }

    /// <summary>The first live, active component of type T in creation order, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => EngineRuntime.Current.FindObjectOfType<T>(includeInactive: false);

    /// <summary>The first component of the type, on an inactive object too when <paramref name="includeInactive"/>.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive) where T : class => EngineRuntime.Current.FindObjectOfType<T>(includeInactive);

    public override string ToString() => $"{name} ({GetType().Name})";
}
