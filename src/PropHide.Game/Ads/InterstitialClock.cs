using PropHide.Engine;

namespace PropHide.Game.Ads;

/// <summary>
/// The pacing clock that keeps interstitials apart: it counts up to the start time once
/// (warm-up), then down from the minimum interval after every advert. It runs on real frame
/// time, so a slowed or stalled game clock does not stretch it: a freeze during warm-up counts
/// in full, while frames of a second or more do not shorten a cooldown. Time in the background
/// does not count at all.
/// </summary>
public sealed class InterstitialClock
{
    /// <summary>Seconds counted up during warm-up, then seconds of cooldown left.</summary>
    public float showInterstitialTime;
    /// <summary>The warm-up is over.</summary>
    public bool interstitialTimeReady;
    /// <summary>The game is in the background: the clock stands still.</summary>
    public bool pause;

    public void Tick(float realDeltaTime, float startTime)
    {
        if (pause) return;
        float dt = realDeltaTime;
        if (!interstitialTimeReady)
        {
            showInterstitialTime += dt;
            if (showInterstitialTime >= startTime)
            {
                interstitialTimeReady = true;
                showInterstitialTime = 0f;
            }
        }
        else if (showInterstitialTime > 0f && dt < 1f) showInterstitialTime -= dt;
    }

    /// <summary>An advert has ended: the next interstitial waits the minimum interval.</summary>
    public void StartCooldown(float minimumInterval) => showInterstitialTime = minimumInterval;

    /// <summary>Whether an interstitial may be shown now (the warm-up is over and no cooldown runs).</summary>
    public bool IsTimeToShow => interstitialTimeReady && showInterstitialTime <= 0f;
}
