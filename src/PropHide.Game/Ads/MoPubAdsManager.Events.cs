using System.Collections;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Services;
using PropHide.Game.Stages;

namespace PropHide.Game.Ads;

// Start-up of the advert units and the advert network's events. The network posts every event to
// the main-thread queue, so these handlers run on the game thread on a later frame.
public sealed partial class MoPubAdsManager
{
    private static readonly Wait.RealtimeWait InterstitialRetryWait = Wait.Realtime(InterstitialRetrySeconds);
    private static readonly Wait.RealtimeWait RewardAnswerWait = Wait.Realtime(RewardAnswerSeconds);

    private Action _remoteConfigsUpdated;

    protected internal override void Start()
    {
        // Remote pacing values land in the play clock's owner, which the pacing reads.
        _remoteConfigsUpdated = () => RemoteConfigsUpdateHandler.Apply(GameAnalyticsRemoteConfigs.instance, PacingValues());
        GameAnalyticsRemoteConfigs.instance.OnRemoteConfigsUpdatedEvent += _remoteConfigsUpdated;
        SubscribeSdk();
    }

    protected internal override void OnDestroy()
    {
        if (_remoteConfigsUpdated != null && GameAnalyticsRemoteConfigs.IsInstance())
            GameAnalyticsRemoteConfigs.instance.OnRemoteConfigsUpdatedEvent -= _remoteConfigsUpdated;
        base.OnDestroy();
    }

    private static IInterstitialPacing PacingValues()
    {
        var tm = TimeManager.instance;
        return (object)tm as IInterstitialPacing ?? (tm == null ? null : new TimeManagerPacing(tm));
    }

    /// <summary>The play clock's pacing values seen through the remote-config handler's interface.</summary>
    private sealed class TimeManagerPacing : IInterstitialPacing
    {
        private readonly TimeManager _tm;
        public TimeManagerPacing(TimeManager tm) => _tm = tm;
        public float InterstitialStartTime { get => _tm.InterstitialStartTime; set => _tm.InterstitialStartTime = value; }
        public float MinimumInterstitialInterval { get => _tm.MinimumInterstitialInterval; set => _tm.MinimumInterstitialInterval = value; }
    }

    // The advert kinds' names as analytics reports them, written once.
    private static readonly Dictionary<AdsType, string> AdsTypeNames = Enum.GetValues<AdsType>().ToDictionary(t => t, t => t.ToString());

    private static string AdsTypeName(AdsType type) => AdsTypeNames.TryGetValue(type, out var name) ? name : type.ToString();

    // "unit, ErrorMsg : error" for a failure's log line, written into a kept buffer: a refused
    // load during play (no fill, offline) builds no text.
    private char[] _failureText = new char[128];

    private ReadOnlySpan<char> UnitAndError(string unit, string error)
    {
        const string mid = ", ErrorMsg : ";
        unit ??= "";
        int length = unit.Length + (string.IsNullOrEmpty(error) ? 0 : mid.Length + error.Length);
        if (_failureText.Length < length) _failureText = new char[length];
        var span = _failureText.AsSpan();
        unit.CopyTo(span);
        if (!string.IsNullOrEmpty(error))
        {
            mid.CopyTo(span[unit.Length..]);
            error.CopyTo(span[(unit.Length + mid.Length)..]);
        }
        return span[..length];
    }

    // ---- interstitial -----------------------------------------------------------------------

    private void OnInterstitialLoadedEvent(string unit)
    {
        Log.Info("OnInterstitialLoadedEvent adUnitId : ", unit);
        // Without a caller it stays loaded for the next request.
        if (callbackIntertitial == null) return;
        if (!IsShowingAd)
        {
            Network.ShowInterstitial(InterUnit);
            return;
        }
        // A rewarded video is on screen: no advert straight after it; the caller goes on.
        var callback = callbackIntertitial;
        callbackIntertitial = null;
        Answer(callback, 0);
    }

    private void OnInterstitialFailedEvent(string unit, string error)
    {
        Log.Info("OnInterstitialFailedEvent  ad unit : ", UnitAndError(unit, error));
        if (retryInterstitalCount <= InterstitialRetries - 1)
        {
            retryInterstitalCount++;
            StopRoutine(_interstitialRetry);
            _interstitialRetry = StartRoutine(ReloadInterstitial());
            return;
        }
        var callback = callbackIntertitial;
        callbackIntertitial = null;
        Answer(callback, 0);
    }

