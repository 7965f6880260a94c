using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Effects;
using PropHide.Game.Stages;

namespace PropHide.Game.Actors;

/// <summary>
/// The behaviour of every hider: a prop with a character inside. Hidden it is a squashed prop;
/// running, the character pops up under it. The computer's hiders wander, freeze and flee; for
/// the player's hider this runs the stop-time budget and its alarm.
/// </summary>
public partial class AIHide : Behaviour
{
    public const float ArriveDistance = 2f;
    public const float MinWanderDistance = 2f;
    public const float FleeMinPlayerDistance = 6f;
    public const float ProgressStepSeconds = 0.3f;
    public const float ProgressMinMove = 0.7f;
    public const float FootprintStepSeconds = HiderFootprints.StepSeconds;
    public const float AlarmRepeatSeconds = HiderStopAlarm.RepeatSeconds;
    public const float BodyResetSeconds = 0.2f;
    public const float CaughtRemoveSeconds = 2f;

    public float viewRadius = 9f;
    public float viewAngle = 160f;
    public LayerMask targetMask = GameLayers.SightTargets;
    public LayerMask obstacleMask = GameLayers.SightBlockers;
    /// <summary>Height above the feet of the sight rays (so they pass over the floor).</summary>
    public float sightHeight = 1.1f;
    /// <summary>How fast the path agent pulls the player's own hider (the stick moves it in any case).</summary>
    public float playerAgentSpeed;
    public MotionType prevMotionType;
    public MotionType motionType;
    public List<GameObject> smileEffects { get => Looks.SmileEffects; set => Looks.SmileEffects = value; }
    public MeshRenderer meshRenderer;
    public Outline outline;
    public Outline chOutline;
    public Collider chCollider;
    public MeshRenderer chMeshRenderer;
    public Transform target;
    public Transform targetSeek;
    public List<Transform> nearStructures { get => Sight.NearStructures; set => Sight.NearStructures = value; }
    public Player player;
    public Animator playerAnimator;
    public ClipPlayer animation;
    public NavAgent aiPath;
    public Collider collider;
    public Rigidbody body;
    public bool isHideStart;
    public bool isStop = true;
    public bool isHideDown;
    public Vector3 prevPos;
    public int searchPointIndex = -1;
    public bool isFirstHide = true;
    public float stopTime;
    public TransparentProcess transparentProcess;
    public TransparentProcess chTransparentProcess;
    public bool ai = true;
    public bool isSpeedUp;
    public bool possibleCaught;
    public bool isStep;
    public bool isStepAttach;
    public Vector3 stepLiquidLastPos;
    public Effect speedUpEffect;
    public bool isManualHide;
    public float maxSpeed;

    public MotionType MotionType => motionType;
    public Outline ChOutline { get => chOutline; set => chOutline = value; }
    public Collider ChCollider { get => chCollider; set => chCollider = value; }
    public MeshRenderer ChMeshRenderer { get => chMeshRenderer; set => chMeshRenderer = value; }
    public Animator PlayerAnimator { get => playerAnimator; set => playerAnimator = value; }
    public TransparentProcess ChTransparentProcess { get => chTransparentProcess; set => chTransparentProcess = value; }
    public bool AI => ai;
    public bool IsSpeedUp => isSpeedUp;
    public bool PossibleCaught => possibleCaught;
    public bool IsStepAttach { get => isStepAttach; set => isStepAttach = value; }
    public Vector3 StepLiquidLastPos { get => stepLiquidLastPos; set => stepLiquidLastPos = value; }
    public float StopTime => stopTime;
    public bool IsStop => isStop;
    public bool IsHideStart => isHideStart;
    public Transform TargetSeek => targetSeek;
    /// <summary>Whether the alarm has sent the seeker to this hider.</summary>
    public bool IsAlarmOn => HiderStopAlarm.IsOn;

    /// <summary>The prop, the character under it, their faders and the smile marker.</summary>
    public readonly HiderLooks Looks;
    /// <summary>The view cone (the player's seeker) and the decoy props near the hider.</summary>
    public readonly HiderSight Sight;
    /// <summary>The player's hider's stop-time budget and its alarm.</summary>
    public readonly HiderStopAlarm Alarm;
    public readonly HiderSpeedBoost Boost;
    public readonly HiderFootprints Footprints;
    private Routine _wander, _bodyReset;
    internal bool _fleePending;
    private bool _setUp;

