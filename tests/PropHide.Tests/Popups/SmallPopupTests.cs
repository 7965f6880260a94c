/*
 * Checks the small popups (settings, rating, agreement, exit and error), each built alone on a
 * PopupWorld canvas. A test creates the popup, replaces the callbacks it wants to watch, shows it
 * and then taps buttons through the pointer; handlers are called directly where no button can be
 * reached. Results are read from which panels are active, from the saved preferences, and from the
 * addresses and quit request that the headless platform records.
 */
using PropHide.Engine;
using Xunit;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.UI;
using PropHide.Game.UI.Popups;

namespace PropHide.Tests.Popups;

public class SettingPopupTests
{
    [Fact]
    public void Switches_store_through_saved_data_and_the_sound_switch_sets_the_master_volume_at_once()
    {
        using var w = new PopupWorld();
        var popup = UISettingPopup.Create(w.Canvas);
        popup.Show();
        Assert.True(popup.check_Sound.activeSelf);
        Assert.True(popup.check_Vibrate.activeSelf);

        w.Tap(PopupWorld.Button(popup, "Btn_Sound"));
        Assert.Equal(0f, w.Scene.Audio.masterVolume);
        Assert.False(popup.check_Sound.activeSelf);
        // The default passed here is the opposite of the expected value, so a switch that was
        // never written fails the check. The later reads of these keys follow the same rule.
        Assert.Equal(0, w.Scene.Prefs.GetInt("Sound", 1));
        w.Tap(PopupWorld.Button(popup, "Btn_Vibrate"));
        Assert.Equal(0, w.Scene.Prefs.GetInt("Vibrate", 1));

        // The next run reads the saved switches back when the popup is shown.
        w.Reopen();
        // Reopen replaces the scene and the canvas, so a new popup is built on the new canvas; the
        // first one belongs to the run before.
        var again = UISettingPopup.Create(w.Canvas);
        again.Show();
        Assert.False(again.sound);
        Assert.False(again.check_Sound.activeSelf);
        Assert.False(again.check_Vibrate.activeSelf);
        w.Tap(PopupWorld.Button(again, "Btn_Sound"));
        Assert.Equal(1f, w.Scene.Audio.masterVolume);
        Assert.Equal(1, w.Scene.Prefs.GetInt("Sound", 0));
    }

    /// <summary>
    /// The button shows unless the answer is a definite false, and debug mode shows it even then.
    /// Null, meaning not known yet, counts as shown.
    /// </summary>
    [Theory]
    [InlineData(null, false, true)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public void Privacy_button_is_hidden_only_when_the_rules_are_known_not_to_apply(bool? applies, bool debug, bool shown)
    {
        using var w = new PopupWorld();
        GameManager.instance.IsDebugMode = debug;
        var popup = UISettingPopup.Create(w.Canvas);
        popup.gdprApplies = () => applies;
        popup.Show();
        Assert.Equal(shown, popup.privacy.activeSelf);
    }

    /// <summary>
    /// One tap too few and one too many both fail, so the count is compared for equality and not as
    /// a minimum.
    /// </summary>
    [Theory]
    // title taps, tap A, tap B, unlocked
    [InlineData(UISettingPopup.DebugUnlockCount, true, true, true)]
    [InlineData(UISettingPopup.DebugUnlockCount - 1, true, true, false)]
    [InlineData(UISettingPopup.DebugUnlockCount + 1, true, true, false)]
    [InlineData(UISettingPopup.DebugUnlockCount, false, true, false)]
    [InlineData(UISettingPopup.DebugUnlockCount, true, false, false)]
    public void Hidden_debug_unlock_needs_the_exact_tap_count_then_A_then_B(int taps, bool tapA, bool tapB, bool unlocked)
    {
        using var w = new PopupWorld();
        var popup = UISettingPopup.Create(w.Canvas);
        int calls = 0;
        popup.setDebug = () => calls++;
        popup.Show();
        for (int i = 0; i < taps; i++) w.Tap(PopupWorld.Button(popup, "Btn_Title"));
        if (tapA) w.Tap(PopupWorld.Button(popup, "Btn_DebugA"));
        if (tapB) w.Tap(PopupWorld.Button(popup, "Btn_DebugB"));
        Assert.Equal(unlocked ? 1 : 0, calls);
        // Pressing B uses up the A step whether or not it unlocked anything, so the flag may stay
        // set only when B was not tapped.
        Assert.False(popup.isDebugAClick && tapB);
        // A wrong count at A, or B without a good A, starts the count again.
        if (tapA && taps != UISettingPopup.DebugUnlockCount) Assert.Equal(0, GameManager.instance.DebugClickCount);
        if (tapB && !tapA) Assert.Equal(0, GameManager.instance.DebugClickCount);
    }

    [Fact]
    public void Showing_resets_the_tap_count_and_back_key_closes()
    {
        using var w = new PopupWorld();
        var popup = UISettingPopup.Create(w.Canvas);
        // A count left over from earlier must not carry into a newly shown popup, where it would
        // spoil the exact match.
        GameManager.instance.DebugClickCount = 5;
        // False means the key was not used, because the popup is not open yet.
        Assert.False(popup.OnBackKey());
        popup.Show();
        Assert.Equal(0, GameManager.instance.DebugClickCount);
        Assert.True(popup.OnBackKey());
        Assert.False(popup.IsOpen);
    }
}

public class RatePopupTests
{
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Rating_saves_the_flag_and_only_four_or_five_stars_open_the_store(int stars, bool opensStore)
    {
        using var w = new PopupWorld();
        var popup = UIRatePopup.Create(w.Canvas);
        popup.Show();
        Assert.False(popup.btn_Rate.activeSelf);
        Assert.True(popup.btn_Rate_Dis.activeSelf);

        w.Tap(PopupWorld.Button(popup, "Btn_Star" + stars));
        // Tapping star n lights n stars, not just the one tapped.
        Assert.Equal(stars, popup.rates.Count(r => r.activeSelf));
        Assert.True(popup.btn_Rate.activeSelf);
        w.Tap(PopupWorld.Button(popup, "Btn_Rate"));

        // The flag is saved for a low rating too; only opening the store depends on the number of
        // stars.
        Assert.Equal(1, w.Scene.Prefs.GetInt("Rate", 0));
        Assert.Equal(opensStore ? new[] { w.Settings.storeUrl } : Array.Empty<string>(), w.Platform.OpenedUrls);
        Assert.True(popup.thanks.activeSelf);
        Assert.False(popup.rate.activeSelf);
    }

