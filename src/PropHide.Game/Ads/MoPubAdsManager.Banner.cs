using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Services;

namespace PropHide.Game.Ads;

// The mediated banner at the bottom of the screen, and the impression revenue handed on to
// attribution.
public sealed partial class MoPubAdsManager
{
    public const string RevenueSource = "mopub";

    /// <summary>Whether the mediated banner is on screen now.</summary>
    public bool IsBannerShown => _network != null && _network.IsBannerShowing;

    /// <summary>Shows or hides the banner; nothing happens before one has loaded.</summary>
    public void ShowBanner(bool show)
    {
        if (!loadBannerComplete) return;
        Network.ShowBanner(BannerUnit, show);
    }

    private void OnAdLoadedEvent(string unit, float height)
    {
        Log.Info("OnAdLoadedEvent : ", unit);
        loadBannerComplete = true;
        // Once hidden by the adverts-off switch it stays hidden, whatever loads later.
        if (GameManager.IsInstance() && GameManager.instance.IsNoAds) return;
        Network.ShowBanner(unit, true);
    }

    // No retry: the network's own refresh brings the next banner.
    private void OnAdFailedEvent(string unit, string error) { }

    private void OnImpressionTrackedEvent(string unit, ImpressionData data) { }

    private void OnImpressionTrackedEventBg(string unit, ImpressionData data)
    {
        Log.Info("OnImpressionTrackedEventBg !!!");
        var json = data != null ? data.Json : default;
        if (json.IsEmpty)
        {
            Log.Info("null !!!");
            return;
        }
        Log.Info("impressionData : ", json);
        Analytics.instance.TrackAdRevenue(RevenueSource, data);
    }
}
