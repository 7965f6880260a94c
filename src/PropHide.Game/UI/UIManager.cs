using System.Collections;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Consent;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;
using PropHide.Game.Text;
using PropHide.Game.UI.Markers;
using PropHide.Game.UI.Popups;
using PropHide.Game.UI.Screens;
using PropHide.Game.UI.Shop;

namespace PropHide.Game.UI;

/// <summary>
/// The controller of every screen: the loading covers, the start screen and role choice, the
/// play HUD (clock, countdown, hider icons, keys, stick, markers, camera buttons), the result
/// screens and gold, the small popups and the back key. Widgets are built from code
/// (UIManager.Build*.cs); the popups build themselves.
/// </summary>
public sealed partial class UIManager : SceneSingleton<UIManager>
{
    /// <summary>Draws the main canvas; the debug UI switch changes what it draws.</summary>
    public Camera m_uiCamera;
    public GameObject m_canvas;
    public GameObject m_canvasOverlay;
    public GameObject m_gameLoading;
    public GameObject m_stageLoading;
    public Vector3 m_joystickStartPos;
    public GameObject m_start;
    public Transform m_trItem;
    public GameObject m_manualHideShow;
    public Transform m_trGold;
    public UIHideSelectRandom m_uiHideSelectRandom;
    public UIErrorPopup m_uiErrorPopup;
    public UISettingPopup m_uiSettingPopup;
    public UIRatePopup m_uiRatePopup;
    public UIAgreementPopup m_uiAgreementPopup;
    public UIGameExitPopup m_uiGameExitPopup;
    public GameObject m_upgradeBtns;
    public UITextManager uiTextManager;
    public GameObject m_debugBtn;
    public GameObject m_debugUIOnOff;
    public List<Item_Drop> m_dropItemList = new();

    // Run-time state.
    public Item_MoveAlertBell item_MoveAlertBell;
    public Item_MoveAlertWarning item_MoveAlertWarning;
    public Item_HammerSwing item_HammerSwing;
    public OffScreenIndicator item_seekIndicator;
    public List<Item_PlayerInfo> item_PlayerInfos = new();
    public bool isUIOn = true;
    public bool isExitGame;
    public bool isClickNextStage;
    public bool isManualHide;
    public bool isClickDebubStage;

    public UITextManager UITextManager => uiTextManager;
    public GameObject CanvasOverlay => m_canvasOverlay;
    public GameObject Canvas => m_canvas;
    public Vector3 JoystickStartPos => m_joystickStartPos;
    public UIHideSelectRandom UiHideSelectRandom => m_uiHideSelectRandom;
    public UIRatePopup UiRatePopup => m_uiRatePopup;
    public bool IsUIOn => isUIOn;

    private UIImage _loadingBar;

    internal Stage CurrentStageOrNull => CurrentStage;
    private static Stage CurrentStage => StageManager.IsInstance() ? StageManager.instance.CurrentStage : null;

    public override void Init()
    {
        base.Init();
        if (IsDuplicate) return;
        BuildCanvases();
        BuildHud();
        BuildPopups();
        m_gameLoading.SetActive(true);
        m_stageLoading.SetActive(false);
        m_uiGameExitPopup?.Hide();
        isExitGame = false;
        Initialize();
        for (int i = 0; i < InitialDropItems; i++) CreateDropItem();
        Relocalise();
        var user = UserDataManager.instance;
        if (user != null) user.GoldChanged += uiTextManager.RefreshGold;
    }

    /// <summary>Fills every localised text of both canvases again (after a language change).</summary>
    public void Relocalise()
    {
        UILocalize.LocalizeAll(m_canvas);
        UILocalize.LocalizeAll(m_canvasOverlay);
    }

    private void BuildPopups()
    {
        var top = m_canvasOverlay.transform;
        m_uiHideSelectRandom ??= UIHideSelectRandom.Create(m_canvas.transform);
        BuildRewardPopups();
        m_uiSettingPopup ??= UISettingPopup.Create(top);
        m_uiSettingPopup.setDebug = SetDebug;
        m_uiRatePopup ??= UIRatePopup.Create(top);
        m_uiAgreementPopup ??= UIAgreementPopup.Create(top);
        m_uiGameExitPopup ??= UIGameExitPopup.Create(top);
        BuildShopPopups(top);
        // The error popup sits above every other popup: it answers what they asked for.
        m_uiErrorPopup ??= UIErrorPopup.Create(top);
        ShowTargets.Register("settings", () => m_uiSettingPopup.Show());
        ShowTargets.Register("debug", ShowDebugPanel);
        RegisterResultShows();
        GDPR.RegisterShowTargets(ShowTargets);
    }

