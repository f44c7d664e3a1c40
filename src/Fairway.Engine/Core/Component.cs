using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Fairway.Engine;

/// <summary>
/// A part of a game object. Hooks run in the order the components were created:
/// <c>Awake</c> when the object is first active, <c>OnEnable</c> after it, <c>Start</c> once
/// before the first <c>Update</c>, then <c>FixedUpdate</c> per physics step, <c>Update</c> and
/// <c>LateUpdate</c> every frame; <c>OnDisable</c> when switched off and <c>OnDestroy</c> last.
/// <c>OnApplicationQuit</c> runs once on every component still there when the run ends;
/// <c>OnApplicationFocus</c> and <c>OnApplicationPause</c> run on every live component when the
/// window loses or regains the focus, or is minimised or restored.
/// </summary>
// Which hooks a type overrides is found by reflection (HookSet); the attribute keeps every
// component type's methods and its constructor in a trimmed or ahead-of-time compiled build, so
// none of its hooks can be dropped and AddComponent(Type) can make it.
[DynamicallyAccessedMembers(HookSet.Members)]
public abstract class Component : EngineObject
{
    internal bool _awoken;
    internal bool _started;
    internal bool _enableHooked;
    internal bool _startQueued;
    internal HookSet _hooks;

    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;

    public override string name
    {
        get => gameObject?.name ?? "";
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>False only for a behaviour that has been switched off.</summary>
    internal virtual bool EnabledSelf => true;

    /// <summary>Switched on and on an object that is active in the hierarchy.</summary>
    internal bool IsLive => EnabledSelf && !_destroyed && gameObject._activeInHierarchy;

    public bool CompareTag(string tagName) => gameObject.tag == tagName;
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => gameObject.GetComponentInChildren<T>(includeInactive);

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        _hooks = HookSet.Of(GetType());
    }

    /// <summary>A value that can change what the pointer hits in the UI has changed.</summary>
    internal void UILayoutChanged()
    {
        if (gameObject is { } go)
            go._runtime.UI.LayoutChanged();
    }

    /// <summary>Sets a value that can change what the pointer hits, and says so only when it really changes.</summary>
    internal void SetLayout<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        UILayoutChanged();
    }

    /// <summary>The step running now, for values a drawing between steps blends; 0 before the component is on an object.</summary>
    internal int StepNow => gameObject is { } go ? go._runtime.Clock.FrameCount : 0;

    /// <summary>Whether a value of this component that last changed in <paramref name="changedIn"/> is drawn blended now.</summary>
    internal bool DrawsBlended(int changedIn) => gameObject is { } go && go._runtime.Interpolation.Blends(changedIn, go.transform);

    /// <summary>The blend of the drawing in progress.</summary>
    internal float DrawBlend => gameObject._runtime.Interpolation.Blend;

    /// <summary>Engine components that keep world positions or mirror the transform move them here (after the roots moved).</summary>
    internal virtual void AfterOriginShift(Vector3 offset) { }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>The run is ending (the game quit, the window closed, the frames ran out), before the preferences are saved.</summary>
    protected virtual void OnApplicationQuit() { }

    /// <summary>The window lost the focus (<paramref name="hasFocus"/> false) or got it back, at the start of a frame.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>The window was minimised (<paramref name="pauseStatus"/> true) or restored, at the start of a frame.</summary>
    protected virtual void OnApplicationPause(bool pauseStatus) { }

    /// <summary>Called when the object's layer changes, for components that mirror it.</summary>
    internal virtual void OnLayerChanged() { }

    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnApplicationQuit() => OnApplicationQuit();
    internal void RunOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void RunOnApplicationPause(bool pauseStatus) => OnApplicationPause(pauseStatus);
}

/// <summary>Which per-frame hooks a component type overrides; looked up once per type.</summary>
internal readonly struct HookSet
{
    // A plain dictionary under a lock, not a concurrent one: a concurrent dictionary grows by how
    // its keys' hashes fall, which differs from process to process, and a replayed run must
    // allocate exactly what the recorded one did.
    private static readonly Dictionary<Type, HookSet> s_cache = new();

    public readonly bool Update;
    public readonly bool LateUpdate;
    public readonly bool FixedUpdate;

    private HookSet(bool update, bool late, bool fixedStep)
    {
        Update = update;
        LateUpdate = late;
        FixedUpdate = fixedStep;
    }

    /// <summary>What the look-up needs of a component type: its hooks, and its constructor for AddComponent(Type).</summary>
    public const DynamicallyAccessedMemberTypes Members =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;

    public static HookSet Of([DynamicallyAccessedMembers(Members)] Type type)
    {
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(type, out var hooks))
            {
                hooks = new HookSet(Overrides(type, "Update"), Overrides(type, "LateUpdate"), Overrides(type, "FixedUpdate"));
                s_cache.Add(type, hooks);
            }
            return hooks;
        }
    }

    private static bool Overrides([DynamicallyAccessedMembers(Members)] Type type, string hook)
    {
        var m = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
