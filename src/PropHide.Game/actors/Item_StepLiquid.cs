/*
 * Runs three coroutines from the first enable: one records the hider's position, one detaches the
 * trail and one destroys it. They share player and isAttach. Both timers start together, so the
 * default 4 and 10 seconds leave about 6 on the floor.
 */
using System.Collections;
using PropHide.Engine;

namespace PropHide.Game;

/// <summary>
/// Wet footprints behind a hider: stuck to its feet for <see cref="m_attachTime"/> (the
/// computer's seeker follows the player's hider meanwhile), then lying on the floor until
/// <see cref="m_showTime"/> ends.
/// </summary>
public class Item_StepLiquid : Behaviour
{
    public const float PositionStepSeconds = 0.2f;

    public float m_attachTime = 4f;
    public float m_showTime = 10f;
    public Player player;
    public bool isAttach;

    public bool IsAttach => isAttach;

    private static readonly Wait.SecondsWait PositionWait = Wait.Seconds(PositionStepSeconds);
    private bool _started;

    protected internal override void OnEnable()
    {
        // Enabling the object again must not start a second set of routines.
        if (_started) return;
        _started = true;
        isAttach = true;
        StartRoutine(Position());
        StartRoutine(Attach());
        StartRoutine(Show());
    }

    public void SetPlayer(Player p)
    {
        player = p;
        if (p != null && p.PlayerType == PlayerType.Hide && p.AIHide != null) p.AIHide.IsStepAttach = true;
    }

    private bool IsPlayersHider => player != null && !player.Ai && player.AIHide != null;

    private IEnumerator Position()
    {
        while (true)
        {
            // Waiting before the first check lets SetPlayer run after OnEnable; a trail still
            // without a player stops here.
            yield return PositionWait;
            if (!isAttach || player == null) yield break;
            if (IsPlayersHider) player.AIHide.StepLiquidLastPos = player.transform.position;
        }
    }

    private IEnumerator Attach()
    {
        yield return Wait.Seconds(m_attachTime);
        // Takes the final position at detachment, since Position samples only every 0.2 seconds.
        if (IsPlayersHider) player.AIHide.StepLiquidLastPos = player.transform.position;
        isAttach = false;
        // If the player's Step is already another trail, the flag is left alone.
        if (player != null && player.AIHide != null && player.Step == this) player.AIHide.IsStepAttach = false;
        transform.SetParent(Player.CurrentStage?.transform);
    }

    private IEnumerator Show()
    {
        yield return Wait.Seconds(m_showTime);
        if (player != null && player.Step == this) player.RemoveSetep();
        Destroy(gameObject);
    }
}
