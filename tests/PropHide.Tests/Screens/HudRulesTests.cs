/*
 * Checks what the play HUD shows by driving a StageWorld, which supplies the UI, the stage clock
 * and the game. Each test builds its own world and disposes it on leaving. Some tests pass chosen
 * values straight to SetPlayers, PlayTime or CameraMode and read the result at once, while others
 * start play as hider or seeker first, because the HUD answers differently by role. The tick test
 * sets the clock itself and lets frames run, so the call to the HUD comes from the game loop.
 */
using Xunit;
using PropHide.Engine;
using PropHide.Tests.StagePlay;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.UI;
using PropHide.Game.UI.Screens;

namespace PropHide.Tests.Screens;

/// <summary>The play HUD: hider icons, the clock's ten-second state, the extra-time offer, camera buttons.</summary>
public class HudRulesTests
{
    /// <summary>
    /// Returns the indexes of the active icons in slot order, so a gap in the row shows up in the
    /// comparison.
    /// </summary>
    private static List<int> Shown(IReadOnlyList<GameObject> icons)
        => Enumerable.Range(0, icons.Count).Where(i => icons[i].activeSelf).ToList();

    /// <summary>
    /// The icons number one less than the actors: five actors give four icons, slots 0 to 2 and
    /// then slot 6.
    /// </summary>
    [Theory]
    // actors (seeker included) -> icons shown; the HUD has 7 slots and the last one is always used
    [InlineData(8, new[] { 0, 1, 2, 3, 4, 5, 6 })]
    [InlineData(5, new[] { 0, 1, 2, 6 })]
    [InlineData(4, new[] { 0, 1, 6 })]
    [InlineData(2, new[] { 6 })]
    public void Hider_icons_use_the_last_slot_and_sit_side_by_side(int actors, int[] shown)
    {
        using var w = new StageWorld();
        var icons = w.UI.m_players;
        w.UI.SetPlayers(actors);
        Assert.Equal(shown, Shown(icons));
        Assert.All(w.UI.m_imgPlayersCatch, m => Assert.False(m.activeSelf));
        // Packed like a layout row: evenly spaced and centred, whatever slots are hidden.
        var xs = shown.Select(i => icons[i].GetComponent<UINode>().anchoredPosition.X).ToList();
        // With two actors only one icon shows and this loop does not run. The next check then adds
        // that icon's x to itself, so it must sit at 0.
        for (int k = 1; k < xs.Count; k++) Assert.Equal(UIManager.PlayerIconSpacing, xs[k] - xs[k - 1], 3);
        Assert.Equal(0f, xs.First() + xs.Last(), 3);
    }

    [Fact]
    public void Clock_pulses_once_under_ten_seconds_and_the_tick_starts_once_per_run()
    {
        using var w = new StageWorld();
        w.StartAndPlay(PlayerType.Hide);
        var ui = w.UI;
        ui.PlayTime(12f, 0.5f);
        Assert.Equal(UIPlayHud.Clip10RemainIdle, ui.PlayTimeClip);
        Assert.False(ui.IsSoundSec10);
        ui.PlayTime(9.9f, 0.4f);
        Assert.Equal(UIPlayHud.Clip10Remain, ui.PlayTimeClip);
        Assert.True(ui.IsSoundSec10);
        Assert.Equal("9.9", ui.UITextManager.m_stagePlayTime.text);
        // The fill is the second argument as given, not worked out from the 9.9 seconds.
        Assert.Equal(0.4f, ui.m_playTimeImage.fillAmount, 3);
        // Back above ten (extra time granted) swaps to the idle clip again.
        ui.PlayTime(20f, 1f);
        Assert.Equal(UIPlayHud.Clip10RemainIdle, ui.PlayTimeClip);
    }

    [Fact]
    public void The_ten_second_tick_starts_once_and_is_not_restarted_by_later_frames()
    {
        using var w = new StageWorld();
        w.StartAndPlay(PlayerType.Hide);
        // Starting just under ten makes the next frame start the tick.
        w.Clock.playTime = 9.8f;
        w.Step();
        var tick = SoundManager.instance.m_soundDictionary[SoundType.Sec10][0].audioSource;
        Assert.True(tick.isPlaying);
        // Half a second of frames under ten: the tick plays on from where it started.
        w.RunFor(0.5);
        Assert.True(tick.isPlaying);
        // A tick restarted by each frame would still be near zero here; half a second of play has
        // to have built up.
        Assert.InRange(tick.time, 0.45f, 0.55f);
    }

    [Fact]
    public void A_refused_extra_time_offer_comes_back_and_a_rewarded_one_never_again()
    {
        using var w = new StageWorld();
        int answer = 0, asked = 0;
        // The answer is read when the advert is asked for, so changing the variable later changes
        // the reply: 0 refuses and 1 rewards.
        w.UI.showRewardAd = (t, cb) => { asked++; Assert.Equal(AdsType.RvExtraTime, t); cb(answer); };
        w.StartAndPlay(PlayerType.Seek);
        var ui = w.UI;
        float below = w.Clock.ExtraTimeShowRemainPlayTime - 1f;
        // This is four seconds above the threshold, so the offer must stay hidden.
        ui.PlayTime(below + 5f, 0.5f);
        Assert.False(ui.m_extraTime.activeSelf);
        ui.PlayTime(below, 0.3f);
        Assert.True(ui.m_extraTime.activeSelf);

        Assert.True(w.Game.Tap("ExtraTime"));
        Assert.False(ui.m_extraTime.activeSelf);
        ui.PlayTime(below, 0.3f);
        Assert.True(ui.m_extraTime.activeSelf);

        answer = 1;
        Assert.True(w.Game.Tap("ExtraTime"));
        // Calling the handler directly goes round the hidden button. The count stays at two, one
        // for each tap, so the handler has to refuse by itself.
        ui.ExtraTime_OnClick();
        Assert.Equal(2, asked);
        ui.PlayTime(below, 0.3f);
        Assert.False(ui.m_extraTime.activeSelf);
    }

    [Fact]
    public void Camera_buttons_answer_only_a_seeker_in_play()
    {
        using var w = new StageWorld();
        var ui = w.UI;
        var buttons = ui.m_cameraModes;
        // Before play starts no role can use the camera, so the call must leave both buttons
        // hidden.
        ui.CameraMode(1);
        Assert.All(buttons, b => Assert.False(b.activeSelf));
        w.StartAndPlay(PlayerType.Hide);
        ui.CameraMode(1);
        Assert.All(buttons, b => Assert.False(b.activeSelf));
    }

    [Fact]
    public void Camera_mode_switches_the_shown_button_for_a_seeker()
    {
        using var w = new StageWorld();
        w.StartAndPlay(PlayerType.Seek);
        var buttons = w.UI.m_cameraModes;
        // The mode is also the index of the button left showing.
        w.UI.CameraMode(1);
        Assert.False(buttons[0].activeSelf);
        Assert.True(buttons[1].activeSelf);
        w.UI.CameraMode(0);
        Assert.True(buttons[0].activeSelf);
        Assert.False(buttons[1].activeSelf);
    }
}
