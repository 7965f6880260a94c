using System.Collections;
using PropHide.Engine;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.UI.Screens;

namespace PropHide.Game.UI.Popups;

/// <summary>
/// The popups that pay out after a stage: the reward bar over the clear screen, the key boxes
/// and the bonus roulette. Built on the main canvas over the result screens, so the gold
/// counter and the flying coins (raised again afterwards) stay in front of them.
/// </summary>
public sealed class UIRewardPopups
{
    private const float RewardPanelDelaySeconds = 1f;

    private readonly UIManager _ui;
    private Routine _rewardPanel;

    public UIRewardPopups(UIManager ui, Transform canvas, UIShowTargets showTargets)
    {
        _ui = ui;
        RewardInfo = UIClearRewardInfo.Create(canvas);
        KeyBox = UIKeyBoxOpenPopup.Create(canvas);
        Roulette = UIRoulettePopup.Create(canvas);
        showTargets.Register("keybox", ShowKeyBoxOnly);
        showTargets.Register("roulette", ShowRoulette);
        showTargets.Register("reward", () => { RewardInfo.Show(); RewardInfo.Preview(); });
        _rewardPanelLater = new DelayedStep(ui, RewardPanelNow);
    }

    // Made with the popups, so the clear screen's reward bar builds nothing when it is scheduled.
    private readonly DelayedStep _rewardPanelLater;

    public UIClearRewardInfo RewardInfo { get; }
    public UIKeyBoxOpenPopup KeyBox { get; }
    public UIRoulettePopup Roulette { get; }

    /// <summary>Roulette spins whose result was shown in this run.</summary>
    public int RoulettesSpun => Roulette.SpinsCompleted;
    /// <summary>Key boxes opened in this run.</summary>
    public int KeyBoxesOpened => KeyBox.BoxesOpened;

    /// <summary>Stage reset: none of the payout popups survives into the next stage.</summary>
    public void Reset()
    {
        _ui.StopRoutine(_rewardPanel);
        _rewardPanel = null;
        RewardInfo.Hide();
        KeyBox.Hide();
        Roulette.Hide();
    }

    /// <summary>The clear screen shows the reward bar 1 s after it appears while a reward item is left to win.</summary>
    public void ScheduleRewardPanel()
    {
        _ui.StopRoutine(_rewardPanel);
        _rewardPanel = null;
        if (UserDataManager.instance.GetRewardIndex() == 0)
        {
            _ui.Clear.LetLeave();
            RewardInfo.Hide();
            return;
        }
        _rewardPanel = _rewardPanelLater.StartAfter(RewardPanelDelaySeconds);
    }

    private void RewardPanelNow()
    {
        _rewardPanel = null;
        RewardInfo.Show();
        RewardInfo.SetInfo();
    }

    /// <summary>
    /// Three keys spend themselves on the key boxes. At a clear the boxes come before the clear
    /// screen, which their close opens; from the HUD button they close back to where the player was.
    /// </summary>
    public void OpenKeyBox(bool atClear)
    {
        SoundManager.instance?.Play(SoundType.Key_Popup);
        GameManager.instance.Key = 0;
        UserDataManager.instance.SaveKey(0);
        _ui.SetKeys();
        KeyBox.closesToClear = atClear;
        KeyBox.Show();
        KeyBox.Init();
    }

    /// <summary>The boxes without spending keys (for looking at them, --show keybox).</summary>
    private void ShowKeyBoxOnly()
    {
        KeyBox.closesToClear = false;
        KeyBox.Show();
        KeyBox.Init();
    }

    public void ShowRoulette()
    {
        Roulette.Init();
        Roulette.Show();
        Roulette.StartRotate();
    }
}
