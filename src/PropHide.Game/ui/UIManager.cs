/*
 * Switches the game between its screens by turning prebuilt widget objects on and off, and passes
 * the chosen role on to the current stage. Init builds the canvases and the HUD before it calls
 * Initialize, which uses those widgets and clears the state of the last round. A normal stage goes
 * from GameStart through one of the click handlers to Stage.StageStart, while EventGameStart goes
 * straight to Stage.EventStageStart. The widgets' active flags, the bool fields and Screen are the
 * state these methods share.
 */
using System.Collections;
using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game;

/// <summary>
/// The controller of every screen: the loading covers, the start screen and role choice, the
/// play HUD (clock, countdown, hider icons, keys, stick, markers, camera buttons) and the
/// hand-over to the result screens. Widgets are built from code (UIManager.Build.cs).
/// </summary>
public sealed partial class UIManager : SceneSingleton<UIManager>
{
    public GameObject m_canvas;
    public GameObject m_canvasOverlay;
    public GameObject m_gameLoading;
    public GameObject m_stageLoading;
    public UIJoystick m_joystick;
    public Vector3 m_joystickStartPos;
    public GameObject m_start;
    public GameObject m_choiceSeeHide;
    public GameObject m_clear;
    public GameObject m_clearPerfect;
    public GameObject m_clearVictory;
    public GameObject m_failHide;
    public GameObject m_failSeek;
    public GameObject m_playTime;
    public GameObject m_extraTime;
    public GameObject m_playStageNo;
    public UIImage m_playTimeImage;
    public Transform m_trItem;
    public GameObject m_bonusTimeNoti;
    public List<GameObject> m_players = new();
    public List<GameObject> m_imgPlayersCatch = new();
    public GameObject m_manLeftNoti;
    public GameObject m_lastPlayerNoti;
    public GameObject m_warningAlert;
    public Transform m_trGold;
    public List<GameObject> m_onKeys = new();
    public GameObject m_unLockBox;
    public GameObject m_goldBarTime;
    public GameObject m_tutoSeekerMove;
    public GameObject m_tutoSeekerAttack;
    public GameObject m_tutoHide;
    public List<GameObject> m_cameraModes = new();
    public UITextManager uiTextManager;

    // Run-time state.
    public Item_MoveAlertBell item_MoveAlertBell;
    public OffScreenIndicator item_seekIndicator;
    public List<Item_PlayerInfo> item_PlayerInfos = new();
    public int catchCount;
    public bool isTimeEnd;
    public bool isAddExtraTime;
    public bool isPerfectClear;
    public bool isClearGetGold;
    public bool isClickClearUI = true;
    public bool isHideRevive;
    public bool isFailExtraTimeClick;
    public bool isUIOn = true;
    public bool isSoundSec10;
    public bool isRemainPlayTime10_A;
    public bool isRemainPlayTime10_B;
    public bool isClickDebubStage;

    /// <summary>The screen or popup on top, by the names the status line reports.</summary>
    public string Screen { get; set; } = "loading";

    public UITextManager UITextManager => uiTextManager;
    public GameObject CanvasOverlay => m_canvasOverlay;
    public GameObject Canvas => m_canvas;
    public UIJoystick Joystick => m_joystick;
    public Vector3 JoystickStartPos => m_joystickStartPos;
    public GameObject TutoSeekerMove => m_tutoSeekerMove;
    public GameObject TutoSeekerAttack => m_tutoSeekerAttack;
    public GameObject TutoHide => m_tutoHide;
    public bool IsUIOn => isUIOn;
    public bool IsSoundSec10 { get => isSoundSec10; set => isSoundSec10 = value; }

    /// <summary>
    /// Update does nothing while this is null, so it must be set before the bar can move.
    /// </summary>
    private UIImage _loadingBar;
    private Routine _lastOne;
    /// <summary>
    /// The handle of the running bonus notice, kept so that a new event start can stop it.
    /// </summary>
    private Routine _bonusNoti;

    /// <summary>
    /// Null both when there is no StageManager and when it has no stage, so callers use ?. or test
    /// for null. Checking IsInstance first keeps the getter from touching a missing manager.
    /// </summary>
    private static Stage CurrentStage => StageManager.IsInstance() ? StageManager.instance.CurrentStage : null;

