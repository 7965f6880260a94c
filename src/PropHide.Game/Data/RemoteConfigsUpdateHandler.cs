using System.Globalization;
using PropHide.Engine;
using PropHide.Game.Stages;

namespace PropHide.Game.Data;

/// <summary>
/// Applies the game-analytics remote values that pace interstitials. The ad wrapper subscribes
/// <see cref="MyOnRemoteConfigsUpdateFunction"/> to <see cref="GameAnalyticsRemoteConfigs.OnRemoteConfigsUpdatedEvent"/>.
/// </summary>
public static class RemoteConfigsUpdateHandler
{
    public static void MyOnRemoteConfigsUpdateFunction() =>
        Apply(GameAnalyticsRemoteConfigs.instance, (object)TimeManager.instance as IInterstitialPacing);

    /// <summary>The handler's work on a given remote-config source and pacing owner.</summary>
    public static void Apply(GameAnalyticsRemoteConfigs remote, IInterstitialPacing tm)
    {
        Log.Info("GameAnalytics MyOnRemoteConfigsUpdateFunction");
        if (remote == null || !remote.IsRemoteConfigsReady()) return;
        Log.Info("GameAnalytics IsRemoteConfigsReady");

        string interStartTime = remote.GetRemoteConfigsValueAsString("InterTimeA");
        string interTime = remote.GetRemoteConfigsValueAsString("InterTimeB");

        if (!string.IsNullOrEmpty(interStartTime))
        {
            Log.Info("_interStartTime : " + interStartTime);
            if (!TryParseSeconds(interStartTime, out float v)) WarnUnparsed("InterTimeA", interStartTime);
            else if (tm != null) tm.InterstitialStartTime = v;
            Log.Info("InterstitialStartTime  : " + tm?.InterstitialStartTime.ToString(CultureInfo.InvariantCulture));
        }
        if (!string.IsNullOrEmpty(interTime))
        {
            Log.Info("_interTime : " + interTime);
            if (!TryParseSeconds(interTime, out float v)) WarnUnparsed("InterTimeB", interTime);
            else if (tm != null) tm.MinimumInterstitialInterval = v;
            Log.Info("MinimumInterstitialInterval  : " + tm?.MinimumInterstitialInterval.ToString(CultureInfo.InvariantCulture));
        }
    }

    // The service writes its numbers with a full stop whatever the device's language, so they are
    // read the same way everywhere; a value that is not a finite number keeps the previous one.
    static bool TryParseSeconds(string text, out float value) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    static void WarnUnparsed(string key, string text) =>
        Log.Warning($"GameAnalytics remote value {key} '{text}' is not a number; the previous value is kept.");
}
