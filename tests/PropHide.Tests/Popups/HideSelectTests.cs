/*
 * Checks the popup where the player picks a prop to hide as, both as three dealt cards and driven
 * by the scrolling carousel. HideSelectFixture builds a current stage whose props are free, advert
 * or without a display item, and replaces the popup's callbacks with recorders. Advert requests
 * are not answered by themselves: their callbacks wait in a list until a test calls them, which
 * lets it refuse, grant, repeat or delay an answer. A PopupWorld must exist first, since the
 * fixture registers its templates in that world's scene.
 */
using PropHide.Engine;
using Xunit;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI.Screens;

namespace PropHide.Tests.Popups;

/// <summary>A stage (kept inactive: only its prop list is read) with display items marked free or advert.</summary>
internal sealed class HideSelectFixture
{
    public readonly PopupWorld World;
    public readonly UIHideSelectRandom Popup;
    public readonly List<PlayerType> Starts = new();
    /// <summary>
    /// Answer callbacks in the order the adverts were requested. Calling one with 1 grants the
    /// reward; 0 refuses it.
    /// </summary>
    public readonly List<Action<int>> AdCallbacks = new();
    public int GameStarts;

    /// <param name="props">Per prop: true = advert, false = free, null = no display item.</param>
    public HideSelectFixture(PopupWorld world, params bool?[] props)
    {
        World = world;
        var go = new GameObject("TestStage");
        go.SetActive(false);
        var stage = go.AddComponent<Stage>();
        stage.m_hideSelectPrefabPath = "Test";
        for (int i = 0; i < props.Length; i++)
        {
            var propPath = "Prefab/Prop/TestProp" + i;
            var prop = new Template(propPath, () => new GameObject("TestProp"));
            world.Scene.Resources.Register(propPath, prop);
            stage.m_loadProps.Add(prop);
            // A null entry fails this match, so the prop stays in the stage's list but gets no
            // display item. Later props keep their index because item paths are numbered by prop.
            if (props[i] is bool ads)
            {
                // The folder equals m_hideSelectPrefabPath and the last segment equals that of the
                // prop's path; the two have to stay in step for the item to be found.
                var itemPath = $"Prefab/ScrollViewItem/Test/TestProp{i}";
                world.Scene.Resources.Register(itemPath, new Template(itemPath, () =>
                {
                    var root = new GameObject("Item" + i);
                    root.AddComponent<Item_ScrollHide>().isUseAds = ads;
                    // Kept as the item's first child, because the card test looks there to see
                    // that the model is hidden once the picture is drawn.
                    new GameObject("Model").transform.SetParent(root.transform, false);
                    return root;
                }));
            }
        }
        StageManager.instance.CurrentStage = stage;
        Popup = UIHideSelectRandom.Create(world.Canvas);
        Popup.stageStart = t => Starts.Add(t);
        Popup.showRewardAd = (type, cb) => { Assert.Equal(AdsType.RvHideSelect, type); AdCallbacks.Add(cb); };
        Popup.gameStart = () => GameStarts++;
    }

    /// <summary>
    /// Dealing happens some frames after Open, not inside it. Ten frames are about 0.17 s, and the
    /// first check also proves that reopening clears the earlier deal.
    /// </summary>
    public void OpenAndDeal()
    {
        Popup.Open();
        Assert.False(Popup.IsDealt);
        World.Frames(10);
        Assert.True(Popup.IsDealt);
    }

    /// <summary>
    /// Maps a card's place to the dealt prop index: 0 is the free card, 1 and 2 are entries 0 and 1
    /// of adsHideIndex. Card 2 throws when only one advert prop was dealt.
    /// </summary>
    public int Card(int i) => i == 0 ? Popup.hideIndex : Popup.adsHideIndex[i - 1];
}

