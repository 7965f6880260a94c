/*
 * Runs a hider's move as a chain of steps, each returning the next step with a wait, or Done. Step
 * 0 stores the current stage and sets the pause, Pick draws a spot, and SpotFound sends the hider
 * off or holds it in WaitSeeker. The later steps use the stored stage, so step 0 must come first.
 */
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;

namespace PropHide.Game.Actors;

/// <summary>
/// A wander move: a pause, then a spot in a region other than the last one and far enough
/// away; when the player's seeker stands near an idle hider it waits for it to go first.
/// </summary>
internal sealed class HiderWanderMove : WanderMove
{
    /// <summary>
    /// Must differ from 0 and Pick, the other cases of the switch in Move.
    /// </summary>
    private const int WaitSeeker = 3;
    private readonly AIHide _hider;

    public HiderWanderMove(AIHide hider) : base(hider) => _hider = hider;

    protected override StepRoutine Spare() => new HiderWanderMove(_hider);

    protected override float MinDistance => AIHide.MinWanderDistance;

    protected override int SpotRegion => _hider.searchPointIndex;

    protected override object Move(int step)
    {
        var h = _hider;
        switch (step)
        {
            case 0:
            {
                var gm = GameManager.instance;
                _stage = AIHide.CurrentStage;
                if (_stage == null) return Done;
                if (gm.IsCPICamera)
                {
                    h.SetMotion(MotionType.IdleStand);
                    h.isManualHide = false;
                    return Done;
                }
                // The first matching case sets the pause, so a first hide skips even the event
                // stage's 1 to 5 seconds.
                if (h.isFirstHide) return Then(Pick, Wait.EndOfFrame);
                if (_stage.IsEventStage) return Then(Pick, Seconds(GameRng.Range(1f, 5f)));
                // Clearing the flag makes this short pause count once; the next move gets its
                // usual one.
                if (h.isManualHide && gm.IsManualHideShow) { h.isManualHide = false; return Then(Pick, Wait.EndOfFrame); }
                if (h.possibleCaught) return Then(Pick, Wait.EndOfFrame);
                var sm = StageManager.instance;
                if (UserDataManager.instance.StageType == 0) return Then(Pick, Seconds(sm.AiHideNextMoveTime));
                return Then(Pick, Seconds(GameRng.Range(sm.AiHideNextMoveTimeMin, sm.AiHideNextMoveTimeMax)));
            }
            case Pick:
            {
                var regions = _stage.StageBoderPoints;
                if (regions == null || regions.Count == 0) return Done;
                h.ChooseWanderRegion(_stage);
                return DrawSpot();
            }
            case WaitSeeker:
                // Checked again each frame without a time limit; the spot drawn before the wait is
                // kept.
                if (h.SeekerNear(_stage)) return Then(WaitSeeker, NextFrame);
                h.Go(_spot);
                return Done;
            default:
                return Done;
        }
    }

    protected override object SpotFound()
    {
        var h = _hider;
        var gm = GameManager.instance;
        // Only an idle hider waits, and only while the player seeks in a running stage; otherwise
        // it leaves at once.
        if (!h.isManualHide && !gm.IsManualHideShow && h.motionType == MotionType.Idle && _stage.StagePlay && _stage.PlayerType == PlayerType.Seek
            && h.SeekerNear(_stage))
            return Then(WaitSeeker, NextFrame);
        h.Go(_spot);
        return Done;
    }

    protected override void Stopped() => _stage = null;
}
