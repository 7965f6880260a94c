/*
 * Checks who may take each item pickup and what gold pays. A test adds its actors to an
 * ActorStage, starts play, spawns an item prefab and hands an actor's collider straight to
 * OnTriggerEnter, so no walking or physics contact is involved. The outcome is read at once from
 * IsEnter and, after some game time, from whether the item is still alive or how much gold the
 * user holds.
 */
using System.Numerics;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Actors;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Items;

namespace PropHide.Tests.Actors;

public class PickupTests
{
    /// <summary>
    /// A running hider answers with chCollider and a still one with collider, so set the motion
    /// before calling this. A player without AIHide, such as a seeker, falls back to its Collider
    /// component.
    /// </summary>
    private static Collider ColliderOf(Player p)
        => p.AIHide != null ? (p.AIHide.MotionType == MotionType.Move ? p.AIHide.chCollider : p.AIHide.collider) : p.GetComponent<Collider>();

    private static T Spawn<T>(ActorStage w, string path) where T : ItemPickup
    {
        var go = EngineObject.Instantiate(Resources.Load(path), new Vector3(3, 0, 3), Quaternion.Identity, w.Stage.transform);
        return go.GetComponent<T>();
    }

    [Theory]
    // who: me-hidden, me-running, ai-hider-running, ai-seeker
    [InlineData("Prefab/Item/Item_Gold", "me-hidden", false)]
    [InlineData("Prefab/Item/Item_Gold", "me-running", true)]
    [InlineData("Prefab/Item/Item_Gold", "ai-seeker", true)]
    [InlineData("Prefab/Item/Item_GoldBar", "ai-seeker", false)]
    [InlineData("Prefab/Item/Item_GoldBar", "ai-hider-running", true)]
    [InlineData("Prefab/Item/Item_Key", "ai-hider-running", false)]
    [InlineData("Prefab/Item/Item_Key", "me-hidden", true)]
    [InlineData("Prefab/Item/Item_SpeedUp", "me-hidden", false)]
    [InlineData("Prefab/Item/Item_SpeedUp", "me-running", true)]
    [InlineData("Prefab/Item/Item_SpeedUp", "ai-seeker", true)]
    [InlineData("Prefab/Item/Item_HammerTime", "me-running", false)]
    [InlineData("Prefab/Item/Item_HammerTime", "ai-seeker", true)]
    public void Who_can_take_each_pickup(string path, string who, bool taken)
    {
        using var w = new ActorStage(61);
        var me = w.AddHider(new Vector3(-5, 0, -5), ai: false);
        var h = w.AddHider(new Vector3(5, 0, -5), ai: true);
        var s = w.AddSeeker(new Vector3(10, 0, 10), ai: true);
        w.StartPlay();
        w.Step();
        var actor = who switch { "me-hidden" or "me-running" => me, "ai-hider-running" => h, _ => s };
        // This must come before ColliderOf, which picks the collider by motion.
        if (who.EndsWith("running")) actor.AIHide.SetMotion(MotionType.Move);
        var item = Spawn<ItemPickup>(w, path);
        Assert.NotNull(item);
        item.OnTriggerEnter(ColliderOf(actor));
        Assert.Equal(taken, item.IsEnter);
        w.RunFor(1.5);
        Assert.Equal(!taken, EngineObject.IsAlive(item));
        // A hider must show the speed-up unless it has gone idle again; a seeker passes on its
        // role alone.
        if (path.EndsWith("SpeedUp") && taken)
            Assert.True(actor.PlayerType == PlayerType.Seek || actor.AIHide.IsSpeedUp || actor.AIHide.MotionType == MotionType.Idle);
    }

    [Fact]
    public void Only_the_players_coin_pays_gold()
    {
        using var w = new ActorStage(62);
        var me = w.AddHider(new Vector3(-5, 0, -5), ai: false);
        var s = w.AddSeeker(new Vector3(10, 0, 10), ai: true);
        w.StartPlay();
        w.RunFor(4); // icons still flying from the boot land first
        // Read after the wait, because a late icon would otherwise count as pay from the coins
        // below.
        int gold = UserDataManager.instance.Gold;
        Spawn<Item_Gold>(w, "Prefab/Item/Item_Gold").OnTriggerEnter(s.GetComponent<Collider>());
        w.RunFor(3);
        Assert.Equal(gold, UserDataManager.instance.Gold);
        // A still hider is refused gold, so it has to run first.
        me.AIHide.SetMotion(MotionType.Move);
        Spawn<Item_Gold>(w, "Prefab/Item/Item_Gold").OnTriggerEnter(me.AIHide.chCollider);
        w.RunFor(3);
        // An exact sum: one coin's value on top of the start, with nothing arriving late from the
        // seeker's coin.
        Assert.Equal(gold + GameManager.instance.GetGoldValue, UserDataManager.instance.Gold);
    }

    [Fact]
    public void A_gold_bar_splits_into_five_icons_with_the_remainder_first()
    {
        // 12 over five icons is 2 each with 2 left over, so the first carries 2 + 2 = 4.
        Assert.Equal(new[] { 4, 2, 2, 2, 2 }, Item_GoldBar.Shares(12).Select(x => x.amount));
        Assert.Equal(50, Item_GoldBar.Shares(50).Sum(x => x.amount));
    }
}
