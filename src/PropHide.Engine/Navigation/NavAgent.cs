using System.Numerics;

namespace PropHide.Engine;

/// <summary>
/// Walks its object along grid paths to a destination: an object it follows (re-planning when it
/// moves more than a cell, and every repathRate seconds) or a fixed point. canMove switches the
/// walking, canSearch the planning. The object keeps its own height and turns to face the way it
/// walks. The grid is the one set here, else the scene's active NavSurface.
/// </summary>
public sealed class NavAgent : Behaviour
{
    public float maxSpeed = 3.5f;
    /// <summary>Turning speed in degrees per second.</summary>
    public float rotationSpeed = 720f;
    /// <summary>Within this distance of the path's end the agent has reached it.</summary>
    public float endReachedDistance = 0.2f;
    public float repathRate = 0.5f;
    public bool canMove = true;
    public bool canSearch = true;
    public bool updateRotation = true;
    /// <summary>Grid to walk on; null uses the scene's active NavSurface.</summary>
    public NavGrid grid;

    private Transform _destination;
    private Vector3 _point;
    private bool _hasPoint;
    // The path's corners live in a list rented from the thread's pool and handed back when the
    // agent goes, so a new level's agents walk in the grown lists of the last level's instead of
    // growing fresh ones during play.
    [ThreadStatic] private static Stack<List<Vector3>> t_pathPool;
    private List<Vector3> _pathList;
    // A destroyed agent that is still asked about its path gets a list of its own: the pooled ones
    // are for the agents still to come.
    private List<Vector3> _path => _pathList ??= !IsDestroyed && t_pathPool is { Count: > 0 } pool ? pool.Pop() : new List<Vector3>(PathRoom);
    // Corners a path of a large level can have, made with the agent's list so a longer walk in play does not grow it.
    private const int PathRoom = 128;
    private int _next;
    private bool _atEnd;
    private bool _planned;
    private Transform _plannedFor;
    private Vector3 _plannedTarget;
    private float _lastPlanTime = float.NegativeInfinity;
    // What the last plan started from: when none of it has changed, planning again would find
    // the very same path, so the timed re-plan is skipped.
    private Vector3 _plannedFrom;
    private int _plannedNext;
    private NavGrid _plannedGrid;
    private int _plannedGridVersion;

    /// <summary>The destination object; setting it replaces any destination point.</summary>
    public Transform destination
    {
        get => _destination;
        set { _destination = value; if (value != null) _hasPoint = false; }
    }

    /// <summary>Walk to a fixed point (clears the destination object).</summary>
    public void SetDestination(Vector3 point) { _destination = null; _point = point; _hasPoint = true; }

    public void ClearDestination() { _destination = null; _hasPoint = false; ClearPath(); }

    public bool hasDestination => (_destination != null && IsAlive(_destination)) || _hasPoint;
    public Vector3 destinationPosition => _destination != null && IsAlive(_destination) ? _destination.position : _point;

    public Vector3 velocity { get; private set; }
    public NavPathStatus pathStatus { get; private set; }
    public bool hasPath => _planned && _path.Count > 0;
    public IReadOnlyList<Vector3> path => _path;
    /// <summary>The end of the current path (for an unreachable target: the closest reachable spot).</summary>
    public Vector3 endOfPath => _path.Count > 0 ? _path[^1] : transform.position;

    /// <summary>
    /// True once the agent stands at the end of its path. It turns false as soon as the destination
    /// moves away from where the path was planned to, so a new destination is never "reached" by
    /// the old path.
    /// </summary>
    public bool reachedEndOfPath => hasPath && _atEnd && !DestinationMovedSincePlan();

    /// <summary>Within endReachedDistance of the destination itself (ground distance).</summary>
    public bool reachedDestination => hasDestination && Flat(destinationPosition - transform.position).Length() <= endReachedDistance;

