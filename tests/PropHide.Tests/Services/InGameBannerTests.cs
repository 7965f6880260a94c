/*
 * Follows the in-house banner from the list download to the tap on a shown picture. A test first
 * puts files and a list on its BannerServer, then builds a BannerWorld with the list's address,
 * runs frames until the banner reaches some state, and checks the cache folder, prefs, log,
 * requests or opened addresses. The banner gets its turn while frames run, so waits go through
 * RunUntil, RunWall or Frames and not through a plain sleep. xUnit creates a new instance for each
 * test case, so request counts start afresh.
 */
using System.Text.Json;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Ads;
using PropHide.Game.Services;

namespace PropHide.Tests.Services;

public sealed class InGameBannerTests : IDisposable
{
    private readonly BannerServer _server = new();

    public void Dispose() => _server.Dispose();

    private string List(params (int type, string file, string product)[] banners) =>
        "1\n" + string.Concat(banners.Select(b => $"{b.type}\n{_server.Url(b.file)}\n{b.product}\n"));

    /// <summary>
    /// The colour is fixed because tests build the same PNG again to compare bytes, and check the
    /// decoded pixels against 250, 120, 30.
    /// </summary>
    private void Picture(string path, int w = 64, int h = 16) => _server.Bytes(path, TinyPng.Solid(w, h, 250, 120, 30), "image/png");

    [Fact]
    public void A_valid_list_is_cached_its_files_downloaded_and_the_period_stored_once_every_file_has_reported()
    {
        // The two sizes differ so that the decoded picture tells which banner is on screen.
        Picture("a.png", 64, 16);
        Picture("b.png", 32, 8);
        string list = List((0, "a.png", "com.a"), (0, "b.png", "com.b"));
        _server.Text("list.txt", list);
        using var w = new BannerWorld(_server.Url("list.txt"));
        Assert.True(w.RunUntil(() => w.Banner.ready));

        Assert.Equal(list, File.ReadAllText(Path.Combine(w.CacheDir, BannerFiles.ListFileName)));
        Assert.Equal(new[] { "a.png", "b.png" }, w.Banner.bannerList.Select(b => b.fileName));
        Assert.Equal(TinyPng.Solid(32, 8, 250, 120, 30), File.ReadAllBytes(Path.Combine(w.CacheDir, "b.png")));
        // A new PrefsStore reads the file again, so this checks what is on disk and not just the
        // value in memory; -1 would mean the key is missing.
        Assert.Equal(w.Banner.CurrentPeriod(), new PrefsStore(w.Scene.Prefs.FilePath).GetInt(QVBannerAds.TimeKey, -1));
        Assert.Equal(0, w.Banner.PendingDownloads);

        w.Banner.ShowBanner(true);
        Assert.True(w.RunUntil(() => w.Banner.IsShowing));
        var pixels = w.Banner.bannerImageArea.GetComponent<UIImage>().sprite.pixels;
        var shown = w.Banner.Shown;
        // Either banner may be drawn, so the expected size follows from Shown.
        Assert.Equal(shown.fileName == "a.png" ? (64, 16) : (32, 8), (pixels.Width, pixels.Height));
        Assert.Equal(new byte[] { 250, 120, 30, 255 }, pixels.Rgba[..4]);
        Assert.True(w.LongestFrame < TimeSpan.FromMilliseconds(250), $"a frame took {w.LongestFrame.TotalMilliseconds} ms");
    }

