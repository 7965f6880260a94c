using System.Numerics;

namespace PropHide.Engine;

/// <summary>How a path search ended.</summary>
public enum NavPathStatus
{
    /// <summary>No search yet, or nothing to search for.</summary>
    None = 0,
    /// <summary>The path reaches the target (or the walkable spot nearest to it).</summary>
    Complete = 1,
    /// <summary>The target cannot be reached: the path ends at the reachable spot closest to it.</summary>
    Partial = 2,
    /// <summary>No walkable ground near the start (or an empty grid): no path.</summary>
    Failed = 3,
}

/// <summary>An axis-aligned floor rectangle on the ground plane, from two corners in any order.</summary>
public readonly struct FloorRect
{
    public readonly float minX, minZ, maxX, maxZ;

    public FloorRect(Vector3 cornerA, Vector3 cornerB)
    {
        minX = MathF.Min(cornerA.X, cornerB.X); maxX = MathF.Max(cornerA.X, cornerB.X);
        minZ = MathF.Min(cornerA.Z, cornerB.Z); maxZ = MathF.Max(cornerA.Z, cornerB.Z);
    }

    public FloorRect(float minX, float minZ, float maxX, float maxZ) : this(new Vector3(minX, 0, minZ), new Vector3(maxX, 0, maxZ)) { }

    public bool Contains(float x, float z) => x >= minX && x <= maxX && z >= minZ && z <= maxZ;

    public override string ToString() => $"FloorRect({minX}, {minZ} .. {maxX}, {maxZ})";
}

/// <summary>How a navigation grid is cut from a level.</summary>
public sealed class NavGridSettings
{
    /// <summary>Cell edge in world units.</summary>
    public float cellSize = 0.5f;
    /// <summary>Obstacles are grown by this much, so the agent's centre keeps this far from them.</summary>
    public float agentRadius = 0.5f;
    /// <summary>Only obstacles reaching into this band above the floor block.</summary>
    public float agentHeight = 2f;
    /// <summary>Anything lower than this above the floor (the floor itself, rugs) does not block.</summary>
    public float stepHeight = 0.2f;
    public float floorY;
    /// <summary>Layers whose solid colliders block walking. Default: all but "Ignore Raycast"; leave out the layers the walkers themselves are on.</summary>
    public int obstacleMask = Physics.DefaultRaycastLayers;
}
