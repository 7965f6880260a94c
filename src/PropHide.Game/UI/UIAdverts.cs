using PropHide.Game.Ads;
using PropHide.Game.Core;

namespace PropHide.Game.UI;

/// <summary>
/// Where the screens ask for adverts: the advert manager, unless a test scripts the answers.
/// The manager's answer code becomes a result here, once.
/// </summary>
public sealed class UIAdverts
{
    /// <summary>Stands in for the advert manager's rewarded advert when set (tests script the answers).</summary>
    public Action<AdsType, Action<int>> ShowReward;
    /// <summary>Stands in for the advert manager's interstitial when set.</summary>
    public Action<AdsType, Action<int>> ShowInter;

    public void Reward(AdsType type, Action<AdResult> onResult)
    {
        Action<int> answer = code => onResult(AdResults.FromCode(code));
        if (ShowReward != null) ShowReward(type, answer);
        else MoPubAdsManager.Instance.ShowRewardAd(type, answer);
    }

    public void Inter(AdsType type, Action<AdResult> onResult)
    {
        Action<int> answer = code => onResult(AdResults.FromCode(code));
        if (ShowInter != null) ShowInter(type, answer);
        else MoPubAdsManager.Instance.ShowInterAd(type, answer);
    }
}
