using System.Numerics;

namespace PropHide.Engine;

/// <summary>Where a ray or line met a collider.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;

    public Transform transform => collider?.transform;
    public GameObject gameObject => collider?.gameObject;
    public Rigidbody rigidbody => collider?.attachedBody;
}

/// <summary>Whether a query also reports trigger volumes (by default it does).</summary>
public enum QueryTriggerInteraction { Collide = 0, Ignore = 1 }
