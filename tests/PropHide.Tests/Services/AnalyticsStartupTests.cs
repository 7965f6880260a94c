/*
 * Checks how Analytics holds events until a sink starts, how the log file is written, and how the
 * start-up answers are handled. The tests run on a bare Scene with a temporary data folder, not a
 * full game. xUnit builds a new instance of the class for each test, so the constructor sets the
 * shared Scene.Current and GameSettings.Current afresh and Dispose clears the scene and the
 * folder. Tests then drive Analytics and read the log back through Written.
 */
using System.Text.Json;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Ads;
using PropHide.Game.Core;
using PropHide.Game.Services;

namespace PropHide.Tests.Services;

public sealed class AnalyticsStartupTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prophide-analytics").FullName;
    private readonly Scene _scene;

    public AnalyticsStartupTests()
    {
        _scene = new Scene(1) { DataDirectory = _dir };
        Scene.Current = _scene;
        _scene.Prefs = new PrefsStore(Path.Combine(_dir, "prefs.json"));
        // New settings for each test let one of them alter the token without affecting the next.
        // This token passes the format check, which attribution needs in order to start.
        GameSettings.Current = new GameSettings { savedDataKey = "Test-Key_0123456789abcdefghijklm", attributionAppToken = "abc123def456" };
    }

    public void Dispose()
    {
        Scene.Current = null;
        // A file still held open must not fail a test that has already passed, so an IOException
        // leaves the folder behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Parses each line separately, so a torn or merged line throws here and fails the calling
    /// test.
    /// </summary>
    private List<(string sink, string name, double time)> Written()
    {
        var file = Path.Combine(_dir, Analytics.FileName);
        if (!File.Exists(file)) return new();
        return File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("sink").GetString(), e.GetProperty("event").GetString(), e.GetProperty("time").GetDouble())).ToList();
    }

    [Fact]
    public void Events_sent_before_a_service_starts_are_written_in_order_with_their_own_time_when_it_starts()
    {
        var a = Analytics.instance;
        a.LogEvent("first");
        // Thirty frames of 1/60 s put half a second between the two events, so a time stamped at
        // writing would differ from one stamped at sending.
        for (int i = 0; i < 30; i++) _scene.Frame(1 / 60.0);
        // Rounded to three decimals because the logged time is compared exactly below.
        double sentAt = Math.Round(_scene.Clock.time, 3);
        a.LogEvent("second", ("level", "1"));
        a.TrackAdRevenue("mopub", "{\"x\":1}");
        Assert.Empty(Written());

        a.InitGameAnalytics();
        // The advert revenue is missing here because it waits for the attribution sink alone.
        Assert.Equal(new[] { ("gameAnalytics", "first"), ("gameAnalytics", "second") }, Written().Select(l => (l.sink, l.name)));

        bool finished = false;
        a.InitializeAdjust(() => finished = true);
        Assert.True(finished); // at once, without waiting for the dependency answer
        var lines = Written();
        Assert.Equal(new[] { ("analytics", "first"), ("analytics", "second") }, lines.Where(l => l.sink == "analytics").Select(l => (l.sink, l.name)));
        Assert.Equal(new[] { 0.0, sentAt }, lines.Where(l => l.sink == "analytics").Select(l => l.time));
        Assert.Single(lines, l => l.sink == "attribution" && l.name == "ad_revenue");
        Assert.NotNull(_scene.FindObjectOfType<LocalAttribution>());

        a.LogEvent("third"); // started: straight through
        // One line for each of the two event sinks; attribution does not take ordinary events.
        Assert.Equal(2, Written().Count(l => l.name == "third"));
    }

    [Fact]
    public void A_log_deleted_or_moved_away_during_play_is_made_again_with_the_next_event()
    {
        var a = Analytics.instance;
        a.InitGameAnalytics();
        a.LogEvent("first");
        var file = Path.Combine(_dir, Analytics.FileName);
        File.Move(file, file + ".old");
        a.LogEvent("second");
        // Finding "second" alone shows that the writer noticed the path was gone: writing on
        // through its open handle would have put the line in the moved file.
        Assert.Equal(new[] { "second" }, Written().Select(l => l.name));
        File.Delete(file);
        a.LogEvent("third");
        Assert.Equal(new[] { "third" }, Written().Select(l => l.name));
    }

    [Fact]
    public void Two_games_writing_one_log_at_once_keep_every_line_whole()
    {
        const int perWriter = 3000;
        // The barrier releases both writers together, so that their appends overlap.
        using var start = new Barrier(2);
        void WriteAll(string who)
        {
            // Each writer has its own handle and buffer, as two separate games would, so only the
            // file itself is shared.
            using var lines = new AnalyticsLineWriter();
            var parameters = new KeyValuePair<string, object>[] { new("who", who) };
            start.SignalAndWait();
            for (int i = 0; i < perWriter; i++)
                lines.Append(_dir, Analytics.FileName, lines.Format(i, "analytics", who + i, parameters));
        }
        var other = Task.Run(() => WriteAll("b"));
        WriteAll("a");
        // Wait also rethrows a failure from the other writer, which would otherwise go unnoticed.
        other.Wait();

        var names = Written().Select(l => l.name).ToList(); // every line parses on its own
        Assert.Equal(2 * perWriter, names.Count);
        // Names run from a0 to a2999 and b0 to b2999, so 6000 distinct ones mean that no line was
        // lost or overwritten.
        Assert.Equal(2 * perWriter, names.Distinct().Count());

        // The kept handle and buffer: a line during play makes no garbage.
        using var kept = new AnalyticsLineWriter();
        var none = Array.Empty<KeyValuePair<string, object>>();
        // The first append pays for opening the file and filling the buffer; the measurement must
        // start after it.
        kept.Append(_dir, Analytics.FileName, kept.Format(0, "analytics", "warm", none));
        Assert.Equal(0, Allocations.BestOfRounds(() => kept.Append(_dir, Analytics.FileName, kept.Format(1, "analytics", "again", none))));
    }

    [Fact]
    public void A_malformed_app_token_keeps_attribution_off_and_drops_what_waited_for_it()
    {
        GameSettings.Current.attributionAppToken = "local-token";
        var a = Analytics.instance;
        // One event goes before the start and one after: the first tests the queue, the second the
        // closed sink.
        a.TrackAdRevenue("mopub", "{}");
        a.InitializeAdjust(null);
        a.TrackAdRevenue("mopub", "{}");
        Assert.DoesNotContain(Written(), l => l.sink == "attribution");
        Assert.False(a.IsSinkStarted(Analytics.AttributionSink));
        // The bad token stops attribution alone; the analytics sink starts in the same call.
        Assert.True(a.IsSinkStarted(Analytics.AnalyticsSink));
        Assert.Contains(_scene.Logger.Recent, l => l.Contains("attributionAppToken"));
    }

    [Fact]
    public void The_dependency_check_answers_on_a_worker_and_a_problem_is_logged_with_its_status()
    {
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        _scene.DataDirectory = Path.Combine(blocker, "data"); // a folder under a regular file can never exist
        var a = Analytics.instance;
        a.InitializeAdjust(null);
        // No frame is stepped while waiting, so the answer has to come from the worker without
        // help from the game loop.
        Assert.True(SpinWait.SpinUntil(() => a.DependencyAnswer.HasValue, 30000));
        Assert.Equal(DependencyStatus.UnavailableMissing, a.DependencyAnswer);
        // Waited for separately, as the error may reach the log a moment after the answer is set.
        Assert.True(SpinWait.SpinUntil(() => _scene.Logger.Errors.Contains("Firebase: Could not resolve all Firebase dependencies: UnavailableMissing"), 30000));
    }

    [Theory]
    [InlineData("GameAnalyticsATTListenerAuthorized", true)]
    [InlineData("GameAnalyticsATTListenerDenied", false)]
    [InlineData("GameAnalyticsATTListenerRestricted", false)]
    [InlineData("GameAnalyticsATTListenerNotDetermined", false)]
    public void Each_tracking_answer_is_logged_stored_on_the_advert_manager_and_starts_game_analytics(string answer, bool authorized)
    {
        var ads = MoPubAdsManager.Instance;
        // Starting from the opposite value means the check below passes only if the answer was
        // really stored.
        ads.AdvertiserTracking = !authorized;
        var a = Analytics.instance;
        typeof(Analytics).GetMethod(answer)!.Invoke(a, null);
        Assert.Equal(authorized, ads.AdvertiserTracking);
        // Holds for refusals too: the answer changes the advert manager's flag, not whether
        // analytics starts.
        Assert.True(a.isAnalytics);
        Assert.Contains(_scene.Logger.Recent, l => l == "Info: " + answer);
    }
}
