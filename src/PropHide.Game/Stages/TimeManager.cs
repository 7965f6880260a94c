using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Tables;
using PropHide.Game.UI;

namespace PropHide.Game.Stages;

/// <summary>
/// The play clock of the current stage: set when play begins, counted down in game time,
/// held while the stage is paused, topped up by extra time, and fed to the clock display
/// (which ends play at 0). Also keeps the thresholds the HUD uses and the advert pacing values.
/// </summary>
public sealed class TimeManager : SceneSingleton<TimeManager>
{
    // Scene values (content/Scene/TimeManager.json). The three play times are the stage
    // catalogue's (content/Scene/StageManager.json): the clock reads them there, so the time
    // shown before the start and the running clock can never disagree.
    public float m_stagePlayTime => StageManager.IsInstance() ? StageManager.instance.m_stagePlayTime : 0f;
    public float m_stagePlayTime02 => StageManager.IsInstance() ? StageManager.instance.m_stagePlayTime02 : 0f;
    public float m_eventStagePlayTime => StageManager.IsInstance() ? StageManager.instance.m_eventStagePlayTime : 0f;
    public float m_extraTime;
    public float m_extraTimeShowRemainPlayTime;
    public float m_goldBarShowRemainPlayTime;
    public float interstitialStartTime;
    public float minimumInterstitialInterval;

    // Run-time state.
    public float playTime;
    public bool isStart;

    public float ExtraTime => m_extraTime;
    public float ExtraTimeShowRemainPlayTime => m_extraTimeShowRemainPlayTime;
    public float GoldBarShowRemainPlayTime => m_goldBarShowRemainPlayTime;
    public float InterstitialStartTime { get => interstitialStartTime; set => interstitialStartTime = value; }
    public float MinimumInterstitialInterval { get => minimumInterstitialInterval; set => minimumInterstitialInterval = value; }
    public float PlayTime => playTime;

    public bool IsStart => isStart;

    private static bool IsBVariant => UserDataManager.instance.StageType != 0;

    /// <summary>The clock's base length, also the denominator of the fill.</summary>
    public float BasePlayTime => IsBVariant ? m_stagePlayTime02 : m_stagePlayTime;

    private static Stage CurrentStage => StageManager.IsInstance() ? StageManager.instance.CurrentStage : null;

    public void StageStart(bool start)
    {
        var stage = CurrentStage;
        if (stage != null && stage.IsEventStage) playTime = m_eventStagePlayTime;
        else
        {
            float bonus = 0f;
            if (start && stage != null && stage.PlayerType == PlayerType.Seek)
                bonus = TableManager.instance.GetCurrentUpgradeInfo(UpgradeType.SeekTime)?.addValue ?? 0f;
            playTime = bonus + BasePlayTime;
        }
        isStart = start;
    }

    public void ExtraStageStart(bool start)
    {
        playTime = m_extraTime;
        isStart = start;
    }

    public void SetExtraTime()
    {
        var stage = CurrentStage;
        if (stage != null && !stage.IsStagePlayEnd) playTime += m_extraTime;
    }

    protected internal override void Update()
    {
        if (!isStart) return;
        var stage = CurrentStage;
        if (stage == null || stage.IsStagePlayEnd) { isStart = false; return; }
        if (stage.IsStagePause) return;
        if (playTime <= 0f) return;
        playTime -= Time.deltaTime;
        if (playTime < 0f)
        {
            playTime = 0f;
            isStart = false;
        }
        float b = BasePlayTime;
        UIManager.instance.PlayTime(playTime, b > 0f ? 1f - playTime / b : 1f);
    }
}
