using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using PropHide.Engine;
using PropHide.Game.Core;

using PropHide.Game.Services;

namespace PropHide.Game.Ads;

/// <summary>Whether the privacy regulation applies to this player, as the advert network answers it.</summary>
public enum GdprApplicability { Unknown = 0, True = 1, False = 2 }

/// <summary>The advert network's own record of the player's advertising consent; Unknown until the game grants or revokes.</summary>
public enum AdConsentStatus { Unknown = 0, Denied = 1, Consented = 2 }

/// <summary>
/// The data of one impression: the network's JSON text (empty when the network sent none). The
/// network hands the same object and its text buffer out again once both listeners have had it,
/// so a listener that keeps the text past its call takes <see cref="JsonRepresentation"/>.
/// </summary>
public sealed class ImpressionData : ITextParameter
{
    private char[] _chars = new char[512];
    private int _length;
    private string _text;
    // Listeners still to be called with this impression; at none the network may use it again.
    internal int deliveries;

    /// <summary>The text as a string of its own (made when first asked for).</summary>
    public string JsonRepresentation
    {
        get => _text ??= new string(_chars, 0, _length);
        set { _text = value ?? ""; _length = 0; }
    }

    /// <summary>The text, lent for the listener's call.</summary>
    public ReadOnlySpan<char> Json => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _length);

    ReadOnlySpan<char> ITextParameter.Text => Json;

    /// <summary>Writes the text as the outline's head, the serial and its tail, into the kept buffer.</summary>
    internal void Set(string head, int serial, string tail)
    {
        _text = null;
        int room = head.Length + 11 + tail.Length;
        if (_chars.Length < room) _chars = new char[room];
        head.CopyTo(_chars);
        serial.TryFormat(_chars.AsSpan(head.Length), out int n, default, CultureInfo.InvariantCulture);
        tail.CopyTo(_chars.AsSpan(head.Length + n));
        _length = head.Length + n + tail.Length;
    }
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
        var (head, tail) = Outline(unit, format, revenue);
        var data = TakeImpression();
        data.Set(head, _impressions, tail);
        Raise(unit, data);
    }

    /// <summary>Delivers an impression with the given JSON text to both listeners, on a later frame.</summary>
    internal void RaiseImpression(string unit, string json)
    {
        var data = TakeImpression();
        data.JsonRepresentation = json;
        Raise(unit, data);
    }

    private void Raise(string unit, ImpressionData data)
    {
        data.deliveries = 2;
        Post(_impression, (unit, data));
        Post(_impressionBackground, (unit, data));
    }

    // Impressions both listeners have had, ready to carry the next one.
    private readonly Stack<ImpressionData> _freeImpressions = new(4);

    private ImpressionData TakeImpression() => _freeImpressions.Count > 0 ? _freeImpressions.Pop() : new ImpressionData();

    private void Delivered(ImpressionData data)
    {
        if (--data.deliveries == 0) _freeImpressions.Push(data);
    }

    // The text around the serial repeats for every impression of a unit and format (the banner
    // makes one each refresh, between full-screen ones), so each outline is written once and only
    // the serial is put in each time.
    private readonly List<((string unit, string format, double revenue) key, string head, string tail)> _jsonOutlines = new(4);

    internal string ImpressionJson(string unit, string format, double revenue, int serial)
    {
        var (head, tail) = Outline(unit, format, revenue);
        return string.Concat(head, serial.ToString(CultureInfo.InvariantCulture), tail);
    }

    private (string head, string tail) Outline(string unit, string format, double revenue)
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
        return (head, tail);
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
