using System.Collections;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Effects;
using PropHide.Game.Items;
using PropHide.Game.Stages;

namespace PropHide.Game.Actors;

/// <summary>
/// Every character on a stage, the player's own and the computer's, seeker or hider. Holds who
/// the actor is and routes the stage's commands (start, pause, revive, end) to the role
/// behaviour beside it: <see cref="AISeek"/> for the seeker or <see cref="AIHide"/> for a hider.
/// </summary>
public partial class Player : Behaviour
{
    public const float ReviveGraceSeconds = 10f;
    public const float SplashStepSeconds = 0.15f;
    public const float SplashMinDistance = 3f;
    public const string OccludedColorName = "_OccludedHighlightColor";

    public int playerIndex;
    public string playerName = "";
    public PlayerType playerType = PlayerType.None;
    public bool ai;
    public bool isInit;
    public bool isCatch;
    public bool isTransparent;
    public Animator animator;
    public Item_StepLiquid step;
    public AISeek aiSeek;
    public AIHide aiHide;
    public bool isWaterSplash;

    public int PlayerIndex { get => playerIndex; set => playerIndex = value; }
    public string PlayerName { get => playerName; set => playerName = value; }
    public PlayerType PlayerType => playerType;
    public bool Ai => ai;
    public bool IsInit => isInit;
    public bool IsCatch { get => isCatch; set => isCatch = value; }
    public bool IsTransparent { get => isTransparent; set => isTransparent = value; }
    public Animator PlayerAnimator { get => animator; set => animator = value; }
    public AISeek AISeek => aiSeek;
    public AIHide AIHide => aiHide;
    public Item_StepLiquid Step => step;

    private static readonly Wait.SecondsWait SplashWait = Wait.Seconds(SplashStepSeconds);

    /// <summary>The stage being played, or null between stages.</summary>
    internal static Stage CurrentStage => StageManager.IsInstance() ? StageManager.instance.CurrentStage : null;

    protected internal override void Awake()
    {
        LiveIn(gameObject.scene).Add(this);
        // Splashes, boosts, catch effects and a footprint trail are parented to the actor in play.
        transform.ReserveChildren(ChildRoom);
    }

    private const int ChildRoom = 8;

    protected internal override void OnDestroy() => LiveIn(gameObject.scene).Remove(this);

    /// <summary>Every actor of the scene that has woken and is not destroyed, in waking order.</summary>
    internal static List<Player> LiveIn(Scene scene)
    {
        if (!scene.Singletons.TryGetValue(typeof(Player), out var o)) scene.Singletons[typeof(Player)] = o = new List<Player>();
        return (List<Player>)o;
    }

    protected internal override void OnEnable()
    {
        animator = GetComponentInChildren<Animator>();
        if (animator != null) animator.Play(NumberedPoses.Dance(GameRng.Range(1, 3)));
        aiSeek = GetComponent<AISeek>();
        aiHide = GetComponent<AIHide>();
    }

    public void SetPlayer(PlayerType type, bool isAi)
    {
        playerType = type;
        ai = isAi;
    }

    /// <summary>Hands this character's model to the hider prop <paramref name="parentPlayer"/> (it becomes a hidden child).</summary>
    public void SetEmptyPlayer(Player parentPlayer)
    {
        if (animator == null || parentPlayer == null) return;
        var hide = parentPlayer.AIHide ?? parentPlayer.GetComponent<AIHide>();
        if (hide == null) return;
        hide.PlayerAnimator = animator;
        hide.ChOutline = animator.GetComponentInChildren<Outline>(true) ?? MoveOutline(GetComponent<Outline>(), animator.gameObject);
        hide.ChMeshRenderer = animator.GetComponentInChildren<MeshRenderer>(true);
        if (hide.ChOutline != null) hide.ChOutline.enabled = false;
        var model = animator.gameObject;
        model.transform.SetParent(parentPlayer.transform, false);
        model.transform.localPosition = Vector3.Zero;
        model.transform.localRotation = Quaternion.Identity;
        model.SetActive(false);
        parentPlayer.animator = animator;
        animator = null;
    }

    /// <summary>The character's outline sits on its root, which is destroyed: the body takes a copy along.</summary>
    private static Outline MoveOutline(Outline source, GameObject model)
    {
        if (source == null) return null;
        var copy = model.AddComponent<Outline>();
        copy.OutlineColor = source.OutlineColor;
        copy.OutlineWidth = source.OutlineWidth;
        return copy;
    }

    public void SeekStart()
    {
        aiSeek?.Seek();
        isInit = true;
    }

    public void Hide()
    {
        aiHide?.Hide();
        isInit = true;
    }

    public void SetCatchPlayer() => aiHide?.SetMotion(MotionType.Die);