    protected internal override void Update()
    {
        UpdateLoadingBar();
        UpdateHudLooks();
        if (Input.BackPressed) OnBackKey();
    }

    private void UpdateLoadingBar()
    {
        // The bar follows the boot phases so a slow start still shows progress.
        if (_loadingBar == null || !m_gameLoading.activeSelf) return;
        var loading = LoadingManager.IsInstance() ? LoadingManager.instance : null;
        float target = loading == null ? 0.05f : loading.Phase switch { 1 => 0.25f, 2 => 0.5f, 3 => 0.75f, _ => 0.05f };
        if (StageManager.IsInstance() && StageManager.instance.BuildCount > 0) target = 1f;
        _loadingBar.fillAmount = MathUtil.Lerp(_loadingBar.fillAmount, target, Time.unscaledDeltaTime * 6f);
    }

    /// <summary>Resets every screen before a stage is built.</summary>
    public void Initialize()
    {
        ShowScreen(ScreenId.Loading);
        ResetJoystick(false);
        foreach (var go in new[] { m_start,
                     m_manualHideShow, m_debugBtn })
            go?.SetActive(false);
        if (m_uiErrorPopup != null)
        {
            m_uiErrorPopup.gameObject.SetActive(true);
            m_uiErrorPopup.Init();
        }
        m_uiSettingPopup?.Hide();
        m_uiRatePopup?.gameObject.SetActive(false);

        Clear.Reset();
        FailHide.Reset();
        FailSeek.Reset();

        m_upgradeBtns?.SetActive(false);

        m_uiHideSelectRandom?.gameObject.SetActive(false);
        ResetRewardPopups();
        StartScreen.Reset();
        ResetShopPopups();
        if (m_uiAgreementPopup != null)
        {
            if (UIAgreementPopup.ShouldShow(UserDataManager.instance, Scene.Current?.Platform)) m_uiAgreementPopup.Show();
            else m_uiAgreementPopup.Hide();
        }

        Hud.Reset();
        SetKeys();
        SetItemOff();
        uiTextManager.SetHideCount(false, 0);
        uiTextManager.Initialize();
        bool debug = GameManager.IsInstance() && GameManager.instance.IsDebugMode;
        m_debugUIOnOff?.SetActive(debug);
    }

    public void GameLoadingComplete()
    {
        m_gameLoading.SetActive(false);
        m_stageLoading.SetActive(false);
    }

    public void ShowStageLoading(bool show) => m_stageLoading.SetActive(show);

    public void StageLoading(bool start) => m_stageLoading.SetActive(start);

    /// <summary>Where the screens ask for adverts; the advert manager unless a test scripts the answers.</summary>
    public Action<AdsType, Action<int>> showRewardAd;
    public Action<AdsType, Action<int>> showInterAd;

    /// <summary>A rewarded advert; the advert manager's answer code becomes a result here, once.</summary>
    public void RewardAd(AdsType type, Action<AdResult> onResult)
    {
        Action<int> answer = code => onResult(AdResults.FromCode(code));
        if (showRewardAd != null) showRewardAd(type, answer);
        else MoPubAdsManager.Instance.ShowRewardAd(type, answer);
    }

    /// <summary>An interstitial; its answer code becomes a result here, once.</summary>
    public void InterAd(AdsType type, Action<AdResult> onResult)
    {
        Action<int> answer = code => onResult(AdResults.FromCode(code));
        if (showInterAd != null) showInterAd(type, answer);
        else MoPubAdsManager.Instance.ShowInterAd(type, answer);
    }

    public void SetErrorPopup(ErrorType type) => m_uiErrorPopup?.SetErropType(type);

    public Routine Delay(float time, Action action) => StartRoutine(DelayRoutine(time, action));

    private static IEnumerator DelayRoutine(float time, Action action)
    {
        yield return Wait.Seconds(time);
        action?.Invoke();
    }
}
