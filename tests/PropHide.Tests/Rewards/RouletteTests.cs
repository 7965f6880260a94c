/*
 * Spins the bonus wheel on a booted game and, in the last test, at the end of a real event stage.
 * Wheel swaps in short lists of multipliers and weights, a quick spin and a fixed event gold, so a
 * test can force a slot by giving it the only weight and work out the pay by hand. Open starts the
 * free spin, while the advert spin goes through the button and the showRewardAd delegate. Spins
 * take game time, so tests wait on SpinsCompleted before they read completeIndex, and run 1.5 s
 * more before they check gold.
 */
using PropHide.Engine;
using PropHide.Tests.StagePlay;
using Xunit;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;
using PropHide.Game.UI;
using PropHide.Game.UI.Popups;

namespace PropHide.Tests.Rewards;

/// <summary>The bonus roulette: weighted draws, the advert spin that lands higher, where the wheel stops and what it pays.</summary>
public class RouletteTests
{
    /// <summary>The booted game on its start screen with the roulette set to a small wheel and quick spins.</summary>
    private static (TestGame game, UIRoulettePopup wheel) Wheel(int[] multis, float[] weights, int eventGold = 100, int seed = 1)
    {
        // The caller owns the returned game and must dispose of it, which the tests do with a
        // using on the tuple's first part.
        var game = new TestGame(seed: seed);
        game.BootFully();
        Assert.True(game.RunUntil(() => UIManager.instance.BaseScreen == "start", 20));
        var wheel = UIManager.instance.m_uiRoulettePopup;
        // The two lists are matched by index: weights[i] is the chance of landing on multis[i], so
        // they need the same length.
        wheel.multiValues = multis.ToList();
        wheel.multiProb = weights.ToList();
        wheel.fTime = 0.2f;
        wheel.eventGold = () => eventGold;
        return (game, wheel);
    }

    private static void Open(UIRoulettePopup wheel)
    {
        // Same order as the game needs for a free spin: set up, show, then start; the wheel itself
        // waits 0.3 s before it turns.
        wheel.Init();
        wheel.Show();
        wheel.StartRotate();
    }

    [Fact]
    public void TheWheelKeepsClearOfTheGoldBandAndTheButtonsUnderIt()
    {
        var (game, wheel) = Wheel(new[] { 2, 3, 5 }, new[] { 50f, 30f, 20f });
        using var _ = game;
        Open(wheel);
        game.Step();
        var board = wheel.rotateBoard.GetComponent<UINode>().CanvasRect;
        foreach (var other in new[] { wheel.btn_Ads, wheel.btn_Next, wheel.text_EventGold.transform.parent.gameObject })
        {
            var o = other.GetComponent<UINode>().CanvasRect;
            // Two boxes overlap only if they do so on both axes. The comparisons are strict, so
            // edges that just touch pass.
            bool overlap = board.x < o.x + o.width && o.x < board.x + board.width && board.y < o.y + o.height && o.y < board.y + board.height;
            Assert.False(overlap, $"the wheel {board} overlaps {other.name} {o}");
        }
    }

    [Theory]
    [InlineData(0.0f, 0)]
    [InlineData(0.49f, 0)]
    [InlineData(0.5f, 1)]   // exactly the first weight: not greater, so the walk goes on
    [InlineData(0.79f, 1)]
    [InlineData(0.8f, 2)]
    [InlineData(1.0f, 2)]   // a draw of the whole total passes every slot: the last one
    public void AWeightedDrawPicksTheFirstSlotWhoseWeightExceedsWhatIsLeft(float u, int expected)
    {
        // The weights total 100, so u = 0.79 gives 79; less the first 50 leaves 29, which is under
        // 30, hence slot 1. At 0.8 the 30 left is not under 30, and the walk ends on slot 2.
        Assert.Equal(expected, UIRoulettePopup.WeightedIndex(new[] { 50f, 30f, 20f }, u));
    }

