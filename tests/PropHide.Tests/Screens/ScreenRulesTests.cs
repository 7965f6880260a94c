/*
 * Checks the rules behind the game's screens at two levels. The theories and the draw and gold
 * tests call static methods of the UI classes directly, with no scene behind them. The other facts
 * build a StageWorld, set its stage or input, and read back what the UI reports. Game time there
 * moves when the test calls Step or RunFor, so taps are queued first and their effect is read
 * after a step.
 */
using Xunit;
using PropHide.Engine;
using PropHide.Tests.StagePlay;
using PropHide.Game.UI;
using PropHide.Game.UI.Screens;
using PropHide.Game.UI.Shop;

namespace PropHide.Tests.Screens;

/// <summary>The role choice, the clock's text and the gold sums: rules with no screen in the way.</summary>
public class ScreenRulesTests
{
    /// <summary>
    /// The rows fit rules tried in order. Play counts 2, 5 and 8 give the play offer whatever the
    /// draw; otherwise any draw but 1 hides. A draw of 1 then looks at progress: stage 1 with
    /// nothing cleared seeks directly, while stage 2, or stage 1 once all is cleared, gets the
    /// offer.
    /// </summary>
    [Theory]
    // play count, draw, all cleared, stage, dealt
    [InlineData(2, 1, false, 1, RoleChoice.SeekerPlayOffer)]
    [InlineData(5, 4, true, 3, RoleChoice.SeekerPlayOffer)]
    [InlineData(8, 7, false, 9, RoleChoice.SeekerPlayOffer)]
    [InlineData(0, 2, false, 1, RoleChoice.Hide)]
    [InlineData(3, 7, true, 4, RoleChoice.Hide)]
    [InlineData(1, 1, false, 1, RoleChoice.SeekDirect)]
    [InlineData(1, 1, false, 2, RoleChoice.SeekerOffer)]
    [InlineData(4, 1, true, 1, RoleChoice.SeekerOffer)]
    public void Role_choice_follows_the_play_count_and_the_draw(int plays, int draw, bool allClear, int stage, RoleChoice dealt)
        => Assert.Equal(dealt, UIStartScreen.ChooseRole(plays, draw, allClear, stage));

    [Fact]
    public void Six_draws_in_seven_hide()
    {
        // A play count of 0 keeps the play offer out of the way, so the draw alone decides: 2 to 7
        // hide and 1 does not.
        int hides = Enumerable.Range(1, 7).Count(d => UIStartScreen.ChooseRole(0, d, false, 3) == RoleChoice.Hide);
        Assert.Equal(6, hides);
    }

