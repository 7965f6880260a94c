using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Services;

namespace PropHide.Game.Ads;

/// <summary>
/// The rewarded video's request and its life on the advert network: the one pending caller,
/// load-and-show, one immediate reload when a load or a play fails, the reward event, and the
/// answer a moment after the close. The checks before a request (adverts off, offline) are the
/// manager's.
/// </summary>
public sealed class RewardedRequests
{
    private static readonly Wait.RealtimeWait AnswerWait = Wait.Realtime(MoPubAdsManager.RewardAnswerSeconds);

    private readonly MoPubAdsManager _ads;
    // The reason of the pending request, so its end is reported under its own reason even when an
    // interstitial request came in meanwhile.
    private AdsType _type;
    private AnswerLater _answerLater;

    public RewardedRequests(MoPubAdsManager ads) => _ads = ads;

    /// <summary>The caller of the pending request.</summary>
    public Action<int> Callback { get => _caller.Callback; set => _caller.Callback = value; }
    private readonly PendingCaller _caller = new();
    /// <summary>1 once the reward event has arrived for the pending request, else 0.</summary>
    public int Result { get; set; }
    /// <summary>Reloads spent on the pending request (0 or 1).</summary>
    public int RetryCount { get; set; }
    /// <summary>Show the video as soon as it has loaded.</summary>
    public bool LoadAndShow { get; set; }
    /// <summary>The last attempt to play a video failed.</summary>
    public bool FailedToPlay { get; set; }
    /// <summary>A video has finished loading at least once since start (never cleared).</summary>
    public bool IsReady { get; set; }

    private LocalAdNetwork Network => _ads.Network;
    private string Unit => _ads.RewardUnit;

    /// <summary>Takes the slot for a new request and shows the video, or loads it first; the request it replaced is refused.</summary>
    public void Request(AdsType type, Action<int> callback)
    {
        var previous = _caller.Replace(callback);
        _ads.adsType = _type = type;
        Result = 0;
        RetryCount = 0;
        LoadAndShow = false;
        if (IsReady)
        {
            Log.Info("RewardedAd.IsAdReady true");
            if (!FailedToPlay) Network.ShowRewarded(Unit);
            else
            {
                LoadAndShow = true;
                FailedToPlay = false;
                Load();
            }
        }
        else
        {
            LoadAndShow = true;
            Load();
        }
        MoPubAdsManager.Answer(previous, 0);
    }

    /// <summary>Listens to the network's rewarded events and loads the first video.</summary>
    public void Subscribe()
    {
        var n = Network;
        n.RewardedLoaded += OnLoaded;
        n.RewardedFailedToLoad += OnFailedToLoad;
        n.RewardedFailedToPlay += OnFailedToPlay;
        n.RewardedClosed += OnClosed;
        n.RewardedReceived += OnReceivedReward;
        Load();
    }

    // Before the formats are set up nobody listens to the network: the answer is given here.
    internal void Load()
    {
        if (_ads.FormatsReady) Network.LoadRewarded(Unit);
        else _ads.gameObject.scene.MainThread.Post(() => OnFailedToLoad(Unit, MoPubAdsManager.NotStartedError));
    }

    private void OnLoaded(string unit)
    {
        Log.Info("OnRewardedVideoLoadedEvent : ", LoadAndShow ? "True" : "False");
        IsReady = true;
        if (LoadAndShow)
        {
            LoadAndShow = false;
            Network.ShowRewarded(Unit);
        }
        else if (FailedToPlay && Callback != null)
        {
            // The video failed to play and its reload has come in: this caller would otherwise
            // wait for ever. It is refused; its next request loads and shows the video.
            _caller.Answer(0);
        }
    }

    private void OnFailedToLoad(string unit, string error)
    {
        Log.Info("OnRewardedVideoFailedEvent  ad unit : ", _ads.LogText.UnitAndError(unit, error));
        Retry();
    }

    private void OnFailedToPlay(string unit, string error)
    {
        Log.Info("OnRewardedVideoFailedToPlayEvent  ad unit : ", _ads.LogText.UnitAndError(unit, error));
        FailedToPlay = true;
        Retry();
    }

    // One immediate reload, then the caller is refused.
    private void Retry()
    {
        if (RetryCount <= 0)
        {
            RetryCount++;
            Load();
            return;
        }
        LoadAndShow = false;
        _caller.Answer(0);
    }

    private void OnReceivedReward(string unit) => Result = 1;

    private void OnClosed(string unit)
    {
        Log.Info("OnRewardedVideoClosedEvent adUnitId : ", unit);
        LoadAndShow = false;
        FailedToPlay = false;
        RetryCount = 0;
        Load();
        _ads.Pacing.StartCooldown(_ads.MinimumInterstitialInterval);
        Analytics.instance.LogEvent("rv_end", "AdsType", AdLogText.AdsTypeName(_type));
        // The caller and its result are taken now, so a request made in the short wait starts clean.
        var callback = _caller.Take();
        int result = Result;
        (_answerLater ??= new AnswerLater(_ads)).StartWith(callback, result);
    }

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
            if (step == 0) return Then(1, AnswerWait);
            var callback = _callback;
            _callback = null;
            MoPubAdsManager.Answer(callback, _result);
            return Done;
        }

        protected override void Stopped() => _callback = null;
    }
}
