using System.Numerics;
using System.Runtime.InteropServices;

namespace PropHide.Engine;

/// <summary>
/// Broad phase: a uniform grid over the ground plane (X/Z). Each collider is listed in every cell
/// its box covers; very large ones (floors, outer walls) sit in a separate list every query sees.
/// Cells live in a flat array over the area colliders have used (grown as needed), so a lookup
/// is an index, not a hash; a cell far outside that area (a stray object thousands of units
/// away) goes to a side table instead of stretching the array. Cell lists are kept once made,
/// so a running level does not allocate.
/// </summary>
internal sealed class PhysicsGrid
{
    private const int LargeCellCount = 64;
    private const float CoordLimit = 1e6f;
    /// <summary>Most cells the flat array may span (a 256 x 256 cell area: about 1 km square at 4 units).</summary>
    private const int MaxDenseCells = 1 << 16;
    /// <summary>Cells added on each side when the array grows, so a walking collider does not regrow it often.</summary>
    private const int GrowMargin = 4;
    /// <summary>
    /// Colliders a cell's list has room for when made: a crowd of actors in one cell does not grow
    /// it (a cell of a furnished room with a few actors and their pickups in it passes eight).
    /// </summary>
    private const int CellRoom = 16;

    public readonly float cellSize;
    private readonly float _inv;
    private List<Collider>[] _dense = Array.Empty<List<Collider>>();
    private int _dx0, _dz0, _dw, _dh;
    private readonly Dictionary<long, List<Collider>> _far = new();
    public readonly List<Collider> large = new();
    // Cell range that has ever held a collider: rays only walk inside it.
    public int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;

    public PhysicsGrid(float cellSize) { this.cellSize = cellSize; _inv = 1f / cellSize; }

    public bool HasCells => minX <= maxX;

    public static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    public int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -CoordLimit, CoordLimit) * _inv);

    public List<Collider> Get(int x, int z)
    {
        uint ix = (uint)(x - _dx0), iz = (uint)(z - _dz0);
        if (ix < (uint)_dw && iz < (uint)_dh) return _dense[ix * _dh + iz];
        return _far.Count > 0 && _far.TryGetValue(Key(x, z), out var l) ? l : null;
    }

    private List<Collider> GetOrMake(int x, int z)
    {
        uint ix = (uint)(x - _dx0), iz = (uint)(z - _dz0);
        if (ix < (uint)_dw && iz < (uint)_dh) return _dense[ix * _dh + iz] ??= new List<Collider>(CellRoom);
        if (!_far.TryGetValue(Key(x, z), out var list)) _far[Key(x, z)] = list = new List<Collider>(CellRoom);
        return list;
    }

    /// <summary>Widens the flat array to take the cell range, unless that would make it too big.</summary>
    private void Cover(int x0, int z0, int x1, int z1)
    {
        if (_dw > 0 && x0 >= _dx0 && z0 >= _dz0 && x1 < _dx0 + _dw && z1 < _dz0 + _dh) return;
        long nx0 = x0 - GrowMargin, nz0 = z0 - GrowMargin, nx1 = x1 + GrowMargin, nz1 = z1 + GrowMargin;
        if (_dw > 0)
        {
            nx0 = Math.Min(nx0, _dx0); nz0 = Math.Min(nz0, _dz0);
            nx1 = Math.Max(nx1, _dx0 + _dw - 1L); nz1 = Math.Max(nz1, _dz0 + _dh - 1L);
        }
        long w = nx1 - nx0 + 1, h = nz1 - nz0 + 1;
        if (w * h > MaxDenseCells) return;
        var cells = new List<Collider>[w * h];
        for (int x = 0; x < _dw; x++)
            for (int z = 0; z < _dh; z++)
                cells[(x + _dx0 - nx0) * h + (z + _dz0 - nz0)] = _dense[x * _dh + z];
        // Every cell of the area gets its list now (the area grows while a level is set up), so an
        // actor walking into a cell nobody has stood in yet makes nothing during play.
        for (int i = 0; i < cells.Length; i++) cells[i] ??= new List<Collider>(CellRoom);
        _dense = cells;
        _dx0 = (int)nx0; _dz0 = (int)nz0; _dw = (int)w; _dh = (int)h;
        // Side-table cells the array now spans move into it (a cell is in one place only).
        if (_far.Count == 0) return;
        List<long> moved = null;
        foreach (var (key, list) in _far)
        {
            int x = (int)(key >> 32), z = (int)key;
            uint ix = (uint)(x - _dx0), iz = (uint)(z - _dz0);
            if (ix >= (uint)_dw || iz >= (uint)_dh) continue;
            _dense[ix * _dh + iz] = list;
            (moved ??= new List<long>()).Add(key);
        }
        if (moved != null) foreach (var key in moved) _far.Remove(key);
    }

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
        Cover(x0, z0, x1, z1);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                GetOrMake(x, z).Add(c);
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
                Get(x, z)?.Remove(c);
        c.inGrid = false;
    }

    /// <summary>Adds every collider whose cells touch the box (each once, by visit mark).</summary>
    public void Gather(Vector3 min, Vector3 max, int mark, List<Collider> into)
    {
        // Written through a span over the list's own array: a store there needs no check of the
        // collider's type, which a List.Add of a class with subclasses makes every time. The list
        // is lengthened ahead of the writes and cut back to what was written at the end.
        int n = into.Count;
        CollectionsMarshal.SetCount(into, n + large.Count + 32);
        var buffer = CollectionsMarshal.AsSpan(into);
        for (int i = 0; i < large.Count; i++)
        {
            var c = large[i];
            if (c.mark != mark) { c.mark = mark; buffer[n++] = c; }
        }
        if (HasCells)
        {
            int x0 = Math.Max(Cell(min.X), minX), z0 = Math.Max(Cell(min.Z), minZ);
            int x1 = Math.Min(Cell(max.X), maxX), z1 = Math.Min(Cell(max.Z), maxZ);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    var list = Get(x, z);
                    if (list == null) continue;
                    var cell = CollectionsMarshal.AsSpan(list);
                    if (buffer.Length - n < cell.Length)
                    {
                        CollectionsMarshal.SetCount(into, Math.Max(buffer.Length * 2, n + cell.Length));
                        buffer = CollectionsMarshal.AsSpan(into);
                    }
                    for (int i = 0; i < cell.Length; i++)
                    {
                        var c = cell[i];
                        if (c.mark != mark) { c.mark = mark; buffer[n++] = c; }
                    }
                }
        }
        CollectionsMarshal.SetCount(into, n);
    }
}
