namespace PropHide.Game.Consent;

/// <summary>Which privacy list a links container shows.</summary>
public enum PrivacyDataType { Analytics = 0, Ads = 1 }

/// <summary>One entry of the settings' network list: a network identifier and whether the game mediates it.</summary>
public sealed class MediationUse
{
    public string name = "";
    public bool use;

    public MediationUse() { }
    public MediationUse(string name, bool use) { this.name = name; this.use = use; }
}

/// <summary>
/// The advertising networks the mediation can serve, each with its privacy policy. The settings
/// name the ones this game uses; every network the settings leave out is added to them, not in
/// use, when they load.
/// </summary>
public static class MediationList
{
    public sealed class Network
    {
        public string name;
        public string privacyLink;
        public Network(string name, string privacyLink) { this.name = name; this.privacyLink = privacyLink; }
    }

    public static readonly IReadOnlyList<Network> networks = new Network[]
    {
        new("ADMOB_NETWORK", "https://policies.google.com/privacy"),
        new("ADCOLONY_NETWORK", "https://www.adcolony.com/privacy-policy/"),
        new("AMAZON_NETWORK", "https://advertising.amazon.com/resources/ad-policy/privacy"),
        new("CHARTBOOST_NETWORK", "https://answers.chartboost.com/en-us/articles/200780269"),
        new("FYBER_NETWORK", "https://www.digitalturbine.com/privacy-policy/"),
        new("INMOBI_NETWORK", "https://www.inmobi.com/privacy-policy/"),
        new("IRONSOURCE_NETWORK", "https://developers.is.com/ironsource-mobile/air/ironsource-mobile-privacy-policy/"),
        new("MYTARGET_NETWORK", "https://legal.my.com/us/mytarget/privacy/"),
        new("NEND_NETWORK", "https://nend.net/privacy/sdkpolicy"),
        new("PANGLE_NETWORK", "https://www.pangleglobal.com/privacy"),
        new("SMAATO_NETWORK", "https://www.smaato.com/privacy/"),
        new("TIKTOK_NETWORK", "https://www.tiktok.com/legal/privacy-policy"),
        new("UNITY_NETWORK", "https://unity.com/legal/game-player-and-app-user-privacy-policy"),
        new("VERIZON_NETWORK", "https://legal.yahoo.com/us/en/yahoo/privacy/index.html"),
        new("YANDEX_NETWORK", "https://yandex.com/legal/privacy/"),
        new("VUNGLE_NETWORK", "https://liftoff.io/privacy-policy/"),
    };

    /// <summary>
    /// Completes the settings' list in place: every network of the table it does not name yet is
    /// appended, not in use. The first entry of a name counts; later duplicates stay as they are.
    /// </summary>
    public static List<MediationUse> GetMediationList(List<MediationUse> settingsList)
    {
        if (settingsList == null) return null;
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in settingsList)
            if (entry?.name != null) named.Add(entry.name);
        foreach (var network in networks)
            if (!named.Contains(network.name)) settingsList.Add(new MediationUse(network.name, false));
        return settingsList;
    }

    /// <summary>The policy links of the networks in use, in the settings' order; names the table does not know add nothing.</summary>
    public static List<string> GetPrivacyLinks(IEnumerable<MediationUse> settingsList)
    {
        var links = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var n in networks) links[n.name] = n.privacyLink;
        var result = new List<string>();
        if (settingsList == null) return result;
        foreach (var entry in settingsList)
            if (entry != null && entry.use && entry.name != null && links.TryGetValue(entry.name, out var url)) result.Add(url);
        return result;
    }

    public static List<string> GetPrivacyLinks() => GetPrivacyLinks(QuorvelApplovinSetting.MediationList);
}
