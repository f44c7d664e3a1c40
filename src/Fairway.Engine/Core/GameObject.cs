using System.Diagnostics.CodeAnalysis;

namespace Fairway.Engine;

/// <summary>
/// A named object in the scene with a tag, a physics layer, an active switch, a
/// <see cref="Transform"/> and a list of components.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> _components = new(4);
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _survivesLoads;
    internal readonly EngineRuntime _runtime;
    private int _layer;

    /// <summary>Creates an active object in the running engine's current scene.</summary>
    public GameObject(string name = "GameObject")
    {
        this.name = name;
        _runtime = EngineRuntime.Current;
        transform = new Transform();
        transform.Attach(this);
        // Made in this step: drawings until the next show it where it is put, not sweeping in from the origin.
        transform._snappedIn = _runtime.Clock.FrameCount;
        _components.Add(transform);
        _activeInHierarchy = true;
        _runtime.RegisterObject(this);
    }

    /// <summary>Creates an object and adds the given component types in order.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "AddComponent takes component types only, and the annotation on Component keeps the constructor of every one")]
    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var type in components)
            AddComponent(type);
    }

    public Transform transform { get; }
    public GameObject gameObject => this;

    /// <summary>"Untagged" unless set.</summary>
    public string tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "a layer is a number from 0 to 31");
            _layer = value;
            foreach (var c in _components)
                c.OnLayerChanged();
        }
    }

    /// <summary>The object's own active switch.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and all its parents are active.</summary>
    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>Switches the object on or off; hooks run for every component whose state changes.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed)
            return;
        _activeSelf = value;
        _runtime.UI.LayoutChanged();
        _runtime.RefreshActive(this);
    }

    public bool CompareTag(string tagName) => tag == tagName;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddCreated(c);
        return c;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        if (type == typeof(Transform))
            throw new ArgumentException("every object already has its transform", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AddCreated(c);
        return c;
    }

    private void AddCreated(Component c)
    {
        _runtime.EnsureMainThread("adding a component");
        if (_destroyed)
            throw new InvalidOperationException($"cannot add {c.GetType().Name} to \"{name}\": the object was destroyed");
        if (c is Transform)
            throw new InvalidOperationException("every object already has its transform");
        c.Attach(this);
        _components.Add(c);
        _runtime.UI.LayoutChanged();
        _runtime.RegisterComponent(c);
    }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds every component of type T on this object to the list.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed)
                results.Add(t);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The first component of type T on this object or its children, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in transform._children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first active object with the tag, in creation order, or null.</summary>
    public static GameObject? FindWithTag(string tag) => EngineRuntime.Current.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineRuntime.Current.FindAllWithTag(tag);

    /// <summary>The first active object with the name, in creation order, or null.</summary>
    public static GameObject? Find(string name) => EngineRuntime.Current.FindByName(name);

    internal int ComponentCount => _components.Count;
}
