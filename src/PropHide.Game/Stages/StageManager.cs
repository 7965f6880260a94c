using System.Collections;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Effects;
using PropHide.Game.Content;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Services;
using PropHide.Game.UI;

namespace PropHide.Game.Stages;

/// <summary>
/// The stage catalogue: which stage is current, building a stage when asked (with wrap-around
/// and the B list), and the tuning values that actors, items and screens read during play.
/// </summary>
public sealed class StageManager : SceneSingleton<StageManager>
{
    // Scene values (content/Scene/StageManager.json).
    public List<Template> m_stageList = new();
    public List<Template> m_stageListB = new();
    public List<int> m_stageClearGoldValueList = new();
    public Transform tr_Stage;
    // Play time and swing charge set the balance of both roles: with 40 s and a 0.3 s charge the
    // player's seeker swept nearly every stage and the computer's seeker caught most hiders.
    // The running clock copies the three play times at boot.
    public float m_stagePlayTime;
    public float m_stagePlayTime02;
    public float m_eventStagePlayTime;
    public float m_aiHideNextMoveTime;
    public float m_aiHideNextMoveTimeMin;
    public float m_aiHideNextMoveTimeMax;
    public float m_aiSeekerNextFindMoveTime;
    public float m_seekMovementSpeed;
    public float m_seekMovementSpeedTPS;
    // The over-the-shoulder turn adds this gain times the stick's push past the dead zone to the
    // heading every frame (degrees per frame, not per second): 4 turns a full push about 190°/s at 60 Hz.
    public float m_seekRotationSpeedTPS;
    public float m_hideMovementSpeed;
    public float m_hideStopMaxTimeNoAds;
    public float m_hideStopMaxTimeAds;
    public float m_seekHammerSwingTime;
    public float m_seekSpeedUpAddValue;
    public float m_seekRotationUpAddValue;
    public float m_seekHammerAddValue;
    public float hideSpeedUpAddValue;
    public float m_itemSpeedUpWaitTime;
    public float m_itemHammerWaitTime;
    public float m_itemKeyWaitTime;
    public float m_itemSpeedUpMaintainTime;
    public float m_itemHammerMaintainTime;
    public int m_aiHammerSwingProb;
    public int m_aiHammerSwingProbB;
    public float m_aiSeekSearchMeRemainTime;
    public float m_aiSeekSearchMeProb;
    // Dead zone of the over-the-shoulder turn: between the two the seeker walks straight.
    public float joyVecRotMinXValue;
    public float joyVecRotMaxXValue;
    public float joyVecRotLerpTime;
    public List<int> m_eventStageNoList = new();
    public int m_testPlayStageNo;

    // Run-time state.
    public int stagePlayCount;
    public float m_stopMaxTime;
    /// <summary>Seconds of stop-time budget left when the bell starts warning (content).</summary>
    public float m_stopWarnTime;
    public float hideSpeedAddValue;
    public int currentStageNo;
    public Stage currentStage;
    public int hideSelectIndex;

