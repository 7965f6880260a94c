using PropHide.Engine;
using Xunit;
using PropHide.Game.Ads;
using PropHide.Game.Core;

namespace PropHide.Tests.Ads;

/// <summary>
/// The local network's own words (the advert frame, its call to action, the banner's install pill)
/// are the game's texts: a Korean player reads them in Korean, also after a language change while
/// the kept advert and the banner strip live on.
/// </summary>
public class AdvertLanguageTests
{
    private static string[] AdvertTexts(AdWorld w, string name) =>
        w.Scene.FindObjectsOfType<UIText>().Where(t => t.gameObject.activeInHierarchy && t.name == name).Select(t => t.text).ToArray();

    private static string InstallPill(AdWorld w) =>
        w.Net.BannerView.transform.FindDeep("Install").GetComponentInChildren<UIText>().text;

    [Fact]
    public void Advert_frame_and_banner_pill_follow_the_language_picked_between_showings()
    {
        using var w = new AdWorld(videoSeconds: 1f);
        w.Ready();
        Assert.True(w.RunUntil(() => w.Ads.IsBannerShown, 5));
        Assert.Equal("INSTALL", InstallPill(w));

        var results = new List<int>();
        w.Ads.ShowRewardAd(AdsType.RvExtraTime, results.Add);
        Assert.True(w.RunUntil(() => w.Ads.IsShowingAd, 2));
        Assert.Equal(new[] { "Advertisement" }, AdvertTexts(w, "AdLabel"));
        Assert.Contains("PLAY FREE", AdvertTexts(w, "Text"));
        w.RunReal(1.1);
        w.Tap(w.CloseButton);
        Assert.True(w.RunUntil(() => results.Count > 0, 2));

        w.Platform.SystemLanguage = "Korean";
        w.RunReal(1.5); // the next video loads
        w.Ads.ShowRewardAd(AdsType.RvExtraTime, results.Add);
        Assert.True(w.RunUntil(() => w.Ads.IsShowingAd, 2));
        Assert.Equal(new[] { "광고" }, AdvertTexts(w, "AdLabel"));
        Assert.Contains("무료로 플레이", AdvertTexts(w, "Text"));
        Assert.DoesNotContain("PLAY FREE", AdvertTexts(w, "Text"));

        // The strip takes the new words with its next advert.
        Assert.True(w.RunUntil(() => InstallPill(w) == "설치", w.Net.bannerRefreshSeconds + 5));
    }
}
