using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Game.Bot;

/// <summary>
/// Plays the player's actor with the on-screen stick, as a person would: it presses, drags and
/// lets go of <see cref="UIManager.Joystick"/>. A hider runs to a spot away from the seeker,
/// hides, and runs a short way again before its stop-time budget is used up (or when the
/// seeker comes close). A seeker walks (around furniture, along the floor's paths) to the
/// nearest thing that could be a disguise and lets go
/// of the stick to swing once something is highlighted in hammer reach and the swing is charged.
/// </summary>
public class PlayerBot : Behaviour
{
    /// <summary>Canvas point where the bot's thumb rests.</summary>
    public Vector2 thumb = new(540, 400);
    /// <summary>Close enough to a hiding spot or a disguise to stop walking.</summary>
    public float arriveDistance = 1.2f;
    /// <summary>The hider runs again when this share of its budget is left.</summary>
    public float budgetReserve = 0.3f;
    /// <summary>Seconds of running that top the budget up.</summary>
    public float refillRun = 1.6f;
    /// <summary>A seeker this close makes the hider leave its spot.</summary>
    public float panicDistance = 5f;
    /// <summary>Walking this long without getting closer gives up on the goal.</summary>
    public float stuckSeconds = 2f;

    public Vector3? Goal => _hasGoal ? _goal : null;
    public int Swings { get; private set; }

    private Vector3 _goal;
    private bool _hasGoal;
    private Transform _goalObject;
    private float _runLeft;
    private float _bestDistance;
    private float _stuckTime;
    // Room for every prop of a crowded stage (decoys, disguises, the props on the actors), so a
    // long search does not grow the list in play.
    private readonly List<Transform> _tried = new(512);
    // The walk to the goal around furniture and walls, as a person reads the room.
    private readonly List<Vector3> _path = new(128);
    private Vector3 _pathGoal;
    private float _replanIn;
    /// <summary>Seconds between fresh walks to a goal that has not moved.</summary>
    public float replanSeconds = 0.5f;

    private static Stage CurrentStage => Player.CurrentStage;

    protected internal override void Update()
    {
        var stick = UIManager.IsInstance() ? UIManager.instance.Joystick : null;
        var stage = CurrentStage;
        var me = stage?.Player;
        if (stick == null || !stick.isActiveAndEnabled || me == null || !me.IsInit || !stage.StagePlay
            || stage.IsStagePlayEnd || stage.IsStagePause || me.IsCatch)
        {
            if (stick != null && stick.IsHeld) stick.ResetStick();
            _hasGoal = false;
            return;
        }
        if (me.PlayerType == PlayerType.Hide) Hider(stage, me, stick);
        else if (me.PlayerType == PlayerType.Seek) Seeker(stage, me, stick);
    }

    // ---- hider ------------------------------------------------------------------------------

    private void Hider(Stage stage, Player me, UIJoystick stick)
    {
        var hide = me.AIHide;
        var seeker = stage.PlayerAI;
        float dt = Time.deltaTime;
        float max = StageManager.instance.StopMaxTime;
        bool seekerNear = IsAlive(seeker) && AIHide.FlatDistance(seeker.transform.position, me.transform.position) < panicDistance;
        bool lowBudget = max > 0f && hide.StopTime <= max * budgetReserve;
        if (!_hasGoal && (lowBudget || seekerNear || hide.MotionType == MotionType.None))
        {
            PickHidingSpot(stage, me, seeker);
            _runLeft = refillRun;
        }
        if (!_hasGoal) { Release(stick); return; }
        _runLeft -= dt;
        bool arrived = AIHide.FlatDistance(_goal, me.transform.position) <= arriveDistance;
        if (arrived || Stuck(me, dt))
        {
            // Keep running until the budget is topped up, then hide where we are.
            if (_runLeft > 0f && max > 0f && hide.StopTime < max) { PickHidingSpot(stage, me, seeker); return; }
            _hasGoal = false;
            Release(stick);
            return;
        }
        Walk(stick, me, _goal);
    }

    /// <summary>Of a few random floor points, the one farthest from the seeker.</summary>
    private void PickHidingSpot(Stage stage, Player me, Player seeker)
    {
        var regions = stage.StageBoderPoints;
        if (regions == null || regions.Count == 0) { _hasGoal = false; return; }
        var from = IsAlive(seeker) ? seeker.transform.position : me.transform.position;
        float best = -1f;
        for (int i = 0; i < 6; i++)
        {
            var p = CommonFunc.GetRandomPosition(regions, GameRng.Range(0, regions.Count - 1));
            float d = AIHide.FlatDistance(p, from) + 0.3f * AIHide.FlatDistance(p, me.transform.position);
            if (AIHide.FlatDistance(p, me.transform.position) < 2f) continue;
            if (d > best) { best = d; _goal = p; }
        }
        _hasGoal = best >= 0f;
        ResetProgress(me);
    }

    // ---- seeker -----------------------------------------------------------------------------