    public int StageListCount => m_stageList.Count;
    public List<int> StageClearGoldValueList => m_stageClearGoldValueList;
    public float StagePlayTime => m_stagePlayTime;
    public float StagePlayTime02 => m_stagePlayTime02;
    public float EventStagePlayTime => m_eventStagePlayTime;
    public float AiHideNextMoveTime => m_aiHideNextMoveTime;
    public float AiHideNextMoveTimeMin => m_aiHideNextMoveTimeMin;
    public float AiHideNextMoveTimeMax => m_aiHideNextMoveTimeMax;
    public float AiSeekerNextFindMoveTime => m_aiSeekerNextFindMoveTime;
    public float SeekMovementSpeed { get => m_seekMovementSpeed; set => m_seekMovementSpeed = value; }
    public float SeekMovementSpeedTPS { get => m_seekMovementSpeedTPS; set => m_seekMovementSpeedTPS = value; }
    public float SeekRotationSpeedTPS => m_seekRotationSpeedTPS;
    public float HideMovementSpeed => m_hideMovementSpeed;
    public float StopMaxTimeNoAds => m_hideStopMaxTimeNoAds;
    public float StopMaxTimeAds => m_hideStopMaxTimeAds;
    public float SeekHammerSwingTime { get => m_seekHammerSwingTime; set => m_seekHammerSwingTime = value; }
    public float SeekSpeedUpAddValue => m_seekSpeedUpAddValue;
    public float SeekRotationUpAddValue => m_seekRotationUpAddValue;
    public float SeekHammerAddValue => m_seekHammerAddValue;
    public float HideSpeedUpAddValue => hideSpeedUpAddValue;
    public float ItemSpeedUpWaitTime => m_itemSpeedUpWaitTime;
    public float ItemHammerWaitTime => m_itemHammerWaitTime;
    public float ItemKeyWaitTime => m_itemKeyWaitTime;
    public float ItemSpeedUpMaintainTime => m_itemSpeedUpMaintainTime;
    public float ItemHammerMaintainTime => m_itemHammerMaintainTime;
    public int AiHammerSwingProb => m_aiHammerSwingProb;
    public int AiHammerSwingProbB => m_aiHammerSwingProbB;
    public float AiSeekSearchMeRemainTime => m_aiSeekSearchMeRemainTime;
    public float AiSeekSearchMeProb => m_aiSeekSearchMeProb;
    public float JoyVecRotMinXValue => joyVecRotMinXValue;
    public float JoyVecRotMaxXValue => joyVecRotMaxXValue;
    public float JoyVecRotLerpTime => joyVecRotLerpTime;
    public List<int> EventStageNoList => m_eventStageNoList;
    public int StagePlayCount { get => stagePlayCount; set => stagePlayCount = value; }
    public float StopMaxTime { get => m_stopMaxTime; set => m_stopMaxTime = value; }
    public float StopWarnTime { get => m_stopWarnTime; set => m_stopWarnTime = value; }
    public float HideSpeedAddValue { get => hideSpeedAddValue; set => hideSpeedAddValue = value; }
    public int CurrentStageNo { get => currentStageNo; set => currentStageNo = value; }
    public Stage CurrentStage { get => currentStage; set => currentStage = value; }
    public int HideSelectIndex { get => hideSelectIndex; set => hideSelectIndex = value; }

    /// <summary>Counts finished builds (tests and the status line read it).</summary>
    public int BuildCount { get; private set; }

    /// <summary>Stages cleared and fail screens reached in this run.</summary>
    public int stagesCleared;
    public int stagesFailed;

    private Routine _build;
    private Routine _rotationCheck;
    private static readonly Wait.SecondsWait RotationCheckWait = Wait.Seconds(2f);
    private static readonly Wait.SecondsWait BuildWait1 = Wait.Seconds(0.2f);
    private static readonly Wait.SecondsWait BuildWait2 = Wait.Seconds(1f);
    private static readonly Wait.SecondsWait BuildWait3 = Wait.Seconds(0.1f);

    public override void Init()
    {
        base.Init();
        if (IsDuplicate) return;
        if (tr_Stage == null) tr_Stage = new GameObject("Stage").transform;
        // The turntable lives on the game's pivot; a scene without one still gets its intro.
        var pivot = GameManager.instance.Rotation;
        if (pivot != null && pivot.GetComponent<StageRotation>() == null)
            SceneValues.ApplyFile(pivot.gameObject.AddComponent<StageRotation>(), Scene.Current.Resources, nameof(StageRotation));
    }

    public bool IsEventStage(int stageNo) => m_eventStageNoList.Contains(stageNo);

    public void NextStage()
    {
        var gm = GameManager.instance;
        if (gm.IsGameLoadComplete) UIManager.instance.ShowStageLoading(true);
        gm.InitGame();
        UIManager.instance.Initialize();
        currentStageNo += 1;
        if (currentStageNo > StageListCount) currentStageNo = 1;
        ApplyTestStage();
        SetStage();
    }

    public void PrevStage()
    {
        GameManager.instance.InitGame();
        UIManager.instance.Initialize();
        currentStageNo -= 1;
        if (currentStageNo < 1 || currentStageNo > StageListCount) currentStageNo = 1;
        ApplyTestStage();
        SetStage();
    }

    public void ReplayStage()
    {
        GameManager.instance.InitGame();
        UIManager.instance.Initialize();
        if (currentStageNo > StageListCount) currentStageNo = 1;
        ApplyTestStage();
        SetStage();
    }

    private void ApplyTestStage()
    {
        if (m_testPlayStageNo != 0) currentStageNo = m_testPlayStageNo;
    }

