/*
 * Gives each concrete type T one instance per scene registry, created on demand. Both Awake and
 * the instance getter end in Register, which stores the first object to arrive, runs its OnInit
 * once, and destroys later arrivals. Reading instance can therefore create an object; IsInstance
 * only looks.
 */
using PropHide.Engine;

namespace PropHide.Game.Core;

/// <summary>
/// A single instance that lives for the whole run (survives scene changes); like the managers'
/// base but with an OnInit hook and no unregistering when destroyed.
/// </summary>
public abstract class Immortal<T> : Behaviour where T : Immortal<T>
{
    public int InstanceID { get; private set; }
    protected GameObject m_GameObject;
    protected Transform m_Transform;
    public bool SurvivesSceneChanges { get; private set; }

    /// <summary>
    /// The key is the closed type Immortal&lt;T&gt;, so each T has its own slot. Without a current
    /// scene, reads give null and writes do nothing.
    /// </summary>
    protected static T m_Instance
    {
        get => Scene.Current != null && Scene.Current.Singletons.TryGetValue(typeof(Immortal<T>), out var o) ? (T)o : null;
        set { if (Scene.Current != null) { if (value == null) Scene.Current.Singletons.Remove(typeof(Immortal<T>)); else Scene.Current.Singletons[typeof(Immortal<T>)] = value; } }
    }

    public static bool canCreate => Scene.Current != null && !Scene.Current.IsQuitting;

    public static T instance
    {
        get
        {
            var current = m_Instance;
            if (current != null) return current;
            var found = Scene.Current?.FindObjectOfType<T>(true);
            if (found != null) { found.Register(); return m_Instance; }
            if (canCreate)
            {
                var go = new GameObject(typeof(T).FullName);
                var created = (T)go.AddComponent(typeof(T));
                // If Awake already ran inside AddComponent, the slot is filled and this is
                // skipped; otherwise registration happens here.
                if (m_Instance == null) created.Register();
            }
            if (m_Instance == null) Log.Error("Immortal Instance Init ERROR - " + typeof(T).FullName);
            return m_Instance;
        }
    }

    public static bool IsInstance() => m_Instance != null;

    protected internal override void Awake() => Register();

    private void Register()
    {
        var current = m_Instance;
        if (current == null)
        {
            m_GameObject = gameObject;
            m_Transform = transform;
            InstanceID = GetInstanceID();
            m_Instance = (T)this;
            // Only a root object gets the flag; one registered under a parent keeps it false.
            if (transform.parent == null) SurvivesSceneChanges = true;
            OnInit();
        }
        else if (current != this)
        {
            // The whole game object goes, along with any other components on it.
            DestroyImmediate(gameObject);
        }
    }

    /// <summary>
    /// Runs after the slot is filled, so an override may read instance.
    /// </summary>
    protected virtual void OnInit() { }
}
