/*
 * Plays the key boxes inside the running game, reached in two ways: from the HUD on the start
 * screen, or after a stage is cleared in a StageWorld. Either way a test waits for the deal and
 * for the window to finish scaling before it taps. To make a box's contents certain, it overwrites
 * an entry of BoxItemInfos after the deal, since a box reads its entry when opened. Keys, gold and
 * owned items live in shared managers, so every test starts its own game and disposes of it.
 */
using PropHide.Engine;
using PropHide.Tests.StagePlay;
using Xunit;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Tables;
using PropHide.Game.UI;
using PropHide.Game.UI.Popups;
using PropHide.Game.UI.Shop;

namespace PropHide.Tests.Rewards;

/// <summary>The key boxes: what they hold, what a key opens, the more-keys advert and the close.</summary>
public class KeyBoxTests
{
    /// <summary>
    /// Leading path of this popup's own buttons, so that a tap on Btn_Ads or Btn_NoThanks finds the
    /// one in this window.
    /// </summary>
    private const string Popup = "UIKeyBoxOpenPopup/Window/";

    private static TestGame OnStart(int seed = 1)
    {
        var game = new TestGame(seed: seed);
        game.BootFully();
        Assert.True(game.RunUntil(() => UIManager.instance.BaseScreen == "start", 20));
        return game;
    }

    /// <summary>Opens the boxes from full key slots (the HUD button's way) and waits for the deal.</summary>
    private static UIKeyBoxOpenPopup OpenFromHud(TestGame game)
    {
        // Sets the count directly and then refreshes the HUD with SetKeys, so that UnLockBox can
        // be tapped without playing for keys.
        GameManager.instance.Key = UIManager.KeySlotCount;
        UIManager.instance.SetKeys();
        Assert.True(game.Tap("UnLockBox"));
        var popup = UIManager.instance.m_uiKeyBoxOpenPopup;
        Assert.True(game.RunUntil(() => popup.IsDealt, 2));
        game.RunFor(0.4); // the window scales in
        return popup;
    }

    /// <summary>
    /// Returns whether the tap got through. Callers that expect a box to stay shut ignore the
    /// result and check the box itself.
    /// </summary>
    private static bool TapBox(TestGame game, int i) => game.Tap($"Boxes/Item_Box{i}");

    [Fact]
    public void EightGoldAmountsAndAPrizeMakeNineBoxesWithThePrizeNeverLastAndShownBeforehand()
    {
        using var game = OnStart(seed: 5);
        var popup = UIManager.instance.m_uiKeyBoxOpenPopup;
        Assert.Equal(8, popup.goldCount.Count);
        var positions = new HashSet<int>();
        for (int round = 0; round < 300; round++)
        {
            // Deals directly without opening the popup, so 300 rounds are cheap; the fixed seed
            // makes them the same on each run.
            popup.Deal();
            var infos = popup.BoxItemInfos;
            Assert.Equal(9, infos.Count);
            int p = infos.FindIndex(b => b.itemType != ItemType.Gold);
            // Nine boxes have indexes 0 to 8, so this range leaves out the last one. The set after
            // the loop proves that all eight allowed places do occur.
            Assert.InRange(p, 0, 7);
            positions.Add(p);
            // Both sides are sorted, so the order is free but no amount may be lost or doubled.
            Assert.Equal(popup.goldCount.OrderBy(x => x), infos.Where(b => b.itemType == ItemType.Gold).Select(b => b.count).OrderBy(x => x));
            // For a hammer or character, count holds the item's table id, not an amount; the
            // picture is looked up with it.
            var prize = infos[p];
            var shown = prize.itemType == ItemType.Hammer ? popup.hammer : popup.character;
            Assert.True(shown.activeSelf);
            var picture = prize.itemType == ItemType.Hammer ? popup.image_Hammer.sprite : popup.image_Character.sprite;
            var row = prize.itemType == ItemType.Hammer ? TableManager.instance.GetHammerInfo(prize.count).image : TableManager.instance.GetChInfo(prize.count).image;
            Assert.Equal(row, picture.name);
            // Turned off by hand so that the next round can't pass on a panel left on by this one.
            popup.hammer.SetActive(false);
            popup.character.SetActive(false);
        }
        Assert.Equal(8, positions.Count);
    }

