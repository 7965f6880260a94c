using PropHide.Game.Actors;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Stages;

namespace PropHide.Game.Items;

/// <summary>The speed-up item: any seeker, or a hider while it runs; the next one is placed after it is taken.</summary>
public class Item_SpeedUp : ItemPickup
{
    public const string Clip = "throw up_MoveSpeed item";

    protected override string PickupClip => Clip;

    protected override bool CanTake(Player p)
        => p.PlayerType == PlayerType.Seek || (p.PlayerType == PlayerType.Hide && p.AIHide != null && p.AIHide.MotionType == MotionType.Move);

    protected override void OnTaken(Player p, Stage stage)
    {
        if (p.PlayerType == PlayerType.Seek) p.AISeek?.ItemSpeedUp();
        else p.AIHide?.ItemSpeedUp();
        if (!p.Ai) SoundManager.instance.Play(SoundType.Item_Run);
    }

    public override void EndEvent(int value)
    {
        Player.CurrentStage?.ItemSpeedUpShow();
        base.EndEvent(value);
    }
}
