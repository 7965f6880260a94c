/*
 * Keeps an object's local pose and its links to parent and children, and works out world placement
 * from them on demand. Setters store local values and call MarkDirty, which marks the object and
 * everything under it as stale. World getters call Refresh, which brings the parent up to date
 * first and then rebuilds the cached matrix and rotation. World setters convert their value into
 * the parent's space and store it as local. Reparenting must also keep the child lists, the
 * collider counts and the scene's hierarchy notices in step.
 */
using System.Numerics;

namespace PropHide.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. Axes follow the usual game
/// convention: +X right, +Y up, +Z forward. The world matrix is cached and invalidated on change.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _world;
    private Quaternion _worldRotation;
    /// <summary>
    /// Starts true so the first read builds the matrix. When this is true it is true for the whole
    /// subtree as well, because refreshing a child refreshes its parent first.
    /// </summary>
    private bool _dirty = true;
    /// <summary>
    /// Goes up in Refresh, not in the setters, so several changes between two reads count as one.
    /// </summary>
    private int _version;

    /// <summary>Colliders on this object and on everything under it, so a search for them can skip bare branches.</summary>
    internal int collidersBelow;

    /// <summary>
    /// Adds n here and to each ancestor; a negative n takes a leaving branch out again.
    /// </summary>
    internal void CountColliders(int n)
    {
        for (var t = this; t != null; t = t._parent) t.collidersBelow += n;
    }

    public Transform parent => _parent;
    public int childCount => _children.Count;

    /// <summary>
    /// Makes room for <paramref name="extra"/> more children than it has now, so that what is
    /// parented to it later during play (effects, trails, markers) makes no garbage.
    /// </summary>
    public void ReserveChildren(int extra)
    {
        // With 3 children and extra 5 the list gets room for 8. Capacity that is already larger is
        // kept.
        int want = _children.Count + extra;
        if (_children.Capacity < want) _children.Capacity = want;
    }
    public Transform GetChild(int i) => _children[i];
    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }
    /// <summary>Bumped whenever the world placement changes; lets caches know when to refresh.</summary>
    public int version { get { Refresh(); return _version; } }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>Sets position, rotation (normalised, as the property does) and scale at once; the rotation as stored.</summary>
    internal Quaternion SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        _localScale = scale;
        MarkDirty();
        return _localRotation;
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _world; } }

    public Matrix4x4 worldToLocalMatrix
    {
        // The inverse is computed on each read, so keep the result when converting many points.
        get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 position
    {
        get { Refresh(); return _world.Translation; }
        // Under an unrotated parent at X 10 with scale 2, setting world X 14 stores local X 2.
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        // Concatenate applies its first argument first, so this undoes the parent's turn after the
        // wanted world rotation; Refresh adds it back.
        set => localRotation = _parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.rotation));
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    /// <summary>
    /// Multiplies scales axis by axis up the chain and ignores rotations between levels: 2 under 3
    /// gives 6.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = MathUtil.LookRotation(value, Vector3.UnitY); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { rotation = r; position = p; }

    /// <summary>
    /// A local delta is turned by the object's rotation but not scaled.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false)
        => position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>
    /// The new turn comes before the stored rotation, so it is about the object's own axes.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = Quaternion.Concatenate(MathUtil.Euler(eulerDegrees), _localRotation);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        // A target at practically the same spot gives no direction, so the rotation stays.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>
    /// Each part between slashes must name a direct child of the previous match; the first sibling
    /// with that name wins, with no backtracking.
    /// </summary>
    public Transform Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            foreach (var c in t._children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search for a descendant by name.</summary>
    public Transform FindDeep(string name)
    {
        // A child's whole subtree is searched before its next sibling, so a deep match can win
        // over a later direct child.
        foreach (var c in _children)
        {
            if (c.gameObject.name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// An object counts as a child of itself; SetParent relies on this to refuse self-parenting.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => _parent == null ? 0 : _parent._children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
    }

    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // A loop in the parent chain would make the walks up it endless.
        if (newParent != null && newParent.IsChildOf(this)) throw new InvalidOperationException("Cannot parent an object under its own child.");
        var go = gameObject;
        bool wasActive = go.activeInHierarchy;
        // Read before relinking, while these still go through the old parent.
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        _parent?._children.Remove(this);
        // The branch's count leaves the old ancestors before _parent changes and joins the new
        // ones after.
        if (collidersBelow != 0) _parent?.CountColliders(-collidersBelow);
        _parent = newParent;
        newParent?._children.Add(this);
        if (collidersBelow != 0) newParent?.CountColliders(collidersBelow);
        go.scene.HierarchyChanged();
        if (newParent != null && newParent.gameObject.scene != go.scene)
        {
            newParent.gameObject.scene.HierarchyChanged();
            GameObject.crossSceneParents = true;
        }
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            // World scale 6 under a parent of scale 3 becomes local 2.
            _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            _localRotation = newParent == null ? wr : Quaternion.Normalize(Quaternion.Concatenate(wr, Quaternion.Inverse(newParent.rotation)));
            MarkDirty();
            _localPosition = newParent == null ? wp : newParent.InverseTransformPoint(wp);
        }
        MarkDirty();
        // Moving under an inactive parent, or out of one, can flip this; the scene hears only of a
        // real change.
        bool nowActive = go.activeInHierarchy;
        if (wasActive != nowActive) go.scene.OnHierarchyActiveChanged(go, nowActive);
    }

    /// <summary>
    /// A divisor near zero returns a unchanged instead of an infinite or NaN scale.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>
    /// Empties only this list; the children's own _parent links are left as they are.
    /// </summary>
    internal void DetachChildrenForDestroy() => _children.Clear();
    internal void RemoveFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        // Must run before _parent is cleared, since the count walks up from it.
        if (collidersBelow != 0) _parent?.CountColliders(-collidersBelow);
        _parent = null;
        gameObject.scene.HierarchyChanged();
    }

    private void MarkDirty()
    {
        // Already stale means already counted and the subtree already marked, so repeated sets
        // cost nothing.
        if (_dirty) return;
        // A placement that was up to date goes stale: the scene counts it, so a walk over
        // placements can tell that none has changed since it last looked.
        gameObject.scene.placementEpoch++;
        MarkTreeDirty();
    }

    private void MarkTreeDirty()
    {
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children)
        {
            // A child kept in another scene goes stale there too.
            if (!c._dirty && c.gameObject.scene != gameObject.scene) c.gameObject.scene.placementEpoch++;
            // Comes after the epoch test, which needs the child's flag from before this call sets
            // it.
            c.MarkTreeDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Vectors multiply from the left, so scale applies first and translation last: with scale
        // 2 and offset 5, X 1 lands at 7, not 12.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent != null)
        {
            // Reading the parent's matrix refreshes it first, recursively up to the root.
            _world = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(Quaternion.Concatenate(_localRotation, _parent.rotation));
        }
        else
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        _dirty = false;
        _version++;
    }
}