    [Fact]
    public void ThreeKeysOpenThreeBoxesAFourthTapDoesNothingAndAGoldBoxOf55FliesTenCoinsThatPayAsTheyLand()
    {
        using var game = OnStart();
        var ui = UIManager.instance;
        var popup = OpenFromHud(game);
        // All keys are spent on opening, in memory and in the saved data; from here on the popup
        // counts its own OpenKeyCount.
        Assert.Equal(0, GameManager.instance.Key);
        Assert.Equal(0, UserDataManager.instance.Key);
        Assert.Equal("keyBox", ui.Screen);
        popup.BoxItemInfos[4] = new BoxItemInfo(ItemType.Gold, 55);
        int gold = UserDataManager.instance.Gold;
        // Number of drop items at rest before any coin flies. Once the list is back to this size,
        // all coins have landed and paid.
        int idle = ui.m_dropItemList.Count;

        Assert.True(TapBox(game, 4));
        var flying = ui.m_trItem.GetComponentsInChildren<Item_Drop>().Where(d => d.gameObject.activeSelf).ToList();
        Assert.Equal(10, flying.Count);
        // Five each makes 50 and the 5 left over goes on one coin: 10 + 9 x 5 = 55. Sorting by
        // value means it doesn't matter which coin carries it.
        Assert.Equal(new[] { 10, 5, 5, 5, 5, 5, 5, 5, 5, 5 }, flying.OrderBy(d => d.transform.GetSiblingIndex()).Select(d => d.m_addValue).OrderByDescending(v => v));
        Assert.Equal(gold, UserDataManager.instance.Gold); // nothing yet: paid as each lands
        Assert.True(game.RunUntil(() => ui.m_dropItemList.Count >= idle, 5));
        Assert.Equal(gold + 55, UserDataManager.instance.Gold);

        Assert.True(TapBox(game, 0));
        Assert.True(TapBox(game, 8));
        Assert.Equal(0, popup.OpenKeyCount);
        Assert.False(popup.keyCount.activeSelf);
        Assert.True(popup.btn_Ads.activeSelf);
        Assert.True(popup.btn_NoThanks.activeSelf);
        TapBox(game, 1);
        Assert.False(popup.item_Boxes[1].isOpen);
        Assert.Equal(3, popup.BoxesOpened);

        // The back key has no rule for the boxes: it asks whether to quit, over them, and a
        // second press takes that back.
        Assert.Equal("exit", ui.OnBackKey());
        Assert.Equal("exit", ui.Screen);
        Assert.True(popup.IsOpen);
        ui.OnBackKey();
        Assert.Equal("keyBox", ui.Screen);
    }

    [Fact]
    public void ARefusedAdvertKeepsTheOfferAGrantedOneGivesThreeKeysOnceAndTheSixthBoxClosesToTheClearScreen()
    {
        using var w = new StageWorld(slots: 3, catchMin: 1);
        UserDataManager.instance.SaveRate(1);
        GameManager.instance.IsNoAds = true;
        var ui = w.UI;
        // 0 and -1 both count as refusals and 1 grants. The answers come at once, and a fourth
        // request would throw on the empty queue.
        var answers = new Queue<int>(new[] { 0, -1, 1 });
        var asked = new List<AdsType>();
        ui.showRewardAd = (type, done) => { asked.Add(type); done(answers.Dequeue()); };
        GameManager.instance.Key = 3;
        w.StartAndPlay(PlayerType.Seek);
        // Catches everyone but index 0, which clears the stage.
        for (int i = 1; i < w.Stage.m_playerCount; i++) w.Stage.CatchPlayer(i);
        // Three keys at a clear: spent, and the boxes come before the clear screen.
        Assert.True(w.RunUntil(() => ui.Screen == "keyBox", 5));
        Assert.False(ui.IsClearShown);
        Assert.Equal(0, GameManager.instance.Key);
        Assert.Equal(0, UserDataManager.instance.Key);
        var popup = ui.m_uiKeyBoxOpenPopup;
        Assert.True(w.RunUntil(() => popup.IsDealt, 2));
        w.RunFor(0.4);
        for (int i = 0; i < 3; i++) Assert.True(TapBox(w.Game, i));

        Assert.True(w.Game.Tap(Popup + "Btn_Ads"));
        Assert.True(w.Game.Tap(Popup + "Btn_Ads"));
        Assert.Equal(0, popup.OpenKeyCount);
        Assert.True(popup.btn_Ads.activeSelf && popup.btn_NoThanks.activeSelf);
        Assert.True(w.Game.Tap(Popup + "Btn_Ads"));
        Assert.Equal(new[] { AdsType.RvBoxOpen, AdsType.RvBoxOpen, AdsType.RvBoxOpen }, asked);
        // The grant gives exactly three keys; the two refusals before it added nothing.
        Assert.Equal(3, popup.OpenKeyCount);
        Assert.False(popup.btn_Ads.activeSelf);

        for (int i = 3; i < 6; i++) Assert.True(TapBox(w.Game, i));
        Assert.False(popup.btn_Ads.activeSelf); // no second offer
        // The sixth box leaves no offer to wait for, so the popup closes by itself: still open
        // after 1.4 s, closed by 1.6 s.
        w.RunFor(1.4);
        Assert.True(popup.IsOpen);
        w.RunFor(0.2);
        Assert.False(popup.IsOpen);
        Assert.True(ui.IsClearShown);
        Assert.Equal("clear", ui.BaseScreen);
    }

