/*
 * Drives the collection popup with real button taps and key presses on a game booted by ShopWorld,
 * and checks what is drawn against what is saved. Each test writes the saved state first, opens
 * the popup from the start screen with Open, finds an entry by id and compares its look as one
 * short string from Looks. Taps go through ShopWorld, which fails when something covers the
 * button, so an entry has to be inside the scrolled view before it is tapped. Purchases and equips
 * are then read back from the user data, the stage actor and the status text.
 */
using System.Numerics;
using Xunit;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Tables;
using PropHide.Game.UI.Popups;
using PropHide.Game.UI.Shop;

namespace PropHide.Tests.Shop;

/// <summary>
/// The collection popup on the shipped tables. Characters: 1 given, 2/5/8/11 reward-step items,
/// 3/6/9/12 gold shop items, 4/7/10 advert shop items; hammers alike (3 gold, 4 and 7 advert).
/// </summary>
public class InventoryTests
{
    /// <summary>
    /// The button name picks the tab: the default opens the characters, "Btn_InventoryHammer" the
    /// hammers. The screen check stops a test here if the popup did not come up.
    /// </summary>
    private static UIInventoryPopup Open(ShopWorld w, string button = "Btn_InventoryCh")
    {
        w.Tap(w.UI.m_choiceSeeHide, button);
        Assert.Equal("inventory", w.UI.Screen);
        return w.UI.m_uiInventoryPopup;
    }

    /// <summary>
    /// Looks up by item id, not by position. Entries belong to the tab now showing, so the same id
    /// means a character on one tab and a hammer on the other, and must be looked up again after a
    /// switch.
    /// </summary>
    private static Item_Inventory Entry(UIInventoryPopup p, int id) => p.Entries.First(e => e.Id == id);

    /// <summary>
    /// Folds the active objects into "picture frame price", with " dot" added at the end, so one
    /// comparison covers the whole entry. The first active frame wins in the order select,
    /// available, locked. Character 2 with its step reached reads "colour locked gold 300 dot":
    /// bright picture, not owned, for sale and new.
    /// </summary>
    private static string Looks(Item_Inventory e)
    {
        string frame = e.bg_Select.activeSelf ? "select" : e.bg_Available.activeSelf ? "available" : e.bg_Unavailable.activeSelf ? "locked" : "none";
        string price = e.btn_PriceGold.activeSelf ? "gold " + e.text_PriceGold.text : e.btn_PriceAds.activeSelf ? "ads" : "-";
        string picture = e.IsColour ? "colour" : e.silhouette.gameObject.activeSelf && e.silhouette.color == Color.black ? "black" : "?";
        return $"{picture} {frame} {price}{(e.noti.activeSelf ? " dot" : "")}";
    }

    [Theory]
    // saved state of character id, expected look
    [InlineData(1, "", "colour select -")]
    [InlineData(2, "", "black locked -")]
    [InlineData(2, "maxstep", "colour locked gold 300 dot")]
    [InlineData(3, "", "colour locked gold 500")]
    [InlineData(3, "owned", "colour available -")]
    [InlineData(4, "", "colour locked ads")]
    [InlineData(12, "", "colour locked gold 2,500")]
    public void Each_entry_shows_picture_frame_and_price_by_its_saved_state(int id, string state, string looks)
    {
        using var w = new ShopWorld();
        // The state is saved before the popup opens, because the entries take their look from it
        // then. An empty state leaves the fresh save, where just character 1 is owned and worn.
        if (state == "owned") w.User.AddCharacter(id);
        if (state == "maxstep")
        {
            // Reaching the max step turns the black picture to colour and brings up the price; the
            // saved noti is what the dot stands for.
            w.User.AddMaxStep(ItemType.Ch, id);
            w.User.SaveInvenNoti(ItemType.Ch, id);
        }
        var p = Open(w);
        Assert.Equal(looks, Looks(Entry(p, id)));
        Assert.Equal(TableManager.instance.ChInfoList.Count, p.item_Characters.Count);
        var sprite = Entry(p, id).picture.sprite;
        // The id is padded to two digits: 3 gives Player_03 and 12 gives Player_12.
        Assert.Equal($"Player_{id:00}", sprite.name);
        Assert.NotNull(sprite.portraitOf);
    }

