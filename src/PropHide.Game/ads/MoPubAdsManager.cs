using System.Collections;
using PropHide.Engine;

namespace PropHide.Game;

/// <summary>
/// Where every advert is asked for. For now each request answers 1 (shown, or rewarded) after
/// a short real-time pause, so the flows that wait on an advert run as they will with one.
/// </summary>
public sealed class MoPubAdsManager : SceneSingleton<MoPubAdsManager>
{
    /// <summary>Real seconds before a request answers.</summary>
    public float answerDelay = 0.3f;

    public static MoPubAdsManager Instance => instance;

    public void ShowInterAd(AdsType type, Action<int> callback) => Answer(type, callback);

    public void ShowRewardAd(AdsType type, Action<int> callback)
    {
        Log.Info("ShowRewardAd");
        Answer(type, callback);
    }

    private void Answer(AdsType type, Action<int> callback) => StartRoutine(AnswerLater(type, callback));

    private IEnumerator AnswerLater(AdsType type, Action<int> callback)
    {
        yield return Wait.Realtime(answerDelay);
        callback?.Invoke(1);
    }
}
