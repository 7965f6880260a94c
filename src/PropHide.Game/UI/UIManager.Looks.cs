using System.Numerics;
using PropHide.Engine;
using PropHide.Game.UI.Screens;

namespace PropHide.Game.UI;

/// <summary>Per-frame touches of the HUD that carry no rule: colours, the gold pop.</summary>
public sealed partial class UIManager
{
    private float _goldPulse;

    /// <summary>About how long a stage takes to build behind the stage cover (its three waits).</summary>
    public const float StageBuildSeconds = 1.3f;
    private UIImage _stageLoadingBar;
    private bool _stageCoverWasUp;
    private float _stageCoverSince;

    /// <summary>The stage cover's bar fills over the build time and waits near the end until the stage is up.</summary>
    private void UpdateStageLoadingBar()
    {
        if (_stageLoadingBar == null || m_stageLoading == null) return;
        bool up = m_stageLoading.activeSelf;
        if (up && !_stageCoverWasUp) { _stageCoverSince = Time.unscaledTime; _stageLoadingBar.fillAmount = 0f; }
        _stageCoverWasUp = up;
        if (up) _stageLoadingBar.fillAmount = StageLoadingFill(Time.unscaledTime - _stageCoverSince);
    }

    /// <summary>Fill of the stage cover's bar after a time under it: steady to 90 % over the build time, then creeping on.</summary>
    public static float StageLoadingFill(float seconds)
    {
        if (seconds <= 0f) return 0f;
        float k = seconds / StageBuildSeconds;
        return k <= 1f ? 0.9f * k : 1f - 0.1f * MathF.Exp(-(k - 1f) * 2f);
    }

    public const float HintY = UIPlayHud.HintY, HintYAway = UIPlayHud.HintYAway;

    /// <summary>The gold counter pops when a coin lands in it.</summary>
    public void PulseGold() => _goldPulse = 0.18f;

    private void UpdateHudLooks()
    {
        UpdateStageLoadingBar();
        if (m_trGold != null)
        {
            _goldPulse = MathF.Max(0f, _goldPulse - Time.unscaledDeltaTime);
            float s = 1f + _goldPulse;
            m_trGold.localScale = new Vector3(s, s, 1f);
        }
        Hud.UpdateLooks();
        Clear.UpdateLooks();
        FailHide.UpdateLooks();
    }
}