    public override void Init()
    {
        base.Init();
        // A duplicate stops here, before it can build a second set of canvases.
        if (IsDuplicate) return;
        BuildCanvases();
        BuildHud();
        // The cover goes on before Initialize, which does not list it among the screens it hides,
        // so it stays up until GameLoadingComplete.
        m_gameLoading.SetActive(true);
        Initialize();
    }

    protected internal override void Update()
    {
        // The bar follows the boot phases so a slow start still shows progress.
        if (_loadingBar == null || !m_gameLoading.activeSelf) return;
        var loading = LoadingManager.IsInstance() ? LoadingManager.instance : null;
        float target = loading == null ? 0.05f : loading.Phase switch { 1 => 0.25f, 2 => 0.5f, 3 => 0.75f, _ => 0.05f };
        // A built stage overrides the phase: once BuildCount is above zero the bar heads for full.
        if (StageManager.IsInstance() && StageManager.instance.BuildCount > 0) target = 1f;
        // Each frame closes a share of the remaining gap, so the bar slows as it nears the target.
        // At 60 frames a second the share is 6/60 = 0.1, and a bar at 0.05 heading for 0.25 first
        // moves to 0.07. Unscaled time keeps it moving when game time is slowed.
        _loadingBar.fillAmount = MathUtil.Lerp(_loadingBar.fillAmount, target, Time.unscaledDeltaTime * 6f);
    }

    /// <summary>Resets every screen before a stage is built.</summary>
    public void Initialize()
    {
        ResetJoystick(false);
        // Missing entries are skipped through ?., but the lists and uiTextManager used further
        // down must exist. The two loading covers are left out, because they are switched on their
        // own.
        foreach (var go in new[] { m_start, m_choiceSeeHide, m_playTime, m_extraTime, m_failHide, m_clear, m_playStageNo,
                     m_clearPerfect, m_clearVictory, m_bonusTimeNoti, m_goldBarTime, m_failSeek, m_tutoSeekerMove,
                     m_tutoSeekerAttack, m_tutoHide, m_manLeftNoti, m_lastPlayerNoti, m_warningAlert })
            go?.SetActive(false);
        catchCount = 0;
        isAddExtraTime = isPerfectClear = isClearGetGold = false;
        isClickClearUI = true;
        isHideRevive = false;
        isFailExtraTimeClick = false;
        isTimeEnd = false;
        // These loops cover the whole lists, so icons that a larger earlier stage turned on do not
        // carry over into a smaller one.
        foreach (var icon in m_players) icon.SetActive(false);
        foreach (var mark in m_imgPlayersCatch) mark.SetActive(false);
        foreach (var b in m_cameraModes) b.SetActive(false);
        SetKeys();
        SetItemOff();
        uiTextManager.SetHideCount(false, 0);
        uiTextManager.Initialize();
    }

    /// <summary>
    /// The text is set before the label is shown, so the label does not appear with the previous
    /// number.
    /// </summary>
    public void StageInfo()
    {
        uiTextManager.SetStageNo();
        m_playStageNo.SetActive(true);
    }

    /// <summary>Shows the start screen of a normal stage.</summary>
    public void GameStart()
    {
        m_choiceSeeHide.SetActive(true);
        Screen = "start";
    }

    /// <summary>Starts an event stage at once (no start screen) with its bonus notice.</summary>
    public void EventGameStart()
    {
        // An event stage skips the start screen, so what that screen and an earlier round may have
        // left visible is cleared here.
        foreach (var icon in m_players) icon.SetActive(false);
        foreach (var mark in m_imgPlayersCatch) mark.SetActive(false);
        m_playStageNo.SetActive(false);
        m_choiceSeeHide.SetActive(false);
        isClickDebubStage = false;
        // Set before the stage is started, so a value written to Screen during EventStageStart is
        // not overwritten.
        Screen = "countdown";
        CurrentStage?.EventStageStart();
        // An earlier notice must not live on: its closing step would hide the new one too soon.
        // With a second start 3 seconds after the first, the old routine would switch the notice
        // off at second 6, although the new one is due to show from 4 to 9.
        StopRoutine(_bonusNoti);
        _bonusNoti = StartRoutine(BonusNotice());
    }

