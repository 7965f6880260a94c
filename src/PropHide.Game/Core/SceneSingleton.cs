using PropHide.Engine;

namespace PropHide.Game.Core;

/// <summary>
/// Base of every manager: one registered instance per scene, found in the scene or created on
/// demand, duplicates destroyed at wake-up, nothing created once the game is quitting.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    public const string InitErrorText = " Instance Init ERROR - ";

    public int InstanceID { get; private set; }
    protected GameObject m_GameObject;
    protected Transform m_Transform;

    // Managers are looked up many times a frame: each scene keeps its instance of T at a numbered
    // place as well as in the table by type, and only the setter below registers or removes one.
    private static readonly int s_slot = Scene.NewSlot();

    protected static T m_Instance
    {
        get
        {
            var s = Scene.Current;
            // Only an instance of T is ever put at T's place, so the cast can be skipped.
            return s == null ? null : System.Runtime.CompilerServices.Unsafe.As<T>(s.Slot(s_slot));
        }
        set
        {
            var s = Scene.Current;
            if (s == null) return;
            if (value == null) s.Singletons.Remove(typeof(T));
            else s.Singletons[typeof(T)] = value;
            s.SetSlot(s_slot, value);
        }
    }

    /// <summary>Whether a missing instance may be created: true until the game starts quitting.</summary>
    public static bool canCreate => Scene.Current != null && !Scene.Current.IsQuitting;

    public static T instance
    {
        get
        {
            var current = m_Instance;
            if (current != null) return current;
            // While quitting nothing is found or created: late lookups get none and log it.
            var found = canCreate ? Scene.Current.FindObjectOfType<T>(true) : null;
            if (found != null)
            {
                found.Init();
                return m_Instance;
            }
            if (canCreate)
            {
                var go = new GameObject(typeof(T).FullName);
                var created = (T)go.AddComponent(typeof(T));
                if (m_Instance == null) created.Init();
            }
            if (m_Instance == null) Log.Error("SceneSingleton" + InitErrorText + typeof(T).FullName);
            return m_Instance;
        }
    }

    public static bool IsInstance() => m_Instance != null;

    /// <summary>True when this object lost to an earlier instance and is being removed.</summary>
    protected bool IsDuplicate => m_Instance != (object)this;

    private bool _initStarted;

    // A lookup may already have run Init before the object woke up; it runs once.
    protected internal override void Awake() { if (!_initStarted) Init(); }

    /// <summary>Wake-up registration; managers override it for their set-up and call the base first.</summary>
    public virtual void Init()
    {
        _initStarted = true;
        var current = m_Instance;
        if (current == null)
        {
            m_GameObject = gameObject;
            m_Transform = transform;
            InstanceID = GetInstanceID();
            m_Instance = (T)this;
        }
        else if (current != this)
        {
            DestroyImmediate(gameObject);
        }
    }

    /// <summary>Boot-time loading step: must call <paramref name="done"/> exactly once.</summary>
    public virtual void Load(Action done) => done?.Invoke();

    protected internal override void OnDestroy()
    {
        if (m_Instance == (object)this) m_Instance = null;
    }

    protected internal override void OnApplicationQuit()
    {
        if (m_Instance == (object)this) m_Instance = null;
    }
}
