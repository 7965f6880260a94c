using PropHide.Engine;

namespace PropHide.Game.Consent;

/// <summary>
/// Fills one list of the consent screen with privacy-policy links, once, when it first starts:
/// the analytics list, or the advertising list (the mediation vendor's policy, the networks in
/// use, then the settings' extra links). The template's placeholder links are removed first.
/// </summary>
public sealed class CreatePrivacyLinks : Behaviour
{
    /// <summary>Privacy policy of the game's own analytics, always first in the analytics list.</summary>
    public const string EngineAnalyticsPolicy = "https://prophide.example.com/privacy/analytics";
    /// <summary>Privacy policy of the mediation vendor, always first in the advertising list.</summary>
    public const string MediationVendorPolicy = "https://prophide.example.com/privacy/advertising";

    public PrivacyDataType type;

    protected internal override void Start() => Build();

    /// <summary>The links this list shows, in order.</summary>
    public static List<string> Links(PrivacyDataType type)
    {
        var list = new List<string>();
        if (type == PrivacyDataType.Analytics)
        {
            list.Add(EngineAnalyticsPolicy);
            list.AddRange(QuorvelApplovinSetting.PrivacyLinksAnalytics);
        }
        else
        {
            list.Add(MediationVendorPolicy);
            list.AddRange(MediationList.GetPrivacyLinks());
            list.AddRange(QuorvelApplovinSetting.PrivacyLinksAds);
        }
        return list;
    }

    private void Build()
    {
        var links = Links(type);
        var t = transform;
        for (int i = t.childCount - 1; i >= 0; i--) DestroyImmediate(t.GetChild(i).gameObject);
        foreach (var url in links) PrivacyLink.Create(t, url);
    }
}
