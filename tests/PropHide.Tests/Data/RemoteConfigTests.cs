/*
 * Tests the two routes by which remote values reach the game: fetches by UserDataManager through a
 * RemoteConfigClient, and GameAnalytics values that RemoteConfigsUpdateHandler copies into
 * interstitial pacing. Tests that fetch start a request and then call DeliverCompletion, because
 * callbacks and new values appear only in the frame that handles the posted completion. Answers
 * come from a content file, from ScriptedSource or from a local HTTP server. A fetch callback
 * receives 0 for success, 1 for a failed, throttled or timed-out fetch, and 2 when a newer fetch
 * is still running.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Core;
using PropHide.Game.Data;

namespace PropHide.Tests.Data;

public class RemoteConfigTests
{
    /// <summary>A source the test answers by hand, counting how often it was asked.</summary>
    sealed class ScriptedSource : IRemoteConfigSource
    {
        /// <summary>
        /// Holds unanswered reads in the order they were asked. Reads may arrive on another thread
        /// than the test's, so access is locked on the queue itself.
        /// </summary>
        public readonly Queue<TaskCompletionSource<RemoteConfigResponse>> Pending = new();
        public int Reads;
        public Task<RemoteConfigResponse> ReadAsync(CancellationToken cancel)
        {
            Interlocked.Increment(ref Reads);
            // Without this option SetResult could run the client's continuation inline on the test
            // thread, hiding whether the completion is really posted to the game thread.
            var tcs = new TaskCompletionSource<RemoteConfigResponse>(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (Pending) Pending.Enqueue(tcs);
            return tcs.Task;
        }
        public TaskCompletionSource<RemoteConfigResponse> Next()
        {
            // Waits up to five seconds for a read to arrive. Only the test takes items out, so the
            // queue cannot become empty between this check and the dequeue.
            Assert.True(SpinWait.SpinUntil(() => { lock (Pending) return Pending.Count > 0; }, 5000));
            lock (Pending) return Pending.Dequeue();
        }
    }

    /// <summary>Waits for the worker to post its completion, then runs a frame so it is handled.</summary>
    static void DeliverCompletion(DataTestWorld w)
    {
        // The limit turns a completion that never comes into a failure instead of a hang. The
        // frame then runs on the test's own thread, which therefore acts as the game thread in the
        // thread checks.
        Assert.True(SpinWait.SpinUntil(() => w.Scene.MainThread.Pending > 0, 10000), "no completion was posted");
        w.Frame();
    }

    static string ContentWith(DataTestWorld w, string relative, string json)
    {
        string root = Path.Combine(w.DataDir, "content"); // removed with the world
        string file = Path.Combine(root, relative);
        // The relative path includes a subfolder, and WriteAllText does not create folders.
        Directory.CreateDirectory(Path.GetDirectoryName(file));
        File.WriteAllText(file, json);
        return root;
    }

    [Fact]
    public void FetchFromTheContentFileActivatesValuesOnTheGameThread()
    {
        using var w = new DataTestWorld();
        w.Scene.Resources.ContentRoot = ContentWith(w, "RemoteConfig/remote_config.json", "{\"showInterstitialTime\": 45.5, \"minInterstitialLevel\": 3}");
        var user = w.Boot();

        user.SetRemoteConfig();
        Assert.Equal(30.0, user.RemoteConfig.GetValue("showInterstitialTime").DoubleValue); // defaults until activated
        DeliverCompletion(w);

        var log = w.Scene.Logger;
        Assert.True(log.Contains("Fetching data..."));
        Assert.True(log.Contains("Fetch completed successfully!"));
        Assert.True(log.Contains("Remote data loaded and ready (last fetch time "));
        Assert.True(log.Contains("showInterstitialTime : 45.5"));
        // This key is not in the file, so its default of 30 remains after activation.
        Assert.True(log.Contains("normalInterstitialRefreshTime : 30"));
        Assert.True(log.Contains("minInterstitialLevel : 3"));
        Assert.Equal(45.5, user.RemoteConfig.GetValue("showInterstitialTime").DoubleValue);
    }

    [Fact]
    public void MissingFileFailsWithTheErrorMessagesAndStatusOne()
    {
        using var w = new DataTestWorld();
        w.Scene.Resources.ContentRoot = Path.Combine(w.DataDir, "no-content");
        var user = w.Boot();
        // Neither start value can come from the callback, so the checks below fail if it never
        // runs.
        int status = -1, thread = -1;
        user.FetchDataAsync(s => { status = s; thread = Environment.CurrentManagedThreadId; });
        DeliverCompletion(w);
        Assert.Equal(1, status);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.True(w.Scene.Logger.Contains("Fetch encountered an error."));
        Assert.True(w.Scene.Logger.Contains("Fetch failed for unknown reason"));
        // A failed fetch leaves only ordinary log messages; it must not count as an error of the
        // game.
        Assert.Empty(w.Scene.Logger.Errors);
    }

    [Fact]
    public void ThrottledFetchReportsTheEndTimeAndDoesNotAskAgainInsideTheWindow()
    {
        using var w = new DataTestWorld();
        var user = w.Boot();
        var source = new ScriptedSource();
        user.RemoteConfig = new RemoteConfigClient(source);
        var statuses = new List<int>();

        user.FetchDataAsync(statuses.Add);
        source.Next().SetResult(new RemoteConfigResponse { Throttled = true, RetryAfter = TimeSpan.FromMinutes(5) });
        DeliverCompletion(w);
        // This call falls inside the five-minute window, so it is answered with status 1 without
        // asking the source, which is why Reads stays at 1. It still posts a completion, so the
        // caller always gets its callback.
        user.FetchDataAsync(statuses.Add);
        DeliverCompletion(w);

        Assert.Equal(new[] { 1, 1 }, statuses);
        Assert.Equal(1, source.Reads);
        Assert.True(w.Scene.Logger.Contains("Fetch throttled until "));
    }

    [Fact]
    public void FetchEndingWhileANewerOneRunsReportsPendingAndActivatesNothing()
    {
        using var w = new DataTestWorld();
        var user = w.Boot();
        var source = new ScriptedSource();
        user.RemoteConfig = new RemoteConfigClient(source);
        var statuses = new List<int>();

        user.FetchDataAsync(statuses.Add);
        // Taking each read before starting the next fetch ties first and second to their own
        // calls.
        var first = source.Next();
        user.FetchDataAsync(statuses.Add);
        var second = source.Next();

        // The older fetch ends successfully while the second is open, so it reports 2 and its
        // value 9 is dropped; the key still reads 0. Only the newest fetch, answered below with 4,
        // reports 0 and activates.
        first.SetResult(RemoteConfigResponse.Parse("{\"minInterstitialLevel\": 9}"));
        DeliverCompletion(w);
        Assert.Equal(new[] { 2 }, statuses);
        Assert.True(w.Scene.Logger.Contains("Latest Fetch call still pending."));
        Assert.Equal(0, user.RemoteConfig.GetValue("minInterstitialLevel").LongValue);

        second.SetResult(RemoteConfigResponse.Parse("{\"minInterstitialLevel\": 4}"));
        DeliverCompletion(w);
        Assert.Equal(new[] { 2, 0 }, statuses);
        Assert.Equal(4, user.RemoteConfig.GetValue("minInterstitialLevel").LongValue);
    }

    [Fact]
    public void HttpAddressInTheSettingsIsFetchedWithThrottlingAndATimeOut()
    {
        // Port 0 lets the system choose a free port. HttpListener needs a definite number in its
        // prefix, so the port is read and released for it to use.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var http = new HttpListener();
        http.Prefixes.Add($"http://127.0.0.1:{port}/");
        http.Start();
        // Answers one request at a time until stopping the listener makes GetContextAsync throw.
        // The slow path therefore has to come last in the list: its three-second delay would hold
        // up any request behind it.
        _ = Task.Run(async () =>
        {
            while (http.IsListening)
            {
                HttpListenerContext ctx;
                try { ctx = await http.GetContextAsync(); } catch { return; }
                string path = ctx.Request.Url.AbsolutePath;
                if (path == "/slow") await Task.Delay(3000);
                if (path == "/busy") { ctx.Response.StatusCode = 429; ctx.Response.AddHeader("Retry-After", "120"); }
                else
                {
                    var body = System.Text.Encoding.UTF8.GetBytes("{\"normalInterstitialRefreshTime\": 12.25}");
                    // The client of the slow path has given up after 0.5 seconds, so writing to it
                    // may throw; that must not end the server loop.
                    try { await ctx.Response.OutputStream.WriteAsync(body); } catch { }
                }
                try { ctx.Response.Close(); } catch { }
            }
        });

        string[] paths = { "/ok", "/busy", "/slow" };
        int[] expected = { 0, 1, 1 };
        string[] logs = { "Fetch completed successfully!", "Fetch throttled until ", "Fetch canceled." };
        // Only the slow answer should meet the time-out; a busy machine must not fail the others.
        float[] timeouts = { 10f, 10f, 0.5f };
        for (int i = 0; i < paths.Length; i++)
        {
            // The world's constructor installs new GameSettings, so the address and time-out are
            // set after it, and before Boot. A fresh world for each path also keeps the 120-second
            // wait asked for by /busy from blocking /slow.
            using var w = new DataTestWorld();
            GameSettings.Current.remoteConfigUrl = $"http://127.0.0.1:{port}{paths[i]}";
            GameSettings.Current.remoteConfigTimeoutSeconds = timeouts[i];
            var user = w.Boot();
            int status = -1;
            user.FetchDataAsync(s => status = s);
            DeliverCompletion(w);
            Assert.Equal(expected[i], status);
            Assert.True(w.Scene.Logger.Contains(logs[i]), paths[i]);
            if (i == 0) Assert.Equal(12.25, user.RemoteConfig.GetValue("normalInterstitialRefreshTime").DoubleValue);
        }
        http.Stop();
    }

    /// <summary>
    /// The cases are an address that is not HTTP, a relative path that climbs out of the content
    /// folder, and an absolute path. The last matters because Path.Combine drops the root when its
    /// second argument is absolute.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", "RemoteConfig/remote_config.json")]
    [InlineData("", "../../outside.json")]
    [InlineData("", "/etc/passwd")]
    public void UnsafeSourcesInTheSettingsFallBackToTheShippedFile(string url, string file)
    {
        using var w = new DataTestWorld();
        var source = RemoteConfigFactory.CreateGameAnalyticsSource(
            new GameSettings { gameAnalyticsRemoteConfigUrl = url, gameAnalyticsRemoteConfigFile = file }, "/content");
        // IsType demands exactly this type, so a source that would read the given address fails
        // here.
        var fileSource = Assert.IsType<FileRemoteConfigSource>(source);
        Assert.StartsWith("/content", fileSource.Path);
        Assert.DoesNotContain("..", fileSource.Path);
    }

    sealed class Pacing : IInterstitialPacing
    {
        /// <summary>
        /// The two defaults differ, so a value written to the wrong property would show in the
        /// results.
        /// </summary>
        public float InterstitialStartTime { get; set; } = 30f;
        public float MinimumInterstitialInterval { get; set; } = 40f;
    }

    /// <summary>
    /// InterTimeA sets the start time and InterTimeB the interval, each on its own. Empty text,
    /// words and NaN leave the old value, although a float parser accepts NaN; 0 is a real value,
    /// and blanks around a number are ignored, so " 7.75 " gives 7.75.
    /// </summary>
    [Theory]
    [InlineData("12.5", "", 12.5f, 40f)]
    [InlineData("", "25", 30f, 25f)]
    [InlineData("abc", "NaN", 30f, 40f)]  // not numbers: the previous values stay
    [InlineData("0", " 7.75 ", 0f, 7.75f)]
    public void GameAnalyticsPacingValuesReadTheSameOnEveryDevice(string a, string b, float start, float interval)
    {
        using var w = new DataTestWorld();
        // The culture belongs to the thread, which the test runner may use again, so it is put
        // back even when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // decimal comma: "12.5" must still be 12.5
        try
        {
            var remote = GameAnalyticsRemoteConfigs.instance;
            remote.Apply(new Dictionary<string, string> { ["InterTimeA"] = a, ["InterTimeB"] = b });
            var pacing = new Pacing();
            RemoteConfigsUpdateHandler.Apply(remote, pacing);
            Assert.Equal((start, interval), (pacing.InterstitialStartTime, pacing.MinimumInterstitialInterval));
            Assert.True(w.Scene.Logger.Contains("GameAnalytics IsRemoteConfigsReady"));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void GameAnalyticsRemoteConfigsArriveOnTheGameThreadAndAreIgnoredUntilReady()
    {
        using var w = new DataTestWorld();
        // One value is a JSON string and the other a JSON number; both forms must be read, giving
        // 15 and 20.
        w.Scene.Resources.ContentRoot = ContentWith(w, "RemoteConfig/gameanalytics_remote.json", "{\"InterTimeA\": \"15\", \"InterTimeB\": 20}");
        var remote = GameAnalyticsRemoteConfigs.instance;
        var pacing = new Pacing();

        // Applying before the values have arrived changes nothing and logs nothing, so callers may
        // do it at any time.
        RemoteConfigsUpdateHandler.Apply(remote, pacing); // not ready yet
        Assert.Equal(30f, pacing.InterstitialStartTime);
        Assert.False(w.Scene.Logger.Contains("GameAnalytics IsRemoteConfigsReady"));

        int thread = -1;
        // Subscribed before the request is sent, and applied from inside the event, which is
        // raised in the frame run by DeliverCompletion.
        remote.OnRemoteConfigsUpdatedEvent += () => { thread = Environment.CurrentManagedThreadId; RemoteConfigsUpdateHandler.Apply(remote, pacing); };
        remote.RequestRemoteConfigs();
        DeliverCompletion(w);

        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal((15f, 20f), (pacing.InterstitialStartTime, pacing.MinimumInterstitialInterval));
    }
}
