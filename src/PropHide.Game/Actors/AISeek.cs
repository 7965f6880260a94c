using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Effects;
using PropHide.Game.Stages;
using PropHide.Game.Tables;

namespace PropHide.Game.Actors;

/// <summary>
/// The seeker. The computer's seeker wanders, looks for hiders in its view cone, chases and
/// swings; the player's seeker keeps the same charge, sight scan and swing, without decisions.
/// </summary>
public partial class AISeek : Behaviour
{
    public const float SwingOpenSeconds = 0.3f;
    public const float SwingWindowSeconds = 0.1f;
    public const float SwingRecoverSeconds = 0.35f;
    public const float ArriveDistance = 2f;
    public const float ChaseSwingDistance = 4f;
    public const float MinWanderDistance = 3f;
    public const float StepArriveDistance = 1.5f;
    public const float ProgressStepSeconds = 0.5f;
    public const float ProgressMinMove = 1f;
    public const string DefaultHammer = "Hammer_01";

    public float hammerSwingWaitTime;
    public float viewRadius = 12f;
    public float viewAngle = 110f;
    public float viewHammerDistance = 3.4f;
    public float viewHammerAngle = 100f;
    public LayerMask targetMask = GameLayers.SightTargets;
    public LayerMask obstacleMask = GameLayers.SightBlockers;
    /// <summary>Height above the feet of the sight rays (so they pass over the floor).</summary>
    public float sightHeight = 1.1f;
    public Player player;
    public Animator animator;
    public NavAgent aiPath;
    public Hammer hammer;
    public Transform target;
    public Player targetHidePlayer;
    // Room for everything the sight can take in at once (its hit buffer's size), made with the seeker.
    public List<Transform> rangeTargets = new(SightRoom);
    public List<Transform> seeTargets = new(SightRoom);
    private const int SightRoom = 64;
    public MotionType motionType;
    public GameObject questionEffect;
    public GameObject exclamationEffect;
    public Transform rangeMovePlayer;
    public int searchPointIndex = -1;
    public bool isFirstHide = true;
    public bool isSeekStart;
    public float swingTime;
    public bool isStop = true;
    public bool isStopTarget;
    public bool isSpeedUp;
    public bool isHammerTime;
    public Vector3 prevPos;
    public GameObject seeFindZone;
    public bool ai = true;
    public bool isTargetMe;
    public Effect speedUpEffect;

    public float ViewRadius => viewRadius;
    public MotionType MotionType => motionType;
    public bool IsStopTarget => isStopTarget;
    public bool IsSpeedUp => isSpeedUp;
    public bool AI => ai;
    public bool IsHammerTime => isHammerTime;
    public float SwingTime => swingTime;
    public bool IsCharged => swingTime >= hammerSwingWaitTime;
    public Player TargetHidePlayer => targetHidePlayer;
    public bool IsTargetMe => isTargetMe;
    public bool IsStop => isStop;
    public Transform Target => target;
    public IReadOnlyList<Transform> SeeTargets => seeTargets;

    internal Routine _wander;
    internal static readonly Wait.SecondsWait OpenWait = Wait.Seconds(SwingOpenSeconds);
    private static readonly Wait.SecondsWait WindowWait = Wait.Seconds(SwingWindowSeconds);
    internal static readonly Wait.SecondsWait RecoverWait = Wait.Seconds(SwingRecoverSeconds);

    internal static Stage CurrentStage => Player.CurrentStage;

    public AISeek()
    {
        // The actor's routine bodies are made with it, so starting them during play builds nothing.
        _wanderMove = new SeekerWanderMove(this);
        _swing = new SeekerSwingMove(this);
        // A swing starts from the last one's recovery, so two bodies are in use at once.
        _swing.KeepSpares(2);
        _progress = new RepeatingRoutine(this, ProgressStep, ProgressStepSeconds);
        // A new move starts its check while the last one's may still run.
        _progress.KeepSpares(1);
        Sight = new SeekerSight(this);
        Strike = new SeekerStrike(this);
        Boosts = new SeekerBoosts(this);
        Chase = new SeekerChase(this);
    }

    /// <summary>The view cone and the highlights of what is in hammer reach.</summary>
    public readonly SeekerSight Sight;
    /// <summary>The decision to swing and what the hammer hits.</summary>
    public readonly SeekerStrike Strike;
    /// <summary>The speed-up, hammer time and the big hammer.</summary>
    public readonly SeekerBoosts Boosts;
    /// <summary>The alarm's and the footprints' pull towards the player's hider.</summary>
    public readonly SeekerChase Chase;

    protected internal override void OnEnable()
    {
        player = GetComponent<Player>();
        aiPath = GetComponent<NavAgent>();
        animator = GetComponentInChildren<Animator>();
        hammer ??= GetComponentInChildren<Hammer>(true);
        rangeTargets.Clear();
        seeTargets.Clear();
    }

