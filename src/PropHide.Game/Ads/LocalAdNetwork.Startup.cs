using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.Ads;

/// <summary>Whether the privacy regulation applies to this player, as the advert network answers it.</summary>
public enum GdprApplicability { Unknown = 0, True = 1, False = 2 }

/// <summary>The advert network's own record of the player's advertising consent; Unknown until the game grants or revokes.</summary>
public enum AdConsentStatus { Unknown = 0, Denied = 1, Consented = 2 }

/// <summary>The data of one impression: the network's JSON text (empty when the network sent none).</summary>
public sealed class ImpressionData
{
    public string JsonRepresentation;
}

// Start-up, consent and impressions of the local network. Like a mediation SDK it starts itself
// some time after launch and only then reports in; until it has, every load fails.
public sealed partial class LocalAdNetwork
{
    /// <summary>Where the network keeps the consent the game gave it, so the next run knows it.</summary>
    public const string ConsentKey = "LocalAdNetwork.consent";

    /// <summary>Real seconds the network takes to start after the game launches.</summary>
    public float initSeconds = 1f;
    public GdprApplicability gdprApplies = GdprApplicability.True;

    /// <summary>The network has started and can serve adverts.</summary>
    public bool IsInitialized { get; private set; }
    /// <summary>Raised once, on the main thread, when the network has started.</summary>
    public event Action SdkInitialized;
    /// <summary>An impression, seen in the foreground and (with the same data) by the background listener.</summary>
    public event Action<string, ImpressionData> ImpressionTracked;
    public event Action<string, ImpressionData> ImpressionTrackedBackground;

    private readonly List<string> _plugins = new();
    private int _impressions;

    /// <summary>The unit ids the network has loaded its plugins for, in the order asked.</summary>
    public IReadOnlyList<string> PluginUnits => _plugins;

    private void ConfigureStartup(GameSettings settings)
    {
        initSeconds = Math.Max(0f, settings.adSdkInitSeconds);
        gdprApplies = settings.gdprApplies;
        bannerRefreshSeconds = Math.Max(1f, settings.adBannerRefreshSeconds);
    }

    protected internal override void Start() => StartRoutine(Initializing());

    private IEnumerator Initializing()
    {
        if (initSeconds > 0f) yield return Wait.Realtime(initSeconds);
        IsInitialized = true;
        Log.Info("LocalAdNetwork: started");
        Post(() => SdkInitialized?.Invoke());
    }

    public void LoadPluginsForAdUnits(IEnumerable<string> units)
    {
        foreach (var u in units ?? Array.Empty<string>())
            if (!string.IsNullOrEmpty(u) && !_plugins.Contains(u)) _plugins.Add(u);
    }

    /// <summary>True, false, or null while unknown (before the network has started, or by setting).</summary>
    public bool? IsGdprApplicable => !IsInitialized ? null : gdprApplies switch
    {
        GdprApplicability.True => true,
        GdprApplicability.False => false,
        _ => null,
    };

    public AdConsentStatus CurrentConsentStatus
    {
        get
        {
            int v = gameObject.scene.Prefs?.GetInt(ConsentKey, 0) ?? 0;
            return Enum.IsDefined(typeof(AdConsentStatus), v) ? (AdConsentStatus)v : AdConsentStatus.Unknown;
        }
    }

    /// <summary>The network would ask for consent: the regulation applies and nothing is recorded yet.</summary>
    public bool ShouldShowConsentDialog => IsGdprApplicable == true && CurrentConsentStatus == AdConsentStatus.Unknown;

    public void GrantConsent() => SetConsent(AdConsentStatus.Consented);
    public void RevokeConsent() => SetConsent(AdConsentStatus.Denied);

    private void SetConsent(AdConsentStatus status)
    {
        var prefs = gameObject.scene.Prefs;
        if (prefs == null) return;
        prefs.SetInt(ConsentKey, (int)status);
        prefs.Save();
    }

    /// <summary>Reports one impression of an advert that has just appeared.</summary>
    private void TrackImpression(string unit, string format, double revenue)
    {
        _impressions++;
        RaiseImpression(unit, ImpressionJson(unit, format, revenue, _impressions));
    }

    /// <summary>Delivers an impression with the given JSON text to both listeners, on a later frame.</summary>
    internal void RaiseImpression(string unit, string json)
    {
        var data = new ImpressionData { JsonRepresentation = json };
        Post(_impression, (unit, data));
        Post(_impressionBackground, (unit, data));
    }

    // The text around the serial repeats for every impression of a unit and format (the banner
    // makes one each refresh, between full-screen ones), so each outline is written once and only
    // the serial is put in each time.
    private readonly List<((string unit, string format, double revenue) key, string head, string tail)> _jsonOutlines = new(4);

    internal string ImpressionJson(string unit, string format, double revenue, int serial)
    {
        var key = (unit, format, revenue);
        int i = 0;
        while (i < _jsonOutlines.Count && _jsonOutlines[i].key != key) i++;
        if (i == _jsonOutlines.Count)
        {
            string full = WriteImpressionJson(unit, format, revenue, "");
            const string marker = "\"id\":\"local-";
            int at = full.IndexOf(marker, StringComparison.Ordinal) + marker.Length;
            _jsonOutlines.Add((key, full.Substring(0, at), full.Substring(at)));
        }
        var (_, head, tail) = _jsonOutlines[i];
        return string.Concat(head, serial.ToString(CultureInfo.InvariantCulture), tail);
    }

    internal static string WriteImpressionJson(string unit, string format, double revenue, string serial)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("adunit_id", unit ?? "");
            w.WriteString("adunit_format", format);
            w.WriteString("id", "local-" + serial);
            w.WriteString("currency", "USD");
            w.WriteNumber("publisher_revenue", revenue);
            w.WriteString("network_name", "local");
            w.WriteString("precision", "estimated");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
