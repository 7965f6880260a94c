using System.Numerics;

namespace PropHide.Engine;

/// <summary>
/// Common base of scene objects and components: identity plus the static helpers
/// that behaviours call unqualified (Destroy, Instantiate, FindObjectOfType).
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;
    private readonly int _instanceId = Interlocked.Increment(ref s_nextId);

    public int GetInstanceID() => _instanceId;

    /// <summary>True once the object was destroyed (immediately or at the end of its frame).</summary>
    public abstract bool IsDestroyed { get; }

    public static bool IsAlive(EngineObject o) => o != null && !o.IsDestroyed;

    public static void Destroy(EngineObject obj)
    {
        if (obj == null) return;
        Scene.Current?.DestroyLater(obj);
    }

    public static void DestroyImmediate(EngineObject obj)
    {
        if (obj == null) return;
        Scene.Current?.DestroyNow(obj);
    }

    public static GameObject Instantiate(Template template, Transform parent = null)
        => Scene.Current.Instantiate(template, parent, null, null);

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform parent = null)
        => Scene.Current.Instantiate(template, parent, position, rotation);

    public static T FindObjectOfType<T>(bool includeInactive = false) where T : class
        => Scene.Current?.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => Scene.Current?.FindObjectsOfType<T>(includeInactive) ?? new List<T>();
}
