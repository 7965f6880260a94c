/*
 * Holds the shared values other managers read and runs the last part of the boot.
 * GameHost.BuildScene adds the one instance and applies its scene file; Init then loads the
 * interface text and Start sets up the platform. InitLoadGame starts the LoadingGame routine,
 * which copies saved progress into StageManager, builds the stage and sets isGameLoadComplete, the
 * flag behind GameHost.BootComplete. UserDataManager must hold the player's record before
 * InitLoadGame runs, because sound, stage and key count are read from it. Vibrate, Delay and the
 * world scroll methods work apart from that sequence.
 */
using System.Collections;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Cameras;
using PropHide.Game.Data;
using PropHide.Game.Stages;
using PropHide.Game.Text;
using PropHide.Game.UI;

namespace PropHide.Game.Core;

/// <summary>
/// Game-wide settings the other managers read (gold values, switches, shaders, the camera rig),
/// the haptic pulse with its rate limit, delayed actions, the world scroll, and the start-up
/// routine that restores progress and builds the first stage.
/// </summary>
public sealed class GameManager : SceneSingleton<GameManager>
{
    public const float VIBRATE_INTERVAL = 0.1f;
    /// <summary>
    /// Real-time clock reading of the last accepted Vibrate call. It starts at 0, so calls within
    /// the first 0.1 s of the clock are dropped as well.
    /// </summary>
    public float m_prevVibrateTIme;

    // Scene values (content/Scene/GameManager.json).
    public Transform rotation;
    public int getGoldValue;
    public int getGoldBarValue;
    public int getGoldEventValue;
    public int clearGoldValue;
    public int perfectClearGoldValue;
    public int hideCount;
    public int searchPlayerNearProb;
    public int searchPlayerNearProbB;
    public bool isSearchPlayer;
    public bool cameraTPS;
    public Template loadWorldScroll;
    public ShaderKind originShader;
    public ShaderKind transparentShader;
    public ShaderKind occludedShader;
    public Color occludedColor;
    public bool isUDP;
    public bool isBTypeTest;
    public bool isCameraRotation;
    public bool isCPICamera;
    public bool isCPITPSCamera;
    public bool isDebugMode;
    public bool isManualHideShow;
    public bool isRandomSelectCloseBtnShow;
    public bool isPlayerMoveOff;
    public PlayerType playerType = PlayerType.None;
    public bool isTestCh;
    public Template testCh;
    public List<Template> testLoadChs = new();
    public List<Template> testLoadHides = new();
    public string systemLanguage = "Korean";

    // Run-time state.
    public int key;
    /// <summary>
    /// Null until LoadingGame has passed its first wait, and still null after it if the scene has
    /// no main camera.
    /// </summary>
    public CameraFollow cameraFollow;
    public bool isNoAds;
    /// <summary>
    /// Stays 0 until InitGame draws it.
    /// </summary>
    public int goldDoubleValue;
    public int addGoldDoubleValue;
    public GameObject worldScroll;
    /// <summary>
    /// Set by LoadingGame as its last step before BootCompleted fires; GameHost polls it to mark
    /// the end of the boot.
    /// </summary>
    public bool isGameLoadComplete;
    public int debugClickCount;

    /// <summary>
    /// GameHost.BuildScene assigns the transform of its "Rotation" object after the scene file has
    /// been applied, so that assignment wins over the file.
    /// </summary>
    public Transform Rotation => rotation;
    public int GetGoldValue => getGoldValue;
    public int GetGoldBarValue => getGoldBarValue;
    public int GetGoldEventValue => getGoldEventValue;
    public int ClearGoldValue { get => clearGoldValue; set => clearGoldValue = value; }
    public int PerfectClearGoldValue => perfectClearGoldValue;
    public int HideCount => hideCount;
    public int SearchPlayerNearProb => searchPlayerNearProb;
    public int SearchPlayerNearProbB => searchPlayerNearProbB;
    public bool IsSearchPlayer => isSearchPlayer;
    public bool CameraTPS { get => cameraTPS; set => cameraTPS = value; }
    public Template LoadWorldScroll => loadWorldScroll;
    public ShaderKind OriginShader => originShader;
    public ShaderKind TransparentShader => transparentShader;
    public ShaderKind OccludedShader => occludedShader;
    public Color OccludedColor => occludedColor;
    public bool IsUDP => isUDP;
    public bool IsBTypeTest => isBTypeTest;
    public bool IsCameraRotation => isCameraRotation;
    public bool IsCPICamera { get => isCPICamera; set => isCPICamera = value; }
    public bool IsCPITPSCamera { get => isCPITPSCamera; set => isCPITPSCamera = value; }
    public bool IsDebugMode { get => isDebugMode; set => isDebugMode = value; }
    public bool IsManualHideShow => isManualHideShow;
    public bool IsRandomSelectCloseBtnShow => isRandomSelectCloseBtnShow;
    public bool IsPlayerMoveOff => isPlayerMoveOff;
    public PlayerType PlayerType => playerType;
    public bool IsTestCh => isTestCh;
    public Template TestCh => testCh;
    public List<Template> TestLoadChs => testLoadChs;
    public List<Template> TestLoadHides => testLoadHides;
    public string Language => systemLanguage;
    public int Key { get => key; set => key = value; }
    public CameraFollow CameraFollow => cameraFollow;
    public bool IsNoAds { get => isNoAds; set => isNoAds = value; }
    public int GoldDoubleValue { get => goldDoubleValue; set => goldDoubleValue = value; }
    public int AddGoldDoubleValue { get => addGoldDoubleValue; set => addGoldDoubleValue = value; }
    public GameObject WorldScroll { get => worldScroll; set => worldScroll = value; }
    public bool IsGameLoadComplete => isGameLoadComplete;
    public int DebugClickCount { get => debugClickCount; set => debugClickCount = value; }