    [Fact]
    public void DecliningGoesToTheClearScreenAndAWonCharacterIsOwnedButNotWorn()
    {
        using var w = new StageWorld(slots: 3, catchMin: 1);
        UserDataManager.instance.SaveRate(1);
        GameManager.instance.IsNoAds = true;
        var ui = w.UI;
        GameManager.instance.Key = 3;
        w.StartAndPlay(PlayerType.Seek);
        for (int i = 1; i < w.Stage.m_playerCount; i++) w.Stage.CatchPlayer(i);
        Assert.True(w.RunUntil(() => ui.Screen == "keyBox", 5));
        var popup = ui.m_uiKeyBoxOpenPopup;
        Assert.True(w.RunUntil(() => popup.IsDealt, 2));
        w.RunFor(0.4);
        // Takes a character not owned yet, so that owning it afterwards can only come from the
        // box.
        var ch = TableManager.instance.ChInfoList.First(c => c.getType != 1 && !UserDataManager.instance.IsHaveCh(c.id));
        popup.BoxItemInfos[2] = new BoxItemInfo(ItemType.Ch, ch.id);
        int worn = UserDataManager.instance.EquipChId;
        Assert.True(TapBox(w.Game, 2));
        Assert.True(popup.item_Boxes[2].character.activeSelf);
        Assert.True(UserDataManager.instance.IsHaveCh(ch.id));
        Assert.Equal(worn, UserDataManager.instance.EquipChId);

        // Spends the other two keys, which brings the popup to the point where it offers
        // Btn_NoThanks.
        TapBox(w.Game, 0);
        TapBox(w.Game, 1);
        Assert.True(w.Game.Tap(Popup + "Btn_NoThanks"));
        Assert.False(popup.IsOpen);
        Assert.True(ui.IsClearShown);
    }

    [Fact]
    public void WithEverythingOwnedThePrizeIsTheLastGoldAmountAndABoxBeyondTheContentsOpensEmpty()
    {
        using var game = OnStart();
        var user = UserDataManager.instance;
        // Owning every character and hammer before the deal leaves no prize to draw, so the eight
        // gold amounts are all there is.
        foreach (var c in TableManager.instance.ChInfoList) user.AddCharacter(c.id);
        foreach (var h in TableManager.instance.HammerInfoList) user.AddHammer(h.id);
        var popup = OpenFromHud(game);
        Assert.Equal(8, popup.BoxItemInfos.Count);
        Assert.All(popup.BoxItemInfos, b => Assert.Equal(ItemType.Gold, b.itemType));
        Assert.True(popup.gold.activeSelf);
        Assert.Equal("+" + popup.goldCount[^1], popup.text_Gold.text);

        // Index 8 lies past the eight entries. The box still opens and costs a key, 3 down to 2,
        // but shows the empty panel.
        Assert.True(TapBox(game, 8));
        var last = popup.item_Boxes[8];
        Assert.True(last.isOpen);
        Assert.True(last.empty.activeSelf);
        Assert.False(last.gold.activeSelf || last.character.activeSelf || last.hammer.activeSelf);
        Assert.Equal(2, popup.OpenKeyCount);
        Assert.Empty(game.Host.Logger.Errors);

        // From the HUD the boxes close back to the start screen, not to a clear screen.
        TapBox(game, 0);
        TapBox(game, 1);
        Assert.True(game.Tap(Popup + "Btn_NoThanks"));
        Assert.False(UIManager.instance.IsClearShown);
        Assert.Equal("start", UIManager.instance.Screen);
    }

    /// <summary>
    /// Presses and releases a key one step apart, so the game sees a whole press. The changes are
    /// posted to the main thread and take effect in the step that follows.
    /// </summary>
    private static void Key(TestGame game, KeyCode key)
    {
        var scene = game.Scene;
        scene.MainThread.Post(() => scene.Input.SetKey(key, true));
        game.Step();
        scene.MainThread.Post(() => scene.Input.SetKey(key, false));
        game.Step();
    }

    [Fact]
    public void TheArrowKeysMoveAFocusOverTheBoxesAndEnterOpensTheFocusedOne()
    {
        using var game = OnStart();
        var popup = OpenFromHud(game);
        var focus = popup.GetComponent<UIKeyboardFocus>();
        // The first Enter only places the focus on box 0 and opens nothing; the key count of 2
        // further down confirms that.
        Key(game, KeyCode.Return);
        Assert.Equal("Item_Box0", focus.Focused?.name);
        // The boxes form rows of three, so right goes from 0 to 1 and down adds three, giving 4.
        Key(game, KeyCode.RightArrow);
        Key(game, KeyCode.DownArrow);
        Assert.Equal("Item_Box4", focus.Focused?.name);
        Key(game, KeyCode.Return);
        Assert.True(popup.item_Boxes[4].isOpen);
        Assert.Equal(2, popup.OpenKeyCount);
        // The first press goes from 4 to 7 in the bottom row. The second finds no box below and
        // stays there, and Space then opens it just as Enter would.
        Key(game, KeyCode.DownArrow);
        Key(game, KeyCode.DownArrow);
        Key(game, KeyCode.Space);
        Assert.True(popup.item_Boxes[7].isOpen);
    }
}