public class HideSelectTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void One_free_and_two_advert_props_deal_the_free_card_and_both_advert_cards(int seed)
    {
        using var w = new PopupWorld(seed);
        var f = new HideSelectFixture(w, true, false, true);
        f.OpenAndDeal();
        Assert.Equal(1, f.Card(0));
        // Both advert props are needed, so the seed can only change which card gets which; sorting
        // removes that difference.
        Assert.Equal(new[] { 0, 2 }, f.Popup.adsHideIndex.OrderBy(x => x));
        // Each card holder shows one display item, drawn as the prop's picture on the card.
        foreach (var holder in f.Popup.tr_Hides)
        {
            Assert.Equal(1, holder.childCount);
            var img = holder.GetChild(0).GetComponent<UIImage>();
            Assert.NotNull(img?.sprite?.portraitOf);
            Assert.False(holder.GetChild(0).GetChild(0).gameObject.activeSelf);
        }
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Larger_stages_deal_from_the_right_lists_reproducibly_for_a_seed()
    {
        var seen = new HashSet<(int, int, int)>();
        for (int seed = 1; seed <= 12; seed++)
        {
            (int, int, int) Deal()
            {
                using var w = new PopupWorld(seed);
                // Free props are 0, 2 and 5 and advert props 1, 3 and 4. Prop 6 has no display
                // item and may appear on no card.
                var f = new HideSelectFixture(w, false, true, false, true, true, false, null);
                f.OpenAndDeal();
                Assert.Contains(f.Card(0), new[] { 0, 2, 5 });
                Assert.All(f.Popup.adsHideIndex, i => Assert.Contains(i, new[] { 1, 3, 4 }));
                Assert.NotEqual(f.Card(1), f.Card(2));
                return (f.Card(0), f.Card(1), f.Card(2));
            }
            var first = Deal();
            // The second deal runs in a new world with the same seed, so equality shows that the
            // draw depends on the seed and not on leftover state.
            Assert.Equal(first, Deal());
            seen.Add(first);
        }
        Assert.True(seen.Count > 3, "the deal should vary with the seed");
    }

    [Fact]
    public void Free_card_records_the_prop_and_starts_the_stage_as_hider_once()
    {
        using var w = new PopupWorld();
        var f = new HideSelectFixture(w, false, true, true);
        f.OpenAndDeal();
        w.Tap(PopupWorld.Button(f.Popup, "Card0"));
        var sm = StageManager.instance;
        Assert.Equal(0, sm.HideSelectIndex);
        Assert.Equal(sm.StopMaxTimeNoAds, sm.StopMaxTime);
        Assert.Equal(new[] { PlayerType.Hide }, f.Starts);
        Assert.False(f.Popup.IsOpen);
        // Calls the handler directly, since a closed popup can't be tapped; it must not start the
        // stage again.
        f.Popup.HideSelect_OnClick();
        Assert.Single(f.Starts);
    }

    [Fact]
    public void Advert_card_starts_only_on_a_reward_and_ignores_taps_and_answers_while_pending()
    {
        using var w = new PopupWorld();
        var f = new HideSelectFixture(w, false, true, true);
        f.OpenAndDeal();
        var sm = StageManager.instance;

        // The first tap sends a request. While that is unanswered, neither the same card nor the
        // free card may do anything, so one callback is recorded.
        w.Tap(PopupWorld.Button(f.Popup, "Card2"));
        w.Tap(PopupWorld.Button(f.Popup, "Card2"));
        w.Tap(PopupWorld.Button(f.Popup, "Card0"));
        Assert.Single(f.AdCallbacks);
        f.AdCallbacks[0](0);
        Assert.Empty(f.Starts);
        Assert.True(f.Popup.IsOpen);
        Assert.Equal(3, f.Popup.tr_Hides.Count(h => h.childCount == 1));
        f.AdCallbacks[0](1); // a stray second answer to the refused request grants nothing
        Assert.Empty(f.Starts);

        f.Popup.HideChangeAds02_OnClick();
        // A refusal ends the pending state, so a new request with its own callback goes out. Its
        // first grant starts the stage and the repeat is dropped.
        Assert.Equal(2, f.AdCallbacks.Count);
        f.AdCallbacks[1](1);
        f.AdCallbacks[1](1);
        Assert.Equal(new[] { PlayerType.Hide }, f.Starts);
        Assert.Equal(f.Card(2), sm.HideSelectIndex);
        Assert.Equal(sm.StopMaxTimeAds, sm.StopMaxTime);
        Assert.False(f.Popup.IsOpen);
    }

    [Fact]
    public void Close_returns_to_the_start_screen_without_starting()
    {
        using var w = new PopupWorld();
        GameManager.instance.isRandomSelectCloseBtnShow = true;
        var f = new HideSelectFixture(w, false, true, true);
        f.OpenAndDeal();
        Assert.True(f.Popup.btn_Close.activeSelf);
        // True means the popup used the key. Closing goes through gameStart, not stageStart, so no
        // role is chosen.
        Assert.True(f.Popup.OnBackKey());
        Assert.Equal(1, f.GameStarts);
        Assert.Empty(f.Starts);
        Assert.False(f.Popup.IsOpen);

        // Without the close button the back key leaves the choice open.
        GameManager.instance.isRandomSelectCloseBtnShow = false;
        f.OpenAndDeal();
        Assert.False(f.Popup.OnBackKey());
        Assert.True(f.Popup.IsOpen);
    }

    [Fact]
    public void Stage_short_of_advert_props_reports_one_error_and_still_deals_the_free_card()
    {
        using var w = new PopupWorld();
        // Props 0 and 1 are free and only 2 is an advert, one short of the two advert cards. Card2
        // is therefore hidden and its handler must ask for nothing.
        var f = new HideSelectFixture(w, false, false, true);
        f.OpenAndDeal();
        Assert.Single(w.Errors);
        Assert.Contains("at least one free and two advert", w.Errors[0]);
        Assert.Contains(f.Card(0), new[] { 0, 1 });
        Assert.Equal(new[] { 2 }, f.Popup.adsHideIndex);
        Assert.False(PopupWorld.Button(f.Popup, "Card2").gameObject.activeSelf);
        f.Popup.HideChangeAds02_OnClick();
        Assert.Empty(f.AdCallbacks);
    }

    [Fact]
    public void Reopening_deals_afresh_and_a_late_answer_from_before_is_ignored()
    {
        using var w = new PopupWorld();
        var f = new HideSelectFixture(w, false, true, true);
        f.OpenAndDeal();
        w.Tap(PopupWorld.Button(f.Popup, "Card1"));
        f.OpenAndDeal();
        // One child per holder shows that the old items were cleared and not stacked under the new
        // ones.
        Assert.All(f.Popup.tr_Hides, h => Assert.Equal(1, h.childCount));
        // This callback belongs to the request made before reopening; granting it now must not
        // start the fresh choice.
        f.AdCallbacks[0](1);
        Assert.Empty(f.Starts);
    }
}

