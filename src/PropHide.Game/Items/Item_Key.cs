/*
 * Plugs the key into ItemPickup's touch handling: the base marks it taken and plays the clip, then
 * sound, vibration and a key icon drop follow.
 */
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Game.Items;

/// <summary>The stage's key: it waits for the player's own actor (the computer's actors pass it by).</summary>
public class Item_Key : ItemPickup
{
    public const string Clip = "Item_Key_Get_01";

    protected override string PickupClip => Clip;

    /// <summary>
    /// Refusing computer actors here leaves the key untaken, so OnTaken needs no IsMine test.
    /// </summary>
    protected override bool CanTake(Player p) => !p.Ai;

    protected override void OnTaken(Player p, Stage stage)
    {
        SoundManager.instance.Play(SoundType.Item_Key);
        GameManager.instance.Vibrate(1);
        var start = transform.position;
        // Random shift of up to 1.5 either way in x and y; z stays the key's own.
        var via = start + new Vector3(GameRng.Range(-1.5f, 1.5f), GameRng.Range(-1.5f, 1.5f), 0f);
        UIManager.instance.DropItem(ItemType.Key, start, via, 0, 0, false);
    }
}
