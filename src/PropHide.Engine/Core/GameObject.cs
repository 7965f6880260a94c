/*
 * Holds a scene node's components and answers whether the node is active, which depends on its own
 * flag and on those of its ancestors. Construction attaches a transform and registers the node
 * with its scene; AddComponent links further components and tells the scene of each. SetActive
 * changes the flag, invalidates cached activity through the scene's hierarchy counter and reports
 * to the scene only when the effective state changed. The lookup methods walk the transform tree
 * up or down and skip components marked destroyed.
 */
namespace PropHide.Engine;

/// <summary>A node of the scene: name, tag, layer, activity, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    public string name;
    public string tag = "Untagged";
    private int _layer;
    internal bool activeSelfFlag = true;
    internal bool destroyed;
    internal bool destroyQueued;
    internal readonly List<Component> components = new();
    /// <summary>Every callback some behaviour ever added here has (kept after it goes): none set means no one to tell.</summary>
    internal BehaviourHooks hooks;

    public Transform transform { get; }
    public Scene scene { get; }

    public int layer
    {
        get => _layer;
        // Values outside 0 to 31 are pulled to the nearest end, so 40 is stored as 31.
        set => _layer = Math.Clamp(value, 0, 31);
    }

    public GameObject(string name = "GameObject") : this(name, Scene.Current) { }

    public GameObject(string name, Scene scene)
    {
        this.name = name;
        this.scene = scene ?? throw new InvalidOperationException("No active scene to create '" + name + "' in.");
        // The transform is attached directly, not through AddComponent, so OnComponentAdded is not
        // called for it. Registering comes last, when the scene can already use the transform and
        // the component list.
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        scene.Register(this);
    }

    public sealed override bool IsDestroyed => destroyed;
    public bool activeSelf => activeSelfFlag;

    // activeInHierarchy is read for every behaviour several times a frame, so the parent walk is
    // cached and redone only after some object of the scene was switched, re-parented or
    // destroyed (the scene's hierarchy counter, bumped after the change).
    private int _activeEpoch = -1;
    private bool _activeCached;

    public bool activeInHierarchy
    {
        get
        {
            // The counter is read before the walk and stored with the result, so the cached answer
            // holds only while the counter stays the same.
            int epoch = scene.HierarchyEpoch;
            if (_activeEpoch == epoch) return _activeCached;
            bool active = !destroyed;
            // One switched-off ancestor is enough to end the walk with false.
            for (var t = transform; active && t != null; t = t.parent)
                if (!t.gameObject.activeSelfFlag) active = false;
            _activeCached = active;
            _activeEpoch = epoch;
            return active;
        }
    }

    public bool CompareTag(string t) => tag == t;

    // Set once any object was put under a parent of another scene: from then on a switch also
    // bumps the hierarchy counter of each other scene below it, whose cached activity it changes.
    internal static volatile bool crossSceneParents;

    private void TellOtherScenesBelow(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            // The recursion goes on through children of the same scene too, because one of another
            // scene may hang deeper down.
            if (child.gameObject.scene != scene) child.gameObject.scene.HierarchyChanged();
            TellOtherScenesBelow(child);
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || destroyed) return;
        // The old state must be read before the flag changes, and the counter bumped after it;
        // otherwise the second read could return the stale cached value. Under an inactive parent,
        // SetActive(true) gives false before and after, so the scene is not told.
        bool wasActive = activeInHierarchy;
        activeSelfFlag = value;
        scene.HierarchyChanged();
        if (crossSceneParents) TellOtherScenesBelow(transform);
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) scene.OnHierarchyActiveChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type));

    public Component AddComponent(Component c)
    {
        // A component belongs to one object for good; it cannot be added twice or moved.
        if (c.gameObject != null) throw new InvalidOperationException("Component already attached.");
        c.Attach(this);
        components.Add(c);
        if (c is Collider) transform.CountColliders(1);
        // Told last, so the scene finds the component linked, listed and, for a collider, counted.
        scene.OnComponentAdded(c);
        return c;
    }

    public T GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T result) where T : class => (result = GetComponent<T>()) != null;

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends to the caller's list without clearing it, which lets GetComponentsInChildren
        // gather a whole subtree in one list.
        foreach (var c in components)
            if (!c.destroyed && c is T t) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive node ends the search for its whole subtree, since nothing below it can be
        // active. Otherwise the node itself comes first, then its children depth-first.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and, unlike the searches downwards, ignores whether objects
        // are active.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public static GameObject Find(string name) => Scene.Current?.FindByName(name);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Scene.Current?.FindWithTag(tag) ?? Array.Empty<GameObject>();

    public override string ToString() => name;
}
