using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;

namespace PropHide.Game.Actors;

/// <summary>
/// What the hider's and the seeker's wander moves share: once the move's region is chosen, a
/// spot in it is drawn, and drawn again on each following frame while it lies too near the
/// actor; then the move goes on from the spot.
/// </summary>
internal abstract class WanderMove : StepRoutine
{
    protected const int Pick = 1, Redraw = 2;
    private readonly Behaviour _actor;
    protected Stage _stage;
    protected Vector3 _spot;

    protected WanderMove(Behaviour actor) : base(actor) => _actor = actor;

    /// <summary>How far from the actor a spot must lie.</summary>
    protected abstract float MinDistance { get; }

    /// <summary>The region the spot is drawn in (read at every draw).</summary>
    protected abstract int SpotRegion { get; }

    /// <summary>The move's steps other than the redraw.</summary>
    protected abstract object Move(int step);

    /// <summary>What follows once the spot lies far enough away.</summary>
    protected abstract object SpotFound();

    protected sealed override object Step(int step) => step == Redraw ? DrawSpot() : Move(step);

    /// <summary>Draws the spot: far enough goes on at once, too near draws again next frame.</summary>
    protected object DrawSpot()
    {
        _spot = CommonFunc.GetRandomPosition(_stage.StageBoderPoints, SpotRegion);
        if (ActorRules.FlatDistance(_spot, _actor.transform.position) <= MinDistance) return Then(Redraw, NextFrame);
        return SpotFound();
    }
}
