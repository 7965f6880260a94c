using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Core;
using PropHide.Game.Text;
using PropHide.Game.UI;

namespace PropHide.Game.Consent;

// The consent screen itself: its pages, its two switches, and the operations its buttons run.
public sealed partial class GDPR
{
    /// <summary>The page shown when the player tries to accept without both consents.</summary>
    public const int ConfirmPrompt = 3;

    /// <summary>The pages; exactly one is shown at a time. Page 0 is the first page.</summary>
    public GameObject[] _Prompts = Array.Empty<GameObject>();
    public Toggle _AnalyticsConsentToggle;
    public Toggle _AdConsentToggle;
    /// <summary>The container of the pages.</summary>
    public GameObject _Panels;
    /// <summary>The small banner left after the player declined, from which the flow reopens.</summary>
    public GameObject _FixItBanner;
    public bool _Initialized;

    /// <summary>The page on screen, or -1 when none is.</summary>
    public int CurrentPrompt
    {
        get
        {
            for (int i = 0; i < _Prompts.Length; i++)
                if (_Prompts[i] != null && _Prompts[i].activeSelf) return i;
            return -1;
        }
    }

    /// <summary>Binds the switches, loads and applies the texts; only the first time.</summary>
    public void Init()
    {
        if (_Initialized) return;
        // One scene for the whole run: nothing to keep across scene changes.
        _AnalyticsConsentToggle?.Init(() => AnalyticsConsentGranted, SetAnalyticsConsent);
        _AdConsentToggle?.Init(() => AdConsentGranted, SetAdConsent);
        Relocalise();
        _Initialized = true;
        if (Active) Opened();
    }

    /// <summary>Fills every text from the table in the current language, the product name in place of its placeholder.</summary>
    public void Relocalise()
    {
        Localize();
        string title = string.IsNullOrEmpty(AppName) ? GameSettings.ProductName : AppName;
        // The Korean title carries both particle forms ("은(는)"): the one that fits the title is kept.
        foreach (var text in GetComponentsInChildren<UIText>(true))
            if (text.text != null && text.text.Contains(TitlePlaceholder, StringComparison.Ordinal))
                text.text = KoreanParticles.Fill(text.text, TitlePlaceholder, title);
    }

    public const string TitlePlaceholder = "<title_name>";
    public const string TextTable = "GDPR_text";

    public void Localize()
    {
        LocalizeMy.Instance.LoadData(TextTable);
        UILocalize.LocalizeAll(gameObject);
    }

    /// <summary>Returning players who accepted everything see nothing; everyone else sees page 0.</summary>
    public void OnGameStart()
    {
        if (Completed && AnalyticsConsentGranted && AdConsentGranted) HideScreen();
        else ShowPrompt(0);
    }

    public void ShowPrompt(int prompt)
    {
        Init();
        bool wasActive = Active;
        if (prompt >= 0 && prompt < _Prompts.Length)
        {
            foreach (var p in _Prompts) p?.SetActive(false);
            _Prompts[prompt]?.SetActive(true);
        }
        _Panels?.SetActive(true);
        _FixItBanner?.SetActive(false);
        SetSortOrder(GDPRTemplate.SortOrder);
        gameObject.SetActive(true);
        if (!wasActive) Opened();
    }

    private static void Opened()
    {
        if (UIManager.IsInstance()) UIManager.instance.Seen.Add(UIManager.ConsentScreen);
        Raise(State.open, nameof(OnOpen));
    }

    /// <summary>Accept everything.</summary>
    public void Awesome()
    {
        HideScreen();
        SetAdConsent(true);
        SetAnalyticsConsent(true);
        SetGDPRCompleted();
        Log.Info("GDPR Awesome !!! ");
        Ads()?.GrantConsent();
    }

    /// <summary>Accept the switches as they stand; without both consents either close to the fix-it banner or ask again.</summary>
    public void Accept(bool closePanel)
    {
        bool hasUserConsent = AnalyticsConsentGranted && AdConsentGranted;
        Log.Info("GDPR Accept hasUserConsent : " + (hasUserConsent ? "True" : "False"));
        if (hasUserConsent)
        {
            HideScreen();
            SetGDPRCompleted();
            Ads()?.GrantConsent();
        }
        else if (closePanel)
        {
            ShowPolicyBanner();
            SetGDPRCompleted();
            Ads()?.RevokeConsent();
        }
        else ShowPrompt(ConfirmPrompt);
    }

    /// <summary>
    /// The back key: the partners and "are you sure" pages go back to the data settings, those to
    /// page 0. Page 0 waits for a first answer; reopened from the settings with an answer on
    /// record, it closes and keeps the switches as they stand (as accepting them would).
    /// </summary>
    public void OnBackKey()
    {
        int page = CurrentPrompt;
        if (page == GDPRTemplate.PartnersPrompt || page == ConfirmPrompt) ShowPrompt(GDPRTemplate.SettingsPrompt);
        else if (page == GDPRTemplate.SettingsPrompt) ShowPrompt(GDPRTemplate.WelcomePrompt);
        else if (page == GDPRTemplate.WelcomePrompt && Completed) Accept(closePanel: true);
    }

    /// <summary>Only the fix-it banner stays on screen.</summary>
    public void ShowPolicyBanner()
    {
        _Panels?.SetActive(false);
        _FixItBanner?.SetActive(true);
        // Alone, the banner sits over the start screen and the play view but under the popups,
        // so a popup opened from the start screen is neither covered by it nor tapped through it.
        SetSortOrder(GDPRTemplate.FixItSortOrder);
        gameObject.SetActive(true);
    }

    private void SetSortOrder(int order)
    {
        var canvas = GetComponent<UICanvas>();
        if (canvas != null) canvas.sortOrder = order;
    }

    public void OnHideFixitBanner() => _FixItBanner?.SetActive(false);

    /// <summary>The look is set in the template; nothing changes at run time.</summary>
    public void UpdateFormatting() { }

    private void HideScreen() => gameObject.SetActive(false);

    private static MoPubAdsManager Ads() => Scene.Current != null && MoPubAdsManager.IsInstance() ? MoPubAdsManager.Instance : null;
}
