using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.UI;

namespace PropHide.Game.Consent;

/// <summary>
/// The consent flow: where the data-protection rules apply, the player is asked for consent to
/// analytics and to personalised adverts. The answers are kept in one saved record
/// (<see cref="Settings"/>), reach the advert network through grant and revoke, and gate the
/// analytics sinks. The screen is built once from the settings' template and kept for the run;
/// its button operations are in GDPR.Screen.cs.
/// </summary>
public sealed partial class GDPR : Behaviour
{
    public enum UserStatus { NotSet = 0, Applies = 1, DoesNotApply = 2, Unknown = 3 }

    /// <summary>The stored consent record, kept as JSON under "Quorvel.Ads.GDPR+Settings_data" (the key it was first saved under).</summary>
    [SavedAs("Quorvel.Ads.GDPR+Settings")]
    public sealed class Settings : LocalSaveData<Settings>
    {
        /// <summary>The player has closed the flow at least once (accepted, or declined and closed).</summary>
        public bool completed;
        public bool analytics = true;
        public bool ads = true;
    }

    /// <summary>Where an unreadable record is set aside, so nothing the player stored is lost.</summary>
    public static string DamagedRecordKey => Settings.StorageKey + ".damaged";

    // ---- per-run state ------------------------------------------------------------------------
    // Kept with the scene rather than in plain statics, so every run (and every test) starts clean.

    private sealed class RunState
    {
        public UserStatus status = UserStatus.NotSet;
        public string appName = "";
        public GDPR singleton;
        public Settings settings;
        public Action gdprAppliesUnknown, completed, open, closed, analyticsConsentUpdated, adConsentUpdated;
    }

    [ThreadStatic] private static RunState t_sceneless;

    private static RunState State
    {
        get
        {
            var scene = Scene.Current;
            if (scene == null) return t_sceneless ??= new RunState();
            if (!scene.Singletons.TryGetValue(typeof(RunState), out var o))
                scene.Singletons[typeof(RunState)] = o = new RunState();
            return (RunState)o;
        }
    }

    /// <summary>The last status passed to <see cref="Initialize"/>; NotSet until then.</summary>
    public static UserStatus Status => State.status;

    /// <summary>Replaces the title placeholder; empty means the game's product name.</summary>
    public static string AppName { get => State.appName; set => State.appName = value ?? ""; }

    public const float FixItBannerHeight = 0.85f;

    /// <summary>The one consent screen, created on first need.</summary>
    public static GDPR _Singleton
    {
        get
        {
            var s = State.singleton;
            return s != null && !s.IsDestroyed ? s : null;
        }
        private set => State.singleton = value;
    }

    /// <summary>The consent record, loaded on first use.</summary>
    public static Settings _PrivacySettings
    {
        get
        {
            var state = State;
            return state.settings ??= LoadRecord();
        }
    }

    public static event Action OnGDPRAppliesUnknown { add => State.gdprAppliesUnknown += value; remove => State.gdprAppliesUnknown -= value; }
    public static event Action OnCompleted { add => State.completed += value; remove => State.completed -= value; }
    public static event Action OnOpen { add => State.open += value; remove => State.open -= value; }
    public static event Action OnClosed { add => State.closed += value; remove => State.closed -= value; }
    public static event Action OnAnalyticsConsentUpdated { add => State.analyticsConsentUpdated += value; remove => State.analyticsConsentUpdated -= value; }
    public static event Action OnAdConsentUpdated { add => State.adConsentUpdated += value; remove => State.adConsentUpdated -= value; }

    /// <summary>The screen exists and its pages' container is on screen.</summary>
    public static bool Active
    {
        get
        {
            var s = _Singleton;
            return s != null && s._Panels != null && s._Panels.activeInHierarchy;
        }
    }

    public static bool Completed => _PrivacySettings.completed;
    public static bool AnalyticsConsentGranted => _PrivacySettings.analytics;
    public static bool AdConsentGranted => _PrivacySettings.ads;

    // ---- the flow -----------------------------------------------------------------------------