    [Fact]
    public void Closing_saves_the_flag_and_continues_the_clear_flow_once_even_on_a_double_close()
    {
        using var w = new PopupWorld();
        var popup = UIRatePopup.Create(w.Canvas);
        int inter = 0;
        popup.showInterAd = () => inter++;
        popup.Show();
        // A star is chosen but Btn_Rate is not pressed, so closing must save the flag without
        // opening the store.
        w.Tap(PopupWorld.Button(popup, "Btn_Star2"));
        // The first close does the work. The second close and the back key find the popup already
        // closed, which keeps the advert count at 1.
        popup.Close_OnClick();
        popup.Close_OnClick();
        Assert.False(popup.OnBackKey());
        Assert.Equal(1, inter);
        Assert.Equal(1, w.Scene.Prefs.GetInt("Rate", 0));
        Assert.Empty(w.Platform.OpenedUrls);

        // Shown again, it starts with no stars, and the back key closes it like the button.
        popup.Show();
        Assert.All(popup.rates, r => Assert.False(r.activeSelf));
        Assert.True(popup.OnBackKey());
        Assert.Equal(2, inter);
    }

    [Fact]
    public void Rate_button_ignores_a_tap_without_stars()
    {
        using var w = new PopupWorld();
        var popup = UIRatePopup.Create(w.Canvas);
        popup.Show();
        // Without stars Btn_Rate is hidden, so the handler is called directly. It must neither
        // save the flag nor leave the rating panel.
        popup.Rate_OnClick();
        Assert.Equal(0, w.Scene.Prefs.GetInt("Rate", 0));
        Assert.True(popup.rate.activeSelf);
    }
}

public class AgreementExitErrorPopupTests
{
    [Theory]
    [InlineData("Korean", "https://example.com/ko/terms", "https://example.com/ko/privacy")]
    [InlineData("English", "https://example.com/terms", "https://example.com/privacy")]
    public void Agreement_links_follow_the_system_language_and_agree_saves(string language, string terms, string policy)
    {
        using var w = new PopupWorld();
        w.Platform.SystemLanguage = language;
        var popup = UIAgreementPopup.Create(w.Canvas);
        // Of the two languages tried, only Korean asks for the agreement at start; the links work
        // in both when the popup is shown anyway.
        Assert.Equal(language == "Korean", UIAgreementPopup.ShouldShow(UserDataManager.instance, w.Platform));
        popup.Show();
        w.Tap(PopupWorld.Button(popup, "Btn_Terms"));
        w.Tap(PopupWorld.Button(popup, "Btn_Policy"));
        Assert.Equal(new[] { terms, policy }, w.Platform.OpenedUrls);
        w.Tap(PopupWorld.Button(popup, "Btn_Agree"));
        Assert.False(popup.IsOpen);
        Assert.Equal(1, w.Scene.Prefs.GetInt("Agreement", 0));
        Assert.False(UIAgreementPopup.ShouldShow(UserDataManager.instance, w.Platform));
    }