    /// <summary>
    /// The notice is visible from 1 to 6 seconds after the routine starts. If the routine is
    /// stopped in between, nothing here hides the notice; Initialize does that for the next stage.
    /// </summary>
    private IEnumerator BonusNotice()
    {
        yield return Wait.Seconds(1f);
        m_bonusTimeNoti.SetActive(true);
        yield return Wait.Seconds(5f);
        m_bonusTimeNoti.SetActive(false);
    }

    /// <summary>The start control: a random role (six in seven hide), as the start screen deals it.</summary>
    public void TapToStart_OnClikc()
    {
        HideStartScreen();
        var gm = GameManager.instance;
        // In debug mode a preset role replaces the draw. Seek starts the stage directly, and any
        // other set role takes the hider's path.
        if (gm.IsDebugMode && gm.PlayerType != PlayerType.None)
        {
            if (gm.PlayerType == PlayerType.Seek) CurrentStage?.StageStart(PlayerType.Seek);
            else Hide_OnClick();
            return;
        }
        // Only a draw of 1 makes the player a seeker; other results hide.
        if (GameRng.Range(1, 7) != 1) Hide_OnClick();
        else StartSeek();
    }

    /// <summary>Hides as the stage's free prop (the prop chooser of the screens takes this over).</summary>
    public void Hide_OnClick()
    {
        SoundManager.instance.Play(SoundType.Button);
        HideStartScreen();
        // With no stage the method ends here, before it reads StageManager.instance or looks for a
        // prop.
        var stage = CurrentStage;
        if (stage == null) return;
        var sm = StageManager.instance;
        // The prop index and the stop time are stored before StageStart, so code that runs during
        // the start already finds this round's values.
        sm.HideSelectIndex = FreePropIndex(stage);
        sm.StopMaxTime = sm.StopMaxTimeNoAds;
        stage.StageStart(PlayerType.Hide);
    }

    public void Seek_OnClick()
    {
        SoundManager.instance.Play(SoundType.Button);
        HideStartScreen();
        StartSeek();
    }

    /// <summary>
    /// Does not hide the start screen itself; both callers do that first.
    /// </summary>
    private void StartSeek()
    {
        isClickDebubStage = false;
        CurrentStage?.StageStart(PlayerType.Seek);
    }

    public void HideStartScreen()
    {
        m_playStageNo.SetActive(false);
        m_choiceSeeHide.SetActive(false);
    }

    /// <summary>The prop a hider may take without an advert: the first one not marked as an advert prop.</summary>
    public static int FreePropIndex(Stage stage)
    {
        // Gaps in the list are passed over as well as advert props, and the index returned is the
        // one in the full list. For a null entry, an advert prop and a free prop, the result is 2.
        for (int i = 0; i < stage.LoadProps.Count; i++)
            if (stage.LoadProps[i] != null && !stage.IsAdsProp(i)) return i;
        // Also the answer for an empty list or one without a free prop, so a 0 does not prove that
        // such a prop exists at that index.
        return 0;
    }

    public void GameLoadingComplete()
    {
        m_gameLoading.SetActive(false);
        m_stageLoading.SetActive(false);
    }

    public void ShowStageLoading(bool show) => m_stageLoading.SetActive(show);

    /// <summary>
    /// Drives the same cover as ShowStageLoading, so the last call to either one decides whether it
    /// shows.
    /// </summary>
    public void StageLoading(bool start) => m_stageLoading.SetActive(start);

    /// <summary>Debug: the UI layer on or off.</summary>
    public void UIOnOff()
    {
        // The flag is flipped first and then applied, which keeps isUIOn and the canvas in step.
        // m_canvasOverlay is not switched here.
        isUIOn = !isUIOn;
        m_canvas.SetActive(isUIOn);
    }

    /// <summary>
    /// Returns the routine, so a caller can stop it before the action runs.
    /// </summary>
    public Routine Delay(float time, Action action) => StartRoutine(DelayRoutine(time, action));

    private static IEnumerator DelayRoutine(float time, Action action)
    {
        yield return Wait.Seconds(time);
        // A null action is allowed and turns the call into a plain wait.
        action?.Invoke();
    }
}
