/*
 * Speeds up a seeker's swing through ItemPickup's touch handling, then notifies the stage when the
 * pickup clip ends.
 */
using PropHide.Game.Actors;
using PropHide.Game.Core;
using PropHide.Game.Stages;

namespace PropHide.Game.Items;

/// <summary>The hammer item: a seeker's swing charges faster for a while.</summary>
public class Item_HammerTime : ItemPickup
{
    public const string Clip = "throw up_AttackSpeed item";

    protected override string PickupClip => Clip;

    protected override bool CanTake(Player p) => p.PlayerType == PlayerType.Seek;

    protected override void OnTaken(Player p, Stage stage) => p.AISeek?.ItemHammerTimeUp();

    public override void EndEvent(int value)
    {
        // Runs before the base call hands back or destroys this pickup, even when a missing clip
        // ends it at once.
        Player.CurrentStage?.ItemHammerTimeShow();
        base.EndEvent(value);
    }
}
