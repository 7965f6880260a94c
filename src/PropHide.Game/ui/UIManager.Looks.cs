using System.Numerics;
using PropHide.Engine;
using Quorvel.Ads;

namespace PropHide.Game;

/// <summary>Per-frame touches of the HUD that carry no rule: colours, the gold pop, the revive ring.</summary>
public sealed partial class UIManager
{
    private float _goldPulse;
    private float _reviveStart;
    private PlayerType _countdownRole = PlayerType.None;

    /// <summary>Seconds left of the revive offer (0 when none runs).</summary>
    public float ReviveSecondsLeft => IsReviveCountdown ? MathF.Max(0f, ReviveWindowSeconds - (Time.time - _reviveStart)) : 0f;

    /// <summary>The gold counter pops when a coin lands in it.</summary>
    public void PulseGold() => _goldPulse = 0.18f;

    private void UpdateHudLooks()
    {
        if (m_trGold != null)
        {
            _goldPulse = MathF.Max(0f, _goldPulse - Time.unscaledDeltaTime);
            float s = 1f + _goldPulse;
            m_trGold.localScale = new Vector3(s, s, 1f);
        }
        if (_clockText != null && m_playTime.activeSelf)
        {
            bool hurry = isRemainPlayTime10_B;
            _clockText.color = hurry ? new Color(1f, 0.55f, 0.5f) : Color.white;
            if (_clockTrack != null) _clockTrack.color = hurry ? new Color(1f, 0.85f, 0.3f) : ClockLeft;
        }
        if (m_clear.activeSelf)
        {
            bool open = isClickClearUI && !_addGoldPending;
            if (_nextButton != null) _nextButton.interactable = open;
            if (_clearReplayButton != null) _clearReplayButton.interactable = open;
        }
        if (_reviveRing != null && m_failHide.activeSelf)
        {
            float left = ReviveSecondsLeft;
            _reviveRing.fillAmount = left / ReviveWindowSeconds;
            _reviveSeconds.text = IsReviveCountdown ? ((int)MathF.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture) : "0";
        }
        UpdateCountdownLabel();
    }

    private void UpdateCountdownLabel()
    {
        var stage = CurrentStage;
        var role = stage != null ? stage.PlayerType : PlayerType.None;
        if (_hideCountLabel == null || role == _countdownRole) return;
        _countdownRole = role;
        var loc = _hideCountLabel.GetComponent<UILocalize>();
        if (loc == null) return;
        loc.id = role == PlayerType.Seek ? "countdown_seek_ui" : "countdown_hide_ui";
        loc.Localize();
    }
}
