/*
 * Picks where a hider runs to and hands that spot to its Go method. Step 0 raises the hider's
 * _fleePending and waits for the frame's end, Pick chooses region and spot, and Redraw repeats
 * while the spot is too near. Each way out passes through End, which lowers the flag again.
 */
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;

namespace PropHide.Game.Actors;

/// <summary>
/// A flight from the seeker: at the end of the frame, a spot in any region but the last one,
/// drawn again each frame while it lies too near the player.
/// </summary>
internal sealed class HiderFleeMove : StepRoutine
{
    private const int Pick = 1, Redraw = 2;
    private readonly AIHide _hider;
    private Stage _stage;
    private int _region;
    private Vector3 _spot;

    public HiderFleeMove(AIHide hider) : base(hider) => _hider = hider;

    protected override StepRoutine Spare() => new HiderFleeMove(_hider);

    protected override object Step(int step)
    {
        var h = _hider;
        switch (step)
        {
            case 0:
                h._fleePending = true;
                if (GameManager.instance.IsCPICamera) return End();
                return Then(Pick, Wait.EndOfFrame);
            case Pick:
            {
                _stage = AIHide.CurrentStage;
                if (_stage == null) return End();
                var regions = _stage.StageBoderPoints;
                if (regions == null || regions.Count == 0) return End();
                // Stored on the hider as well, so the next flight's draw excludes this region;
                // with a single region the same one comes back.
                _region = h.searchPointIndex = ActorRules.OtherRegion(regions.Count, h.searchPointIndex);
                _spot = CommonFunc.GetRandomPosition(regions, _region);
                return TooNear() ? Then(Redraw, NextFrame) : Arrive();
            }
            case Redraw:
                // Only the spot changes here; the region and stage stay those Pick stored.
                _spot = CommonFunc.GetRandomPosition(_stage.StageBoderPoints, _region);
                return TooNear() ? Then(Redraw, NextFrame) : Arrive();
            default:
                return End();
        }
    }

    /// <summary>
    /// An event stage or a player no longer alive accepts the first spot; a distance exactly at the
    /// minimum still counts as near.
    /// </summary>
    private bool TooNear() => !_stage.IsEventStage && AIHide.IsAlive(_stage.Player) && AIHide.FlatDistance(_spot, _stage.Player.transform.position) <= AIHide.FleeMinPlayerDistance;

    private object Arrive()
    {
        _hider.Go(_spot);
        return End();
    }

    private object End()
    {
        _hider._fleePending = false;
        _stage = null;
        return Done;
    }

    /// <summary>
    /// Stopping midway must also lower _fleePending, or it would stay raised with no flight
    /// running.
    /// </summary>
    protected override void Stopped() => End();
}
