using System.Runtime.CompilerServices;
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
        var answer = Adapt(onResult);
        if (ShowReward != null) ShowReward(type, answer);
        else MoPubAdsManager.Instance.ShowRewardAd(type, answer);
    }

    public void Inter(AdsType type, Action<AdResult> onResult)
    {
        var answer = Adapt(onResult);
        if (ShowInter != null) ShowInter(type, answer);
        else MoPubAdsManager.Instance.ShowInterAd(type, answer);
    }

    /// <summary>Makes the manager's answer for a handler a screen keeps, while the screen is built rather than at its first advert.</summary>
    public void Keep(Action<AdResult> handler) => Adapt(handler);

    // The manager's code-taking answer for each handler, made the first time it asks: a screen that
    // keeps its handler (the revive offer, extra time) asks again and again without building one.
    // Handlers made for one request are let go with it.
    private readonly ConditionalWeakTable<Action<AdResult>, Action<int>> _answers = new();

    private Action<int> Adapt(Action<AdResult> onResult)
    {
        if (onResult == null) return Answer(onResult);
        if (_answers.TryGetValue(onResult, out var answer)) return answer;
        answer = Answer(onResult);
        _answers.AddOrUpdate(onResult, answer);
        return answer;
    }

    // Made apart: a lambda in the method above would build its captured handler's holder on every
    // call, found or not.
    private static Action<int> Answer(Action<AdResult> onResult) => code => onResult(AdResults.FromCode(code));
}
