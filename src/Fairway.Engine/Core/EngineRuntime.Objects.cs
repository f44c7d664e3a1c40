/*
 * Holds the scene's objects and components and takes them through their lives. Registration files
 * each one in lists kept in creation order; Activate and Enable then run Awake and OnEnable and
 * queue the first Start. Each frame, the frame loop calls RunPendingStarts, the hook passes,
 * ProcessDestroyQueue, LoadScene if one was requested, and lastly Compact. Destroying only marks
 * things: marked entries stay in the lists until Compact, so index loops remain valid while hooks
 * destroy and create objects, and readers must test _destroyed. An exception from a component's
 * hook is caught and reported, so the remaining components still get theirs.
 */
namespace Fairway.Engine;

public sealed partial class EngineRuntime
{
    private static readonly Predicate<GameObject> s_goDestroyed = static g => g._destroyed;
    private static readonly Predicate<Component> s_compDestroyed = static c => c._destroyed;

    // Every live object and the hook lists, all in creation order: that order is the execution order.
    private readonly List<GameObject> _objects = new();
    /// <summary>
    /// A component is listed here only if it has the hook, whether or not it is switched on;
    /// RunHook tests that at each call.
    /// </summary>
    private readonly List<Component> _updateList = new();
    private readonly List<Component> _lateUpdateList = new();
    private readonly List<Component> _fixedUpdateList = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<EngineObject> _destroyQueue = new();
    /// <summary>
    /// Lets Compact visit only the objects that lost a single component. An object may be listed
    /// twice when two of its components go; the second visit then removes nothing.
    /// </summary>
    private readonly List<GameObject> _withDestroyedComponents = new();
    private List<GameObject>? _building;
    private bool _anyDestroyed;

    /// <summary>Live objects, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>True while a scene builder runs: hooks wait until it returns.</summary>
    internal bool IsBuilding => _building is not null;

    internal void RegisterObject(GameObject go)
    {
        _objects.Add(go);
        _building?.Add(go);
    }

    /// <summary>
    /// Outside a scene build, Awake and OnEnable run inside this call when the object is active.
    /// During a build, LoadScene activates the component later; on an inactive object,
    /// SetHierarchyActive does so once the object is switched on.
    /// </summary>
    internal void RegisterComponent(Component c)
    {
        if (c._hooks.Update) _updateList.Add(c);
        if (c._hooks.LateUpdate) _lateUpdateList.Add(c);
        if (c._hooks.FixedUpdate) _fixedUpdateList.Add(c);
        if (_building is null && c.gameObject._activeInHierarchy)
            Activate(c);
    }

    /// <summary>Awake (once) and then OnEnable when the component is switched on.</summary>
    private void Activate(Component c)
    {
        if (c._destroyed)
            return;
        if (!c._awoken)
        {
            // Set before the hook runs, so an Awake that leads back here is not run twice, and one
            // that throws is not tried again.
            c._awoken = true;
            try
            {
                c.RunAwake();
            }
            catch (Exception e)
            {
                ReportException(e, c, "Awake");
            }
        }
        // Tested after Awake because Awake may have switched the component off or destroyed it, or
        // already caused its OnEnable by toggling it.
        if (c.IsLive && !c._enableHooked)
            Enable(c);
    }

    private void Enable(Component c)
    {
        // Set first so that an OnEnable that switches its own component off is seen by
        // RefreshEnabled as enabled, and gets the matching OnDisable.
        c._enableHooked = true;
        try
        {
            c.RunOnEnable();
        }
        catch (Exception e)
        {
            ReportException(e, c, "OnEnable");
        }
        // Start is owed once per component, however often it is switched on; _startQueued keeps it
        // from being queued twice before the next pass.
        if (!c._started && !c._startQueued && !c._destroyed)
        {
            c._startQueued = true;
            _pendingStart.Add(c);
        }
    }

    private void Disable(Component c)
    {
        c._enableHooked = false;
        try
        {
            c.RunOnDisable();
        }
        catch (Exception e)
        {
            ReportException(e, c, "OnDisable");
        }
    }

    /// <summary>
    /// Runs the hook only when the state really changed: _enableHooked remembers which of OnEnable
    /// and OnDisable ran last, so the two alternate. A component not yet awake is left to Activate,
    /// since OnEnable must not come before Awake.
    /// </summary>
    internal void RefreshEnabled(Behaviour b)
    {
        if (_building is not null || !b._awoken)
            return;
        if (b.IsLive && !b._enableHooked)
            Enable(b);
        else if (!b.IsLive && b._enableHooked)
            Disable(b);
    }

    /// <summary>Brings the object's subtree in line with its active switches.</summary>
    internal void RefreshActive(GameObject go)
    {
        // A root counts as having an active parent. For example, an object with its own switch on
        // under an inactive parent stays inactive, and gets its hooks when the parent is switched
        // on.
        var parent = go.transform.parent;
        bool parentActive = parent is null || parent.gameObject._activeInHierarchy;
        SetHierarchyActive(go, go._activeSelf && parentActive);
    }

