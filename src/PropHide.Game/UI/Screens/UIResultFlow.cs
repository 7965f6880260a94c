using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;

namespace PropHide.Game.UI.Screens;

/// <summary>
/// The way from the end of a stage to the next one as the player sees it: the key boxes or the
/// bonus roulette before the clear screen, the clear screen's Next, the replay from any result
/// screen and the two fail screens.
/// </summary>
public sealed class UIResultFlow
{
    private readonly UIManager _ui;
    private bool _advancing;

    public UIResultFlow(UIManager ui, UIShowTargets showTargets)
    {
        _ui = ui;
        // --show for the result screens, opened over the start screen to be looked at: the clear
        // screen, the hider's fail screen with its revive offer, the same once the offer has run
        // out, the seeker's fail screen and the stage cover. Nothing is paid or recorded.
        showTargets.Register("clear", () => { ui.HideStartScreen(); ui.Clear.ShowForLooks(); });
        showTargets.Register("failhide", () => { ui.HideStartScreen(); ui.FailHide.ShowForLooks(true); });
        showTargets.Register("failed", () => { ui.HideStartScreen(); ui.FailHide.ShowForLooks(false); });
        showTargets.Register("failseek", () => { ui.HideStartScreen(); ui.FailSeek.Show(); });
        // After the first stage's own cover has gone (0.1 s after the start screen), so it stays up.
        showTargets.Register("loading", () => ui.Delay(0.5f, () => ui.m_stageLoading.SetActive(true)));
    }

    public bool IsFailShown => _ui.FailHide.IsShown || _ui.FailSeek.IsShown;

    /// <summary>0.5 s after the clear interstitial: the key box when three keys are in, else the clear screen.</summary>
    public void CheckBoxOpen(bool isPerfect)
    {
        var stage = _ui.CurrentStageOrNull;
        if (stage != null && stage.IsEventStage) { EventStageClear(); return; }
        _ui.Clear.IsPerfect = isPerfect;
        if (GameManager.instance.Key == UIManager.KeySlotCount) _ui.OpenKeyBox(true);
        else _ui.Clear.Show();
    }

    /// <summary>An event stage ends in the bonus roulette (without it, on the clear screen).</summary>
    public void EventStageClear()
    {
        SoundManager.instance.Play(SoundType.XmasResult);
        var roulette = _ui.Popups.Rewards;
        if (roulette.Roulette.IsUsable) { roulette.ShowRoulette(); return; }
        _ui.Clear.IsPerfect = false;
        _ui.Clear.Show();
    }

    /// <summary>
    /// Records the clear and builds the next stage. Runs once per clear screen: the back key, the
    /// Next button and the advance after the multiplied gold may all ask for it.
    /// </summary>
    public void ClearNextStage()
    {
        if (_advancing || !_ui.Clear.IsShown) return;
        _advancing = true;
        try
        {
            _ui.Clear.CancelAutoNext();
            UserDataManager.instance.SaveStage();
            _ui.Hud.ResetClockDisplay();
            TimeManager.instance.StageStart(false);
            _ui.Clear.Hide();
            _ui.FailHide.Hide();
            StageManager.instance.NextStage();
        }
        finally { _advancing = false; }
    }

    public void Replay_OnClick()
    {
        SoundManager.instance.Play(SoundType.Button);
        if (_ui.Clear.IsShown && !_ui.Clear.CanLeave) return;
        _ui.FailHide.StopCountdown();
        _ui.Hud.ResetClockDisplay();
        TimeManager.instance.StageStart(false);
        StageManager.instance.ReplayStage();
        _ui.FailHide.Hide();
        _ui.Clear.Hide();
        _ui.FailSeek.Hide();
    }

    /// <summary>The seeker ran out of time short of catches: interstitial, then the fail screen.</summary>
    public void StageFailSeek()
    {
        _ui.ResetJoystick(false);
        _ui.FailSeek.StageFail();
    }

    /// <summary>The player's hider was caught: the fail screen with the revive offer for 7 s.</summary>
    public void StageFause()
    {
        _ui.ResetJoystick(false);
        _ui.Hud.GoldBarTime.SetActive(false);
        _ui.FailHide.Show();
    }
}
