/*
 * Keeps the hiders now in the puddle in players, and that list decides what leaving does. Entering
 * adds a hider and starts its splash; going idle inside, or leaving, removes it and stops the
 * splash. Only an exit by a hider still listed creates a trail, parented to the player.
 */
using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game;

/// <summary>
/// A puddle: hiders splash through it, and one that steps out gets a footprint trail at its
/// feet (a hider that hides in the puddle leaves none).
/// </summary>
public class Item_Liquid : Behaviour
{
    public Template m_step;
    public List<Player> players = new();
    public bool isExit;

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
        // A hider already listed is skipped, so a repeated enter event does not start the splash
        // again.
        if (p == null || players.Contains(p)) return;
        players.Add(p);
        p.WaterSplash(true);
    }

    protected internal override void OnTriggerStay(Collider other)
    {
        var p = HiderOf(other);
        // Once removed here, a hider that moves again stays unlisted until its next enter event.
        if (p == null || !players.Contains(p) || p.AIHide == null || p.AIHide.MotionType != MotionType.Idle) return;
        players.Remove(p);
        p.WaterSplash(false);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        var p = HiderOf(other);
        if (p == null || !players.Contains(p)) return;
        players.Remove(p);
        var go = m_step != null ? Instantiate(m_step, p.transform) : null;
        var trail = go?.GetComponent<Item_StepLiquid>() ?? go?.AddComponent<Item_StepLiquid>();
        if (go != null)
        {
            go.transform.localPosition = Vector3.Zero;
            p.SetStep(trail);
            if (!p.Ai) trail.SetPlayer(p);
        }
        p.WaterSplash(false);
    }
}