    [Fact]
    public void FreeSpinsFollowTheWeightsAndAdvertSpinsAfterATwoLandOnThreeOrFiveThirtyToTwenty()
    {
        var (game, wheel) = Wheel(new[] { 2, 3, 5 }, new[] { 50f, 30f, 20f }, seed: 11);
        using var _ = game;
        var free = new int[3];
        // Draws directly, without spinning. Over 20000 draws the standard deviation is at most
        // about 0.0035, so a margin of 0.02 leaves ample room.
        for (int i = 0; i < 20000; i++) free[wheel.GetIndex()]++;
        Assert.InRange(free[0] / 20000.0, 0.48, 0.52);
        Assert.InRange(free[1] / 20000.0, 0.28, 0.32);
        Assert.InRange(free[2] / 20000.0, 0.18, 0.22);

        UIManager.instance.showRewardAd = (_, done) => done(1);
        int threes = 0, fives = 0;
        for (int i = 0; i < 150; i++)
        {
            wheel.Init();
            wheel.Show();
            // Set after Init and Show in place of a real free spin, so every pass asks for
            // something higher than slot 0.
            wheel.completeIndex = wheel.prevCompleteIndex = 0; // the free spin stopped on x2
            int spins = wheel.SpinsCompleted;
            wheel.StartRotate_OnClick();
            Assert.True(game.RunUntil(() => wheel.SpinsCompleted > spins, 5));
            Assert.NotEqual(0, wheel.completeIndex);
            if (wheel.completeIndex == 1) threes++; else fives++;
        }
        // With 150 spins the standard deviation is 0.04, so this range is wide enough for chance
        // yet shuts out an even split only loosely; the exclusion of slot 0 is checked on each
        // pass above.
        Assert.InRange(threes / 150.0, 0.45, 0.75); // 30 / (30 + 20) = 0.6
        Assert.Equal(150, threes + fives);
    }

    [Fact]
    public void TheFreeSpinStartsByItselfTurnsWholeTurnsAndStopsFifteenDegreesIntoItsSlotAtThePointer()
    {
        // Multipliers repeat on this wheel, so the stop is checked by slot index; eight slots make
        // 45 degrees each.
        var (game, wheel) = Wheel(new[] { 2, 3, 2, 4, 2, 3, 5, 10 }, new[] { 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f }, seed: 3);
        using var _ = game;
        wheel.rotationNum = 3;
        Open(wheel);
        Assert.Equal("roulette", UIManager.instance.Screen);
        game.RunFor(0.25);
        // -1 means that no spin has finished yet.
        Assert.Equal(-1, wheel.prevCompleteIndex); // still waiting the 0.3 s
        Assert.True(game.RunUntil(() => wheel.SpinsCompleted == 1, 3));
        int k = wheel.completeIndex;
        // For k = 2 this is 90 - 1080 + 15 = -975 degrees: three whole turns back, ending 15
        // degrees into the slot.
        Assert.Equal(k * 45f - 3 * 360f + 15f, wheel.angle, 3);
        var tween = wheel.rotateBoard.GetComponent<RotateTween>();
        Assert.Equal(wheel.angle, tween.Angle, 3);
        float z = RotateTween.ZAngle(wheel.rotateBoard.transform.localRotation);
        Assert.Equal(k, wheel.SlotAtPointer(z));
        // The remainder of a negative number is negative in C#, so 360 is added and the remainder
        // taken again: -975 gives -255, then 105, which is 2 * 45 + 15.
        Assert.Equal(((k * 45f + 15f) % 360f + 360f) % 360f, (z % 360f + 360f) % 360f, 1);
        Assert.True(wheel.btn_Ads.activeSelf);
        Assert.True(wheel.btn_Next.activeSelf);
    }

    [Fact]
    public void EachSpinCreditsTheEventGoldTimesItsMultiplierLessOneAndTheTextShowsTheLastProduct()
    {
        // A weight of 0 on x3 forces the free spin onto x2.
        var (game, wheel) = Wheel(new[] { 2, 3 }, new[] { 1f, 0f }, eventGold: 100);
        using var _ = game;
        UIManager.instance.showRewardAd = (_, done) => done(1);
        int gold = UserDataManager.instance.Gold;
        Open(wheel);
        Assert.True(game.RunUntil(() => wheel.SpinsCompleted == 1, 3));
        Assert.Equal(0, wheel.completeIndex);
        game.RunFor(1.5);
        // x2 credits 100 * (2 - 1) = 100, while the text shows the full product, 200.
        Assert.Equal(gold + 100, UserDataManager.instance.Gold);
        Assert.Equal("200", wheel.text_EventGold.text);

        // A higher slot without weight can never be drawn: it does not count as reachable.
        Assert.False(wheel.CanLandHigher(0));
        // Both slots can now be drawn, but the advert spin must beat slot 0, so x3 is certain.
        wheel.multiProb = new List<float> { 1f, 1f };
        Assert.True(wheel.CanLandHigher(0));
        Assert.True(game.Tap("UIRoulettePopup/Window/Btn_Ads"));
        Assert.False(wheel.btn_Next.activeSelf);
        Assert.False(wheel.btn_Ads.activeSelf);
        Assert.True(game.RunUntil(() => wheel.SpinsCompleted == 2, 30));
        Assert.Equal(1, wheel.completeIndex);
        game.RunFor(1.5);
        // The advert spin adds 100 * (3 - 1) = 200 to the first 100; the text shows 100 * 3 and
        // not a running sum.
        Assert.Equal(gold + 100 + 200, UserDataManager.instance.Gold);
        Assert.Equal("300", wheel.text_EventGold.text);
        // The offer is good for one paid spin, so only Next comes back.
        Assert.False(wheel.btn_Ads.activeSelf);
        Assert.True(wheel.btn_Next.activeSelf);
    }

