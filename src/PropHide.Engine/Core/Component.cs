/*
 * Ties a piece of behaviour or data to the one GameObject that holds it, and forwards lookups to
 * that object. Attach sets the link; before it, name, tag and transform read as null, while the
 * GetComponent family and CompareTag would throw.
 */
namespace PropHide.Engine;

/// <summary>Something attached to a GameObject.</summary>
public abstract class Component : EngineObject
{
    internal bool destroyed;
    internal bool awoken;

    public GameObject gameObject { get; private set; }
    public Transform transform => gameObject?.transform;
    public string name { get => gameObject?.name; set { if (gameObject != null) gameObject.name = value; } }
    public string tag { get => gameObject?.tag; set { if (gameObject != null) gameObject.tag = value; } }
    /// <summary>
    /// A component counts as destroyed by its own flag, with its object, or while still unattached.
    /// </summary>
    public sealed override bool IsDestroyed => destroyed || gameObject == null || gameObject.destroyed;

    /// <summary>
    /// Does not check for an earlier owner; GameObject.AddComponent does that before calling it.
    /// </summary>
    internal void Attach(GameObject go) => gameObject = go;

    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T c) where T : class => gameObject.TryGetComponent(out c);
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Called once when the owning object first becomes active (engine-internal hook).</summary>
    internal virtual void InternalAwake() { }
    /// <summary>
    /// Does nothing here, so a subclass overrides only the hooks it needs.
    /// </summary>
    internal virtual void InternalActiveChanged(bool active) { }
    internal virtual void InternalDestroy() { }
}