    /// <summary>
    /// The format switches at ten seconds: 10.4 drops its fraction, while 9.84 keeps one decimal.
    /// Zero and negative times give a bare "0", not "0.0", so an overrun clock never shows a minus
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(40f, "40")]
    [InlineData(10.4f, "10")]
    [InlineData(10f, "10")]
    [InlineData(1234.4f, "1,234")]
    [InlineData(9.84f, "9.8")]
    [InlineData(0.05f, "0.1")]
    [InlineData(0f, "0")]
    [InlineData(-2f, "0")]
    public void Clock_shows_whole_seconds_then_one_decimal_under_ten(float time, string shown)
        => Assert.Equal(shown, UITextManager.FormatPlayTime(time));

    /// <summary>
    /// Doubled braces are no escape here, unlike in string.Format: in "{{0}}" the outer pair is
    /// plain text and the inner mark becomes 2, giving "{2}". The room counts finished characters,
    /// so "caught 2" fills its 8 exactly.
    /// </summary>
    [Theory]
    // A translator's text may put the numbers in any order, or garble the marks: what is not a
    // "{0}" or "{1}" stays as written, and a text longer than the room is cut, never thrown on.
    [InlineData("You caught {0} of the {1} needed.", 64, "You caught 2 of the 7 needed.")]
    [InlineData("{1}명을 잡아야 하는데 {0}명만 잡았어요.", 64, "7명을 잡아야 하는데 2명만 잡았어요.")]
    [InlineData("{2} {0}{", 64, "{2} 2{")]
    [InlineData("}{0}{1", 64, "}2{1")]
    [InlineData("{{0}}", 64, "{2}")]
    [InlineData("", 64, "")]
    [InlineData("caught {0} of {1}", 8, "caught 2")]
    [InlineData("{1}{1}{1}", 2, "77")]
    public void A_text_with_two_numbers_fills_only_its_marks_and_keeps_to_its_room(string format, int room, string shown)
        => Assert.Equal(shown, UITextManager.FormatTwoNumbers(new char[room], format, 2, 7).ToString());

    [Fact]
    public void A_multiplied_105_at_x3_flies_19_icons_worth_315()
    {
        int count = UIDropItems.RewardDropCount(true, 3);
        Assert.Equal(19, count);
        var shares = Enumerable.Range(0, count).Select(i => UIDropItems.DropShare(105 * 3, count, i)).ToList();
        // 315 / 19 is 16 with 11 left over. The first icon carries the remainder (16 + 11 = 27),
        // so the shares add up to the exact reward.
        Assert.Equal(27, shares[0]);
        Assert.All(shares.Skip(1), s => Assert.Equal(16, s));
        Assert.Equal(315, shares.Sum());
        // With the flag off the multiplier of 3 is ignored and the plain count comes back.
        Assert.Equal(10, UIDropItems.RewardDropCount(false, 3));
    }

    /// <summary>
    /// Groups and steps count from 1: stage 7 is in group (7 - 1) / 3 + 1 = 3, whose first step is
    /// 7. Stage 9 closes that group instead of opening the next.
    /// </summary>
    [Theory]
    // shown stage number -> group, its three steps, the current step
    [InlineData(7, 3, 7, 8, 9, 1)]
    [InlineData(8, 3, 7, 8, 9, 2)]
    [InlineData(9, 3, 7, 8, 9, 3)]
    [InlineData(1, 1, 1, 2, 3, 1)]
    public void Progress_strip_groups_stages_in_threes(int n, int group, int s1, int s2, int s3, int current)
        => Assert.Equal((group, s1, s2, s3, current), UIStageLevelInfo.Group(n));

    [Fact]
    public void Progress_strip_on_the_start_screen_skips_event_stages_and_wraps_to_the_first_group()
    {
        using var w = new StageWorld();
        var strip = w.UI.m_uiStageLevelInfo;
        w.Stages.CurrentStageNo = 2;
        w.UI.GameStart();
        Assert.True(strip.gameObject.activeSelf);
        Assert.Equal(new[] { "1", "2", "3" }, strip.text_StepsNo.Select(t => t.text));
        // Steps light up to and including the current one, so stage 2 leaves just the third dark.
        Assert.Equal(new[] { true, true, false }, strip.steps.Select(s => s.activeSelf));
        // Three stages in the fixture catalogue: the group after the last one is the first again.
        Assert.Equal(1, strip.nextStageStepNo);
        w.UI.HideStartScreen();
        Assert.False(strip.gameObject.activeSelf);
    }

    [Fact]
    public void Progress_strip_does_not_count_event_stages_before_the_current_one()
    {
        using var w = new StageWorld(eventStages: new[] { 2 });
        var strip = w.UI.m_uiStageLevelInfo;
        w.Stages.CurrentStageNo = 3; // the second normal stage: shown as 2, not 3
        w.UI.GameStart();
        Assert.Equal(new[] { "1", "2", "3" }, strip.text_StepsNo.Select(t => t.text));
        // Two lit steps prove the event stage was left out: counting it would make this stage 3
        // and light all three.
        Assert.Equal(new[] { true, true, false }, strip.steps.Select(s => s.activeSelf));
    }

    [Fact]
    public void A_tap_between_two_frames_presses_the_button_under_it_and_a_quick_escape_is_the_back_key()
    {
        using var w = new StageWorld();
        var input = w.Game.Scene.Input;
        var settings = w.UI.m_choiceSeeHide.GetComponentsInChildren<UIButton>().First(b => b.name == "Btn_Setting");
        // The whole tap happens before the single Step below, so a press and release inside one
        // frame must still count. The position comes from the button's own canvas rectangle, which
        // keeps the test independent of layout.
        input.TapPointer(settings.GetComponent<UINode>().CanvasRect.center);
        w.Step();
        Assert.Equal("settings", w.UI.Screen);
        input.TapKey(KeyCode.Escape);
        w.Step();
        Assert.Equal("start", w.UI.Screen);
        // The same key means different things by screen: it closed the popup above, and on the
        // start screen it asks about leaving.
        input.TapKey(KeyCode.Escape);
        w.Step();
        Assert.Equal("exit", w.UI.Screen);
    }

    [Fact]
    public void Rolling_number_counts_for_its_duration_and_ends_on_the_target()
    {
        using var w = new StageWorld();
        var text = new GameObject("T").AddComponent<UINode>().gameObject.AddComponent<UIText>();
        var roll = text.gameObject.AddComponent<RollingNumber>();
        // The text target has to be set before PlayToTime, as the roll writes its digits there.
        roll.m_numberText = text;
        roll.PlayToTime(1000, 3000);
        w.RunFor(0.5);
        int mid = int.Parse(text.text.Replace(",", ""));
        // Half way from 1000 to 3000 is 2000; the margin of 200 either side allows for frame
        // steps.
        Assert.InRange(mid, 1800, 2200);
        w.RunFor(0.6);
        Assert.Equal("3,000", text.text);
        Assert.False(roll.IsRolling);
    }

    /// <summary>
    /// Screen names what is on top and BaseScreen what lies beneath, so an advert must change the
    /// first and leave the second alone.
    /// </summary>
    [Fact]
    public void An_advert_covers_the_screen_and_uncovers_what_is_there_when_it_ends()
    {
        using var w = new StageWorld();
        var ui = w.UI;
        Assert.Equal("start", ui.Screen);
        ui.AdvertStarted();
        Assert.Equal("advert", ui.Screen);
        Assert.Equal("start", ui.BaseScreen);
        ui.AdvertEnded();
        Assert.Equal("start", ui.Screen);

        // The screen below changes while the advert runs: that screen shows, and the advert's end keeps it.
        ui.AdvertStarted();
        ui.ShowScreen(ScreenId.Countdown);
        Assert.Equal("countdown", ui.Screen);
        ui.AdvertEnded();
        Assert.Equal("countdown", ui.Screen);

        // A popup open under the advert is on top again afterwards.
        ui.Setting_OnClick();
        ui.AdvertStarted();
        Assert.Equal("advert", ui.Screen);
        ui.AdvertEnded();
        Assert.Equal("settings", ui.Screen);
        // The seen list keeps a screen's name after a popup has covered it.
        Assert.Contains("countdown", ui.Seen.All);
    }
}
