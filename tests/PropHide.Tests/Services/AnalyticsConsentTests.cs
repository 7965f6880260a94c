/*
 * Checks that a stored refusal of analytics keeps events out of the log file, first with direct
 * calls and then over a long bot run. Each test writes the consent answer into the preferences
 * before booting the game, then reads the log back through Events and compares sinks and names.
 */
using System.Diagnostics;
using System.Text.Json;
using PropHide.Engine;
using Xunit;
using Xunit.Abstractions;
using PropHide.Game.Consent;
using PropHide.Game.Core;
using PropHide.Game.Services;

namespace PropHide.Tests.Services;

public class AnalyticsConsentTests
{
    private readonly ITestOutputHelper _out;
    public AnalyticsConsentTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Returns the log's entries in file order, one JSON object a line. A missing file gives an
    /// empty list, because a log that was never written is a valid outcome here.
    /// </summary>
    private static List<(string sink, string name)> Events(string dataDir)
    {
        var path = Path.Combine(dataDir, Analytics.FileName);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l =>
        {
            using var doc = JsonDocument.Parse(l);
            return (doc.RootElement.GetProperty("sink").GetString(), doc.RootElement.GetProperty("event").GetString());
        }).ToList();
    }

    [Fact]
    public void With_analytics_consent_off_the_analytics_sinks_hear_nothing_until_it_is_turned_on_again()
    {
        using var g = new TestGame(consentAnswered: false);
        // The answer must be stored before BootFully, so that the game starts with analytics
        // refused and adverts allowed.
        g.Scene.Prefs.SetString(GDPR.Settings.StorageKey, "{\"completed\":true,\"analytics\":false,\"ads\":true}");
        g.BootFully();
        Scene.Current = g.Scene;
        var analytics = Analytics.instance;
        analytics.LogEvent("level_started", ("level", "1"));
        analytics.GameAnalyticsProgression("Start", "1");
        Assert.Empty(Events(g.DataDir));

        // The player turns analytics back on from the consent screen.
        GDPR.Show();
        var screen = GDPR._Singleton;
        screen.ShowPrompt(GDPRTemplate.SettingsPrompt);
        g.Step(2);
        // Clicking the toggle's button runs the same handler as a player's tap, so the change of
        // consent is tested along with its effect.
        screen._AnalyticsConsentToggle.GetComponent<UIButton>().Click();
        analytics.LogEvent("level_started", ("level", "2"));
        // The whole file is compared: the level 2 event appears once for each sink, and the level
        // 1 events refused earlier are not sent afterwards.
        Assert.Equal(new[] { ("gameAnalytics", "level_started"), ("analytics", "level_started") }, Events(g.DataDir));
    }

    [Fact]
    public void A_bot_run_with_analytics_consent_off_keeps_the_answer_and_reports_nothing_to_analytics()
    {
        // The fixed seed keeps the bot's play repeatable.
        using var g = new TestGame(consentAnswered: false, configure: o => o.Bot = true, seed: 5);
        g.Scene.Prefs.SetString(GDPR.Settings.StorageKey, "{\"completed\":true,\"analytics\":false,\"ads\":true}");
        // Real time, boot included, is only printed; no assertion depends on the machine's speed.
        var watch = Stopwatch.StartNew();
        g.BootFully();
        Scene.Current = g.Scene;
        g.RunFor(120);
        _out.WriteLine($"120 s of play in {watch.ElapsedMilliseconds} ms");
        var status = JsonDocument.Parse(GameStatus.Build(g.Host)).RootElement;
        _out.WriteLine(status.GetRawText());
        // The bot kept the stored answer: asked again, it declined again, closed the banner and played on.
        Assert.NotNull(GDPR._Singleton);
        Assert.False(GDPR.Active);
        Assert.False(GDPR._Singleton._FixItBanner.activeInHierarchy);
        // Raw text is compared, so the order of the keys counts as well as their values.
        Assert.Equal("{\"completed\":true,\"analytics\":false,\"ads\":true}", status.GetProperty("consent").GetRawText());
        // At least one stage must have ended, won or lost, or the empty event list below would
        // prove little.
        Assert.True(status.GetProperty("stagesCleared").GetInt32() + status.GetProperty("stagesFailed").GetInt32() > 0, "the bot did not play");
        var events = Events(g.DataDir);
        Assert.DoesNotContain(events, e => e.sink is Analytics.AnalyticsSink or Analytics.GameAnalyticsSink);
        Assert.True(Analytics.instance.DroppedForConsent > 0, "nothing was reported at all, so nothing was tested");
    }
}