    private void Seeker(Stage stage, Player me, UIJoystick stick)
    {
        var seek = me.AISeek;
        if (seek.MotionType == MotionType.Catch) return;
        if (seek.SeeTargets.Count > 0 && seek.IsCharged)
        {
            // Something lights up in reach: turn to it, then let go to swing.
            if (!stick.IsHeld) { Push(stick, me, seek.SeeTargets[0].position); return; }
            stick.PointerUp();
            Swings++;
            if (_goalObject != null && !_tried.Contains(_goalObject)) _tried.Add(_goalObject);
            _hasGoal = false;
            return;
        }
        if (!_hasGoal || !IsAlive(_goalObject) || Stuck(me, Time.deltaTime))
        {
            if (_hasGoal && IsAlive(_goalObject) && !_tried.Contains(_goalObject)) _tried.Add(_goalObject);
            PickDisguise(stage, me);
        }
        if (!_hasGoal) { Release(stick); return; }
        if (IsAlive(_goalObject)) _goal = _goalObject.position;
        if (AIHide.FlatDistance(_goal, me.transform.position) <= arriveDistance && seek.SeeTargets.Count == 0)
        {
            if (_goalObject != null && !_tried.Contains(_goalObject)) _tried.Add(_goalObject);
            _hasGoal = false;
            return;
        }
        Walk(stick, me, _goal);
    }

    // The decoys of the stage, found again at each pick into this one list.
    private readonly List<Structure> _decoys = new(512);

    /// <summary>The nearest prop-like thing not tried yet: a free hider's disguise or a decoy.</summary>
    private void PickDisguise(Stage stage, Player me)
    {
        _hasGoal = false;
        _goalObject = null;
        float best = float.MaxValue;
        var pos = me.transform.position;
        foreach (var p in stage.Players)
        {
            if (!IsAlive(p) || p == me || p.PlayerType != PlayerType.Hide || p.IsCatch || _tried.Contains(p.transform)) continue;
            Consider(p.transform, pos, ref best);
        }
        gameObject.scene.FindObjectsOfType(_decoys);
        foreach (var s in _decoys)
            if (IsAlive(s) && !_tried.Contains(s.transform)) Consider(s.transform, pos, ref best);
        _decoys.Clear();
        if (_goalObject == null && _tried.Count > 0) { _tried.Clear(); PickDisguise(stage, me); return; }
        if (_goalObject != null) { _hasGoal = true; _goal = _goalObject.position; }
        ResetProgress(me);
    }

    private void Consider(Transform t, Vector3 from, ref float best)
    {
        float d = AIHide.FlatDistance(t.position, from);
        if (d < best) { best = d; _goalObject = t; }
    }

    // ---- the stick --------------------------------------------------------------------------

    /// <summary>Holds the stick along the walk to a world point: towards the next corner of its path.</summary>
    private void Walk(UIJoystick stick, Player me, Vector3 worldGoal)
    {
        var grid = NavSurface.CurrentGrid;
        var pos = me.transform.position;
        _replanIn -= Time.deltaTime;
        if (grid != null && (_path.Count == 0 || _replanIn <= 0f || AIHide.FlatDistance(worldGoal, _pathGoal) > 0.5f))
        {
            _replanIn = replanSeconds;
            _pathGoal = worldGoal;
            if (grid.FindPath(pos, worldGoal, _path) == NavPathStatus.Failed) _path.Clear();
        }
        while (_path.Count > 1 && AIHide.FlatDistance(_path[0], pos) < 0.45f) _path.RemoveAt(0);
        Push(stick, me, _path.Count > 0 ? _path[0] : worldGoal);
    }

    /// <summary>What is left of the walk: along the path when there is one, else straight.</summary>
    private float WalkLeft(Player me)
    {
        var pos = me.transform.position;
        if (_path.Count == 0 || AIHide.FlatDistance(_pathGoal, _goal) > 0.5f) return AIHide.FlatDistance(_goal, pos);
        float d = AIHide.FlatDistance(_path[0], pos);
        for (int i = 1; i < _path.Count; i++) d += AIHide.FlatDistance(_path[i], _path[i - 1]);
        return d;
    }

    /// <summary>Holds the stick towards a world point (screen up is world +z in the top view).</summary>
    private void Push(UIJoystick stick, Player me, Vector3 worldGoal)
    {
        var to = AIHide.Flat(worldGoal - me.transform.position);
        if (to.LengthSquared() < 1e-6f) return;
        to = Vector3.Normalize(to);
        Vector2 dir;
        if (GameManager.instance.CameraTPS && me.PlayerType == PlayerType.Seek)
        {
            // Over the shoulder: sideways turns, up walks forward.
            var fwd = AIHide.Flat(me.transform.forward);
            float err = MathF.Atan2(Vector3.Cross(fwd, to).Y, Vector3.Dot(fwd, to)) * MathUtil.Rad2Deg;
            float turn = Math.Clamp(err / 30f, -1f, 1f);
            dir = new Vector2(turn, MathF.Abs(err) < 60f ? 1f : 0.2f);
        }
        else dir = new Vector2(to.X, to.Z);
        if (!stick.IsHeld) stick.PointerDown(thumb);
        stick.Drag(thumb + dir * stick.handleRange * 0.9f);
    }

    private static void Release(UIJoystick stick)
    {
        if (stick.IsHeld) stick.PointerUp();
    }

    private void ResetProgress(Player me)
    {
        _path.Clear();
        _bestDistance = _hasGoal ? AIHide.FlatDistance(_goal, me.transform.position) : float.MaxValue;
        _stuckTime = 0f;
    }

    private bool Stuck(Player me, float dt)
    {
        float d = WalkLeft(me);
        if (d < _bestDistance - 0.2f) { _bestDistance = d; _stuckTime = 0f; return false; }
        _stuckTime += dt;
        return _stuckTime >= stuckSeconds;
    }
}
