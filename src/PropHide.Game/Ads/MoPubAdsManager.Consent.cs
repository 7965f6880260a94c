using PropHide.Engine;
using PropHide.Game.Consent;

namespace PropHide.Game.Ads;

// The advert network's consent switch, set by the consent screen, and the start-up consent check.
public sealed partial class MoPubAdsManager
{
    public void GrantConsent()
    {
        Log.Info("GrantConsent !!! ");
        Network.GrantConsent();
    }

    public void RevokeConsent()
    {
        Log.Info("RevokeConsent !!! ");
        Network.RevokeConsent();
    }

    /// <summary>Where the data-protection rules apply, the game's consent screen runs once the adverts are up.</summary>
    private static void ConsentCheck() => GDPR.Initialize(GDPR.UserStatus.Applies);
}
