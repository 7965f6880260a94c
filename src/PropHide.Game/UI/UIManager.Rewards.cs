using System.Collections;
using PropHide.Engine;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.UI.Popups;
using PropHide.Game.UI.Screens;

namespace PropHide.Game.UI;

/// <summary>The popups that pay out after a stage: the reward bar, the key boxes and the bonus roulette.</summary>
public sealed partial class UIManager
{
    public UIClearRewardInfo m_uiClearRewardInfo;
    public UIKeyBoxOpenPopup m_uiKeyBoxOpenPopup;
    public UIRoulettePopup m_uiRoulettePopup;

    public UIKeyBoxOpenPopup UiKeyBoxOpenPopup => m_uiKeyBoxOpenPopup;

    private static readonly Wait.SecondsWait RewardPanelDelay = Wait.Seconds(1f);
    private Routine _rewardPanel;

    /// <summary>Roulette spins whose result was shown in this run.</summary>
    public int RoulettesSpun => m_uiRoulettePopup?.SpinsCompleted ?? 0;
    /// <summary>Key boxes opened in this run.</summary>
    public int KeyBoxesOpened => m_uiKeyBoxOpenPopup?.BoxesOpened ?? 0;

    /// <summary>
    /// Built on the main canvas over the result screens, so the gold counter and the flying coins
    /// (raised again afterwards) stay in front of them.
    /// </summary>
    private void BuildRewardPopups()
    {
        var root = m_canvas.transform;
        m_uiClearRewardInfo ??= UIClearRewardInfo.Create(root);
        m_uiKeyBoxOpenPopup ??= UIKeyBoxOpenPopup.Create(root);
        m_uiRoulettePopup ??= UIRoulettePopup.Create(root);
        m_trGold?.SetAsLastSibling();
        m_trItem?.SetAsLastSibling();
        ShowTargets.Register("keybox", ShowKeyBoxOnly);
        ShowTargets.Register("roulette", ShowRoulette);
        ShowTargets.Register("reward", () => { m_uiClearRewardInfo.Show(); m_uiClearRewardInfo.Preview(); });
    }

    /// <summary>Stage reset: none of the payout popups survives into the next stage.</summary>
    private void ResetRewardPopups()
    {
        StopRoutine(_rewardPanel);
        _rewardPanel = null;
        m_uiClearRewardInfo?.Hide();
        m_uiKeyBoxOpenPopup?.Hide();
        m_uiRoulettePopup?.Hide();
    }

    /// <summary>The clear screen shows the reward bar 1 s after it appears while a reward item is left to win.</summary>
    internal void ScheduleRewardPanel()
    {
        StopRoutine(_rewardPanel);
        _rewardPanel = null;
        if (m_uiClearRewardInfo == null) return;
        if (UserDataManager.instance.GetRewardIndex() == 0)
        {
            Clear.LetLeave();
            m_uiClearRewardInfo.Hide();
            return;
        }
        _rewardPanel = StartRoutine(RewardPanelLater());
    }

    private IEnumerator RewardPanelLater()
    {
        yield return RewardPanelDelay;
        _rewardPanel = null;
        ShowRewardPanelNow();
    }

    private void ShowRewardPanelNow()
    {
        if (m_uiClearRewardInfo == null) return;
        m_uiClearRewardInfo.Show();
        m_uiClearRewardInfo.SetInfo();
    }

    /// <summary>
    /// Three keys spend themselves on the key boxes. At a clear the boxes come before the clear
    /// screen, which their close opens; from the HUD button they close back to where the player was.
    /// </summary>
    public void OpenKeyBox(bool atClear)
    {
        if (m_uiKeyBoxOpenPopup == null) return;
        SoundManager.instance?.Play(SoundType.Key_Popup);
        var gm = GameManager.instance;
        gm.Key = 0;
        UserDataManager.instance.SaveKey(0);
        SetKeys();
        m_uiKeyBoxOpenPopup.closesToClear = atClear;
        m_uiKeyBoxOpenPopup.Show();
        m_uiKeyBoxOpenPopup.Init();
    }

    /// <summary>The boxes without spending keys (for looking at them, --show keybox).</summary>
    private void ShowKeyBoxOnly()
    {
        if (m_uiKeyBoxOpenPopup == null) return;
        m_uiKeyBoxOpenPopup.closesToClear = false;
        m_uiKeyBoxOpenPopup.Show();
        m_uiKeyBoxOpenPopup.Init();
    }

    private void ShowRoulette()
    {
        if (m_uiRoulettePopup == null) return;
        m_uiRoulettePopup.Init();
        m_uiRoulettePopup.Show();
        m_uiRoulettePopup.StartRotate();
    }
}
