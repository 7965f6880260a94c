using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.Core;
using PropHide.Game.Effects;

namespace PropHide.Game.Items;

/// <summary>
/// Wet footprints behind a hider: stuck to its feet for <see cref="m_attachTime"/> (the
/// computer's seeker follows the player's hider meanwhile), then lying on the floor until
/// <see cref="m_showTime"/> ends, when it goes back to the effect pool for the next puddle exit.
/// </summary>
public class Item_StepLiquid : Behaviour
{
    public const float PositionStepSeconds = 0.2f;

    public float m_attachTime = 4f;
    public float m_showTime = 10f;
    public Player player;
    public bool isAttach;

    public bool IsAttach => isAttach;

    /// <summary>The hider whose step this is (the player's or the computer's), so a trail taken back drops out of it.</summary>
    internal Player holder;

    private bool _started;
    // Made with the trail and started again at every use from the pool, so a use builds nothing.
    private readonly RepeatingRoutine _positionTimer;
    private readonly DelayedStep _attachTimer, _showTimer;

    public Item_StepLiquid()
    {
        _positionTimer = new RepeatingRoutine(this, RecordPosition, PositionStepSeconds);
        _attachTimer = new DelayedStep(this, Detach);
        _showTimer = new DelayedStep(this, End);
    }

    protected internal override void OnEnable()
    {
        if (_started) return;
        _started = true;
        isAttach = true;
        _positionTimer.Start();
        _attachTimer.StartAfter(m_attachTime);
        _showTimer.StartAfter(m_showTime);
    }

    public void SetPlayer(Player p)
    {
        player = p;
        if (p != null && p.PlayerType == PlayerType.Hide && p.AIHide != null) p.AIHide.IsStepAttach = true;
    }

    private bool IsPlayersHider => player != null && !player.Ai && player.AIHide != null;

    private bool RecordPosition()
    {
        if (!isAttach || player == null) return false;
        if (IsPlayersHider) player.AIHide.StepLiquidLastPos = player.transform.position;
        return true;
    }

    private void Detach()
    {
        if (IsPlayersHider) player.AIHide.StepLiquidLastPos = player.transform.position;
        isAttach = false;
        if (player != null && player.AIHide != null && player.Step == this) player.AIHide.IsStepAttach = false;
        transform.SetParent(Player.CurrentStage?.transform);
    }

    /// <summary>Forgets the last use, so the next wake-up starts the trail afresh.</summary>
    internal void ResetForPool()
    {
        player = null;
        holder = null;
        isAttach = false;
        _started = false;
    }

    private void End()
    {
        if (player != null && player.Step == this) player.RemoveSetep();
        if (holder != null && !holder.IsDestroyed && holder.step == this) holder.step = null;
        if (EffectManager.IsInstance()) EffectManager.instance.ReturnFootprint(this);
        else Destroy(gameObject);
    }
}
