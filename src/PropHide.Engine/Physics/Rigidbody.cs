using System.Numerics;

namespace PropHide.Engine;

/// <summary>
/// Marks an object (and the colliders under it) as one moving body. There is no simulation:
/// a non-kinematic body is only pushed out of solid colliders that belong to no body (walls,
/// furniture, scenery) at every physics step; a kinematic body is left where it is put.
/// A free body is pushed back the way it came: it never leaves a wall by the far face.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic;
    /// <summary>Layers the body is kept out of (solid colliders only).</summary>
    public int collisionMask = -1;

    private bool _active;
    // Where the body last stood clear of every solid collider (kept by the push-out step).
    internal Vector3 lastClear;
    internal bool hasLastClear;
    internal bool isLive => _active && !destroyed;

    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }
    public void MovePosition(Vector3 p) => transform.position = p;
    public void MoveRotation(Quaternion q) => transform.rotation = q;

    internal override void InternalActiveChanged(bool active)
    {
        _active = active;
        var w = gameObject.scene.Physics;
        if (active) w.AddBody(this); else w.RemoveBody(this);
    }

    internal override void InternalDestroy() { _active = false; gameObject.scene.Physics.RemoveBody(this); }
}