    /// <summary>Starts the flow for a status: the advert start-up calls it with Applies.</summary>
    public static void Initialize(UserStatus status)
    {
        State.status = status;
        switch (status)
        {
            case UserStatus.Unknown:
                Raise(State.gdprAppliesUnknown, nameof(OnGDPRAppliesUnknown));
                return;
            case UserStatus.DoesNotApply:
                SetAnalyticsConsent(true);
                SetAdConsent(true);
                SetGDPRCompleted();
                return;
            case UserStatus.Applies:
                var screen = _Singleton ?? CreateScreen();
                if (screen == null) return;
                screen.Init();
                screen.OnGameStart();
                return;
        }
    }

    /// <summary>Opens the flow on its first page, creating the screen if needed (the settings' privacy button).</summary>
    public static void Show()
    {
        var screen = _Singleton ?? CreateScreen();
        screen?.ShowPrompt(0);
    }

    /// <summary>Hides the whole screen if it exists.</summary>
    public static void HideBanner()
    {
        var s = _Singleton;
        if (s != null) s.gameObject.SetActive(false);
    }

    /// <summary>--show consent[-settings|-partners|-confirm|-fixit]: the screen on that page, or only its fix-it banner.</summary>
    public static void RegisterShowTargets(UIShowTargets targets)
    {
        targets.Register("consent", Show);
        targets.Register("consent-settings", () => ShowOn(GDPRTemplate.SettingsPrompt));
        targets.Register("consent-partners", () => ShowOn(GDPRTemplate.PartnersPrompt));
        targets.Register("consent-confirm", () => ShowOn(ConfirmPrompt));
        targets.Register("consent-fixit", () =>
        {
            Show();
            _Singleton?.ShowPolicyBanner();
        });
    }

    private static void ShowOn(int page)
    {
        Show();
        _Singleton?.ShowPrompt(page);
    }

    private static GDPR CreateScreen()
    {
        var template = QuorvelApplovinSetting.Prefab;
        if (template == null)
        {
            Log.Error("GDPR: the consent screen template is missing from QuorvelApplovinSetting; the consent screen cannot be shown.");
            return null;
        }
        var go = Instantiate(template);
        var screen = go?.GetComponent<GDPR>();
        if (screen == null)
        {
            Log.Error($"GDPR: the template '{template.path}' has no consent screen on it.");
            if (go != null) Destroy(go);
            return null;
        }
        _Singleton = screen;
        return screen;
    }

    // ---- the record writers -------------------------------------------------------------------

    private static void SetAnalyticsConsent(bool value)
    {
        var s = _PrivacySettings;
        if (s.analytics == value) return;
        s.analytics = value;
        s.Save();
        _Singleton?._AnalyticsConsentToggle?.RefreshView();
        Raise(State.analyticsConsentUpdated, nameof(OnAnalyticsConsentUpdated));
    }

    private static void SetAdConsent(bool value)
    {
        var s = _PrivacySettings;
        if (s.ads == value) return;
        s.ads = value;
        s.Save();
        _Singleton?._AdConsentToggle?.RefreshView();
        Raise(State.adConsentUpdated, nameof(OnAdConsentUpdated));
    }

    private static void SetGDPRCompleted()
    {
        var s = _PrivacySettings;
        if (!s.completed)
        {
            s.completed = true;
            s.Save();
            Raise(State.completed, nameof(OnCompleted));
        }
        Raise(State.closed, nameof(OnClosed));
    }

    /// <summary>
    /// The record, or (when the stored text cannot be read) a fresh one: the damaged text is kept
    /// under <see cref="DamagedRecordKey"/> and the player is asked again, with both consents on as
    /// on a first start.
    /// </summary>
    private static Settings LoadRecord()
    {
        var record = Settings.Load();
        if (record != null) return record;
        string raw = "";
        try { raw = Prefs.GetString(Settings.StorageKey, ""); } catch (Exception) { }
        try
        {
            Prefs.SetString(DamagedRecordKey, raw);
            Log.Warning($"The saved consent choice ({Settings.StorageKey}) could not be read; it was kept as {DamagedRecordKey} and the player will be asked again.");
            record = new Settings();
            record.Save();
        }
        catch (Exception e)
        {
            Log.Error($"The consent choice cannot be saved: {e.Message}. It is kept for this run only.");
            record ??= new Settings();
        }
        return record;
    }

    private static void Raise(Action handlers, string what)
    {
        if (handlers == null) return;
        try { handlers(); }
        catch (Exception e) { Log.Error($"GDPR {what}: a listener failed: {e.GetType().Name}: {e.Message}"); }
    }
}
