/*
 * Plays the real game through its privacy consent flow and checks four things after the taps:
 * whether GDPR.Active holds the screen open, which page shows, what record is stored and what the
 * advert network was told. A ConsentGame boots the game, optionally with a stored record already
 * in place, and its Tap presses buttons by name after asserting that they are active and
 * uncovered. Stored() parses the saved JSON into a tuple in the order completed, analytics, ads.
 * GDPR, UIManager, StageManager and MoPubAdsManager are reached through static members, so a test
 * disposes one game before it boots another.
 */
using PropHide.Engine;
using Xunit;
using PropHide.Game.Ads;
using PropHide.Game.Consent;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.Text;
using PropHide.Game.UI;

namespace PropHide.Tests.Consent;

public class ConsentFlowTests
{
    [Fact]
    public void First_start_asks_on_page_0_with_both_switches_on_and_agreeing_lets_the_game_go_on()
    {
        using var c = new ConsentGame();
        Assert.True(c.WaitForConsent());
        Assert.Equal(0, c.Screen.CurrentPrompt);
        Assert.Equal(UIManager.ConsentScreen, UIManager.instance.Screen);
        Assert.True(c.Screen._AnalyticsConsentToggle._On.activeSelf);
        Assert.True(c.Screen._AdConsentToggle._On.activeSelf);
        // The game waits underneath: nothing starts while the screen asks.
        c.Game.RunFor(3);
        Assert.Equal(UIManager.ConsentScreen, UIManager.instance.Screen);

        c.Tap("Btn_Awesome");
        Assert.False(GDPR.Active);
        // Both switches started on, so agreeing on page 0 stores them as they stand and sets
        // completed as well.
        Assert.Equal((true, true, true), c.Stored());
        Assert.Equal("grant", c.LastConsentCall());
        Assert.True(c.Game.RunUntil(() => UIManager.instance.Screen == "start", 10));
        Assert.Contains(UIManager.ConsentScreen, UIManager.instance.Seen.All);
    }

    /// <summary>
    /// Refusing analytics does not finish the flow on Btn_Accept: row two stays on the confirm page
    /// with completed false, and the network has heard nothing, hence null. From that page
    /// Btn_ContinueWithout keeps the refusals, while Btn_AgreeAll turns both switches back on, so
    /// row four ends as (true, true, true). The network's answer follows the ads value: row three
    /// stores ads false and gives "revoke".
    /// </summary>
    public static TheoryData<string[], string, (bool, bool, bool), string, int> AcceptCases => new()
    {
        // switches tapped on page 1, then buttons: stored record, what the network hears, page left on screen (-1: closed)
        { new string[0], "Btn_Accept", (true, true, true), "grant", -1 },
        { new[] { "Toggle_Analytics" }, "Btn_Accept", (false, false, true), null, GDPR.ConfirmPrompt },
        { new[] { "Toggle_Ads" }, "Btn_Accept Btn_ContinueWithout", (true, true, false), "revoke", -1 },
        { new[] { "Toggle_Analytics", "Toggle_Ads" }, "Btn_Accept Btn_AgreeAll", (true, true, true), "grant", -1 },
        { new[] { "Toggle_Ads", "Toggle_Ads" }, "Btn_Accept", (true, true, true), "grant", -1 },
    };

    [Theory]
    [MemberData(nameof(AcceptCases))]
    public void Accepting_the_data_settings(string[] switches, string buttons, (bool, bool, bool) stored, string network, int pageLeft)
    {
        using var c = new ConsentGame();
        Assert.True(c.WaitForConsent());
        c.Tap("Btn_Manage");
        Assert.Equal(GDPRTemplate.SettingsPrompt, c.Screen.CurrentPrompt);
        foreach (var s in switches) c.Tap(s);
        // One string carries a sequence of taps. In "Btn_Accept Btn_AgreeAll" the second tap can
        // succeed only if the first brought up a page where that button is active.
        foreach (var b in buttons.Split(' ')) c.Tap(b);
        Assert.Equal(stored, c.Stored());
        Assert.Equal(network, c.LastConsentCall());
        Assert.Equal(pageLeft >= 0, GDPR.Active);
        if (pageLeft >= 0) Assert.Equal(pageLeft, c.Screen.CurrentPrompt);
    }

    [Fact]
    public void Autostart_waits_while_the_consent_screen_asks()
    {
        using var c = new ConsentGame();
        Scene.Current = c.Scene;
        AutoStart.Create(PlayerType.Hide);
        Assert.True(c.WaitForConsent());
        c.Game.RunFor(8);
        Assert.Equal(UIManager.ConsentScreen, UIManager.instance.Screen);
        // PlayerType.None after eight seconds shows that the requested Hide round has not begun.
        // The same request must then take effect after the answer, without being created again.
        Assert.Equal(PlayerType.None, StageManager.instance.CurrentStage.PlayerType);
        c.Tap("Btn_Awesome");
        Assert.True(c.Game.RunUntil(() => StageManager.instance.CurrentStage.PlayerType == PlayerType.Hide, 10));
    }

