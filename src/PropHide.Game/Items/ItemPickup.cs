using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.Core;
using PropHide.Game.Stages;

namespace PropHide.Game.Items;

/// <summary>
/// What every pickup shares: a trigger volume and a clip player. Touching it plays the pickup
/// clip and applies the effect; the event at the clip's end removes it. Only actors (tagged
/// "Player" with a <see cref="Player"/>) take pickups, once, and never after the stage's play.
/// </summary>
public abstract class ItemPickup : Behaviour, IClipEventReceiver
{
    public ClipPlayer ani;
    public bool isEnter;
    public bool isAi;

    public bool IsEnter => isEnter;

    /// <summary>The pickup clip played when taken.</summary>
    protected abstract string PickupClip { get; }
    /// <summary>Whether the coin's looser rule applies (it may be taken before play starts).</summary>
    protected virtual bool NeedsStagePlay => true;

    protected internal override void Start() => ani = GetComponent<ClipPlayer>() ?? GetComponentInChildren<ClipPlayer>(true);

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (isEnter) return;
        var go = AIHide.ActorOf(other);
        if (!go.CompareTag("Player")) return;
        var p = go.GetComponent<Player>();
        var stage = Player.CurrentStage;
        if (p == null || stage == null || stage.IsStagePlayEnd) return;
        if (NeedsStagePlay && !stage.StagePlay) return;
        if (!CanTake(p)) return;
        isEnter = true;
        isAi = p.Ai;
        PlayClip(PickupClip);
        OnTaken(p, stage);
    }

    protected abstract bool CanTake(Player p);
    protected abstract void OnTaken(Player p, Stage stage);

    protected void PlayClip(string clip)
    {
        ani ??= GetComponent<ClipPlayer>() ?? GetComponentInChildren<ClipPlayer>(true);
        // Without the clip there is no end event: remove the pickup at once instead.
        if (ani == null || !ani.HasClip(clip)) EndEvent(0);
        else ani.Play(clip);
    }

    public void OnClipEvent(string clip, string key, int value)
    {
        if (key == nameof(EndEvent)) EndEvent(value);
    }

    /// <summary>The animation event at the end of the pickup clip.</summary>
    public virtual void EndEvent(int value)
    {
        // The stage keeps its pickups for their next appearance; anything else is removed.
        if (Player.CurrentStage is { } stage && stage.TakeBackItem(this)) return;
        Destroy(gameObject);
    }

    /// <summary>Back to how it was built: untaken, clip stopped, every moved part at rest.</summary>
    internal void ResetForPool()
    {
        isEnter = false;
        isAi = false;
        ani?.Stop();
        ani?.ResetPose();
    }

    internal static bool IsHidden(Player p) => p.PlayerType == PlayerType.Hide && p.AIHide != null && p.AIHide.MotionType == MotionType.Idle;

    /// <summary>The player's own actor.</summary>
    internal static bool IsMine(Player p, Stage stage) => stage.Player == p || !p.Ai;
}