    [Fact]
    public void A_link_that_is_not_a_web_address_is_never_opened()
    {
        using var w = new PopupWorld();
        // Settings is the object the game reads, so the change takes effect at once. The tap still
        // reaches the button, and the address is refused because of its file scheme.
        w.Settings.termsUrl = "file:///etc/passwd";
        var popup = UIAgreementPopup.Create(w.Canvas);
        popup.Show();
        w.Tap(PopupWorld.Button(popup, "Btn_Terms"));
        Assert.Empty(w.Platform.OpenedUrls);
    }

    [Fact]
    public void Back_key_toggles_the_exit_popup_and_quit_quits()
    {
        using var w = new PopupWorld();
        var popup = UIGameExitPopup.Create(w.Canvas);
        // Unlike the other popups, this one uses the back key while closed: the first press opens
        // it and the next closes it.
        Assert.True(popup.OnBackKey());
        Assert.True(popup.IsOpen);
        Assert.True(popup.OnBackKey());
        Assert.False(popup.IsOpen);
        popup.Show();
        w.Tap(PopupWorld.Button(popup, "Btn_Cancel"));
        Assert.False(popup.IsOpen);
        Assert.False(w.Platform.QuitCalled);
        popup.Show();
        w.Tap(PopupWorld.Button(popup, "Btn_Ok"));
        Assert.True(w.Platform.QuitCalled);
    }

    [Fact]
    public void Error_popup_shows_the_raised_panel_and_a_repeat_replays_its_pop_in()
    {
        using var w = new PopupWorld();
        var popup = UIErrorPopup.Create(w.Canvas);
        Assert.False(popup.IsOpen);
        popup.SetErropType(ErrorType.Internet);
        // The panels are ordered by error type and Internet is the third, so only index 2 may be
        // on.
        Assert.Equal(new[] { false, false, true }, popup.errors.Select(e => e.activeSelf));
        w.Frames(60);
        var window = popup.errors[2].transform.Find("Window");
        Assert.Equal(1f, window.localScale.X, 3);

        // Raising a type already on screen puts its window back at the start scale at once, before
        // a frame has run.
        popup.SetErropType(ErrorType.Internet);
        Assert.Equal(UIPopupAnimator.StartScale, window.localScale.X, 3);

        popup.SetErropType(ErrorType.Gold);
        Assert.True(popup.OnBackKey()); // the newest panel closes first
        Assert.Equal(new[] { false, false, true }, popup.errors.Select(e => e.activeSelf));
        // Init closes what is still open. A value outside the enum, such as 7, must then open no
        // panel.
        popup.Init();
        Assert.False(popup.IsOpen);
        popup.SetErropType((ErrorType)7);
        Assert.False(popup.IsOpen);
    }

    [Fact]
    public void Popups_scale_in_with_an_overshoot_on_the_real_clock_even_when_the_game_is_paused()
    {
        using var w = new PopupWorld();
        var popup = UIGameExitPopup.Create(w.Canvas);
        // With the time scale at 0 only real time can move the animation; if it ran on game time,
        // the window would stay at its start scale.
        w.Scene.Clock.timeScale = 0f;
        popup.Show();
        var window = popup.transform.Find("Window");
        var dim = popup.transform.Find("Dim").GetComponent<UIImage>();
        Assert.Equal(UIPopupAnimator.StartScale, window.localScale.X, 3);
        Assert.Equal(0f, dim.color.a, 3);
        float peak = 0f;
        // The overshoot lies between the start and the settled scale, so the peak is gathered
        // frame by frame. Forty frames are about 0.67 s, long enough to settle at 1.
        for (int i = 0; i < 40; i++) { w.Frames(); peak = MathF.Max(peak, window.localScale.X); }
        Assert.True(peak > 1.02f, $"peak {peak}");
        Assert.Equal(1f, window.localScale.X, 3);
        Assert.Equal(UIFactory.Dim.a, dim.color.a, 3);
    }
}