    private IEnumerator ReloadInterstitial()
    {
        yield return InterstitialRetryWait;
        _interstitialRetry = null;
        LoadInterstitialAd();
    }

    private void OnInterstitialDismissedEvent(string unit)
    {
        var callback = callbackIntertitial;
        callbackIntertitial = null;
        LoadInterstitialAd();
        // The clock is set before the caller goes on, so a request it makes at once is paced.
        Pacing.StartCooldown(MinimumInterstitialInterval);
        Analytics.instance.LogEvent("interstitial_end", "AdsType", AdsTypeName(_interType));
        Answer(callback, 1);
    }

    // ---- rewarded ---------------------------------------------------------------------------

    private void OnRewardedVideoLoadedEvent(string unit)
    {
        Log.Info("OnRewardedVideoLoadedEvent : ", callbackLoadAndShowReward ? "True" : "False");
        isReadyShowReward = true;
        if (callbackLoadAndShowReward)
        {
            callbackLoadAndShowReward = false;
            Network.ShowRewarded(RewardUnit);
        }
        else if (rewardVideoFailedToPlay && callbackRewardVideo != null)
        {
            // The video failed to play and its reload has come in: this caller would otherwise
            // wait for ever. It is refused; its next request loads and shows the video.
            var callback = callbackRewardVideo;
            callbackRewardVideo = null;
            Answer(callback, 0);
        }
    }

    private void OnRewardedVideoFailedEvent(string unit, string error)
    {
        Log.Info("OnRewardedVideoFailedEvent  ad unit : ", UnitAndError(unit, error));
        RetryRewarded();
    }

    private void OnRewardedVideoFailedToPlayEvent(string unit, string error)
    {
        Log.Info("OnRewardedVideoFailedToPlayEvent  ad unit : ", UnitAndError(unit, error));
        rewardVideoFailedToPlay = true;
        RetryRewarded();
    }

    // One immediate reload, then the caller is refused.
    private void RetryRewarded()
    {
        if (retryCount <= 0)
        {
            retryCount++;
            LoadRewardedAd();
            return;
        }
        callbackLoadAndShowReward = false;
        var callback = callbackRewardVideo;
        callbackRewardVideo = null;
        Answer(callback, 0);
    }

    private void OnRewardedVideoReceivedRewardEvent(string unit) => rewardResult = 1;

    private void OnRewardedVideoClosedEvent(string unit)
    {
        Log.Info("OnRewardedVideoClosedEvent adUnitId : ", unit);
        callbackLoadAndShowReward = false;
        rewardVideoFailedToPlay = false;
        retryCount = 0;
        LoadRewardedAd();
        Pacing.StartCooldown(MinimumInterstitialInterval);
        Analytics.instance.LogEvent("rv_end", "AdsType", AdsTypeName(_rewardType));
        // The caller and its result are taken now, so a request made in the short wait starts clean.
        var callback = callbackRewardVideo;
        int result = rewardResult;
        callbackRewardVideo = null;
        (_answerLater ??= new AnswerLater(this)).StartWith(callback, result);
    }

    private AnswerLater _answerLater;

    /// <summary>Gives the video's caller its result a moment after the close; kept from video to video.</summary>
    private sealed class AnswerLater : StepRoutine
    {
        private readonly MoPubAdsManager _ads;
        private Action<int> _callback;
        private int _result;

        public AnswerLater(MoPubAdsManager ads) : base(ads) => _ads = ads;

        protected override StepRoutine Spare() => new AnswerLater(_ads);

        public void StartWith(Action<int> callback, int result)
        {
            var body = (AnswerLater)FreeBody();
            body._callback = callback;
            body._result = result;
            body.Start();
        }

        protected override object Step(int step)
        {
            if (step == 0) return Then(1, RewardAnswerWait);
            var callback = _callback;
            _callback = null;
            Answer(callback, _result);
            return Done;
        }

        protected override void Stopped() => _callback = null;
    }
}
