using Fairway.Engine;

namespace Tarvo;

/// <summary>
/// A service with one live instance that survives scene loads. A copy that a reloaded scene
/// brings along meets the live instance in its Awake and destroys its whole object at once.
/// </summary>
public abstract class PersistentSingleton<T> : MonoBehaviour where T : PersistentSingleton<T>
{
    public static T? Instance { get; private set; }

    protected sealed override void Awake()
    {
        if (Instance && Instance != this)
        {
            DestroyImmediate(gameObject);
            return;
        }
        Instance = (T)this;
        DontDestroyOnLoad(gameObject);
        AwakeAsInstance();
    }

    /// <summary>Runs in the Awake of the instance that became live; a copy never gets here.</summary>
    protected virtual void AwakeAsInstance()
    {
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Forgets the live instance, as a fresh process has none; tests call it between runs.</summary>
    internal static void ForgetInstance() => Instance = null;
}