    [Theory]
    [InlineData(new[] { 2, 3, 10 }, 2, 900)]  // a free spin on x10 is repeated by the advert spin, paying x9 again
    [InlineData(new[] { 2, 3, 5 }, 2, 400)]   // a wheel without x10: nothing beats x5, so the advert spin repeats it
    public void AnAdvertSpinWithNothingHigherToDrawRepeatsTheFreeSpinInsteadOfDrawingForEver(int[] multis, int top, int paid)
    {
        var (game, wheel) = Wheel(multis, new[] { 0f, 0f, 1f }, eventGold: 100);
        using var _ = game;
        UIManager.instance.showRewardAd = (_, done) => done(1);
        Open(wheel);
        Assert.True(game.RunUntil(() => wheel.SpinsCompleted == 1, 3));
        Assert.Equal(top, wheel.completeIndex);
        // Equal weights would let a plain draw land lower, so stopping on the top slot again shows
        // that the spin was repeated.
        wheel.multiProb = new List<float> { 1f, 1f, 1f };
        // Read after the free spin has been counted, so the difference below is the advert spin's
        // pay alone: 100 * 9 or 100 * 4.
        int gold = UserDataManager.instance.Gold;
        Assert.True(game.Tap("Btn_Ads"));
        Assert.True(game.RunUntil(() => wheel.SpinsCompleted == 2, 3));
        Assert.Equal(top, wheel.completeIndex);
        game.RunFor(1.5);
        Assert.Equal(gold + paid, UserDataManager.instance.Gold);
    }

    [Fact]
    public void NoEventGoldPaysNothingAndARefusedAdvertBringsNextBackWithTheOfferStillThere()
    {
        var (game, wheel) = Wheel(new[] { 2, 3, 5 }, new[] { 1f, 1f, 1f }, eventGold: 0);
        using var _ = game;
        int asked = 0;
        // Answering 0 refuses the reward; the count shows that one tap asks once.
        UIManager.instance.showRewardAd = (type, done) => { asked++; Assert.Equal(AdsType.RvRoulette, type); done(0); };
        int gold = UserDataManager.instance.Gold;
        Open(wheel);
        Assert.True(game.RunUntil(() => wheel.SpinsCompleted == 1, 3));
        game.RunFor(1.5);
        Assert.Equal(gold, UserDataManager.instance.Gold);
        Assert.Equal("0", wheel.text_EventGold.text);
        Assert.False(wheel.goldAni.IsPlaying);

        Assert.True(game.Tap("UIRoulettePopup/Window/Btn_Ads"));
        Assert.Equal(1, asked);
        Assert.False(wheel.isRotate);
        Assert.True(wheel.btn_Next.activeSelf);
        Assert.True(wheel.btn_Ads.activeSelf);
        // Longer than the 0.3 s wait plus the 0.2 s spin, so a spin started by mistake would have
        // been counted.
        game.RunFor(1);
        Assert.Equal(1, wheel.SpinsCompleted);
    }

    [Fact]
    public void AnEventStageEndsInTheWheelAndNextOrTheBackKeyGoesOnToTheNextStage()
    {
        using var w = new StageWorld(slots: 3, eventStages: new[] { 2 }, catchMin: 1);
        UserDataManager.instance.SaveRate(1);
        GameManager.instance.IsNoAds = true;
        StageManager.instance.NextStage();
        // Stage can be null while the next one is being built, hence the check before its members
        // are read.
        Assert.True(w.RunUntil(() => w.Stage != null && w.Stage.IsEventStage && w.Stage.StagePlay, 20));
        for (int i = 1; i < w.Stage.m_playerCount; i++) w.Stage.CatchPlayer(i);
        Assert.True(w.RunUntil(() => w.UI.Screen == "roulette", 10));
        Assert.False(w.UI.IsClearShown);
        var wheel = w.UI.m_uiRoulettePopup;
        // Nothing calls Open here: the stage's end starts the wheel, and Next appears once the
        // free spin is over.
        Assert.True(w.RunUntil(() => wheel.btn_Next.activeSelf, 10));
        Assert.Equal("roulette", w.UI.OnBackKey());
        Assert.True(w.RunUntil(() => w.Stage != null && !w.Stage.IsEventStage && w.UI.Screen == "start", 10));
        Assert.False(wheel.IsOpen);
        Assert.Contains("UIRoulettePopup", w.UI.Seen.All);
    }
}
