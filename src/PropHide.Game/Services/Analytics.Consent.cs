using PropHide.Game.Consent;


namespace PropHide.Game.Services;

// The player's consent decides which sinks hear anything: analytics and game analytics only with
// the analytics consent, attribution (advert revenue) only with the advert consent. A refusal
// recorded on the consent screen is never followed by events sent anyway.
public partial class Analytics
{
    public const string AnalyticsSink = "analytics";
    public const string GameAnalyticsSink = "gameAnalytics";
    public const string AttributionSink = "attribution";

    /// <summary>Events dropped in this run because the consent of their sink was off.</summary>
    public int DroppedForConsent { get; private set; }

    private bool ConsentAllows(string sink)
    {
        bool allowed = sink switch
        {
            AnalyticsSink or GameAnalyticsSink => GDPR.AnalyticsConsentGranted,
            AttributionSink => GDPR.AdConsentGranted,
            _ => true,
        };
        if (!allowed) DroppedForConsent++;
        return allowed;
    }
}