    [Fact]
    public void Declining_leaves_only_the_fix_it_banner_which_reopens_the_data_settings()
    {
        using var c = new ConsentGame();
        Assert.True(c.WaitForConsent());
        c.Tap("Btn_Manage");
        c.Tap("Toggle_Analytics");
        c.Tap("Btn_Accept");
        c.Tap("Btn_ContinueWithout");
        Assert.False(GDPR.Active);
        Assert.True(c.Screen._FixItBanner.activeInHierarchy);
        // Declining counts as a finished answer: completed is true although analytics is false.
        // The banner, not the completed flag, tells the player that something was refused.
        Assert.Equal((true, false, true), c.Stored());
        // The game goes on below the banner.
        Assert.True(c.Game.RunUntil(() => UIManager.instance.Screen == "start", 10));

        // With no second argument, Tap searches below the consent screen's own object. The banner
        // therefore has to live there and stay active while GDPR.Active is false.
        c.Tap("FixItBanner");
        Assert.True(GDPR.Active);
        Assert.Equal(GDPRTemplate.SettingsPrompt, c.Screen.CurrentPrompt);
        // Both halves of the switch are checked, because hiding the On picture without showing the
        // Off one would leave the reopened page without a visible state.
        Assert.False(c.Screen._AnalyticsConsentToggle._On.activeSelf);
        Assert.True(c.Screen._AnalyticsConsentToggle._Off.activeSelf);
    }

    [Fact]
    public void The_fix_it_banner_stays_under_the_settings_popup_and_follows_its_language_choice()
    {
        using var c = new ConsentGame();
        Assert.True(c.WaitForConsent());
        c.Tap("Btn_Manage");
        c.Tap("Toggle_Analytics");
        c.Tap("Btn_Accept");
        c.Tap("Btn_ContinueWithout");
        Assert.True(c.Game.RunUntil(() => UIManager.instance.Screen == "start", 10));
        // The settings button lies outside the consent screen, so the search has to start from the
        // main canvas.
        c.Tap("Btn_Setting", UIManager.instance.m_canvas.transform);
        // Tap lets just two frames pass before it presses, so the popup gets 30 more to come up.
        c.Game.Step(30);
        var settings = UIManager.instance.m_uiSettingPopup;
        // Every button of the popup takes its own tap, the banner across its title included.
        c.Tap("Btn_LanguageKorean", settings);
        // The label is read after the language tap without reopening anything, so the banner and
        // the stage label must both change their text while they are on screen.
        var banner = c.Screen._FixItBanner.transform.FindDeep("Text").GetComponent<UIText>();
        Assert.Equal("개인정보 설정: 여기를 눌러 선택을 바꿀 수 있습니다", banner.text);
        Assert.Equal("스테이지 1", UIManager.instance.uiTextManager.m_stagePlayNo.text);
        c.Tap("Btn_Close", settings);
        Assert.False(settings.gameObject.activeSelf);
        Assert.True(c.Screen._FixItBanner.activeInHierarchy);
        c.Tap("FixItBanner");
        Assert.True(GDPR.Active);
        // The data settings it reopens are in Korean too.
        Assert.Contains(c.Screen.GetComponentsInChildren<UIText>(false), t => t.text == "분석");
    }

    [Fact]
    public void Each_switch_change_is_stored_at_once_and_announced_once()
    {
        using var c = new ConsentGame();
        Assert.True(c.WaitForConsent());
        int analytics = 0, ads = 0;
        // The handlers are added once the screen is up, so the counts cover the taps below and
        // nothing raised during boot.
        GDPR.OnAnalyticsConsentUpdated += () => analytics++;
        GDPR.OnAdConsentUpdated += () => ads++;
        c.Tap("Btn_Manage");
        c.Tap("Toggle_Analytics");
        // The switch is saved although completed is still false: storing a choice does not wait
        // for the accept button.
        Assert.Equal((false, false, true), c.Stored());
        // A fresh store read from disk sees it too: the record is flushed, not just kept in memory.
        var onDisk = new PrefsStore(Path.Combine(c.Game.DataDir, "prefs.json"));
        Assert.Contains("\"analytics\":false", onDisk.GetString(GDPR.Settings.StorageKey, ""));
        c.Tap("Toggle_Analytics");
        Assert.Equal((false, true, true), c.Stored());
        // Off and on again are two changes, even though the value ends where it began. The ads
        // switch was not touched, so its event must stay silent.
        Assert.Equal(2, analytics);
        Assert.Equal(0, ads);
    }

