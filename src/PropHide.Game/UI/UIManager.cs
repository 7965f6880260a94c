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
/// The controller of every screen: which screen is up and what moves the player from one to
/// the next, the back key's entry point, and the entry points the stage logic and the actors
/// call. The screens (UI/Screens), popups (UI/Popups, UI/Shop), markers, gold counter, loading
/// covers and debug panel are classes of their own that own their widgets and handlers; the
/// names here forward to them.
/// </summary>
public sealed partial class UIManager : SceneSingleton<UIManager>
{
    public GameObject m_canvas { get; private set; }
    public GameObject m_canvasOverlay { get; private set; }
    // This game has no press-start screen and no upgrade buttons on the start screen (the
    // upgrades live on their own panel), and the stick starts wherever the player first touches.
    public GameObject m_start => null;
    public GameObject m_upgradeBtns => null;
    public Vector3 m_joystickStartPos => Vector3.Zero;
    public UITextManager uiTextManager { get; private set; }
    public bool isExitGame { get; private set; }
    public bool isClickNextStage { get; private set; }

    public UITextManager UITextManager => uiTextManager;
    public GameObject CanvasOverlay => m_canvasOverlay;
    public GameObject Canvas => m_canvas;
    public Vector3 JoystickStartPos => m_joystickStartPos;

    public UILoadingCovers Covers { get; private set; }
    public UIGoldCounter Gold { get; private set; }
    public UIDropItems Drops { get; private set; }
    public UIMarkers Markers { get; private set; }
    public UIPopups Popups { get; private set; }
    public UIDebugPanel DebugPanel { get; private set; }
    public UIBackKey BackKey { get; private set; }

    internal Stage CurrentStageOrNull => StageManager.IsInstance() ? StageManager.instance.CurrentStage : null;

    public override void Init()
    {
        base.Init();
        if (IsDuplicate) return;
        BackKey = new UIBackKey(this);
        BuildCanvases();
        BuildHud();
        BuildPopups();
        m_gameLoading.SetActive(true);
        m_stageLoading.SetActive(false);
        m_uiGameExitPopup.Hide();
        Initialize();
        Drops.Fill();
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
        Popups = new UIPopups(this, m_canvas.transform, m_canvasOverlay.transform, ShowTargets);
        // The gold counter and the flying coins stay in front of the payout popups.
        m_trGold.SetAsLastSibling();
        m_trItem.SetAsLastSibling();
        ShowTargets.Register("debug", ShowDebugPanel);
        Results = new UIResultFlow(this, ShowTargets);
        GDPR.RegisterShowTargets(ShowTargets);
    }

    protected internal override void Update()
    {
        Covers.Update();
        Gold.UpdateLooks();
        Hud.UpdateLooks();
        Clear.UpdateLooks();
        FailHide.UpdateLooks();
        if (Input.BackPressed) OnBackKey();
    }

    /// <summary>Resets every screen before a stage is built.</summary>
    public void Initialize()
    {
        ShowScreen(ScreenId.Loading);
        ResetJoystick(false);
        m_manualHideShow.SetActive(false);
        m_debugBtn.SetActive(false);
        Clear.Reset();
        FailHide.Reset();
        FailSeek.Reset();
        StartScreen.Reset();
        Popups.Reset();
        Hud.Reset();
        SetKeys();
        SetItemOff();
        uiTextManager.SetHideCount(false, 0);
        uiTextManager.Initialize();
        bool debug = GameManager.IsInstance() && GameManager.instance.IsDebugMode;
        m_debugUIOnOff.SetActive(debug);
    }

    public GameObject m_gameLoading => Covers.BootCover;
    public GameObject m_stageLoading => Covers.StageCover;

    public void GameLoadingComplete() { m_gameLoading.SetActive(false); m_stageLoading.SetActive(false); }
    public void ShowStageLoading(bool show) => m_stageLoading.SetActive(show);
    public void StageLoading(bool start) => m_stageLoading.SetActive(start);

    public readonly UIAdverts Adverts = new();
    public Action<AdsType, Action<int>> showRewardAd { get => Adverts.ShowReward; set => Adverts.ShowReward = value; }
    public Action<AdsType, Action<int>> showInterAd { get => Adverts.ShowInter; set => Adverts.ShowInter = value; }
    public void RequestRewardAd(AdsType type, Action<AdResult> onResult) => Adverts.Reward(type, onResult);
    public void InterAd(AdsType type, Action<AdResult> onResult) => Adverts.Inter(type, onResult);

    public Routine Delay(float time, Action action) => StartRoutine(DelayRoutine(time, action));

    private static IEnumerator DelayRoutine(float time, Action action)
    {
        yield return Wait.Seconds(time);
        action?.Invoke();
    }

    public const int HiderIconCount = 7;
    public const int KeySlotCount = 3;
    public const float PlayerIconSpacing = 110f;

    /// <summary>The play HUD: clock, extra-time offer, hider icons, keys, camera buttons.</summary>
    public UIPlayHud Hud { get; private set; }
    /// <summary>The start screen: stage number, start control, settings, upgrades and collection.</summary>
    public UIStartScreen StartScreen { get; private set; }
    public UIClearScreen Clear { get; private set; }
    /// <summary>The hider's and the seeker's fail screens.</summary>
    public UIFailHideScreen FailHide { get; private set; }
    public UIFailSeekScreen FailSeek { get; private set; }

    private void BuildCanvases()
    {
        m_canvas = UIFactory.Canvas("Canvas", 0);
        m_canvasOverlay = UIFactory.Canvas("CanvasOverlay", 10);
        Covers = new UILoadingCovers(m_canvasOverlay.transform);
    }

    private void BuildHud()
    {
        var root = m_canvas.transform;
        var text = new GameObject("UITextManager") { layer = 5 };
        text.transform.SetParent(root, false);
        text.AddComponent<UINode>();
        uiTextManager = text.AddComponent<UITextManager>();

        Hud = new UIPlayHud(this);
        Hud.BuildStick(root);
        // World markers (name tags, the bell, gauges) sit under every HUD element and notice.
        Markers = new UIMarkers(this, root);

        Gold = new UIGoldCounter(root, uiTextManager);
        Hud.BuildKeys(root);
        Hud.BuildClock(root);
        Hud.BuildHiderIcons(root);
        Hud.BuildExtraTime(root);
        Hud.BuildNotices();
        Hud.BuildCountdown(root);
        Hud.BuildCameraButtons(root);

        Drops = new UIDropItems(this, root);
        StartScreen = new UIStartScreen(this, root);
        Clear = new UIClearScreen(this, root);
        FailHide = new UIFailHideScreen(this, root);
        FailSeek = new UIFailSeekScreen(this, root);
        DebugPanel = new UIDebugPanel(this, root, m_canvasOverlay.transform);
        // The gold counter stays bright above the result screens' dim, and the flying coins and
        // keys pass over everything on their way to it.
        m_trGold.SetAsLastSibling();
        m_trItem.SetAsLastSibling();
    }
}
