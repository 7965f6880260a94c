using System.Text.Json;
using PropHide.Engine;

namespace PropHide.Game.Consent;

/// <summary>
/// The advert and consent settings, packaged as content/QuorvelApplovinSetting.json: the consent
/// screen's template, its style values, the privacy link lists and the advert networks the game
/// mediates. Loaded once per run; the network list is completed once, when it loads.
/// </summary>
public sealed class QuorvelApplovinSetting
{
    public const string ResourceName = "QuorvelApplovinSetting";

    public sealed class GDPRSetting
    {
        /// <summary>The consent screen's template.</summary>
        public Template _Prefab;
        public string _AppName = "";
        public float _FixItBannerHeight = 0.85f;
        /// <summary>A font path; the renderer's own font when empty.</summary>
        public string _Font = "";
        public float _FontScale = 1f;
        public Color _TitleFontColor = Color.white;
        public Color _BaseFontColor = Color.black;
        public Color _SecondaryColor = Color.red;
        public bool _ShowBorders = true;
        public Color _BackgroundColor = Color.white;
        public List<string> _PrivacyLinksAnalytics = new();
        public List<string> _PrivacyLinksAds = new();
        public List<MediationUse> _UseMediation = new();
    }

    public sealed class AppLovinMax
    {
        public bool _Enabled;
        public string _SDKKey = "";
        public bool _MaxAdReviewEnabled = true;
        public bool _UseBanner = true;
        public Color _BannerAdBackgroundColor = Color.white;
        public string _AndroidRewardedAdUnitId = "";
        public string _AndroidInterstitialAdUnitId = "";
        public string _AndroidBannerAdUnitId = "";
        public string _iOSRewardedAdUnitId = "";
        public string _iOSInterstitialAdUnitId = "";
        public string _iOSBannerAdUnitId = "";
        public string _AndroidAdMobAppId = "";
        public string _iOSAdMobAppId = "";
        public float _MinimumInterstitialInterval = 30f;
        public float _InterstitialStartTime;

        private string OnlyEnabled(string value) => _Enabled ? value ?? "" : "";
        public string RewardedAdUnitId => OnlyEnabled(_AndroidRewardedAdUnitId);
        public string InterstitialAdUnitId => OnlyEnabled(_AndroidInterstitialAdUnitId);
        public string BannerAdUnitId => OnlyEnabled(_AndroidBannerAdUnitId);
        public string AdMobAppId => OnlyEnabled(_AndroidAdMobAppId);
    }

    public GDPRSetting _GDPRSetting = new();
    public AppLovinMax _AppLovinMax = new();

    /// <summary>The settings of this run, loaded on first use; null when the file is missing or broken (logged once).</summary>
    public static QuorvelApplovinSetting Get()
    {
        var scene = Scene.Current;
        if (scene == null) return null;
        if (scene.Singletons.TryGetValue(typeof(QuorvelApplovinSetting), out var o)) return (QuorvelApplovinSetting)o;
        var loaded = Load(scene.Resources, out var error);
        if (loaded == null) Log.Error(error);
        else PropHide.Game.Consent.MediationList.GetMediationList(loaded._GDPRSetting._UseMediation);
        scene.Singletons[typeof(QuorvelApplovinSetting)] = loaded;
        return loaded;
    }

    /// <summary>Reads the packaged settings; null with a message naming the file when it cannot.</summary>
    public static QuorvelApplovinSetting Load(ResourceLibrary resources, out string error)
    {
        error = null;
        var file = resources.FindFile(ResourceName, ".json");
        if (file == null)
        {
            error = $"content/{ResourceName}.json is missing: the consent screen and privacy links are not available.";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var settings = new QuorvelApplovinSetting();
            SceneValues.Apply(settings, doc.RootElement, $"content/{ResourceName}.json", resources);
            return settings;
        }
        catch (JsonException e)
        {
            error = $"content/{ResourceName}.json line {e.LineNumber + 1}: {e.Message}";
        }
        catch (ContentError e)
        {
            error = e.Message;
        }
        catch (IOException e)
        {
            error = $"content/{ResourceName}.json cannot be read: {e.Message}";
        }
        return null;
    }

    // The values the game reads, through Get().
    public static Template Prefab => Get()?._GDPRSetting._Prefab;
    public static string AppName => Get()?._GDPRSetting._AppName ?? "";
    public static float FixItBannerHeight => Get()?._GDPRSetting._FixItBannerHeight ?? 0.85f;
    public static float FontScale => Get()?._GDPRSetting._FontScale ?? 1f;
    public static IReadOnlyList<string> PrivacyLinksAnalytics => Get()?._GDPRSetting._PrivacyLinksAnalytics ?? new List<string>();
    public static IReadOnlyList<string> PrivacyLinksAds => Get()?._GDPRSetting._PrivacyLinksAds ?? new List<string>();
    public static List<MediationUse> MediationList => Get()?._GDPRSetting._UseMediation ?? new List<MediationUse>();
}