    [Fact]
    public void New_item_dots_clear_from_the_tab_and_start_screen_on_opening_and_from_the_entry_on_the_next()
    {
        using var w = new ShopWorld();
        w.User.AddMaxStep(ItemType.Ch, 2);
        w.User.SaveInvenNoti(ItemType.Ch, 2);
        w.User.AddMaxStep(ItemType.Hammer, 2);
        w.User.SaveInvenNoti(ItemType.Hammer, 2);
        // The notis were saved behind the start screen's back, so it is started again to light its
        // dots.
        w.UI.GameStart();
        Assert.True(w.UI.m_getChNoti.activeSelf);
        Assert.True(w.UI.m_getHammerNoti.activeSelf);

        var p = Open(w);
        Assert.True(Entry(p, 2).noti.activeSelf);
        Assert.False(p.notiCh.activeSelf);
        Assert.True(p.notiHammer.activeSelf);
        // Opening the tab empties the saved list at once, yet the entry drawn in that same opening
        // keeps its dot, so the player can still see which item is new.
        Assert.Empty(w.User.ChNotiList);
        Assert.False(w.UI.m_getChNoti.activeSelf);
        // The shared item dot stays lit as long as either kind has news. Here the hammer is still
        // unseen, and the dot goes out once the hammer tab has been opened.
        Assert.True(w.UI.m_getItemNoti.activeSelf);

        w.Tap(p.gameObject, "Btn_TabHammer");
        Assert.True(Entry(p, 2).noti.activeSelf);
        Assert.False(p.notiCh.activeSelf);
        Assert.False(w.UI.m_getItemNoti.activeSelf);
        w.Tap(p.gameObject, "Btn_TabCh");
        // Coming back draws the characters from the list that is now empty, so the entry's own dot
        // is gone too.
        Assert.False(Entry(p, 2).noti.activeSelf);
    }

    [Fact]
    public void Buying_with_gold_equips_and_dresses_the_waiting_actor_and_short_gold_changes_nothing()
    {
        using var w = new ShopWorld();
        // 600 covers the 500 of character 3 and leaves 100, which is too little for character 6
        // further down.
        w.SetGold(600);
        var p = Open(w);
        // Kept from before the purchase, since CreatePlayer refers to the newly dressed actor
        // afterwards.
        var before = w.Stage.CreatePlayer;
        w.TapButton(Entry(p, 3).btn_PriceGold.GetComponent<UIButton>());
        Assert.Equal(100, w.User.Gold);
        Assert.True(w.User.IsHaveCh(3));
        Assert.Equal(3, w.User.EquipChId);
        Assert.Equal("colour select -", Looks(Entry(p, 3)));
        Assert.Equal("colour available -", Looks(Entry(p, 1)));
        w.Game.Step();
        Assert.True(before.IsDestroyed);
        Assert.StartsWith("Player_03", w.Stage.CreatePlayer.name);
        // Character 1 is missing from the list although it can be worn: the given character is not
        // reported as owned.
        Assert.Contains("\"ownedCh\":[3]", GameStatus.Build(w.Game.Host));

        w.TapButton(Entry(p, 6).btn_PriceGold.GetComponent<UIButton>());
        Assert.Equal("error", w.UI.Screen);
        // The error sits above the collection: its OK is what the pointer reaches.
        w.Tap(w.UI.m_uiErrorPopup.gameObject, "Btn_Ok");
        Assert.Equal("inventory", w.UI.Screen);
        Assert.False(w.User.IsHaveCh(6));
        Assert.Equal(100, w.User.Gold);
        Assert.Equal(3, w.User.EquipChId);
    }

