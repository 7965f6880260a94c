using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Audio;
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
    public const float FootprintStepSeconds = 0.3f;
    public const float AlarmRepeatSeconds = 1f;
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
    public List<GameObject> smileEffects;
    public MeshRenderer meshRenderer;
    public Outline outline;
    public Outline chOutline;
    public Collider chCollider;
    public MeshRenderer chMeshRenderer;
    public Transform target;
    public Transform targetSeek;
    // Room for all the sight's hit buffer can hold, made with the hider.
    public List<Transform> nearStructures = new(64);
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

    /// <summary>Every renderer of the prop itself (not of the character inside).</summary>
    private readonly List<MeshRenderer> _propRenderers = new();
    /// <summary>Faders of every prop part and every character part (the player's hider only).</summary>
    private readonly List<TransparentProcess> _propFaders = new();
    private readonly List<TransparentProcess> _chFaders = new();
    private Routine _wander, _alarm, _footprint, _boost, _bodyReset;
    internal bool _fleePending;
    private bool _setUp;

    private static readonly Wait.SecondsWait FootprintWait = Wait.Seconds(FootprintStepSeconds);
    private static readonly Wait.SecondsWait AlarmWait = Wait.Seconds(AlarmRepeatSeconds);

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
        _footprints = new FootprintRun(this);
        _boostRun = new DelayedStep(this, BoostBegin, BoostEnd);
        _removeLater = new DelayedStep(this, RemoveNow);
        _bodyResetTimer = new DelayedStep(this, () => SetKinematic(false));
    }

    private readonly FootprintRun _footprints;
    private readonly DelayedStep _boostRun, _removeLater, _bodyResetTimer;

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
        _propRenderers.Clear();
        gameObject.GetComponentsInChildren(_propRenderers, true);
        meshRenderer = _propRenderers.Count > 0 ? _propRenderers[0] : null;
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
        if (!ai) AddFaders();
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

    private void AddFaders()
    {
        foreach (var r in _propRenderers)
            if (r != null && (playerAnimator == null || !r.transform.IsChildOf(playerAnimator.transform)))
                _propFaders.Add(r.GetComponent<TransparentProcess>() ?? r.gameObject.AddComponent<TransparentProcess>());
        if (playerAnimator != null)
            foreach (var r in playerAnimator.GetComponentsInChildren<MeshRenderer>(true))
            {
                var f = r.GetComponent<TransparentProcess>() ?? r.gameObject.AddComponent<TransparentProcess>();
                f.IsInReviveGrace = () => player != null && player.IsTransparent;
                _chFaders.Add(f);
            }
        transparentProcess = _propFaders.Count > 0 ? _propFaders[0] : null;
        chTransparentProcess = _chFaders.Count > 0 ? _chFaders[0] : null;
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

    private void ShowProp(bool shown) { foreach (var r in _propRenderers) if (r != null && !IsCharacterPart(r)) r.enabled = shown; }
    private bool IsCharacterPart(Component c) => playerAnimator != null && c.transform.IsChildOf(playerAnimator.transform);
    private void ShowCharacter(bool shown) { if (playerAnimator != null && playerAnimator.gameObject.activeSelf != shown) playerAnimator.gameObject.SetActive(shown); }
    private bool CharacterShown => playerAnimator != null && playerAnimator.gameObject.activeSelf;
    private void SetCollider(Collider c, bool on) { if (c != null) c.enabled = on; }
    private void SetKinematic(bool on) { if (body != null) body.isKinematic = on; }

    private void ReleaseSpeedUpEffect()
    {
        if (speedUpEffect != null) EffectManager.instance.ReleaseEffect(speedUpEffect);
        speedUpEffect = null;
    }

    /// <summary>The smile markers over the hider while it runs (created on first use).</summary>
    private void SmileEffect(bool enable)
    {
        var stage = CurrentStage;
        if (stage != null && stage.IsEventStage) return;
        if (smileEffects == null)
        {
            smileEffects = new List<GameObject>();
            var template = Resources.Load("Prefab/Effect/SmileEffect");
            if (template == null) return;
            var go = Instantiate(template, transform);
            go.transform.localPosition = Vector3.Zero;
            for (int i = 0; i < go.transform.childCount; i++)
            {
                var c = go.transform.GetChild(i).gameObject;
                c.SetActive(false);
                smileEffects.Add(c);
            }
            return;
        }
        if (smileEffects.Count == 0) return;
        foreach (var s in smileEffects) s.SetActive(false);
        if (!enable) return;
        smileEffects[GameRng.Range(0, smileEffects.Count - 1)].SetActive(true);
        if (!ai) SoundManager.instance.Play(SoundType.Smile);
    }
}