    private void SetHierarchyActive(GameObject go, bool active)
    {
        if (go._destroyed)
            return;
        if (go._activeInHierarchy != active)
        {
            go._activeInHierarchy = active;
            // Not drawn until now: drawings until the next step show it where it stands.
            if (active)
                go.transform._snappedIn = Clock.FrameCount;
            if (_building is null)
            {
                if (active)
                {
                    // An Awake or OnEnable may switch the object off again; the loop then stops,
                    // so the remaining components are not woken on an inactive object.
                    for (int i = 0; i < go._components.Count && go._activeInHierarchy; i++)
                        Activate(go._components[i]);
                }
                else
                {
                    for (int i = 0; i < go._components.Count; i++)
                    {
                        var c = go._components[i];
                        if (c._enableHooked)
                            Disable(c);
                    }
                    // Coroutines end when the object is switched off, but delayed calls are not
                    // cancelled here; only destruction does that.
                    Coroutines.StopAllOn(go);
                }
            }
        }
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            // Reads the object's state afresh instead of using the argument, because a hook above
            // may have changed it. The walk goes down even where this object's state did not
            // change.
            SetHierarchyActive(child, go._activeInHierarchy && child._activeSelf);
        }
    }

    private void RunPendingStarts()
    {
        // Index loop: a Start that switches on another component queues it into this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            // Cleared before the checks, so a component skipped because it is switched off can be
            // queued again by its next Enable.
            c._startQueued = false;
            if (c._started || !c.IsLive || c._destroyQueued)
                continue;
            // Marked before the call: a Start that throws is not repeated, and the component still
            // gets its per-frame hooks.
            c._started = true;
            try
            {
                c.RunStart();
            }
            catch (Exception e)
            {
                ReportException(e, c, "Start");
            }
        }
        _pendingStart.Clear();
    }

    /// <summary>
    /// The member names appear in the error log as the name of the failed hook.
    /// </summary>
    private enum FrameHook
    {
        FixedUpdate,
        Update,
        LateUpdate,
    }

    private void RunUpdate() => RunHook(_updateList, FrameHook.Update);
    private void RunLateUpdate() => RunHook(_lateUpdateList, FrameHook.LateUpdate);
    private void RunFixedUpdate() => RunHook(_fixedUpdateList, FrameHook.FixedUpdate);

    /// <summary>One per-frame hook over its list, skipping components not started or not live.</summary>
    private void RunHook(List<Component> list, FrameHook hook)
    {
        // Index loop: components added by a hook join the list's end and wait for their Start.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c._started || !c.IsLive)
                continue;
            try
            {
                switch (hook)
                {
                    case FrameHook.FixedUpdate: c.RunFixedUpdate(); break;
                    case FrameHook.Update: c.RunUpdate(); break;
                    default: c.RunLateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                ReportException(e, c, hook.ToString());
            }
        }
    }

    internal void QueueDestroy(EngineObject obj)
    {
        EnsureMainThread("destroying an object");
        if (obj._destroyQueued)
            return;
        // Also makes RunPendingStarts pass over a component that is waiting to be destroyed.
        obj._destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    internal void DestroyNow(EngineObject obj)
    {
        EnsureMainThread("destroying an object");
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform t:
                throw new InvalidOperationException($"the transform of \"{t.name}\" cannot be destroyed on its own; destroy the game object");
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void ProcessDestroyQueue()
    {
        // OnDestroy may queue more destroys; they are taken in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            // An entry may already be gone, for instance a child queued after its parent, which
            // the parent's destruction took along.
            var obj = _destroyQueue[i];
            if (!obj._destroyed)
                DestroyNow(obj);
        }
        _destroyQueue.Clear();
    }

    private void DestroyObject(GameObject go)
    {
        if (go._destroyed)
            return;
        // Two walks, so every OnDisable in the subtree runs before the first OnDestroy. Only the
        // top object is then taken out of its parent's child list; the links inside the dead
        // subtree stay.
        DisableTree(go);
        DestroyTree(go);
        go.transform.parent?._children.Remove(go.transform);
    }

    /// <summary>OnDisable for every switched-on component of the subtree, and its coroutines stop.</summary>
    private void DisableTree(GameObject go)
    {
        for (int i = 0; i < go._components.Count; i++)
        {
            var c = go._components[i];
            if (c._enableHooked)
                Disable(c);
        }
        Coroutines.StopAllOn(go);
        Delayed.CancelAllOn(go);
        // Cleared after this object's OnDisable hooks, which therefore still see it as active in
        // the hierarchy; SetHierarchyActive clears it before them.
        go._activeInHierarchy = false;
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++)
            DisableTree(children[i].gameObject);
    }

    /// <summary>
    /// Works from the leaves up: children get OnDestroy before their parent, and a component that
    /// never had Awake gets none.
    /// </summary>
    private void DestroyTree(GameObject go)
    {
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++)
            DestroyTree(children[i].gameObject);
        for (int i = 0; i < go._components.Count; i++)
        {
            var c = go._components[i];
            if (c._destroyed)
                continue;
            // Set before OnDestroy, so a hook that destroys its own component again returns at
            // once.
            c._destroyed = true;
            if (c._awoken)
            {
                try
                {
                    c.RunOnDestroy();
                }
                catch (Exception e)
                {
                    ReportException(e, c, "OnDestroy");
                }
            }
        }
        go._destroyed = true;
        _anyDestroyed = true;
        UI.LayoutChanged();
    }

    private void DestroyComponent(Component c)
    {
        if (c._destroyed)
            return;
        if (c._enableHooked)
            Disable(c);
        if (c is MonoBehaviour mb)
        {
            Coroutines.StopAll(mb);
            Delayed.Cancel(mb, null);
        }
        c._destroyed = true;
        if (c._awoken)
        {
            try
            {
                c.RunOnDestroy();
            }
            catch (Exception e)
            {
                ReportException(e, c, "OnDestroy");
            }
        }
        _withDestroyedComponents.Add(c.gameObject);
        _anyDestroyed = true;
        UI.LayoutChanged();
    }

    private void LoadScene(string name, Action build)
    {
        // Unload: every object that does not survive is switched off, then destroyed.
        int count = _objects.Count;
        // The count is taken once, so objects that hooks create during the unload lie beyond it
        // and are left alone. Only roots are tested, as children share their root's fate.
        // Switching off all roots first means no OnDestroy runs while another departing object
        // still awaits its OnDisable; the second pass finds nothing left to disable.
        for (int i = 0; i < count; i++)
        {
            var go = _objects[i];
            if (!go._destroyed && go.transform.parent is null && !go._survivesLoads)
                DisableTree(go);
        }
        for (int i = 0; i < count; i++)
        {
            var go = _objects[i];
            if (!go._destroyed && go.transform.parent is null && !go._survivesLoads)
                DestroyObject(go);
        }
        Compact();

        ActiveScene = new Scene(name, Scenes.IndexOf(name));
        Interpolation.SceneBuilt();
        var built = new List<GameObject>();
        // While this is set, RegisterObject collects new objects here and hooks are held back, so
        // the builder can finish wiring objects before any Awake sees them. If the builder throws,
        // what it had made is still woken.
        _building = built;
        try
        {
            build();
        }
        catch (Exception e)
        {
            ReportException(e, null, $"building scene \"{name}\"");
        }
        finally
        {
            _building = null;
        }
        // Wake the scene: per component Awake then OnEnable, in builder order.
        foreach (var go in built)
        {
            // Objects created by these hooks do not join the list, since _building is null again;
            // RegisterComponent wakes them directly. One already woken by another's hook passes
            // through Activate without effect.
            if (go._destroyed || !go._activeInHierarchy)
                continue;
            for (int i = 0; i < go._components.Count && go._activeInHierarchy; i++)
                Activate(go._components[i]);
        }
        try
        {
            SceneLoaded?.Invoke(ActiveScene);
        }
        catch (Exception e)
        {
            ReportException(e, null, "sceneLoaded handler");
        }
    }

    /// <summary>
    /// Removal shifts indexes, so this must not run while a loop over these lists is under way.
    /// RemoveAll keeps the order of what remains, and with it the execution order.
    /// </summary>
    private void Compact()
    {
        if (!_anyDestroyed)
            return;
        _anyDestroyed = false;
        _objects.RemoveAll(s_goDestroyed);
        _updateList.RemoveAll(s_compDestroyed);
        _lateUpdateList.RemoveAll(s_compDestroyed);
        _fixedUpdateList.RemoveAll(s_compDestroyed);
        foreach (var go in _withDestroyedComponents)
            go._components.RemoveAll(s_compDestroyed);
        _withDestroyedComponents.Clear();
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
        {
            if (!go._destroyed && go._activeInHierarchy && go.tag == tag)
                return go;
        }
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
        => _objects.Where(go => !go._destroyed && go._activeInHierarchy && go.tag == tag).ToArray();

    internal GameObject? FindByName(string name)
    {
        foreach (var go in _objects)
        {
            if (!go._destroyed && go._activeInHierarchy && go.name == name)
                return go;
        }
        return null;
    }

    /// <summary>
    /// Searches by object creation order, then by component order on each object: a component added
    /// late to the first object is found before an older one on the second. The component's own
    /// switch is not tested, only its object's active state.
    /// </summary>
    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var go in _objects)
        {
            if (go._destroyed || (!includeInactive && !go._activeInHierarchy))
                continue;
            foreach (var c in go._components)
            {
                if (c is T t && !c._destroyed)
                    return t;
            }
        }
        return null;
    }

    /// <summary>
    /// Position among the live roots in creation order, inactive ones included. With roots A, B and
    /// C where B is destroyed, C gives 1; a child or a destroyed object's transform gives -1.
    /// </summary>
    internal int RootIndexOf(Transform t)
    {
        int index = 0;
        foreach (var go in _objects)
        {
            if (go.transform.parent is not null || go._destroyed)
                continue;
            if (go.transform == t)
                return index;
            index++;
        }
        return -1;
    }
}
