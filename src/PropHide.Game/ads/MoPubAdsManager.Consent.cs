using PropHide.Engine;
using Quorvel.Ads;

namespace PropHide.Game;

// The advert network's consent switch, set by the consent screen, and the start-up consent check.
public sealed partial class MoPubAdsManager
{
    /// <summary>What the advert network was last told: true granted, false revoked, null not told yet.</summary>
    public bool? PartnerConsent { get; private set; }

    public void GrantConsent()
    {
        Log.Info("GrantConsent !!! ");
        PartnerConsent = true;
        Network.GrantConsent();
    }

    public void RevokeConsent()
    {
        Log.Info("RevokeConsent !!! ");
        PartnerConsent = false;
        Network.RevokeConsent();
    }

    /// <summary>Where the data-protection rules apply, the game's consent screen runs once the adverts are up.</summary>
    private static void ConsentCheck() => GDPR.Initialize(GDPR.UserStatus.Applies);
}