    /// <summary>Fired when the start-up routine has finished (the host reports boot complete).</summary>
    public event Action BootCompleted;

    /// <summary>
    /// One wait shared by the three pauses in LoadingGame.
    /// </summary>
    private static readonly Wait.SecondsWait OneSecond = Wait.Seconds(1f);

    /// <summary>
    /// A second instance stops after the base call, so the text is loaded by the instance that
    /// stays in use.
    /// </summary>
    public override void Init()
    {
        base.Init();
        if (IsDuplicate) return;
        LocalizeMy.localize.LoadData("GameUI_text");
    }

    protected internal override void Start()
    {
        // Scene.Current and its platform are in place by now: GameHost.Boot sets both before it
        // builds the managers.
        var platform = Scene.Current.Platform;
        platform.KeepScreenAwake();
        platform.SetTargetFrameRate(60);
    }

    /// <summary>
    /// Applies the saved sound switch as a master volume of 1 or 0, then leaves the rest to
    /// LoadingGame. The banner is requested first, and not at all when IsUDP is set.
    /// </summary>
    public void InitLoadGame()
    {
        if (!IsUDP) QVBannerAds.instance.ShowBanner(true);
        Scene.Current.Audio.masterVolume = UserDataManager.instance.Sound != 0 ? 1f : 0f;
        StartRoutine(LoadingGame());
    }

    /// <summary>
    /// Takes at least three seconds, one before each group of steps. The stage number has to be set
    /// before NextStage is called, and the loading screen is told last, once the stage has been
    /// requested.
    /// </summary>
    private IEnumerator LoadingGame()
    {
        yield return OneSecond;
        cameraFollow = Camera.main?.GetComponent<CameraFollow>();
        var stages = StageManager.instance;
        var user = UserDataManager.instance;
        stages.CurrentStageNo = user.PlayStage;
        // Moves on to an event stage that directly follows the saved one: with PlayStage 4 and
        // stage 5 an event stage, CurrentStageNo becomes 5; otherwise it stays 4.
        if (stages.IsEventStage(user.PlayStage + 1)) stages.CurrentStageNo += 1;
        key = user.Key;
        yield return OneSecond;
        stages.NextStage();
        yield return OneSecond;
        UIManager.instance.GameLoadingComplete();
        // Set before the event fires, so a BootCompleted handler already sees IsGameLoadComplete
        // as true.
        isGameLoadComplete = true;
        BootCompleted?.Invoke();
    }

    /// <summary>
    /// Both bounds are included, as in CommonFunc.ShuffleIndex, so the result is 2, 3 or 4.
    /// </summary>
    public void InitGame() => goldDoubleValue = GameRng.Range(2, 4);

    public void Vibrate(int type)
    {
        if (UserDataManager.instance.Vibrate == 0) return;
        float now = Time.realtimeSinceStartup;
        // "Exactly 0.1 s later" must not pulse; the tolerance absorbs float rounding of the clock.
        if (now - m_prevVibrateTIme <= VIBRATE_INTERVAL + 1e-5f) return;
        // Recorded before the type is checked, so a type outside 1 to 3 gives no pulse but still
        // starts the interval. After a call at 2.00 s, one at 2.05 s is dropped and one at 2.15 s
        // goes through.
        m_prevVibrateTIme = now;
        if (type is >= 1 and <= 3) Scene.Current.Platform.Haptic(type);
    }

    /// <summary>
    /// Returns the routine so that the caller can keep hold of the pending action; a null action
    /// just lets the time pass.
    /// </summary>
    public Routine Delay(float time, Action action) => StartRoutine(DelayRoutine(time, action));

    private static IEnumerator DelayRoutine(float time, Action action)
    {
        yield return Wait.Seconds(time);
        action?.Invoke();
    }

    /// <summary>
    /// Does nothing without a template. Each call makes a new copy and keeps a reference to the
    /// latest one, which is the one OffWorldScroll destroys.
    /// </summary>
    public void OnWorldScroll()
    {
        if (loadWorldScroll == null) return;
        worldScroll = Instantiate(loadWorldScroll);
        if (worldScroll == null) return;
        // Placed 1000 units along negative x, away from the origin the main camera is first aimed
        // at, before SetItems fills it.
        worldScroll.transform.position = new Vector3(-1000f, 0f, 0f);
        worldScroll.GetComponent<IWorldScroll>()?.SetItems();
    }

    public void OffWorldScroll()
    {
        if (worldScroll != null) Destroy(worldScroll);
        // Cleared at once, so a repeated call finds nothing to destroy.
        worldScroll = null;
    }
}
