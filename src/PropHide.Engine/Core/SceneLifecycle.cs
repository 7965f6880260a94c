using System.Numerics;

namespace PropHide.Engine;

public sealed partial class Scene
{
    internal void Register(GameObject go)
    {
        _objects.Add(go);
        _structureEpoch++;
        if (_constructDepth > 0) _constructed.Add(go);
    }

    internal void OnComponentAdded(Component c)
    {
        _structureEpoch++;
        if (c is Behaviour b)
        {
            _behaviours.Add(b);
            b.hooks = BehaviourHookCache.Of(b);
            c.gameObject.hooks |= b.hooks;
            if ((b.hooks & BehaviourHooks.Update) != 0) _updaters.Add(b);
            if ((b.hooks & BehaviourHooks.LateUpdate) != 0) _lateUpdaters.Add(b);
            // The lists of those that run each frame get room for all of them as they are added,
            // so more of them running at once in play (a crowded stage, its effects) grows nothing.
            if (_liveUpdaters.Capacity < _updaters.Capacity) _liveUpdaters.Capacity = _updaters.Capacity;
            if (_liveLateUpdaters.Capacity < _lateUpdaters.Capacity) _liveLateUpdaters.Capacity = _lateUpdaters.Capacity;
        }
        if (_constructDepth > 0) return;
        if (c.gameObject.activeInHierarchy) Wake(c);
    }

    /// <summary>Builds objects without waking them, so a builder can set every field before Awake runs.</summary>
    public void BeginConstruction() => _constructDepth++;

    public void EndConstruction()
    {
        if (_constructDepth == 0) throw new InvalidOperationException("EndConstruction without BeginConstruction.");
        if (--_constructDepth > 0) return;
        var built = _builtPool.Count > 0 ? _builtPool.Pop() : new List<GameObject>(16);
        built.AddRange(_constructed);
        _constructed.Clear();
        var list = RentComponents();
        foreach (var go in built)
        {
            if (go.destroyed || !go.activeInHierarchy) continue;
            list.Clear();
            list.AddRange(go.components);
            foreach (var c in list)
                if (!c.destroyed && c.gameObject.activeInHierarchy) Wake(c);
        }
        ReturnComponents(list);
        built.Clear();
        _builtPool.Push(built);
    }

    // Snapshot lists for walks whose callbacks may add, remove or switch objects (and nest):
    // reused, so switching and destroying objects during play makes no garbage.
    private readonly Stack<List<Component>> _componentPool = new();
    private readonly Stack<List<GameObject>> _builtPool = new();

    private List<Component> RentComponents() => _componentPool.Count > 0 ? _componentPool.Pop() : new List<Component>(16);

    private void ReturnComponents(List<Component> list) { list.Clear(); _componentPool.Push(list); }

    public GameObject Instantiate(Template template, Transform parent, Vector3? position, Quaternion? rotation)
    {
        if (template == null) { Log.Error("Instantiate: template is null."); return null; }
        // The template's builder and the new objects' Awake run in this scene; the caller's
        // current scene is given back afterwards.
        var previous = Current;
        Current = this;
        BeginConstruction();
        GameObject go;
        try
        {
            go = template.Build();
            if (go == null) return null;
            if (parent != null) go.transform.SetParent(parent, false);
            if (position.HasValue) go.transform.position = position.Value;
            if (rotation.HasValue) go.transform.rotation = rotation.Value;
        }
        finally
        {
            EndConstruction();
            Current = previous;
        }
        return go;
    }

