using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game.Actors;

/// <summary>
/// The rules the computer's hiders and seeker share, kept in one place so the two cannot drift
/// apart: which floor region they walk to next, how they stop for a pause and start again, and
/// distance measured on the floor (height ignored).
/// </summary>
public static class ActorRules
{
    /// <summary>Distance between two points on the floor plane.</summary>
    public static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// The region of a wander move, drawn until acceptable: never the previous region, and the
    /// first move of a stage never into a start region (where the actors stood at the start).
    /// </summary>
    public static int NextWanderRegion(int regionCount, IReadOnlyList<int> startRegions, int previous, bool first)
    {
        if (regionCount <= 1) return GameRng.Range(0, 0); // one region: the redraw rule cannot be met
        // With every region but the previous one a start region, the first move could never be
        // placed; it then only has to leave the region it is in.
        bool avoidStart = first && startRegions.Count < regionCount && CanLeaveStart(regionCount, startRegions, previous);
        while (true)
        {
            int i = GameRng.Range(0, regionCount - 1);
            if (avoidStart && startRegions.Contains(i)) continue;
            if (i != previous) return i;
        }
    }

    private static bool CanLeaveStart(int regionCount, IReadOnlyList<int> startRegions, int previous)
    {
        for (int i = 0; i < regionCount; i++)
            if (i != previous && !startRegions.Contains(i)) return true;
        return false;
    }

    /// <summary>The region of a flight: any region but the previous one (start regions allowed).</summary>
    public static int OtherRegion(int regionCount, int previous)
    {
        int i;
        do i = GameRng.Range(0, regionCount - 1);
        while (i == previous && regionCount > 1);
        return i;
    }

    /// <summary>A pause (or a manual hide) stops the actor where it is: not travelling, agent still, wandering over.</summary>
    public static void Halt(Behaviour actor, NavAgent agent, ref Routine wander, ref bool isStop)
    {
        isStop = true;
        if (agent != null) agent.canMove = false;
        actor.StopRoutine(wander);
        wander = null;
    }

    /// <summary>Wandering starts afresh: a running wander routine is stopped and a new one recorded.</summary>
    public static void RestartWander(Behaviour actor, ref Routine wander, StepRoutine routine)
    {
        actor.StopRoutine(wander);
        wander = routine.Start();
    }
}
