using Fairway.Engine;

namespace Tarvo;

/// <summary>
/// A service with one live instance that survives scene loads. A copy that a reloaded scene
/// brings along meets the live instance in its Awake and removes its whole object, at once or at
/// the end of the frame as the service says (a copy that goes at the end of the frame is still
/// switched on until then, like any object of the scene).
/// </summary>
public abstract class PersistentSingleton<T> : MonoBehaviour where T : PersistentSingleton<T>
{
    /// <summary>When a copy that meets the live instance removes its object.</summary>
    protected enum CopyRemoval
    {
        /// <summary>At once, in its Awake; nothing else of it runs.</summary>
        AtOnce,
        /// <summary>At the end of the frame, with the other destroys.</summary>
        AtEndOfFrame,
    }

    public static T? Instance { get; private set; }

    /// <summary>This component met a live instance and is going.</summary>
    protected bool IsCopy { get; private set; }

    /// <summary>How this service's copies go; at once unless it says otherwise.</summary>
    protected virtual CopyRemoval CopiesGo => CopyRemoval.AtOnce;

    protected sealed override void Awake()
    {
        if (Instance && Instance != this)
        {
            IsCopy = true;
            if (CopiesGo == CopyRemoval.AtOnce)
            {
                DestroyImmediate(gameObject);
                return;
            }
            Destroy(gameObject);
            AwakeInEitherCase();
            return;
        }
        Instance = (T)this;
        DontDestroyOnLoad(gameObject);
        AwakeAsInstance();
        AwakeInEitherCase();
    }

    /// <summary>Runs in the Awake of the instance that became live; a copy never gets here.</summary>
    protected virtual void AwakeAsInstance()
    {
    }

    /// <summary>Runs after the instance rule in the Awake of the live instance and of a copy that goes at the end of the frame.</summary>
    protected virtual void AwakeInEitherCase()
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