    [Fact]
    public void Tapping_an_owned_entry_equips_it_and_the_worn_or_locked_ones_do_nothing()
    {
        using var w = new ShopWorld();
        w.User.AddHammer(3);
        var p = Open(w, "Btn_InventoryHammer");
        var audio = (HeadlessAudioBackend)w.Game.Scene.Audio.Backend;
        // The play count shows whether a tap was acted on. It must stand still for the locked and
        // the worn entry and rise by exactly one for the equip.
        int sounds = audio.PlayCount;
        w.TapButton(Entry(p, 2).GetComponent<UIButton>()); // locked
        w.TapButton(Entry(p, 1).GetComponent<UIButton>()); // already worn
        Assert.Equal(1, w.User.EquipHammerId);
        Assert.Equal(sounds, audio.PlayCount);
        w.TapButton(Entry(p, 3).GetComponent<UIButton>());
        Assert.Equal(3, w.User.EquipHammerId);
        Assert.Equal("colour select -", Looks(Entry(p, 3)));
        Assert.Equal("colour available -", Looks(Entry(p, 1)));
        Assert.Equal(sounds + 1, audio.PlayCount);
    }

    [Theory]
    // character id, advert answer -> owned afterwards, adverts asked
    [InlineData(4, 1, true, 1)]
    [InlineData(4, 0, false, 1)]
    [InlineData(4, -1, false, 1)]
    public void The_advert_price_buys_a_shop_item_only_when_watched(int id, int answer, bool owned, int asked)
    {
        using var w = new ShopWorld();
        // Set before the tap, because ShopWorld answers inside the request itself: 1 is watched,
        // while 0 and -1 both count as not watched.
        w.AdAnswer = answer;
        var p = Open(w);
        w.TapButton(Entry(p, id).btn_PriceAds.GetComponent<UIButton>());
        Assert.Equal(asked, w.AdRequests.Count(t => t == AdsType.RvCharacterGet));
        Assert.Equal(owned, w.User.IsHaveCh(id));
        Assert.Equal(owned ? id : 1, w.User.EquipChId);
        // The pending mark has to drop after a failed answer as well as after a watched one.
        Assert.False(p.IsAdsPending);
    }

    [Fact]
    public void A_reward_step_item_priced_as_an_advert_is_never_bought_by_advert()
    {
        using var w = new ShopWorld();
        // A reward-step row priced as an advert, as the content may have it.
        var row = TableManager.instance.GetChInfo(5);
        // Changed before the popup opens, so that the entry is drawn with the advert button. The
        // max step below is also needed, as the price stays hidden until the step is reached.
        row.priceType = PriceType.Ads;
        w.User.AddMaxStep(ItemType.Ch, 5);
        var p = Open(w);
        var e = Entry(p, 5);
        Assert.True(e.btn_PriceAds.activeSelf);
        w.TapButton(e.btn_PriceAds.GetComponent<UIButton>());
        // The button is visible and takes the click, but no advert is asked for and nothing is
        // given.
        Assert.Empty(w.AdRequests);
        Assert.False(w.User.IsHaveCh(5));
    }

    [Fact]
    public void In_debug_mode_every_tap_grants_and_equips_for_nothing()
    {
        using var w = new ShopWorld();
        GameManager.instance.IsDebugMode = true;
        w.SetGold(0);
        var p = Open(w);
        // Character 2 is a reward-step item whose step was not reached, so outside debug mode this
        // tap would do nothing.
        w.TapButton(Entry(p, 2).GetComponent<UIButton>());
        Assert.True(w.User.IsHaveCh(2));
        // Takes a zero-based index, so 11 is character 12. Without the scroll its button lies
        // below the view and TapButton would refuse it.
        p.ScrollIntoView(11);
        w.TapButton(Entry(p, 12).btn_PriceGold.GetComponent<UIButton>());
        Assert.True(w.User.IsHaveCh(12));
        Assert.Equal(12, w.User.EquipChId);
        Assert.Equal(0, w.User.Gold);
        Assert.Empty(w.AdRequests);
    }

