using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace PropHide.Engine;

public sealed partial class NavGrid
{
    private const float Diagonal = 1.41421356f;
    private static readonly int[] s_dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] s_dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    // Search buffers, shared by every grid searched on this thread (searches never nest): a new
    // level's grid reuses the last one's instead of allocating its own.
    private sealed class SearchBuffers
    {
        // One record per cell, so a visit touches one place in memory rather than four arrays.
        public Node[] nodes = Array.Empty<Node>();
        public int searchId;
        public HeapEntry[] heap = new HeapEntry[64];
        // The walk's cells and its corners before smoothing.
        public readonly List<int> cells = new();
        public readonly List<Vector3> raw = new();

        public void Fit(int n)
        {
            if (nodes.Length >= n) return;
            nodes = new Node[n];
            searchId = 0;
            // Room for every cell open at once, so a long search on this grid does not grow the
            // heap in the middle of play.
            if (heap.Length < n) heap = new HeapEntry[n];
            // The same for the walk's cells and corners: the longest walk a grid has cannot
            // outgrow them in play.
            if (cells.Capacity < n) cells.Capacity = n;
            if (raw.Capacity < n + 2) raw.Capacity = n + 2;
        }
    }

    /// <summary>A cell's search state: cost so far, where it was reached from, and the search that saw and closed it.</summary>
    private struct Node { public float g; public int parent, seen, closed; }

    /// <summary>An open cell and its estimated total cost, side by side so the heap moves one thing.</summary>
    private struct HeapEntry { public float f; public int node; }

    [ThreadStatic] private static SearchBuffers t_buffers;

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

        var sb = t_buffers; // the ones the search just used
        var cells = sb.cells;
        var raw = sb.raw;
        cells.Clear();
        var nodes = sb.nodes;
        for (int n = reached; n >= 0; n = nodes[n].parent) cells.Add(n);
        cells.Reverse();
        raw.Clear();
        raw.Add(startPoint);
        if (!IsWalkable(start)) raw.Add(CellCenter(sx, sz)); // step back onto walkable ground first
        for (int i = 1; i < cells.Count - 1; i++) raw.Add(CellCenter(cells[i] % width, cells[i] / width));
        raw.Add(endPoint);
        Smooth(raw, path);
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
        var sb = t_buffers ??= new SearchBuffers();
        int w = width, d = depth;
        sb.Fit(w * d);
        if (sb.searchId == int.MaxValue) { Array.Clear(sb.nodes); sb.searchId = 0; }
        int id = ++sb.searchId;
        // The loop below reaches its arrays through references without bounds checks: every index
        // it forms is a cell of this grid (a cell's exits only lead to cells inside it), and the
        // node buffer holds one record per cell.
        ref Node nodes = ref MemoryMarshal.GetArrayDataReference(sb.nodes);
        ref byte exits = ref MemoryMarshal.GetArrayDataReference(_exits);
        ref int dxs = ref MemoryMarshal.GetArrayDataReference(s_dx);
        ref int dzs = ref MemoryMarshal.GetArrayDataReference(s_dz);
        // The heap lives in locals for the search (handed back at the end, grown or not).
        var heap = sb.heap;
        int count = 0;
        // A neighbour's cell index is the cell's own plus a fixed step per direction.
        Span<int> step = stackalloc int[8];
        for (int k = 0; k < 8; k++) step[k] = s_dz[k] * w + s_dx[k];
        ref int steps = ref MemoryMarshal.GetReference(step);
        int gx = goal % w, gz = goal / w;
        ref Node first = ref Unsafe.Add(ref nodes, start);
        first.g = 0f; first.parent = -1; first.seen = id;
        Push(ref heap, ref count, start, Heuristic(start % w, start / w, gx, gz));
        int best = start; float bestH = float.MaxValue;
        int result = -1;
        while (count > 0)
        {
            int cur = Pop(heap, ref count);
            ref var c = ref Unsafe.Add(ref nodes, cur);
            if (c.closed == id) continue;
            c.closed = id;
            int cz = cur / w, cx = cur - cz * w;
            float h = Heuristic(cx, cz, gx, gz);
            if (h < bestH || (h == bestH && c.g < Unsafe.Add(ref nodes, best).g)) { bestH = h; best = cur; }
            if (cur == goal) { result = goal; break; }
            float gCur = c.g;
            // The open directions, lowest first: the same order as walking all eight.
            uint open = Unsafe.Add(ref exits, cur);
            while (open != 0)
            {
                int k = BitOperations.TrailingZeroCount(open);
                open &= open - 1;
                int next = cur + Unsafe.Add(ref steps, k);
                ref var n = ref Unsafe.Add(ref nodes, next);
                if (n.closed == id) continue;
                float g = gCur + (k >= 4 ? Diagonal : 1f);
                if (n.seen == id && g >= n.g) continue;
                n.seen = id; n.g = g; n.parent = cur;
                Push(ref heap, ref count, next, g + Heuristic(cx + Unsafe.Add(ref dxs, k), cz + Unsafe.Add(ref dzs, k), gx, gz));
            }
        }
        sb.heap = heap;
        return result >= 0 ? result : best;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return dx + dz + (Diagonal - 2f) * Math.Min(dx, dz);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Push(ref HeapEntry[] heap, ref int count, int node, float f)
    {
        if (count == heap.Length) Array.Resize(ref heap, count * 2);
        ref HeapEntry h = ref MemoryMarshal.GetArrayDataReference(heap);
        int i = count++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            ref HeapEntry parent = ref Unsafe.Add(ref h, p);
            if (parent.f <= f) break;
            Unsafe.Add(ref h, i) = parent; i = p;
        }
        ref HeapEntry at = ref Unsafe.Add(ref h, i);
        at.node = node; at.f = f;
    }

    // Indices stay below count, which never passes the heap's length.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Pop(HeapEntry[] heap, ref int count)
    {
        ref HeapEntry h = ref MemoryMarshal.GetArrayDataReference(heap);
        int top = h.node;
        int last = --count;
        if (last > 0)
        {
            var moved = Unsafe.Add(ref h, last);
            float f = moved.f;
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= last) break;
                int r = l + 1;
                int m = r < last && Unsafe.Add(ref h, r).f < Unsafe.Add(ref h, l).f ? r : l;
                if (Unsafe.Add(ref h, m).f >= f) break;
                Unsafe.Add(ref h, i) = Unsafe.Add(ref h, m); i = m;
            }
            Unsafe.Add(ref h, i) = moved;
        }
        return top;
    }
}
