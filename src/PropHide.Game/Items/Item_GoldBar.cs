using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Game.Items;

/// <summary>A gold bar (shown near the end of the clock): a running hider takes it; the player's is paid in five icons.</summary>
public class Item_GoldBar : ItemPickup
{
    public const string Clip = "gold bar get";
    public const int Icons = 5;

    protected override string PickupClip => Clip;

    protected override bool CanTake(Player p) => p.PlayerType == PlayerType.Hide && !IsHidden(p);

    protected override void OnTaken(Player p, Stage stage)
    {
        if (!IsMine(p, stage)) return;
        GameManager.instance.Vibrate(1);
        SoundManager.instance.Play(SoundType.GoldBar);
        var start = transform.position;
        int value = GameManager.instance.GetGoldBarValue;
        for (int index = 0; index < Icons; index++)
        {
            var via = start + new Vector3(GameRng.Range(-2.5f, 2.5f), GameRng.Range(-2.5f, 2.5f), 0f);
            UIManager.instance.DropItem(ItemType.Gold, start, via, Share(value, index), index, false);
        }
    }

    /// <summary>The five icon amounts of a bar's value: equal shares, the first with the remainder.</summary>
    public static IEnumerable<(int index, int amount)> Shares(int value)
    {
        for (int i = 0; i < Icons; i++) yield return (i, Share(value, i));
    }

    /// <summary>Icon <paramref name="index"/>'s amount of a bar's value.</summary>
    public static int Share(int value, int index) => value / Icons + (index == 0 ? value % Icons : 0);

    public void GoldOff()
    {
        isEnter = true;
        PlayClip(Item_Gold.Clip);
    }
}
