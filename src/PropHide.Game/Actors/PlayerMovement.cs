using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Game.Actors;

/// <summary>
/// Moves the player's own actor from the virtual stick: direct steering (the actor faces where
/// the stick points and runs at full speed) or, for a seeker with the over-the-shoulder camera,
/// tank steering (sideways turns, up walks forward, down walks backwards).
/// </summary>
public class PlayerMovement : Behaviour
{
    /// <summary>Interpolation factor of direct steering towards the stick's heading, per frame.</summary>
    public const float DirectTurnFactor = 0.9f;

    public float speed;
    public float rotSpeed;
    public Vector3 joyVec;
    public Player player;
    public UIJoystick joystick;
    public Quaternion startRotation = Quaternion.Identity;
    public Quaternion endRotation = Quaternion.Identity;
    public float rotationProgress = -1f;
    public float y;
    public Quaternion quatToEuler = Quaternion.Identity;

    protected internal override void Start()
    {
        player = GetComponent<Player>();
        joystick = UIManager.instance.Joystick;
        y = transform.eulerAngles.Y;
        quatToEuler = MathUtil.Euler(0f, y, 0f);
    }

    protected internal override void Update()
    {
        joystick ??= UIManager.instance.Joystick;
        var stage = Player.CurrentStage;
        if (joystick == null || player == null || !player.IsInit || player.Ai || stage == null || stage.Player == null) return;
        var sm = StageManager.instance;
        bool tps = GameManager.instance.CameraTPS;
        var me = stage.Player;
        bool seeker = me.PlayerType == PlayerType.Seek;
        if (seeker)
        {
            bool boosted = me.AISeek != null && me.AISeek.IsSpeedUp;
            if (tps)
            {
                speed = sm.SeekMovementSpeedTPS + (boosted ? sm.SeekSpeedUpAddValue : 0f);
                rotSpeed = sm.SeekRotationSpeedTPS + (boosted ? sm.SeekRotationUpAddValue : 0f);
            }
            else speed = sm.SeekMovementSpeed + (boosted ? sm.SeekSpeedUpAddValue : 0f);
        }
        else
        {
            bool boosted = me.AIHide != null && me.AIHide.IsSpeedUp;
            speed = sm.HideMovementSpeed + sm.HideSpeedAddValue + (boosted ? sm.HideSpeedUpAddValue : 0f);
        }
        if (stage.IsStagePlayEnd) { joyVec = Vector3.Zero; return; }

        var d = joystick.Direction;
        if (d.X == 0f && d.Y == 0f)
        {
            joyVec = Vector3.Zero;
            player.SetMotion(MotionType.Idle);
            return;
        }
        if (seeker && me.AISeek != null && me.AISeek.MotionType == MotionType.Catch) return;
        joyVec = new Vector3(d.X, d.Y, 0f);
        float dt = Time.deltaTime;

        if (tps && player.PlayerType == PlayerType.Seek)
        {
            player.SetMotion(joyVec.Y >= 0f ? MotionType.Move : MotionType.MoveBack);
            if (joyVec.X > sm.JoyVecRotMaxXValue)
            {
                y = y + dt + rotSpeed * (joyVec.X - sm.JoyVecRotMaxXValue);
                quatToEuler = MathUtil.Euler(0f, y, 0f);
            }
            else if (joyVec.X < sm.JoyVecRotMinXValue)
            {
                y = y + dt + rotSpeed * (joyVec.X - sm.JoyVecRotMinXValue);
                quatToEuler = MathUtil.Euler(0f, y, 0f);
            }
            transform.rotation = MathUtil.Lerp(transform.rotation, quatToEuler, sm.JoyVecRotLerpTime);
            Walk(transform.forward * (joyVec.Y * dt * speed));
        }
        else
        {
            player.SetMotion(MotionType.Move);
            startRotation = transform.rotation;
            endRotation = MathUtil.Euler(0f, MathF.Atan2(joyVec.X, joyVec.Y) * 57.29578f, 0f);
            transform.rotation = MathUtil.Lerp(transform.rotation, endRotation, DirectTurnFactor);
            Walk(transform.forward * (dt * speed));
            if (player.PlayerType == PlayerType.Seek)
            {
                y = MathUtil.ToEuler(endRotation).Y;
                quatToEuler = MathUtil.Euler(0f, y, 0f);
            }
        }
    }

    /// <summary>
    /// Moves the actor along the ground, sliding along walls and furniture and never through
    /// them, and never off the stage's walkable ground (a step that would leave it is dropped),
    /// whether the actor's body is kinematic or not.
    /// </summary>
    private void Walk(Vector3 move)
    {
        var grid = NavSurface.CurrentGrid;
        var from = transform.position;
        var s = grid?.settings ?? Fallback;
        float r = MathF.Max(0.05f, s.agentRadius);
        float bottom = s.stepHeight + r, top = MathF.Max(bottom, s.agentHeight - r);
        var to = Physics.SlideMove(from, move, r, bottom, top, s.obstacleMask, transform);
        if (grid != null && !OnWalkable(grid, to))
        {
            // Along one axis only, as when sliding along the edge of the ground.
            var alongX = Physics.SlideMove(from, new Vector3(move.X, 0f, 0f), r, bottom, top, s.obstacleMask, transform);
            var alongZ = Physics.SlideMove(from, new Vector3(0f, 0f, move.Z), r, bottom, top, s.obstacleMask, transform);
            to = OnWalkable(grid, alongX) ? alongX : OnWalkable(grid, alongZ) ? alongZ : from;
        }
        to.Y = from.Y;
        if (to != from) transform.position = to;
    }

    private static readonly NavGridSettings Fallback = new() { agentRadius = ActorTemplates.CapsuleRadius, obstacleMask = ActorTemplates.WalkBlockers };

    /// <summary>On the walkable ground: within a cell of a walkable cell (the actor's body hugs walls closer than cell centres do).</summary>
    internal static bool OnWalkable(NavGrid grid, Vector3 p) => grid.walkableCount == 0 || grid.FindNearestWalkable(p, out _, grid.cellSize);

}