    public void StagePause(bool pause)
    {
        if (playerType == PlayerType.Hide) aiHide?.StagePause(pause);
        else if (playerType == PlayerType.Seek) aiSeek?.StagePause(pause);
    }

    /// <summary>The player's hider comes back after a revive: see-through and unseen for 10 s.</summary>
    public void ReviveHidePlayer()
    {
        isCatch = false;
        isTransparent = true;
        aiHide?.Revive();
        _reviveGrace.StartAfter(ReviveGraceSeconds);
    }

    private void ReviveGraceOver()
    {
        isTransparent = false;
        aiHide?.StopTransparent();
    }

    public void StageEnd()
    {
        if (playerType == PlayerType.Hide) aiHide?.StageEnd();
        else if (playerType == PlayerType.Seek) aiSeek?.StageEnd();
    }

    /// <summary>The stick's motion gate: repeated frames of one input change the motion once, and nothing interrupts a swing.</summary>
    public void SetMotion(MotionType motion)
    {
        if (playerType == PlayerType.Seek && aiSeek != null)
        {
            var cur = aiSeek.MotionType;
            if (motion == MotionType.Move) { if (cur == MotionType.Move) return; }
            else if (motion == MotionType.MoveBack) { if (cur == MotionType.MoveBack) return; }
            else if (cur == MotionType.Idle || cur == MotionType.Catch) return;
            aiSeek.SetMotion(motion);
        }
        else if (playerType == PlayerType.Hide && aiHide != null)
        {
            var cur = aiHide.MotionType;
            if (motion == MotionType.Move) { if (cur == MotionType.Move) return; }
            else if (cur == MotionType.Idle || cur == MotionType.Catch) return;
            aiHide.SetMotion(motion);
        }
    }

    /// <summary>Before a hammer catch: hitting the player's own hider pauses the stage for the revive offer first.</summary>
    public void RemoveHideTargets(Transform target, Player hitPlayer)
    {
        if (hitPlayer == null || hitPlayer.Ai) return;
        GameManager.instance.Vibrate(3);
        // The fail screen comes once the catch's beat has played.
        CurrentStage?.StagePause(EffectManager.instance.m_catchBeatTime);
        hitPlayer.RemoveSetep();
    }

    public void OnCatch()
    {
        if (playerType != PlayerType.Hide) return;
        isCatch = true;
        aiHide?.SeeOutline(false);
        var stage = CurrentStage;
        if (stage == null) return;
        stage.CatchPlayer(playerIndex);
        if (stage.Player != null && stage.Player.PlayerType == PlayerType.Seek) GameManager.instance.Vibrate(3);
        else stage.PlayerAI?.AISeek?.ResetTargetHide(transform);
    }

    /// <summary>A footprint trail now follows this actor; an older one is left lying where it is.</summary>
    public void SetStep(Item_StepLiquid newStep)
    {
        if (IsAlive(step) && step != newStep) step.transform.SetParent(null);
        step = newStep;
        if (!ai && aiHide != null) aiHide.SetStep(true);
    }

    public void RemoveSetep()
    {
        if (!ai && playerType == PlayerType.Hide && aiHide != null) aiHide.SetStep(false);
    }

    public void WaterSplash(bool enable)
    {
        isWaterSplash = enable;
        if (enable) _splash.Start();
    }

    // The see-through time after a revive, made with the actor.
    private readonly DelayedStep _reviveGrace;

    // Made with the actor, so wading during play builds nothing.
    private readonly SplashRun _splash;

    public Player()
    {
        _splash = new SplashRun(this);
        _reviveGrace = new DelayedStep(this, ReviveGraceOver);
        // Wading out and back in while the last splash still waits runs two at once.
        _splash.KeepSpares(2);
    }

    /// <summary>Splashes while the actor wades: one a step after it enters, then one each time it has moved far enough.</summary>
    private sealed class SplashRun : StepRoutine
    {
        private readonly Player _player;
        private Vector3 _last;

        public SplashRun(Player player) : base(player) => _player = player;

        protected override StepRoutine Spare() => new SplashRun(_player);

        protected override object Step(int step)
        {
            var p = _player;
            if (step == 0) return Then(1, SplashWait);
            if (!p.isWaterSplash) return Done;
            var now = p.transform.position;
            if (step == 1 || Vector3.Distance(now, _last) > SplashMinDistance)
            {
                EffectManager.instance.CreateEffect(p.transform, EffectType.WaterSplash, now, false, false, 0f);
                _last = now;
            }
            return Then(2, SplashWait);
        }
    }

    /// <summary>Presentation camera: the actor's body shows through walls.</summary>
    public void SetShaderOccluded()
    {
        var r = GetComponentInChildren<MeshRenderer>();
        if (r == null) return;
        r.material.shader = GameManager.instance.OccludedShader;
        r.material.SetColor(OccludedColorName, GameManager.instance.OccludedColor);
    }
}