    [Fact]
    public void The_grid_scrolls_by_wheel_drag_and_keys_and_hides_what_is_outside_from_the_pointer()
    {
        using var w = new ShopWorld();
        var p = Open(w);
        w.Game.Step(30);
        var input = w.Game.Scene.Input;
        var scroll = p.scrollRect;
        Assert.True(scroll.MaxScroll > 0f, "twelve characters do not fit");
        var view = scroll.GetComponent<UINode>().CanvasRect;
        var last = Entry(p, 12).GetComponent<UINode>().CanvasRect;
        // Canvas y grows upwards, which makes view.y the lower edge of the view. The margin of 20
        // makes sure the entry extends past the point tested 10 below that edge.
        Assert.True(last.y < view.y - 20, "the last row reaches below the view");
        // The part below the view is not there for the pointer.
        var below = new Vector2(last.center.X, view.y - 10);
        // Hitting nothing at all gives null and passes as well; just a hit inside entry 12 fails.
        Assert.False(w.Game.Scene.UIEvents.HitTest(below)?.transform.IsChildOf(Entry(p, 12).transform) ?? false);

        input.SetPointer(view.center, false);
        input.ScrollWheel = -1f;
        w.Game.Step();
        float wheeled = scroll.Position;
        Assert.True(wheeled > 0f);

        // A drag moves the grid and does not click the entry it started on.
        scroll.ScrollTo(0f);
        var start = Entry(p, 4).GetComponent<UINode>().CanvasRect.center;
        int clicks = Entry(p, 4).GetComponent<UIButton>().ClickCount;
        input.SetPointer(start, true);
        w.Game.Step();
        // Ten frames of 30 units pull the grid up by 300. The accepted range starts at 250, so a
        // drag that loses some of its first movement still passes.
        for (int i = 1; i <= 10; i++) { input.SetPointer(start + new Vector2(0, 30 * i), true); w.Game.Step(); }
        input.SetPointer(start + new Vector2(0, 300), false);
        w.Game.Step();
        Assert.InRange(scroll.Position, 250f, 310f);
        Assert.Equal(clicks, Entry(p, 4).GetComponent<UIButton>().ClickCount);

        // Keys: the focus starts on the worn entry, walks the grid and scrolls it into view; Enter taps.
        scroll.ScrollTo(0f);
        // Owned so that Enter can equip it at the end; a locked entry would ignore the tap. The
        // open popup has to be refreshed to learn of it.
        w.User.AddCharacter(12);
        p.RefeshCh();
        // The first arrow does not move: it places the focus on the worn character 1, index 0. The
        // presses after it walk to index 11, character 12, where the grid is scrolled to its end.
        Press(w, KeyCode.DownArrow);
        Assert.Equal(0, p.FocusIndex);
        for (int i = 0; i < 4; i++) Press(w, KeyCode.DownArrow);
        Press(w, KeyCode.RightArrow);
        Press(w, KeyCode.RightArrow);
        Assert.Equal(11, p.FocusIndex);
        Assert.Equal(scroll.MaxScroll, scroll.Position, 1);
        Press(w, KeyCode.Return);
        Assert.Equal(12, w.User.EquipChId);
        Press(w, KeyCode.Tab);
        Assert.Equal(ItemType.Hammer, p.itemType);
        Press(w, KeyCode.Escape);
        Assert.False(p.IsOpen);
        Assert.Equal("start", w.UI.Screen);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that repeated presses of the
    /// same key count as separate ones.
    /// </summary>
    private static void Press(ShopWorld w, KeyCode key)
    {
        w.Game.Scene.Input.SetKey(key, true);
        w.Game.Step();
        w.Game.Scene.Input.SetKey(key, false);
        w.Game.Step();
    }
}
