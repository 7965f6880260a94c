using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Game.Items;

/// <summary>A coin: any actor but a hidden hider takes it; only the player's actor is paid.</summary>
public class Item_Gold : ItemPickup
{
    public const string Clip = "throw up gold";

    protected override string PickupClip => Clip;
    protected override bool NeedsStagePlay => false;

    protected override bool CanTake(Player p) => !IsHidden(p);

    protected override void OnTaken(Player p, Stage stage)
    {
        if (!IsMine(p, stage)) return;
        GameManager.instance.Vibrate(1);
        SoundManager.instance.Play(SoundType.Gold);
        var start = transform.position;
        var via = start + new Vector3(GameRng.Range(-1.5f, 1.5f), GameRng.Range(-1.5f, 1.5f), 0f);
        UIManager.instance.DropItem(ItemType.Gold, start, via, GameManager.instance.GetGoldValue, 0, false);
    }

    /// <summary>The gold bars replace the coins: this one spins away unpaid.</summary>
    public void GoldOff()
    {
        isEnter = true;
        PlayClip(Clip);
    }
}