    [Fact]
    public void The_back_key_steps_back_a_page_but_never_past_the_question()
    {
        using var c = new ConsentGame();
        Assert.True(c.WaitForConsent());
        var ui = UIManager.instance;
        c.Tap("Btn_Manage");
        c.Tap("Btn_LearnMore");
        var pages = new List<int>();
        // The walk starts on the page behind Btn_LearnMore. The first press returns to the
        // settings page, the second to page 0, and the third has no earlier page and stays there,
        // giving SettingsPrompt, 0, 0.
        for (int i = 0; i < 3; i++)
        {
            // OnBackKey returns the consent screen's name when that screen has taken the key, so
            // the press does not go on to open the exit popup.
            Assert.Equal(UIManager.ConsentScreen, ui.OnBackKey());
            pages.Add(c.Screen.CurrentPrompt);
        }
        Assert.Equal(new[] { GDPRTemplate.SettingsPrompt, 0, 0 }, pages);
        Assert.True(GDPR.Active);
        Assert.False(ui.m_uiGameExitPopup.IsOpen);
        Assert.Equal((false, true, true), c.Stored());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Reopened_from_the_settings_the_back_key_closes_it_and_keeps_the_answer_on_record(bool analytics, bool banner)
    {
        // Doubled braces are literal braces in an interpolated string. The record is already
        // completed, and just the analytics value differs between the two cases.
        string record = $"{{\"completed\":true,\"analytics\":{(analytics ? "true" : "false")},\"ads\":true}}";
        using var c = new ConsentGame(storedRecord: record);
        var ui = UIManager.instance;
        // A partial answer is asked again at start; a full one only from the settings.
        Assert.True(c.Game.RunUntil(() => ui.Screen == "start" || GDPR.Active, 20));
        // With analytics refused the screen has opened by itself. With a full answer the game has
        // reached "start", so the test opens the screen through the settings popup.
        if (!GDPR.Active)
        {
            c.Tap("Btn_Setting", ui.m_canvas.transform);
            c.Game.Step(30);
            c.Tap("Btn_Privacy", ui.m_uiSettingPopup);
        }
        Assert.True(GDPR.Active);
        Assert.Equal(0, c.Screen.CurrentPrompt);
        // With a completed answer on record, back on page 0 closes the screen, where an unanswered
        // first start keeps it open. The return value still names the consent screen, since that
        // screen handled the press.
        Assert.Equal(UIManager.ConsentScreen, ui.OnBackKey());
        Assert.False(GDPR.Active);
        Assert.Equal(banner, c.Screen._FixItBanner.activeInHierarchy);
        Assert.Equal((true, analytics, true), c.Stored());
        Assert.False(ui.m_uiGameExitPopup.IsOpen);
    }

    [Fact]
    public void Where_the_rules_do_not_apply_both_consents_are_stored_without_a_screen()
    {
        // Starting from a record that is false throughout makes the overwrite visible: three
        // values have to change, the completed flag included.
        using var c = new ConsentGame(storedRecord: "{\"completed\":false,\"analytics\":false,\"ads\":false}");
        GDPR.Initialize(GDPR.UserStatus.DoesNotApply);
        Assert.Equal((true, true, true), c.Stored());
        Assert.Equal(GDPR.UserStatus.DoesNotApply, GDPR.Status);
    }

    [Fact]
    public void An_unknown_answer_only_raises_its_event()
    {
        using var c = new ConsentGame(storedRecord: "{\"completed\":true,\"analytics\":true,\"ads\":true}");
        Assert.True(c.Game.RunUntil(() => UIManager.instance.Screen == "start", 10));
        int unknown = 0;
        // Boot is over when the handler is added, so the count of 1 belongs to the Initialize call
        // below.
        GDPR.OnGDPRAppliesUnknown += () => unknown++;
        GDPR.Initialize(GDPR.UserStatus.Unknown);
        Assert.Equal(1, unknown);
        Assert.False(GDPR.Active);
    }

    [Fact]
    public void The_settings_privacy_button_opens_page_0_after_the_flow_was_completed()
    {
        using var c = new ConsentGame(storedRecord: "{\"completed\":true,\"analytics\":true,\"ads\":true}");
        Assert.True(c.Game.RunUntil(() => UIManager.instance.Screen == "start", 10));
        Assert.False(GDPR.Active);
        var ui = UIManager.instance;
        ui.m_uiSettingPopup.Show();
        c.Tap("Btn_Privacy", ui.m_uiSettingPopup);
        Assert.True(GDPR.Active);
        Assert.Equal(0, c.Screen.CurrentPrompt);
        // An out-of-range page changes nothing.
        c.Screen.ShowPrompt(9);
        c.Screen.ShowPrompt(-1);
        Assert.Equal(0, c.Screen.CurrentPrompt);
        c.Tap("Btn_Awesome");
        // The settings popup stayed open beneath the consent screen, so answering returns to
        // "settings" and not to "start".
        Assert.Equal("settings", ui.Screen);
    }

    [Theory]
    [InlineData(GdprApplicability.True, true)]
    [InlineData(GdprApplicability.Unknown, true)]
    [InlineData(GdprApplicability.False, false)]
    public void The_settings_privacy_button_follows_whether_the_advert_network_says_the_rules_apply(GdprApplicability applies, bool shown)
    {
        using var c = new ConsentGame(storedRecord: "{\"completed\":true,\"analytics\":true,\"ads\":true}");
        // The network must have finished starting before its gdprApplies value is replaced by
        // hand. The popup is shown after that, so it meets the value under test. Unknown is
        // treated like True: the button is hidden just when the rules are known not to apply.
        Assert.True(c.Game.RunUntil(() => MoPubAdsManager.Instance.Network.IsInitialized, 10));
        MoPubAdsManager.Instance.Network.gdprApplies = applies;
        var popup = UIManager.instance.m_uiSettingPopup;
        popup.Show();
        Assert.Equal(shown, popup.privacy.activeSelf);
    }

    [Theory]
    [InlineData("{\"completed\":true,\"analytics\":true,\"ads\":true}", false)]
    [InlineData("{\"completed\":true,\"analytics\":false,\"ads\":true}", true)]
    [InlineData("{\"completed\":false,\"analytics\":true,\"ads\":true}", true)]
    public void At_the_next_start_only_a_player_who_agreed_to_everything_is_not_asked_again(string record, bool asked)
    {
        var dir = Directory.CreateTempSubdirectory("prophide-consent").FullName;
        try
        {
            // The first game is disposed before the next one opens the same folder. The second
            // gets no record from the test, so what it finds was carried over on disk.
            using (var first = new ConsentGame(dir, record)) first.Game.RunFor(1);
            using var next = new ConsentGame(dir);
            // The key saved answers live under; a renamed record would lose every player's answer.
            Assert.Equal(record, next.Scene.Prefs.GetString("Quorvel.Ads.GDPR+Settings_data", ""));
            Assert.True(next.Game.RunUntil(() => MoPubAdsManager.Instance.initializeAds, 10));
            // When nobody is asked there is no event to wait for, so a fixed second gives the
            // screen its chance to appear before its absence is checked.
            next.Game.RunFor(1);
            Assert.Equal(asked, GDPR.Active);
            if (asked) Assert.Equal(0, next.Screen.CurrentPrompt);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The rows fail in different ways: text that is not JSON, valid JSON without an object, and an
    /// object whose completed value has the wrong type.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("{\"completed\": \"yes\"}")]
    public void A_damaged_record_is_set_aside_and_the_player_is_asked_again(string damaged)
    {
        using var c = new ConsentGame(storedRecord: damaged);
        Assert.True(c.WaitForConsent());
        Assert.Equal(0, c.Screen.CurrentPrompt);
        Assert.Equal(damaged, c.Scene.Prefs.GetString(GDPR.DamagedRecordKey, ""));
        // Stored() parses the record, so this also proves that readable JSON has replaced the
        // damaged text. The new record starts with both switches on and the question unanswered.
        Assert.Equal((false, true, true), c.Stored());
        Assert.True(c.Game.Host.Logger.Contains("could not be read"));
    }

    /// <summary>
    /// An empty app name falls back to PropHide. The Korean particle follows the last sound of the
    /// name: 는 after PropHide, 은 after 숨바꼭질, which ends in a consonant. Putting the name into a
    /// fixed sentence would get one of the two wrong.
    /// </summary>
    [Theory]
    [InlineData("English", "", "PropHide values your privacy")]
    [InlineData("Korean", "", "PropHide는 여러분의 개인정보를 소중히 여깁니다")]
    [InlineData("Korean", "숨바꼭질", "숨바꼭질은 여러분의 개인정보를 소중히 여깁니다")]
    public void Texts_come_from_the_consent_table_with_the_product_name_in_the_title(string language, string appName, string title)
    {
        using var c = new ConsentGame(language: language, appName: appName);
        Assert.True(c.WaitForConsent());
        // Passing true includes inactive objects, so pages that are not on screen have their texts
        // checked too.
        var texts = c.Screen.GetComponentsInChildren<UIText>(true).Select(t => t.text).ToList();
        Assert.Contains(title, texts);
        Assert.DoesNotContain(texts, t => t.Contains(GDPR.TitlePlaceholder));
        // Every marked text found its key (a missing one would show empty).
        Assert.All(c.Screen.GetComponentsInChildren<UILocalize>(true), l => Assert.False(string.IsNullOrEmpty(l.GetComponent<UIText>().text), l.id));
    }
}