    private void Wake(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            c.InternalAwake();
            if (c is Behaviour ab) Call(ab, CallKind.Awake);
        }
        if (c.IsDestroyed || !c.gameObject.activeInHierarchy) return;
        c.InternalActiveChanged(true);
        if (c is Behaviour b && b.enabled && !b.enableNotified)
        {
            b.enableNotified = true;
            Call(b, CallKind.OnEnable);
            QueueStart(b);
        }
    }

    private void QueueStart(Behaviour b)
    {
        if (b.started) return;
        _pendingChanged = true; // queued before and switched off since, it may be ready again
        if (b.startQueued) return;
        b.startQueued = true;
        _pendingStart.Add(b);
        _pendingChanged = true;
    }

    private void Sleep(Component c)
    {
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            if (b.enableNotified)
            {
                b.enableNotified = false;
                Call(b, CallKind.OnDisable);
            }
        }
        c.InternalActiveChanged(false);
    }

    internal void OnHierarchyActiveChanged(GameObject root, bool nowActive)
    {
        if (nowActive) _pendingChanged = true; // a waiting behaviour under it may be ready now
        if (_constructDepth > 0) return;
        var list = RentComponents();
        CollectComponents(root, list);
        foreach (var c in list)
        {
            if (c.IsDestroyed) continue;
            if (nowActive) { if (c.gameObject.activeInHierarchy) Wake(c); }
            else if (!c.gameObject.activeInHierarchy) Sleep(c);
        }
        ReturnComponents(list);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        _pendingChanged = true;
        _enabledEpoch++;
        if (_constructDepth > 0 || b.IsDestroyed || !b.gameObject.activeInHierarchy) return;
        if (b.enabled)
        {
            if (!b.awoken) { Wake(b); return; }
            if (!b.enableNotified) { b.enableNotified = true; Call(b, CallKind.OnEnable); QueueStart(b); }
        }
        else if (b.enableNotified)
        {
            b.enableNotified = false;
            Call(b, CallKind.OnDisable);
        }
    }

    private static void CollectComponents(GameObject go, List<Component> into)
    {
        into.AddRange(go.components);
        for (int i = 0; i < go.transform.childCount; i++) CollectComponents(go.transform.GetChild(i).gameObject, into);
    }

    // ---- destroying ------------------------------------------------------------------------

    internal void DestroyLater(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go when !go.destroyed && !go.destroyQueued: go.destroyQueued = true; _destroyQueue.Add(go); break;
            case Component c when !c.destroyed: _destroyQueue.Add(c); break;
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Transform t: DestroyObject(t.gameObject); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private void FlushDestroys()
    {
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (_needsCompact) Compact();
        Routines.Compact();
    }

    private void DestroyObject(GameObject go)
    {
        if (go.destroyed) return;
        var list = RentComponents();
        CollectComponents(go, list);
        foreach (var c in list) if (c.gameObject.activeInHierarchy) Sleep(c);
        foreach (var c in list) FinishComponent(c);
        ReturnComponents(list);
        go.transform.RemoveFromParentForDestroy();
        MarkDestroyed(go);
        _needsCompact = true;
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.destroyed = true;
        go.scene.HierarchyChanged();
        for (int i = 0; i < go.transform.childCount; i++) MarkDestroyed(go.transform.GetChild(i).gameObject);
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Transform) { DestroyObject(c.gameObject); return; }
        if (c.gameObject.activeInHierarchy) Sleep(c);
        FinishComponent(c);
        if (c.gameObject.components.Remove(c) && c is Collider) c.gameObject.transform.CountColliders(-1);
        _needsCompact = true;
    }

    private void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            if (b.awoken) Call(b, CallKind.OnDestroy);
        }
        c.InternalDestroy();
        c.destroyed = true;
        _structureEpoch++;
    }

    private void Compact()
    {
        _needsCompact = false;
        RemoveDestroyed(_objects);
        RemoveDestroyed(_behaviours);
        RemoveDestroyed(_updaters);
        RemoveDestroyed(_lateUpdaters);
        // The lists of who runs hold places in these lists, which have just moved.
        _liveUpdatersVersion = _liveLateUpdatersVersion = -1;
        RemoveDestroyed(_pendingStart);
    }

    // As RemoveAll(x => x.destroyed), keeping the order, without a call per entry: a pickup taken
    // in play compacts lists of thousands of objects.
    private static void RemoveDestroyed(List<GameObject> list)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        int w = 0;
        for (int i = 0; i < span.Length; i++)
            if (!span[i].destroyed) span[w++] = span[i];
        if (w < span.Length) list.RemoveRange(w, span.Length - w);
    }

    private static void RemoveDestroyed(List<Behaviour> list)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        int w = 0;
        for (int i = 0; i < span.Length; i++)
            if (!span[i].destroyed) span[w++] = span[i];
        if (w < span.Length) list.RemoveRange(w, span.Length - w);
    }

    /// <summary>Destroys every object (end of a test or of the run).</summary>
    public void DestroyAll()
    {
        foreach (var go in _objects.ToArray())
            if (!go.destroyed && go.transform.parent == null) DestroyObject(go);
        Compact();
    }

    // ---- finding ---------------------------------------------------------------------------

    // FindObjectOfType's last answer per type: it stands while no object or component was added
    // or destroyed (_structureEpoch) and nothing was switched or re-parented (the hierarchy epoch).
    private int _structureEpoch;
    /// <summary>Bumped whenever an object or component of this scene is added or destroyed: what caches of its contents compare.</summary>
    public int StructureEpoch => _structureEpoch;
    private readonly Dictionary<(Type, bool), (int structure, int hierarchy, object found)> _findCache = new();

    public T FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var key = (typeof(T), includeInactive);
        int hierarchy = HierarchyEpoch;
        if (_findCache.TryGetValue(key, out var hit) && hit.structure == _structureEpoch && hit.hierarchy == hierarchy)
            return (T)hit.found;
        T result = null;
        foreach (var go in _objects)
        {
            if (go.destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go.components)
                if (!c.destroyed && c is T t) { result = t; break; }
            if (result != null) break;
        }
        _findCache[key] = (_structureEpoch, hierarchy, result);
        return result;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every such component: a caller that keeps its list makes no garbage.</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        foreach (var go in _objects)
        {
            if (go.destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go.components)
                if (!c.destroyed && c is T t) into.Add(t);
        }
    }

    public GameObject FindByName(string name)
    {
        foreach (var go in _objects)
            if (!go.destroyed && go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    public GameObject[] FindWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the active objects of a tag, in scene order.</summary>
    public void FindWithTag(string tag, List<GameObject> into)
    {
        into.Clear();
        foreach (var go in _objects)
            if (!go.destroyed && go.activeInHierarchy && go.tag == tag) into.Add(go);
    }
}