public class WorldScrollTests
{
    [Fact]
    public void Carousel_never_settles_its_first_spin_on_an_advert_prop_and_drives_the_popup_buttons()
    {
        for (int seed = 1; seed <= 10; seed++)
        {
            using var w = new PopupWorld(seed);
            // Props 2 and 5 are free, 0, 1 and 3 are adverts, and 4 has no display item. The first
            // spin may therefore stop only on 2 or 5.
            var f = new HideSelectFixture(w, true, true, false, true, null, false);
            var go = Instantiate(w);
            var ws = go.GetComponent<WorldScroll>();
            ws.hideSelect = f.Popup;
            f.Popup.gameObject.SetActive(true);
            ws.SetItems();
            Assert.True(ws.WorldCanvas.activeSelf);
            Assert.Equal(6, ws.content.childCount);
            Assert.Null(ws.item_ScrollHides[4]); // the prop without a display item shows the placeholder
            Assert.Equal(2, ws.item_NoAdsScrollHides.Count);
            // 120 frames are two seconds, enough for the spin to end and the slot to come to rest.
            w.Frames(120);
            Assert.False(ws.IsSpinning);
            Assert.False(ws.slot.IsMoving);
            Assert.Contains(StageManager.instance.HideSelectIndex, new[] { 2, 5 });
            Assert.True(f.Popup.select.activeSelf);
            Assert.False(f.Popup.random.activeSelf);

            // Stepping onto an advert prop switches to the advert button; its reward starts the stage.
            ws.slot.MoveTo(3);
            w.Frames(120);
            Assert.Equal(3, StageManager.instance.HideSelectIndex);
            Assert.True(f.Popup.random.activeSelf);
            w.Tap(PopupWorld.Button(f.Popup, "Btn_Random"));
            // Single throws unless exactly one advert was requested, so this also proves that
            // spinning and stepping asked for none.
            f.AdCallbacks.Single()(1);
            Assert.Equal(3, StageManager.instance.HideSelectIndex);
            Assert.Equal(StageManager.instance.StopMaxTimeAds, StageManager.instance.StopMaxTime);
            Assert.Single(f.Starts);

            ws.Off();
            Assert.Equal(0, ws.content.childCount);
            Assert.False(ws.WorldCanvas.activeSelf);
        }
    }

    private static GameObject Instantiate(PopupWorld w)
    {
        // The template has to be registered in this world's resources before it can be loaded by
        // path.
        WorldScroll.Register(w.Scene.Resources);
        return EngineObject.Instantiate(w.Scene.Resources.Load(WorldScroll.TemplatePath));
    }
}