    [Fact]
    public void In_the_same_period_the_cached_list_is_used_without_a_request()
    {
        Picture("a.png");
        _server.Text("list.txt", List((0, "a.png", "com.a")));
        // Both worlds get the same root and so share the cache and the prefs. A world does not
        // delete a root it was given, which is why the test does it at the end.
        var root = Directory.CreateTempSubdirectory("prophide-banner").FullName;
        try
        {
            // The first world has to be disposed before the second is built: Dispose sets the
            // static Scene.Current to null and would otherwise take the second world's scene away.
            using (var first = new BannerWorld(_server.Url("list.txt"), root))
                Assert.True(first.RunUntil(() => first.Banner.ready));
            int requests = _server.Requests.Count;

            using var second = new BannerWorld(_server.Url("list.txt"), root);
            second.Banner.ShowBanner(true);
            Assert.True(second.RunUntil(() => second.Banner.IsShowing));
            // Checked from both ends: the banner started no request and the server saw no new one.
            // Both worlds use the same fixed Now, so they are in the same period.
            Assert.Equal(0, second.Banner.RequestsStarted);
            Assert.Equal(requests, _server.Requests.Count);
            Assert.Equal("com.a", second.Banner.Shown.productID);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_flag_of_0_caches_1_and_a_second_start_in_the_period_shows_nothing_and_asks_nothing()
    {
        // The flag 0 is followed by a complete banner entry, to show that the entry is ignored and
        // not cached.
        _server.Text("list.txt", "0\n0\n" + _server.Url("a.png") + "\ncom.a\n");
        var root = Directory.CreateTempSubdirectory("prophide-banner").FullName;
        try
        {
            using (var first = new BannerWorld(_server.Url("list.txt"), root))
            {
                // ready stays false in this run, so the cached file is the sign that the list was
                // handled. The five frames after it give a late change the chance to show.
                Assert.True(first.RunUntil(() => File.Exists(Path.Combine(first.CacheDir, BannerFiles.ListFileName))));
                first.Frames(5);
                Assert.False(first.Banner.ready);
                Assert.Equal(first.Banner.CurrentPeriod(), first.Scene.Prefs.GetInt(QVBannerAds.TimeKey, -1));
            }
            Assert.Equal("1\n", File.ReadAllText(Path.Combine(root, "cache", BannerFiles.ListFileName)));
            int requests = _server.Requests.Count;

            using var second = new BannerWorld(_server.Url("list.txt"), root);
            second.Banner.ShowBanner(true);
            // That nothing happens can only be seen by letting time pass, here 0.3 s of frames.
            second.RunWall(0.3);
            Assert.True(second.Banner.ready); // the cached "1" is a valid list with no banner
            Assert.False(second.Banner.IsShowing);
            Assert.Equal(requests, _server.Requests.Count);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_second_file_that_fails_leaves_only_the_first_banner_to_be_shown()
    {
        Picture("a.png");
        _server.Status("b.png", 500);
        _server.Text("list.txt", List((0, "a.png", "com.a"), (0, "b.png", "com.b")));
        using var w = new BannerWorld(_server.Url("list.txt"));
        Assert.True(w.RunUntil(() => w.Banner.ready));
        // The failed entry keeps its place with an empty file name. Index 1 can therefore still be
        // drawn, and then nothing is shown.
        Assert.Equal(new[] { "a.png", "" }, w.Banner.bannerList.Select(b => b.fileName));
        Assert.False(File.Exists(Path.Combine(w.CacheDir, "b.png")));
        Assert.True(w.Logged("HTTP 500"));

        // Once its picture is decoded the first banner shows at once whenever it is drawn.
        Assert.True(w.RunUntil(() => { w.Banner.ShowBanner(true); w.Frames(2); return w.Banner.IsShowing; }));
        var drawn = new HashSet<int>();
        // No frame runs between the request and the check, so IsShowing must be right as soon as
        // ShowBanner returns. The twelve requests together have to draw both indexes, or the last
        // assertion fails.
        for (int i = 0; i < 12; i++)
        {
            w.Banner.ShowBanner(true);
            drawn.Add(w.Banner.currentSelectBannerIndex);
            Assert.Equal(w.Banner.currentSelectBannerIndex == 0, w.Banner.IsShowing);
        }
        Assert.Equal(new[] { 0, 1 }, drawn.OrderBy(i => i));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_request_made_before_the_list_is_ready_takes_effect_when_it_becomes_ready(bool show)
    {
        Picture("a.png");
        // The 300 ms delay keeps the list from being ready while the requests below are made.
        _server.Slow("list.txt", TimeSpan.FromMilliseconds(300), List((0, "a.png", "com.a")));
        using var w = new BannerWorld(_server.Url("list.txt"));
        w.Frames();
        w.Banner.ShowBanner(true);
        if (!show) w.Banner.ShowBanner(false);
        Assert.True(w.RunUntil(() => w.Banner.ready), string.Join("\n", w.Scene.Logger.Recent.Concat(_server.Requests)) + $"\npending {w.Banner.PendingDownloads}, requests {w.Banner.RequestsStarted}");
        // The result is ignored on purpose: when show is false the condition should not come true
        // and the 0.2 s simply run out. The assertion after it judges both cases.
        w.RunUntil(() => w.Banner.IsShowing, 0.2);
        Assert.Equal(show, w.Banner.IsShowing);
    }

    // Boot and the start screen both ask for the banner; the second request may come while the
    // first one's picture is still being decoded. The picture must appear once decoded, unless
    // the second request took the banner away.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_request_while_the_picture_is_decoding_is_answered_when_it_is_ready(bool secondShows)
    {
        Picture("a.png");
        _server.Text("list.txt", List((0, "a.png", "com.a")));
        using var w = new BannerWorld(_server.Url("list.txt"));
        Assert.True(w.RunUntil(() => w.Banner.ready));
        w.Banner.ShowBanner(true);
        w.Banner.ShowBanner(secondShows); // same frame: the decode has not come back yet
        // A picture that should appear gets up to 10 s; one that should stay away is watched for
        // 0.5 s.
        w.RunUntil(() => w.Banner.IsShowing, secondShows ? 10 : 0.5);
        Assert.Equal(secondShows, w.Banner.IsShowing);
    }

    [Fact]
    public void Hostile_names_and_huge_files_write_nothing_outside_the_cache_and_never_stall_a_frame()
    {
        Picture("x.png");
        // Both files are 50 MiB (50 × 1,048,576 bytes), against the world's default limit of 1 MiB
        // for a banner file. They differ only in announce.
        _server.Large("big.png", 50L << 20, announce: false);
        _server.Large("big2.png", 50L << 20, announce: true);
        string list = "1\n" + string.Join("", new[]
        {
            _server.Base + "../../x.png", "/etc/passwd", "a/b.png", _server.Base + "%2e%2e%2fx.png",
            _server.Url("big.png"), _server.Url("big2.png"), "file:///etc/passwd",
        }.Select(u => $"0\n{u}\ncom.x\n"));
        _server.Text("list.txt", list);
        using var w = new BannerWorld(_server.Url("list.txt"));
        Assert.True(w.RunUntil(() => w.Banner.ready, 20));

        // Seven entries go in and seven stay, in order. The first address climbs out of its folder
        // but ends in the plain name x.png, and it is stored under that name inside the cache; the
        // other six end with an empty name.
        Assert.Equal(new[] { "x.png", "", "", "", "", "", "" }, w.Banner.bannerList.Select(b => b.fileName));
        // Lists every file under the root by relative path and in sorted order, so a leftover
        // partial download would fail the test as well as a misplaced file.
        var written = Directory.GetFiles(w.Root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(w.Root, f)).OrderBy(f => f);
        Assert.Equal(new[] { Path.Combine("cache", "ingamebanner.txt"), Path.Combine("cache", "x.png"), Path.Combine("data", "prefs.json") }, written);
        // The encoded address has to be turned down before any request is made, not after the
        // answer. Case is ignored because %2E and %2e mean the same.
        Assert.DoesNotContain(_server.Requests, r => r.Contains("%2e", StringComparison.OrdinalIgnoreCase));
        Assert.True(w.LongestFrame < TimeSpan.FromMilliseconds(250), $"a frame took {w.LongestFrame.TotalMilliseconds} ms");
    }

    [Fact]
    public void A_slow_server_times_out_with_a_log_line_while_frames_keep_running()
    {
        _server.Slow("list.txt", TimeSpan.FromSeconds(20), "1\n");
        using var w = new BannerWorld(_server.Url("list.txt"), timeoutSeconds: 0.5f);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The bounds are the server's and the client's own times, not the machine's speed: the
        // give-up comes after the 0.5 s time-out and long before the server's 20 s answer, and a
        // frame that waited on the request would last the whole 0.5 s time-out.
        Assert.True(w.RunUntil(() => w.Logged("no answer within"), 15));
        // The lower bound is a little under the 0.5 s time-out because the watch starts only after
        // the world has been built.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.4, 12);
        Assert.False(w.Banner.ready);
        Assert.True(w.LongestFrame < TimeSpan.FromMilliseconds(450), $"a frame took {w.LongestFrame.TotalMilliseconds} ms");
    }

    [Fact]
    public void A_broken_picture_is_skipped_with_a_log_line()
    {
        // The file downloads normally, so the failure comes from decoding its content.
        _server.Bytes("bad.png", "this is not a picture"u8.ToArray());
        _server.Text("list.txt", List((0, "bad.png", "com.bad")));
        using var w = new BannerWorld(_server.Url("list.txt"));
        w.Banner.ShowBanner(true);
        Assert.True(w.RunUntil(() => w.Logged("bad.png is skipped")));
        w.Frames(3);
        Assert.False(w.Banner.IsShowing);
    }

    [Fact]
    public void An_empty_list_address_makes_no_request() 
    {
        using var w = new BannerWorld("");
        w.RunWall(0.2);
        Assert.Equal(0, w.Banner.RequestsStarted);
        Assert.False(w.Banner.ready);
    }

    [Fact]
    public void Tapping_the_banner_opens_its_store_page_and_reports_the_click()
    {
        Picture("a.png");
        _server.Text("list.txt", List((0, "a.png", "com.example.jelly jump")));
        using var w = new BannerWorld(_server.Url("list.txt"));
        w.Banner.ShowBanner(true);
        Assert.True(w.RunUntil(() => w.Banner.IsShowing));
        w.Tap(w.Banner.ImageTap);
        // The space in the product id is escaped as %20 in the store address, while the analytics
        // event below carries the id unescaped.
        Assert.Equal(new[] { "https://store.example.com/app/details?id=com.example.jelly%20jump" }, w.Platform.OpenedUrls);
        // The analytics file holds one JSON object per line. Single fails when the click is
        // missing and also when it is reported twice.
        var click = File.ReadAllLines(Path.Combine(w.DataDir, Analytics.FileName)).Select(l => JsonDocument.Parse(l).RootElement)
            .Single(e => e.GetProperty("event").GetString() == "clickBanner");
        Assert.Equal("analytics", click.GetProperty("sink").GetString());
        Assert.Equal("com.example.jelly jump", click.GetProperty("params").GetProperty("url").GetString());
        Assert.Equal(_server.Url("a.png"), click.GetProperty("params").GetProperty("img").GetString());
    }
}
