using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.Core;
using PropHide.Game.Effects;

namespace PropHide.Game.Items;

/// <summary>
/// A puddle: hiders splash through it, and one that steps out gets a footprint trail at its
/// feet (a hider that hides in the puddle leaves none).
/// </summary>
public class Item_Liquid : Behaviour
{
    public Template m_step;
    // Room for every hider of a full stage, made with the puddle.
    public List<Player> players = new(8);
    public bool isExit;

    // Enough trails for every hider of a full stage to leave one at once.
    private const int WarmTrails = 8;

    protected internal override void Start()
    {
        if (m_step != null) EffectManager.instance.WarmFootprints(m_step, WarmTrails);
    }

    private static Player HiderOf(Collider other)
    {
        var go = AIHide.ActorOf(other);
        if (!go.CompareTag("Player")) return null;
        var p = go.GetComponent<Player>();
        return p != null && p.PlayerType == PlayerType.Hide ? p : null;
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        var p = HiderOf(other);
        if (p == null || players.Contains(p)) return;
        players.Add(p);
        p.WaterSplash(true);
    }

    protected internal override void OnTriggerStay(Collider other)
    {
        var p = HiderOf(other);
        if (p == null || !players.Contains(p) || p.AIHide == null || p.AIHide.MotionType != MotionType.Idle) return;
        players.Remove(p);
        p.WaterSplash(false);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        var p = HiderOf(other);
        if (p == null || !players.Contains(p)) return;
        players.Remove(p);
        var trail = m_step != null ? EffectManager.instance.TakeFootprint(m_step, p.transform) : null;
        if (trail != null)
        {
            trail.transform.localPosition = Vector3.Zero;
            p.SetStep(trail);
            trail.holder = p;
            if (!p.Ai) trail.SetPlayer(p);
        }
        p.WaterSplash(false);
    }
}