    public float remainingDistance
    {
        get
        {
            if (!hasPath) return float.PositiveInfinity;
            var p = transform.position;
            float d = 0f;
            for (int i = _next; i < _path.Count; i++) { d += Flat(_path[i] - p).Length(); p = _path[i]; }
            return d;
        }
    }

    private NavGrid Grid => grid ?? NavSurface.ActiveIn(gameObject.scene)?.grid;

    /// <summary>Plans a path to the destination now (even when canSearch is off).</summary>
    public void SearchPath()
    {
        var g = Grid;
        if (g == null || !hasDestination) { ClearPath(); return; }
        _plannedFor = _destination;
        _plannedTarget = destinationPosition;
        _lastPlanTime = Time.time;
        pathStatus = g.FindPath(transform.position, _plannedTarget, _path);
        _planned = pathStatus != NavPathStatus.Failed;
        _next = _path.Count > 1 ? 1 : 0;
        _atEnd = _planned && Flat(endOfPath - transform.position).Length() <= endReachedDistance;
        _plannedFrom = transform.position;
        _plannedNext = _next;
        _plannedGrid = g;
        _plannedGridVersion = g.version;
    }

    /// <summary>Nothing a plan depends on has changed since the last one: not the start, the walk along it, the target or the grid.</summary>
    private bool PlanStillCurrent()
    {
        if (!_planned || _plannedFor != _destination || _next != _plannedNext) return false;
        var g = Grid;
        return g == _plannedGrid && g.version == _plannedGridVersion
            && destinationPosition == _plannedTarget && transform.position == _plannedFrom;
    }

    private void ClearPath()
    {
        _path.Clear(); _planned = false; _atEnd = false; _next = 0; pathStatus = NavPathStatus.None;
    }

    private bool DestinationMovedSincePlan()
    {
        if (!hasDestination) return true;
        if (_plannedFor != _destination) return true;
        float cell = grid?.cellSize ?? NavSurface.ActiveIn(gameObject.scene)?.settings.cellSize ?? 0.5f;
        return Flat(destinationPosition - _plannedTarget).Length() > cell;
    }

    protected internal override void Update()
    {
        if (!hasDestination) { velocity = Vector3.Zero; return; }
        if (canSearch && (!_planned || DestinationMovedSincePlan() || Time.time - _lastPlanTime >= repathRate))
        {
            if (PlanStillCurrent()) _lastPlanTime = Time.time;
            else SearchPath();
        }
        if (!canMove || !hasPath) { velocity = Vector3.Zero; return; }
        Walk(Time.deltaTime);
    }

    private void Walk(float dt)
    {
        var start = transform.position;
        var pos = start;
        float step = MathF.Max(0f, maxSpeed) * dt;
        while (step > 0f && _next < _path.Count)
        {
            var to = Flat(_path[_next] - pos);
            float dist = to.Length();
            if (dist <= step)
            {
                pos = new Vector3(_path[_next].X, pos.Y, _path[_next].Z);
                step -= dist;
                if (_next == _path.Count - 1) break;
                _next++;
            }
            else { pos += to / dist * step; step = 0f; }
        }
        _atEnd = Flat(endOfPath - pos).Length() <= endReachedDistance;
        var moved = pos - start;
        velocity = dt > 0f ? moved / dt : Vector3.Zero;
        if (moved.LengthSquared() > 0f) transform.position = pos;
        if (updateRotation && moved.LengthSquared() > 1e-10f)
        {
            var want = MathUtil.LookRotation(Flat(moved), Vector3.UnitY);
            transform.rotation = MathUtil.RotateTowards(transform.rotation, want, rotationSpeed * dt);
        }
    }

    // The agent's path list and the pool it goes back to are taken while its level is built, not
    // at its first plan or its end during play.
    protected internal override void Awake()
    {
        _ = _path;
        t_pathPool ??= new Stack<List<Vector3>>(64);
    }

    protected internal override void OnDestroy()
    {
        if (_pathList == null) return;
        _pathList.Clear();
        (t_pathPool ??= new Stack<List<Vector3>>(64)).Push(_pathList);
        _pathList = null;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