    public void SeekCount() => animator?.Play("CountPose");

    public void Seek()
    {
        var stage = CurrentStage;
        var gm = GameManager.instance;
        ai = player == null || player.Ai;
        hammerSwingWaitTime = StageManager.instance.SeekHammerSwingTime;
        // The routines move `target` about, so it is always the seeker's own object; heading
        // for the player at the start only changes where the agent walks first.
        target = OwnMoveTarget(stage);
        if (aiPath != null)
            aiPath.destination = ai && gm.IsSearchPlayer && IsAlive(stage?.Player) ? stage.Player.transform : target;
        questionEffect ??= CreateMarker("Prefab/Effect/Emotion_Question");
        exclamationEffect ??= CreateMarker("Prefab/Effect/Emotion_Exclamation");
        if (hammer == null) CreateHammer();
        seeFindZone ??= CreateMarker("Prefab/Item/PlayerFindZone", true);
        isSeekStart = true;
        SetState();
    }

    /// <summary>The move target of this seeker's slot (its own destination object).</summary>
    internal Transform OwnMoveTarget(Stage stage)
    {
        if (stage == null || player == null) return null;
        int i = player.PlayerIndex;
        if (i >= 0 && i < stage.MoveTargets.Count) return stage.MoveTargets[i];
        // A slot without a target of its own walks with a private one.
        var own = new GameObject("SeekTarget").transform;
        own.SetParent(stage.transform);
        own.position = transform.position;
        return own;
    }

    private GameObject CreateMarker(string path, bool shown = false)
    {
        var t = Resources.Load(path);
        if (t == null) return null;
        var go = Instantiate(t, transform);
        go.transform.localPosition = Vector3.Zero;
        go.SetActive(shown);
        return go;
    }

    private void CreateHammer()
    {
        var socket = FindSocket(transform);
        if (socket == null) return;
        int id;
        var tables = TableManager.instance;
        if (ai)
        {
            var list = tables.HammerInfoList;
            id = list.Count > 0 ? list[GameRng.Range(0, list.Count - 1)].id : 0;
        }
        else id = UserDataManager.instance.EquipHammerId;
        var info = tables.GetHammerInfo(id);
        string name = info != null && !string.IsNullOrEmpty(info.name) ? info.name : DefaultHammer;
        var template = Resources.Load("Prefab/Hammer/" + name) ?? Resources.Load("Prefab/Hammer/" + DefaultHammer);
        if (template == null) return;
        var go = Instantiate(template, socket);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;
        hammer = go.GetComponent<Hammer>() ?? go.AddComponent<Hammer>();
        var col = hammer.Collider;
        if (col != null) col.enabled = false;
        hammer.player = player;
        if (GameManager.instance.IsCPICamera)
        {
            var r = go.GetComponentInChildren<MeshRenderer>();
            if (r != null)
            {
                r.material.shader = GameManager.instance.OccludedShader;
                r.material.SetColor(Player.OccludedColorName, GameManager.instance.OccludedColor);
            }
        }
    }

    private static Transform FindSocket(Transform t)
    {
        if (t.CompareTag("TrHammer")) return t;
        for (int i = 0; i < t.childCount; i++)
        {
            var s = FindSocket(t.GetChild(i));
            if (s != null) return s;
        }
        return null;
    }

    internal void SetState()
    {
        var stage = CurrentStage;
        if (stage != null && stage.IsStagePlayEnd) return;
        switch (motionType)
        {
            case MotionType.None:
            case MotionType.Move:
            case MotionType.Catch:
                SetMotion(MotionType.Idle);
                break;
            case MotionType.Idle:
                if (!ai) break;
                if (seeTargets.Count == 0 && !isStop) { SetMotion(MotionType.Move); break; }
                if (seeTargets.Count == 0 && targetHidePlayer == null)
                {
                    if (aiPath != null) aiPath.destination = target;
                }
                else if (IsCharged) { CheckCatchSeeTarget(); break; }
                RestartWander();
                break;
        }
    }

    internal void RestartWander() => ActorRules.RestartWander(this, ref _wander, Wander());

    private void SetAgentMove(bool on) { if (aiPath != null) aiPath.canMove = on; }
    internal bool AgentMoving => aiPath != null && aiPath.canMove && aiPath.enabled;

    private bool MarkersChange
    {
        get
        {
            var gm = GameManager.instance;
            var stage = CurrentStage;
            return !gm.CameraTPS && !gm.IsCPITPSCamera && !(stage != null && stage.IsEventStage);
        }
    }

    internal void ShowMarker(GameObject marker, bool shown)
    {
        if (marker != null && MarkersChange && marker.activeSelf != shown) marker.SetActive(shown);
    }
}