    public void SetStage()
    {
        // The over-the-shoulder camera rides an actor of the old stage: take it off first.
        var rig = GameManager.instance.CameraFollow;
        if (rig != null && IsUnder(rig.transform, tr_Stage)) rig.transform.SetParent(null, true);
        if (EffectManager.IsInstance()) EffectManager.instance.Rescue(tr_Stage);
        for (int i = tr_Stage.childCount - 1; i >= 0; i--) DestroyImmediate(tr_Stage.GetChild(i).gameObject);
        currentStage = null;
        StopRoutine(_build);
        _build = StartRoutine(BuildStage());
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t.parent; p != null; p = p.parent) if (p == root) return true;
        return false;
    }

    private Template ChooseTemplate()
    {
        int n = currentStageNo;
        if (UserDataManager.instance.StageType != 0 && m_stageListB != null && m_stageListB.Count > n) return m_stageListB[n - 1];
        return n >= 1 && n <= m_stageList.Count ? m_stageList[n - 1] : null;
    }

    private IEnumerator BuildStage()
    {
        yield return BuildWait1;
        var template = ChooseTemplate();
        if (template == null)
        {
            ContentFault.Raise($"content/Scene/StageManager.json: there is no stage {currentStageNo} in the catalogue ({StageListCount} stages).");
            yield break;
        }
        GameObject go = null;
        try { go = Instantiate(template, Vector3.Zero, Quaternion.Identity, tr_Stage); }
        catch (ContentError e) { ContentFault.Raise($"stage {currentStageNo} cannot be built: {e.Message}"); }
        if (go == null) yield break;
        currentStage = go?.GetComponent<Stage>();
        if (currentStage != null) currentStage.stageNo = currentStageNo;
        var rig = GameManager.instance.CameraFollow;
        if (rig != null)
        {
            rig.SetType(IsEventStage(currentStageNo) ? CameraType.Move : CameraType.Start);
            rig.target = currentStage?.stageStartPos;
        }
        if (currentStageNo >= 1 && currentStageNo <= m_stageClearGoldValueList.Count)
            GameManager.instance.ClearGoldValue = m_stageClearGoldValueList[currentStageNo - 1];
        else Log.Error($"StageManager: no clear gold for stage {currentStageNo}.");
        yield return BuildWait2;
        StartCameraRotation();
        var ui = UIManager.instance;
        if (IsEventStage(currentStageNo)) ui.EventGameStart();
        else { ui.StageInfo(); ui.GameStart(); }
        yield return BuildWait3;
        if (GameManager.instance.IsGameLoadComplete) ui.ShowStageLoading(false);
        Analytics.instance.GameAnalyticsProgression("Start", currentStageNo.ToString(System.Globalization.CultureInfo.InvariantCulture));
        BuildCount++;
        Log.Info("StageManager Stage LoadComplete !!");
    }

    /// <summary>With the turntable on, the camera rig rides the pivot while the start screen is up.</summary>
    public void StartCameraRotation()
    {
        var gm = GameManager.instance;
        var rig = gm.CameraFollow;
        if (!gm.IsCameraRotation)
        {
            rig?.transform.SetParent(null, true);
            return;
        }
        var pivot = gm.Rotation;
        if (pivot == null) return;
        if (rig != null) rig.transform.SetParent(pivot, true);
        pivot.GetComponent<StageRotation>()?.StartRot();
    }

    /// <summary>The role is chosen: the turntable eases back (at most 2 s) and frees the camera.</summary>
    public void EndCameraRotation()
    {
        var gm = GameManager.instance;
        var rot = StageRotation.OfPivot();
        if (!gm.IsCameraRotation || rot == null)
        {
            if (rot != null) rot.StageRotType = StageRotType.End;
            return;
        }
        rot.StageRotType = StageRotType.RotEnd;
        StopRoutine(_rotationCheck);
        _rotationCheck = StartRoutine(RotationCheck(rot));
    }

    private IEnumerator RotationCheck(StageRotation rot)
    {
        yield return RotationCheckWait;
        if (rot == null || rot.IsDestroyed || rot.StageRotType == StageRotType.End) yield break;
        rot.StageRotType = StageRotType.End;
        GameManager.instance.CameraFollow?.transform.SetParent(null, true);
    }

    /// <summary>Counts the run's results for the status line (a fail screen reached counts as a fail).</summary>
    public void RecordResult(bool clear)
    {
        if (clear) stagesCleared++;
        else stagesFailed++;
    }
}
