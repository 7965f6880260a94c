/*
 * Checks the banner strip from its first load to its refresh and its hiding, and the path of
 * impression revenue from the network to the attribution sink. Banner state is read from the
 * manager (IsBannerShown, loadBannerComplete) and from the network's BannerView and load counter.
 * Revenue is read back from the analytics file in the world's temporary folder, so frames must run
 * after an impression before the file is examined.
 */
using System.Text.Json;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Ads;
using PropHide.Game.Core;
using PropHide.Game.Services;

namespace PropHide.Tests.Ads;

public class MediationBannerTests
{
    /// <summary>
    /// Reads the file as one JSON object per line and keeps those matching both sink and event
    /// name, in file order. A file not yet written gives an empty list, so counting before the
    /// first event works.
    /// </summary>
    private static List<JsonElement> Lines(AdWorld w, string sink, string name)
    {
        var file = Path.Combine(w.DataDir, Analytics.FileName);
        if (!File.Exists(file)) return new();
        return File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("sink").GetString() == sink && e.GetProperty("event").GetString() == name).ToList();
    }

    [Fact]
    public void Hiding_before_the_first_banner_does_nothing_and_the_banner_shows_full_width_at_the_bottom_when_it_loads()
    {
        using var w = new AdWorld();
        w.Frames();
        // After one frame the network, with its 0.2 s initialisation, has no banner yet. This
        // early hide must not keep the first banner from showing once it loads.
        w.Ads.ShowBanner(false);
        Assert.False(w.Ads.IsBannerShown);
        Assert.True(w.RunUntil(() => w.Ads.IsBannerShown, 5));
        Assert.True(w.Ads.loadBannerComplete);

        var node = w.Net.BannerView.GetComponent<UINode>();
        var rect = node.CanvasRect;
        var canvas = node.Canvas.Size;
        Assert.Equal((0f, 0f), (rect.x, rect.y));
        Assert.Equal(canvas.X, rect.width, 3);
        Assert.Equal(LocalAdNetwork.BannerHeightUnits * LocalAdNetwork.CanvasUnitsPerBannerUnit, rect.height, 3);
        // A lower sorting order puts the strip beneath a full-screen advert.
        Assert.True(node.Canvas.sortOrder < UIAdPlaceholder.SortOrder);
    }

    [Fact]
    public void Adverts_off_hide_the_banner_for_good_while_a_shown_banner_refreshes_itself()
    {
        using var w = new AdWorld();
        w.Net.bannerRefreshSeconds = 2f;
        Assert.True(w.RunUntil(() => w.Ads.IsBannerShown, 5));
        int first = w.Net.BannerView.PromoIndex;
        // The refresh is due after 2 s, which leaves 1.5 s for the next banner to load.
        w.RunReal(3.5);
        Assert.True(w.Net.BannerView.PromoIndex > first); // the next banner came in by itself

        GameManager.instance.IsNoAds = true;
        w.Ads.ShowBanner(false);
        // Counted after the hide, so the 10 s below, five refresh periods long, must add nothing.
        int loads = w.Net.BannerLoadsStarted;
        w.RunReal(10);
        Assert.False(w.Ads.IsBannerShown);
        Assert.Equal(loads, w.Net.BannerLoadsStarted); // a hidden banner is not refreshed
    }

    [Fact]
    public void A_banner_that_fails_to_load_is_ignored_and_nothing_shows()
    {
        using var w = new AdWorld(fillPercent: 0);
        w.RunReal(5);
        Assert.False(w.Ads.loadBannerComplete);
        w.Ads.ShowBanner(true);
        Assert.False(w.Ads.IsBannerShown);
        Assert.Null(w.Net.BannerView);
    }

    [Fact]
    public void Impression_revenue_reaches_attribution_as_the_network_wrote_it_and_an_empty_impression_is_dropped()
    {
        using var w = new AdWorld();
        Assert.True(w.RunUntil(() => w.Ads.IsBannerShown, 5));
        w.Frames(2);
        var banner = Lines(w, "attribution", "ad_revenue");
        Assert.NotEmpty(banner);
        var first = banner[0].GetProperty("params");
        Assert.Equal(MoPubAdsManager.RevenueSource, first.GetProperty("source").GetString());
        // impressionData is JSON text stored as a string inside the event's own JSON, so it needs
        // a second parse.
        var data = JsonDocument.Parse(first.GetProperty("impressionData").GetString()!).RootElement;
        Assert.Equal("Banner", data.GetProperty("adunit_format").GetString());
        Assert.Equal("test-banner", data.GetProperty("adunit_id").GetString());

        // Spacing, the trailing zero, the exponent and the escapes would change if the text were
        // parsed and written again, so equality below shows that it was passed on untouched.
        const string odd = "{ \"publisher_revenue\" : 1.50e-3, \"note\": \"caf\\u00e9 \\\"x\\\"\" }";
        int before = Lines(w, "attribution", "ad_revenue").Count;
        w.Net.RaiseImpression("test-banner", odd);
        w.Net.RaiseImpression("test-banner", "");
        w.Frames(2);
        var after = Lines(w, "attribution", "ad_revenue");
        // Two impressions were raised and one was recorded. The empty one leaves its trace in the
        // log instead.
        Assert.Equal(before + 1, after.Count);
        Assert.Equal(odd, after[^1].GetProperty("params").GetProperty("impressionData").GetString());
        Assert.Contains(w.Scene.Logger.Recent, l => l.EndsWith("null !!!", StringComparison.Ordinal));
    }
}
