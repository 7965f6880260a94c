using System.Numerics;

namespace PropHide.Engine;

/// <summary>
/// A physics shape on an object. It follows its transform's world matrix (position, rotation,
/// scale), takes part in queries while its object is active and it is enabled, and, when it is
/// a trigger, reports enter/stay/exit to the behaviours of both objects once per frame.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps but is never solid (push-out ignores it).</summary>
    public bool isTrigger;

    private bool _enabled = true;
    private bool _active;
    private Vector3 _center;

    internal PhysicsWorld world;
    internal Transform tf;
    internal WorldShape shape;
    internal bool shapeDirty = true;
    internal int syncedVersion = int.MinValue;
    internal int syncedBodyEpoch = -1;
    internal Rigidbody body;
    // Broad-phase bookkeeping (owned by the grid) and the per-query visit mark.
    internal int cx0, cz0, cx1, cz1;
    internal bool inGrid, inLarge;
    internal int mark;
    internal int awakeIndex = -1;
    internal int stillSteps;
    // Counts shape refreshes; with the snapshot taken when trigger contacts were last gathered it
    // tells whether this collider's contacts can have changed since.
    internal int shapeVersion;
    internal int pairShapeVersion = -1, pairLayer, pairStamp;
    internal bool pairTrigger;
    internal Rigidbody pairBody;
    // Push-out bookkeeping: the layer and trigger flag last seen by the world (which counts any
    // change to what is solid), and, for a body's collider, the shape and world state it was
    // last found clear of every solid collider in.
    internal int solidLayer = -1;
    internal bool solidTrigger;
    internal int clearShapeVersion = -1, clearSolidEpoch, clearMask;

    public bool enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; UpdateRegistration(); }
    }

    /// <summary>Centre of the shape in the object's own space.</summary>
    public Vector3 center { get => _center; set { _center = value; MarkShapeDirty(); } }

    /// <summary>True while the collider takes part in queries and trigger contacts.</summary>
    public bool isRegistered => world != null;

    /// <summary>World-space box around the shape.</summary>
    public Bounds bounds { get { SyncNow(); return Bounds.FromMinMax(shape.min, shape.max); } }

    /// <summary>The Rigidbody on this object or the nearest parent, or null.</summary>
    public Rigidbody attachedBody { get { SyncNow(); return body; } }
    public Rigidbody attachedRigidbody => attachedBody;

    /// <summary>Nearest point of the shape to p (p itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        SyncNow();
        if (shape.kind == ShapeKind.Box) return ShapeMath.ClosestOnBox(shape, p);
        var axis = ShapeMath.ClosestOnSegment(p, shape.a, shape.b);
        var d = p - axis;
        float len = d.Length();
        return len <= shape.radius ? p : axis + d / len * shape.radius;
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f) return false;
        SyncNow();
        var d = direction / len;
        if (!RayMath.Ray(shape, origin, d, out float t, out var n) || t > maxDistance) return false;
        hit = new RaycastHit { collider = this, distance = t, point = origin + d * t, normal = n };
        return true;
    }

    /// <summary>A shape value changed: rebuild the world shape before the next query.</summary>
    protected void MarkShapeDirty() { shapeDirty = true; world?.Wake(this); }

    /// <summary>Builds the world shape from the world matrix and lossy axis scales.</summary>
    internal abstract WorldShape BuildShape(in Matrix4x4 world, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 scale);

    internal bool NeedsSync(int bodyEpoch) => shapeDirty || tf.version != syncedVersion || syncedBodyEpoch != bodyEpoch;

    /// <summary>Refreshes the world shape and the attached body.</summary>
    internal void Sync(int bodyEpoch)
    {
        var m = tf.localToWorldMatrix;
        syncedVersion = tf.version;
        syncedBodyEpoch = bodyEpoch;
        shapeDirty = false;
        shapeVersion++;
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        var scale = new Vector3(rx.Length(), ry.Length(), rz.Length());
        shape = BuildShape(m, Unit(rx, Vector3.UnitX), Unit(ry, Vector3.UnitY), Unit(rz, Vector3.UnitZ), scale);
        var wasBody = body;
        body = FindBody();
        // A solid collider of no body changed (or became / stopped being one): what bodies are
        // pushed out of is no longer what it was.
        if (world != null && !isTrigger && (wasBody == null || body == null)) world.solidEpoch++;
    }

    private void SyncNow()
    {
        if (tf == null) tf = transform;
        if (tf == null) return;
        if (world != null) { world.SyncCollider(this); return; }
        int epoch = gameObject.scene.Physics.bodyEpoch;
        if (NeedsSync(epoch)) Sync(epoch);
    }

    private static Vector3 Unit(Vector3 v, Vector3 fallback) { float l = v.Length(); return l > 1e-9f ? v / l : fallback; }

    private Rigidbody FindBody()
    {
        for (var t = tf; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.isLive) return rb;
        }
        return null;
    }

    internal override void InternalActiveChanged(bool active) { _active = active; UpdateRegistration(); }

    internal override void InternalDestroy() { _active = false; gameObject.scene.Physics.Remove(this); }

    private void UpdateRegistration()
    {
        if (gameObject == null) return;
        var w = gameObject.scene.Physics;
        if (_active && _enabled && !destroyed) { tf = transform; w.Add(this); }
        else w.Remove(this);
    }
}
