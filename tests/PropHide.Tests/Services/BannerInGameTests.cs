using System.Text.Json;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Ads;
using PropHide.Game.Core;
using PropHide.Game.UI;

namespace PropHide.Tests.Services;

public sealed class BannerInGameTests : IDisposable
{
    private readonly BannerServer _server = new();

    public void Dispose() => _server.Dispose();

    // The banner's way to the screen is a chain of hand-overs from worker threads (the list, the
    // picture's download, its decoding), each posted to the game thread. The wait follows that
    // chain: it steps the game when a result arrives and sleeps while none has. Once the banner has
    // nothing in flight, the rest is the game's own doing: a few seconds of game time in all.
    // The long timeout on a single hand-over only stops a test whose worker never answers.
    private static bool UntilBannerWorkSettles(TestGame g, Func<bool> condition)
    {
        var banner = QVBannerAds.instance;
        var queue = g.Scene.MainThread;
        double end = g.Host.GameSeconds + 5;
        while (!condition())
        {
            if (banner.WorkInFlight > 0) { if (!queue.WaitForPost(TimeSpan.FromSeconds(60))) return false; }
            else if (g.Host.GameSeconds >= end) return false;
            g.Step();
        }
        return true;
    }

    [Fact]
    public void The_start_screen_shows_the_banner_a_tap_opens_the_store_page_and_play_hides_it()
    {
        _server.Bytes("promo.png", TinyPng.Solid(80, 20, 40, 160, 240), "image/png");
        _server.Text("list.txt", $"1\n0\n{_server.Url("promo.png")}\ncom.example.promo\n");
        using var g = new TestGame();
        QVBannerAds.instance.url_AND = _server.Url("list.txt");
        g.BootFully();
        var banner = QVBannerAds.instance;
        Assert.True(UntilBannerWorkSettles(g, () => banner.IsShowing && UIManager.instance.Screen == "start"),
            $"banner ready {banner.ready}, asked to show {banner.showBanner}, downloads pending {banner.PendingDownloads}, " +
            $"screen {UIManager.instance.Screen}, server saw [{string.Join(", ", _server.Requests)}]");
        Assert.True(File.Exists(Path.Combine(g.DataDir, "cache", "promo.png"))); // the test host's cache folder
        var status = JsonDocument.Parse(GameStatus.Build(g.Host)).RootElement;
        Assert.True(status.GetProperty("bannerReady").GetBoolean());

        Assert.True(g.Tap("InGameBanner/BannerImage"));
        Assert.Equal(new[] { "https://store.example.com/app/details?id=com.example.promo" }, g.Platform.OpenedUrls);

        Assert.True(g.Tap("TapToStart"));
        g.Step();
        Assert.False(banner.IsShowing);
        Assert.False(banner.showBanner);
    }

    [Fact]
    public void A_fresh_start_shows_the_mediation_banner_and_the_status_says_so()
    {
        using var g = new TestGame();
        g.BootFully();
        Assert.True(g.RunUntil(() => MoPubAdsManager.Instance.IsBannerShown, 10));
        var status = JsonDocument.Parse(GameStatus.Build(g.Host)).RootElement;
        Assert.True(status.GetProperty("mediationBanner").GetBoolean());
        Assert.False(status.GetProperty("bannerReady").GetBoolean()); // no list address in the shipped settings
        UIManager.instance.AdsOff_OnClick();
        Assert.False(MoPubAdsManager.Instance.IsBannerShown);
    }
}