    internal static Stage CurrentStage => Player.CurrentStage;
    private static float StopMaxTime => StageManager.instance.StopMaxTime;

    public AIHide()
    {
        // The actor's routine bodies are made with it, so starting them during play builds nothing.
        _wanderMove = new HiderWanderMove(this);
        _fleeMove = new HiderFleeMove(this);
        _progress = new RepeatingRoutine(this, ProgressStep, ProgressStepSeconds);
        // A new move starts its check while the last one's may still run.
        _progress.KeepSpares(2);
        Looks = new HiderLooks(this);
        Sight = new HiderSight(this);
        Alarm = new HiderStopAlarm(this);
        Boost = new HiderSpeedBoost(this);
        Footprints = new HiderFootprints(this);
        _removeLater = new DelayedStep(this, RemoveNow);
        _bodyResetTimer = new DelayedStep(this, () => SetKinematic(false));
    }

    private readonly DelayedStep _removeLater, _bodyResetTimer;

    protected internal override void Awake() => SetUp();

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        player = GetComponent<Player>();
        aiPath = GetComponent<NavAgent>();
        body = GetComponent<Rigidbody>();
        outline = GetComponentInChildren<Outline>(true);
        if (outline == null && transform.childCount > 0) outline = transform.GetChild(0).GetComponentInChildren<Outline>(true);
        collider = GetComponentInChildren<Collider>(true);
        meshRenderer = Looks.GatherRenderers();
        if (outline != null) outline.enabled = false;
        animation = GetComponent<ClipPlayer>() ?? GetComponentInChildren<ClipPlayer>(true);
        // Freshly built, the prop stands at rest: its hide clips are bound now rather than at their first play.
        animation?.BindAll();
        stopTime = StageManager.IsInstance() ? StopMaxTime : 0f;
        nearStructures.Clear();
        speedUpEffect = null;
    }

    public void Hide()
    {
        SetUp();
        ai = player == null || player.Ai;
        if (!ai) Looks.AddFaders();
        var capsule = gameObject.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 1.9f, 0f);
        capsule.radius = 0.66f;
        capsule.height = 3.77f;
        capsule.direction = 1;
        capsule.enabled = false;
        chCollider = capsule;
        var stage = CurrentStage;
        if (stage != null && player != null && player.PlayerIndex >= 0 && player.PlayerIndex < stage.MoveTargets.Count)
            target = stage.MoveTargets[player.PlayerIndex];
        if (aiPath != null)
        {
            if (!ai) aiPath.maxSpeed = playerAgentSpeed;
            aiPath.destination = target;
        }
        if (stopTime <= 0f) stopTime = StopMaxTime;
        SmileEffect(false);
        isHideStart = true;
        maxSpeed = aiPath != null ? aiPath.maxSpeed : 0f;
        SetState();
    }

    private void SetState()
    {
        var stage = CurrentStage;
        if (stage != null && stage.IsStagePlayEnd) return;
        var gm = GameManager.instance;
        switch (motionType)
        {
            case MotionType.None:
                if (gm.IsCPICamera || gm.IsCPITPSCamera)
                {
                    SetMotion(MotionType.Move);
                    StartProgressCheck();
                    isStop = false;
                }
                else SetMotion(MotionType.Idle);
                break;
            case MotionType.Move:
            case MotionType.Catch:
                SetMotion(MotionType.Idle);
                break;
            case MotionType.Idle:
                if (ai) RestartWander();
                break;
        }
    }

    private void RestartWander() => ActorRules.RestartWander(this, ref _wander, Wander());

    private void SetAgentMove(bool on) { if (aiPath != null) aiPath.canMove = on; }
    private bool AgentMoving => aiPath != null && aiPath.canMove && aiPath.enabled;

    private void ShowProp(bool shown) => Looks.ShowProp(shown);
    private void ShowCharacter(bool shown) => Looks.ShowCharacter(shown);
    private bool CharacterShown => Looks.CharacterShown;
    private void SetCollider(Collider c, bool on) { if (c != null) c.enabled = on; }
    private void SetKinematic(bool on) { if (body != null) body.isKinematic = on; }

    private void ReleaseSpeedUpEffect() => Boost.ReleaseEffect();

    private void SmileEffect(bool enable) => Looks.Smile(enable);
}
