/*
 * Runs one wander of the computer's seeker as a step routine: pause, draw a spot, perhaps replace
 * it, then go. Pick chooses the region and hands over to the inherited DrawSpot; SpotFound resumes
 * at Place, which writes the spot to the seeker's target. Place, Slot and Finish may each
 * overwrite that position, so the last one to write decides where GoNow heads. End drops the
 * references held for the run.
 */
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;

namespace PropHide.Game.Actors;

/// <summary>
/// A wander move of the seeker: after its pause, a spot in a region other than the last one
/// and far enough away, then perhaps a hider's spot, the player's hiding place or a prop near it.
/// </summary>
internal sealed class SeekerWanderMove : WanderMove
{
    /// <summary>
    /// They share the switch in Move with the inherited Pick, so their numbers must stay distinct
    /// from it.
    /// </summary>
    private const int Place = 3, Slot = 4;
    private readonly AISeek _seeker;
    private Player _me, _slot;
    private int _region, _slotIndex;

    public SeekerWanderMove(AISeek seeker) : base(seeker) => _seeker = seeker;

    protected override StepRoutine Spare() => new SeekerWanderMove(_seeker);

    protected override float MinDistance => AISeek.MinWanderDistance;

    protected override int SpotRegion => _region;

    protected override object SpotFound() => Move(Place);

    protected override object Move(int step)
    {
        var s = _seeker;
        switch (step)
        {
            case 0:
                return Then(Pick, Seconds(StageManager.instance.AiSeekerNextFindMoveTime));
            case Pick:
            {
                var gm = GameManager.instance;
                _stage = AISeek.CurrentStage;
                // Clearing _wander matters when giving up: SeekerChase.Alarm starts a new wander
                // only while it is null.
                if (_stage == null || s.target == null) { s._wander = null; return End(); }
                _me = _stage.Player;
                if (gm.IsDebugMode && gm.IsSearchPlayer && AISeek.IsAlive(_me))
                {
                    if (!_me.IsCatch) { s.target.position = _me.transform.position; s.GoNow(); return End(); }
                    // Once the player is caught, the debug search takes the seeker's own move
                    // target again and wanders normally.
                    s.target = s.OwnMoveTarget(_stage);
                }
                var regions = _stage.StageBoderPoints;
                if (regions == null || regions.Count == 0) { s._wander = null; return End(); }
                // Set before DrawSpot, as SpotRegion reports this field.
                _region = s.ChooseWanderRegion(_stage);
                return DrawSpot();
            }
            case Place:
                s.target.position = _spot;
                if (s.targetHidePlayer != null)
                {
                    // A hider already being chased outranks the random slot; if caught, the drawn
                    // spot stands.
                    s.target.position = s.targetHidePlayer.IsCatch ? _spot : s.targetHidePlayer.transform.position;
                    return Finish();
                }
                var players = _stage.Players;
                // Max keeps the upper bound from going negative when the stage has no players.
                _slotIndex = GameRng.Range(0, Math.Max(0, _stage.PlayerCount - 1));
                _slot = _slotIndex < players.Count ? players[_slotIndex] : null;
                // An empty, dead or caught slot costs one frame, then Slot checks it again; if
                // still unusable, the drawn spot is kept.
                if (!AISeek.IsAlive(_slot) || _slot.IsCatch) return Then(Slot, NextFrame);
                goto case Slot;
            case Slot:
                // Drawing the seeker's own index also keeps the drawn spot.
                if (AISeek.IsAlive(_slot) && !_slot.IsCatch && s.player != null && _slotIndex != s.player.PlayerIndex)
                {
                    if (_slot.Ai) { if (_slotIndex < _stage.MoveTargets.Count) s.target.position = _stage.MoveTargets[_slotIndex].position; }
                    else if (UserDataManager.instance.PlayLevel != 0) s.target.position = s.NearPlayer(_slot);
                }
                return Finish();
            default:
                return End();
        }
    }

    private object Finish()
    {
        var s = _seeker;
        var gm = GameManager.instance;
        var sm = StageManager.instance;
        var me = _me;
        if (_stage.PlayerType == PlayerType.Hide && AISeek.IsAlive(me) && !me.IsCatch)
        {
            int r = GameRng.Range(1, 100);
            int prob = UserDataManager.instance.PlayLevel != 0 ? gm.SearchPlayerNearProbB : gm.SearchPlayerNearProb;
            // The roll passes at or below the chance: with 30, a roll of 30 redirects the seeker
            // and 31 does not.
            if (r <= prob) s.target.position = s.NearStructureOrPlayer(me);
        }
        if (AISeek.IsAlive(me) && !me.IsCatch && !me.IsTransparent && TimeManager.instance.PlayTime <= sm.AiSeekSearchMeRemainTime)
        {
            // Dropped before the roll, so late in the round the chase target is cleared even when
            // the roll fails.
            s.targetHidePlayer = null;
            int r = GameRng.Range(1, 100);
            if (sm.AiSeekSearchMeProb >= r)
            {
                // Keeps SeekerSight from making a running hider the chase target while the seeker
                // heads for this place.
                s.isTargetMe = true;
                if (me.AIHide != null) s.target.position = s.NearStructureOrPlayer(me);
            }
        }
        s.GoNow();
        return End();
    }

    private object End()
    {
        _stage = null;
        _me = _slot = null;
        return Done;
    }

    /// <summary>
    /// A run that is stopped midway lets go of the stage and players just as a finished one does.
    /// </summary>
    protected override void Stopped() => End();
}
