using System.Numerics;

namespace PropHide.Engine;

/// <summary>
/// Broad phase: a uniform grid over the ground plane (X/Z). Each collider is listed in every cell
/// its box covers; very large ones (floors, outer walls) sit in a separate list every query sees.
/// Cell lists are kept once made, so a running level does not allocate.
/// </summary>
internal sealed class PhysicsGrid
{
    private const int LargeCellCount = 64;
    private const float CoordLimit = 1e6f;

    public readonly float cellSize;
    private readonly float _inv;
    private readonly Dictionary<long, List<Collider>> _cells = new();
    public readonly List<Collider> large = new();
    // Cell range that has ever held a collider: rays only walk inside it.
    public int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;

    public PhysicsGrid(float cellSize) { this.cellSize = cellSize; _inv = 1f / cellSize; }

    public bool HasCells => minX <= maxX;

    public static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    public int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -CoordLimit, CoordLimit) * _inv);

    public List<Collider> Get(int x, int z) => _cells.TryGetValue(Key(x, z), out var l) ? l : null;

    public void Update(Collider c)
    {
        var s = c.shape;
        bool finite = float.IsFinite(s.min.X) && float.IsFinite(s.min.Z) && float.IsFinite(s.max.X) && float.IsFinite(s.max.Z);
        int x0 = 0, z0 = 0, x1 = 0, z1 = 0;
        bool big = !finite;
        if (finite)
        {
            x0 = Cell(s.min.X); z0 = Cell(s.min.Z); x1 = Cell(s.max.X); z1 = Cell(s.max.Z);
            big = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCellCount;
        }
        if (big)
        {
            if (c.inLarge) return;
            Remove(c);
            large.Add(c);
            c.inLarge = true;
            return;
        }
        if (c.inGrid && c.cx0 == x0 && c.cz0 == z0 && c.cx1 == x1 && c.cz1 == z1) return;
        Remove(c);
        c.cx0 = x0; c.cz0 = z0; c.cx1 = x1; c.cz1 = z1; c.inGrid = true;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long k = Key(x, z);
                if (!_cells.TryGetValue(k, out var list)) _cells[k] = list = new List<Collider>(4);
                list.Add(c);
            }
        if (x0 < minX) minX = x0;
        if (z0 < minZ) minZ = z0;
        if (x1 > maxX) maxX = x1;
        if (z1 > maxZ) maxZ = z1;
    }

    public void Remove(Collider c)
    {
        if (c.inLarge) { large.Remove(c); c.inLarge = false; }
        if (!c.inGrid) return;
        for (int x = c.cx0; x <= c.cx1; x++)
            for (int z = c.cz0; z <= c.cz1; z++)
                if (_cells.TryGetValue(Key(x, z), out var list)) list.Remove(c);
        c.inGrid = false;
    }

    /// <summary>Adds every collider whose cells touch the box (each once, by visit mark).</summary>
    public void Gather(Vector3 min, Vector3 max, int mark, List<Collider> into)
    {
        foreach (var c in large)
            if (c.mark != mark) { c.mark = mark; into.Add(c); }
        if (!HasCells) return;
        int x0 = Math.Max(Cell(min.X), minX), z0 = Math.Max(Cell(min.Z), minZ);
        int x1 = Math.Min(Cell(max.X), maxX), z1 = Math.Min(Cell(max.Z), maxZ);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.mark != mark) { c.mark = mark; into.Add(c); }
                }
            }
    }
}
