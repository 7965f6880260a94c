using System.Numerics;

namespace PropHide.Engine;

public sealed partial class NavGrid
{
    private const float Diagonal = 1.41421356f;
    private static readonly int[] s_dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] s_dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    // Search buffers, reused by every search on this grid (searches run on the game thread).
    private float[] _g;
    private int[] _parent, _seen, _closed;
    private int _searchId;
    private int[] _heapNode = new int[64];
    private float[] _heapF = new float[64];
    private int _heapCount;
    private readonly List<int> _cells = new();
    private readonly List<Vector3> _raw = new();

    /// <summary>Number of searches run on this grid (for the debug overlay and tests).</summary>
    public int searchCount { get; private set; }

    /// <summary>
    /// Fills path with a smoothed walk from start to end (both included; y is the floor height).
    /// An end inside an obstacle or off the floor is moved to the nearest walkable cell; an end
    /// that cannot be reached gives a Partial path to the reachable cell closest to it.
    /// </summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 end, List<Vector3> path)
    {
        path.Clear();
        searchCount++;
        if (!NearestCell(start, float.PositiveInfinity, out int sx, out int sz)) return NavPathStatus.Failed;
        if (!NearestCell(end, float.PositiveInfinity, out int gx, out int gz)) return NavPathStatus.Failed;
        var endPoint = IsWalkable(end) ? new Vector3(end.X, floorY, end.Z) : CellCenter(gx, gz);
        var startPoint = new Vector3(start.X, floorY, start.Z);

        int goal = gz * width + gx;
        int reached = Search(sz * width + sx, goal);
        var status = reached == goal ? NavPathStatus.Complete : NavPathStatus.Partial;
        if (status == NavPathStatus.Partial) endPoint = CellCenter(reached % width, reached / width);

        _cells.Clear();
        for (int n = reached; n >= 0; n = _parent[n]) _cells.Add(n);
        _cells.Reverse();
        _raw.Clear();
        _raw.Add(startPoint);
        if (!IsWalkable(start)) _raw.Add(CellCenter(sx, sz)); // step back onto walkable ground first
        for (int i = 1; i < _cells.Count - 1; i++) _raw.Add(CellCenter(_cells[i] % width, _cells[i] / width));
        _raw.Add(endPoint);
        Smooth(_raw, path);
        return status;
    }

    /// <summary>Drops every corner the walk can skip in a straight, clear line.</summary>
    private void Smooth(List<Vector3> raw, List<Vector3> path)
    {
        path.Add(raw[0]);
        var anchor = raw[0];
        for (int i = 1; i < raw.Count - 1; i++)
        {
            if (HasLineOfSight(anchor, raw[i + 1])) continue;
            path.Add(raw[i]);
            anchor = raw[i];
        }
        if (raw.Count > 1 && (raw[^1] - path[^1]).LengthSquared() > 1e-10f) path.Add(raw[^1]);
    }

    /// <summary>A* from start to goal; returns goal, or the closed cell nearest the goal when it is unreachable.</summary>
    private int Search(int start, int goal)
    {
        int n = width * depth;
        if (_g == null || _g.Length != n) { _g = new float[n]; _parent = new int[n]; _seen = new int[n]; _closed = new int[n]; _searchId = 0; }
        int id = ++_searchId;
        _heapCount = 0;
        int gx = goal % width, gz = goal / width;
        _g[start] = 0f; _parent[start] = -1; _seen[start] = id;
        Push(start, Heuristic(start % width, start / width, gx, gz));
        int best = start; float bestH = float.MaxValue;
        while (_heapCount > 0)
        {
            int cur = Pop();
            if (_closed[cur] == id) continue;
            _closed[cur] = id;
            int cx = cur % width, cz = cur / width;
            float h = Heuristic(cx, cz, gx, gz);
            if (h < bestH || (h == bestH && _g[cur] < _g[best])) { bestH = h; best = cur; }
            if (cur == goal) return goal;
            for (int k = 0; k < 8; k++)
            {
                int nx = cx + s_dx[k], nz = cz + s_dz[k];
                if (!IsWalkable(nx, nz)) continue;
                // No corner cutting: a diagonal step needs both side cells free.
                if (k >= 4 && (!IsWalkable(cx + s_dx[k], cz) || !IsWalkable(cx, cz + s_dz[k]))) continue;
                int nb = nz * width + nx;
                if (_closed[nb] == id) continue;
                float g = _g[cur] + (k >= 4 ? Diagonal : 1f);
                if (_seen[nb] == id && g >= _g[nb]) continue;
                _seen[nb] = id; _g[nb] = g; _parent[nb] = cur;
                Push(nb, g + Heuristic(nx, nz, gx, gz));
            }
        }
        return best;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return dx + dz + (Diagonal - 2f) * Math.Min(dx, dz);
    }

    private void Push(int node, float f)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapCount * 2);
            Array.Resize(ref _heapF, _heapCount * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapF[p] <= f) break;
            _heapNode[i] = _heapNode[p]; _heapF[i] = _heapF[p]; i = p;
        }
        _heapNode[i] = node; _heapF[i] = f;
    }

    private int Pop()
    {
        int top = _heapNode[0];
        int last = --_heapCount;
        if (last > 0)
        {
            int node = _heapNode[last]; float f = _heapF[last];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= last) break;
                int r = l + 1;
                int m = r < last && _heapF[r] < _heapF[l] ? r : l;
                if (_heapF[m] >= f) break;
                _heapNode[i] = _heapNode[m]; _heapF[i] = _heapF[m]; i = m;
            }
            _heapNode[i] = node; _heapF[i] = f;
        }
        return top;
    }
}
