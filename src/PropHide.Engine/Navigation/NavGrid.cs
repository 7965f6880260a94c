using System.Numerics;

namespace PropHide.Engine;

/// <summary>
/// Walkable cells of one level: a cell is walkable when its centre lies on a floor rectangle and
/// an agent standing there (radius and height from the settings) touches no solid obstacle.
/// Paths are found with A* over 8 neighbours (never cutting a blocked corner) and smoothed by
/// line of sight. Searches reuse their buffers, so planning does not allocate once warmed up.
/// </summary>
public sealed partial class NavGrid
{
    private readonly FloorRect[] _floors;
    private readonly bool[] _walkable;
    // Per cell, one bit per neighbour direction a search may step to (walkable, and for a diagonal
    // both side cells too): kept with the cells so a search does not re-test them at every visit.
    private readonly byte[] _exits;

    public NavGridSettings settings { get; }
    public float cellSize { get; }
    public float minX { get; }
    public float minZ { get; }
    public int width { get; }
    public int depth { get; }
    public int walkableCount { get; private set; }
    /// <summary>Counts the re-tests of cells, so a planner can tell a path it holds is still the one it would find.</summary>
    public int version { get; private set; }
    public float floorY => settings.floorY;

    private NavGrid(IReadOnlyList<FloorRect> floors, NavGridSettings s)
    {
        settings = s;
        cellSize = MathF.Max(0.05f, s.cellSize);
        _floors = floors?.ToArray() ?? Array.Empty<FloorRect>();
        if (_floors.Length == 0) { _walkable = Array.Empty<bool>(); _exits = Array.Empty<byte>(); return; }
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        foreach (var f in _floors) { x0 = MathF.Min(x0, f.minX); z0 = MathF.Min(z0, f.minZ); x1 = MathF.Max(x1, f.maxX); z1 = MathF.Max(z1, f.maxZ); }
        minX = x0; minZ = z0;
        width = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / cellSize - 1e-4f));
        depth = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / cellSize - 1e-4f));
        _walkable = new bool[width * depth];
        _exits = new byte[width * depth];
    }

    /// <summary>Cuts the grid from floor rectangles and the solid colliders of the physics world.</summary>
    public static NavGrid Build(IReadOnlyList<FloorRect> floors, PhysicsWorld world, NavGridSettings settings = null)
    {
        var g = new NavGrid(floors, settings ?? new NavGridSettings());
        g.Refresh(0, 0, g.width - 1, g.depth - 1, world);
        return g;
    }

    /// <summary>Re-tests the cells under an area, e.g. after an obstacle there was removed.</summary>
    public void UpdateArea(Bounds area, PhysicsWorld world)
    {
        if (_walkable.Length == 0) return;
        float grow = settings.agentRadius + cellSize;
        int x0 = CellX(area.min.X - grow), z0 = CellZ(area.min.Z - grow);
        int x1 = CellX(area.max.X + grow), z1 = CellZ(area.max.Z + grow);
        Refresh(Math.Max(0, x0), Math.Max(0, z0), Math.Min(width - 1, x1), Math.Min(depth - 1, z1), world);
    }

    private void Refresh(int x0, int z0, int x1, int z1, PhysicsWorld world)
    {
        world?.SyncTransforms();
        version++;
        var s = settings;
        float r = MathF.Max(0.01f, s.agentRadius);
        float lo = s.floorY + s.stepHeight + r, hi = s.floorY + s.agentHeight - r;
        if (hi < lo) hi = lo = (s.floorY + s.stepHeight + s.floorY + s.agentHeight) * 0.5f;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var c = CellCenter(x, z);
                bool ok = OnFloor(c.X, c.Z) && (world == null || !world.AnySolidOverlap(new Vector3(c.X, lo, c.Z), new Vector3(c.X, hi, c.Z), r, s.obstacleMask));
                int i = z * width + x;
                if (ok != _walkable[i]) walkableCount += ok ? 1 : -1;
                _walkable[i] = ok;
            }
        // A cell's exits depend on its neighbours: the ring around the area changes too.
        for (int z = Math.Max(0, z0 - 1); z <= Math.Min(depth - 1, z1 + 1); z++)
            for (int x = Math.Max(0, x0 - 1); x <= Math.Min(width - 1, x1 + 1); x++)
                _exits[z * width + x] = Exits(x, z);
    }

    private byte Exits(int cx, int cz)
    {
        int bits = 0;
        for (int k = 0; k < 8; k++)
        {
            int nx = cx + s_dx[k], nz = cz + s_dz[k];
            if (!IsWalkable(nx, nz)) continue;
            // No corner cutting: a diagonal step needs both side cells free.
            if (k >= 4 && (!_walkable[cz * width + nx] || !_walkable[nz * width + cx])) continue;
            bits |= 1 << k;
        }
        return (byte)bits;
    }

    private bool OnFloor(float x, float z)
    {
        foreach (var f in _floors) if (f.Contains(x, z)) return true;
        return false;
    }

    public int CellX(float worldX) => (int)MathF.Floor((worldX - minX) / cellSize);
    public int CellZ(float worldZ) => (int)MathF.Floor((worldZ - minZ) / cellSize);
    public bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < width && z < depth;
    public Vector3 CellCenter(int x, int z) => new(minX + (x + 0.5f) * cellSize, settings.floorY, minZ + (z + 0.5f) * cellSize);
    public bool IsWalkable(int x, int z) => InGrid(x, z) && _walkable[z * width + x];
    public bool IsWalkable(Vector3 p) => IsWalkable(CellX(p.X), CellZ(p.Z));

    /// <summary>Centre of the walkable cell nearest to p (p's own cell when walkable), within maxDistance.</summary>
    public bool FindNearestWalkable(Vector3 p, out Vector3 result, float maxDistance = float.PositiveInfinity)
    {
        result = p;
        if (!NearestCell(p, maxDistance, out int x, out int z)) return false;
        result = CellCenter(x, z);
        return true;
    }

    private bool NearestCell(Vector3 p, float maxDistance, out int bx, out int bz)
    {
        bx = bz = -1;
        if (walkableCount == 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Z)) return false;
        int cx = Math.Clamp(CellX(p.X), 0, width - 1), cz = Math.Clamp(CellZ(p.Z), 0, depth - 1);
        if (_walkable[cz * width + cx] && CellX(p.X) == cx && CellZ(p.Z) == cz) { bx = cx; bz = cz; return true; }
        float best = float.MaxValue;
        int maxRing = Math.Max(width, depth);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            if (bx >= 0 && (ring - 1) * cellSize > MathF.Sqrt(best)) break;
            for (int dz = -ring; dz <= ring; dz++)
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring) continue;
                    int x = cx + dx, z = cz + dz;
                    if (!IsWalkable(x, z)) continue;
                    var c = CellCenter(x, z);
                    float d = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z);
                    if (d < best) { best = d; bx = x; bz = z; }
                }
        }
        return bx >= 0 && MathF.Sqrt(best) <= maxDistance;
    }

    /// <summary>
    /// True when the straight walk from a to b crosses walkable cells only (the cell a starts in
    /// is not tested; a line through a cell corner needs both side cells).
    /// </summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b)
    {
        float ox = (a.X - minX) / cellSize, oz = (a.Z - minZ) / cellSize;
        float ex = (b.X - minX) / cellSize, ez = (b.Z - minZ) / cellSize;
        int x = (int)MathF.Floor(ox), z = (int)MathF.Floor(oz);
        int tx = (int)MathF.Floor(ex), tz = (int)MathF.Floor(ez);
        float dx = ex - ox, dz = ez - oz;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        float tMaxX = sx > 0 ? (x + 1 - ox) / dx : sx < 0 ? (ox - x) / -dx : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (z + 1 - oz) / dz : sz < 0 ? (oz - z) / -dz : float.PositiveInfinity;
        float tdX = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tdZ = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        int guard = Math.Abs(tx - x) + Math.Abs(tz - z) + 2;
        while ((x != tx || z != tz) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                if (tMaxX > 1f) break;
                if (!IsWalkable(x + sx, z) || !IsWalkable(x, z + sz)) return false;
                x += sx; z += sz; tMaxX += tdX; tMaxZ += tdZ;
            }
            else if (tMaxX < tMaxZ) { if (tMaxX > 1f) break; x += sx; tMaxX += tdX; }
            else { if (tMaxZ > 1f) break; z += sz; tMaxZ += tdZ; }
            if (!IsWalkable(x, z)) return false;
        }
        return true;
    }
}
