/*
 * Forwards static shape queries, casts and actor moves to the physics world of whichever scene is
 * current at the moment of the call. It keeps no state of its own, so results depend on that
 * scene, and one must be current before any call. What it adds is the default arguments: overlap
 * queries start from all layers, while checks, casts and moves leave out "Ignore Raycast".
 */
using System.Numerics;

namespace PropHide.Engine;

/// <summary>Shape queries against the current scene's physics world.</summary>
public static class Physics
{
    /// <summary>
    /// -1 has all 32 bits set, so every layer matches.
    /// </summary>
    public const int AllLayers = -1;
    /// <summary>
    /// A mask, not a layer number: bit 2 gives the value 4, and the bit must stay in step with
    /// LayerTable.IgnoreRaycast.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>
    /// Looked up again on each call, so a scene switch takes effect at the next query.
    /// </summary>
    private static PhysicsWorld World => Scene.Current.Physics;

    /// <summary>
    /// With the default mask this also considers "Ignore Raycast" colliders, which CheckSphere
    /// leaves out unless given a wider mask.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
        => World.OverlapSphere(center, radius, layerMask, q);

    /// <summary>
    /// The caller supplies the array and can reuse it between calls; read only as many entries as
    /// the returned count.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
        => World.OverlapSphereNonAlloc(center, radius, results, layerMask, q);

    /// <summary>See <see cref="PhysicsWorld.MayReachSphere"/>.</summary>
    public static bool MayReachSphere(GameObject root, Vector3 center, float radius, int layerMask = AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
        => World.MayReachSphere(root, center, radius, layerMask, q);

    /// <summary>See <see cref="PhysicsWorld.OverlapSphereUnderNonAlloc"/>.</summary>
    public static int OverlapSphereUnderNonAlloc(GameObject root, Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
        => World.OverlapSphereUnderNonAlloc(root, center, radius, results, layerMask, q);

    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
        => World.OverlapCapsule(point0, point1, radius, layerMask, q);

    public static int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
        => World.OverlapCapsuleNonAlloc(point0, point1, radius, results, layerMask, q);

    /// <summary>
    /// Takes half sizes, so Bounds.extents fits here and Bounds.size would double the box: a box 2
    /// wide needs 1.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
        => World.OverlapBox(center, halfExtents, orientation, layerMask, q);

    /// <summary>
    /// Pass AllLayers when the answer must agree with OverlapSphere, whose default mask is wider.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
        => World.CheckSphere(center, radius, layerMask, q);

    public static bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
        => World.CheckCapsule(point0, point1, radius, layerMask, q);

    /// <summary>
    /// The mask comes after maxDistance. An int given fourth converts silently to a distance, so a
    /// mask of 8 there would limit the ray to 8 units and leave the default layers in force; name
    /// the argument when skipping the distance.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
        => World.Raycast(origin, direction, out hit, maxDistance, layerMask, q);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
        => World.Raycast(origin, direction, maxDistance, layerMask, q);

    /// <summary>
    /// Takes an end point where Raycast takes a direction, and has no distance argument, so the
    /// mask directly follows the hit.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
        => World.Linecast(start, end, out hit, layerMask, q);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
        => World.Linecast(start, end, layerMask, q);

    /// <summary>See <see cref="PhysicsWorld.PushOut"/>: keeps an actor's ball out of walls.</summary>
    public static Vector3 PushOut(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, Transform ignoreRoot = null)
        => World.PushOut(center, radius, layerMask, ignoreRoot);

    /// <summary>See <see cref="PhysicsWorld.SlideMove"/>: a ground move that slides along walls and never crosses one.</summary>
    public static Vector3 SlideMove(Vector3 feet, Vector3 move, float radius, float bottom, float top, int layerMask = DefaultRaycastLayers, Transform ignoreRoot = null)
        => World.SlideMove(feet, move, radius, bottom, top, layerMask, ignoreRoot);

    /// <summary>See <see cref="PhysicsWorld.SyncTransforms"/>.</summary>
    public static void SyncTransforms() => World.SyncTransforms();

    /// <summary>
    /// Leaving out the last argument turns ignoring on; pass false to undo it. The setting goes to
    /// the current scene's world, so make the intended scene current first.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);
}
