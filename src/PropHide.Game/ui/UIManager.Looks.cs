using System.Numerics;
using PropHide.Engine;
using Quorvel.Ads;

namespace PropHide.Game;

/// <summary>Per-frame touches of the HUD that carry no rule: colours, the gold pop.</summary>
public sealed partial class UIManager
{
    private float _goldPulse;
    private PlayerType _countdownRole = PlayerType.None;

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

    /// <summary>Height (fraction of the canvas) of the tutorial hints, and where they go when the player stands under them.</summary>
    public const float HintY = 0.3f, HintYAway = 0.48f;

    /// <summary>A tutorial hint never covers the player's own actor: over it, the hint moves up out of the way.</summary>
    private void KeepHintsOffPlayer()
    {
        var stage = CurrentStage;
        var cam = ScreenMarker.MainCamera;
        var canvas = m_canvas != null ? m_canvas.GetComponent<UICanvas>() : null;
        if (stage == null || stage.Player == null || cam == null || canvas == null) return;
        var screen = cam.WorldToScreenPoint(stage.Player.transform.position);
        if (screen.Z <= 0f) return;
        var at = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        foreach (var hint in new[] { m_tutoHide, m_tutoSeekerMove, m_tutoSeekerAttack })
        {
            if (hint == null || !hint.activeSelf) continue;
            var node = hint.GetComponent<UINode>();
            if (node == null) continue;
            float height = canvas.Size.Y;
            // Feet in this band put the actor (about 220 canvas units tall) under the hint's usual place.
            float low = HintY * height - node.sizeDelta.Y * 0.5f - 220f, high = HintY * height + node.sizeDelta.Y * 0.5f + 40f;
            float y = at.Y >= low && at.Y <= high ? HintYAway : HintY;
            if (MathF.Abs(node.anchorMin.Y - y) > 1e-4f) node.anchorMin = node.anchorMax = new Vector2(node.anchorMin.X, y);
        }
    }

    /// <summary>The gold counter pops when a coin lands in it.</summary>
    public void PulseGold() => _goldPulse = 0.18f;

    private void UpdateHudLooks()
    {
        UpdateStageLoadingBar();
        KeepHintsOffPlayer();
        if (m_trGold != null)
        {
            _goldPulse = MathF.Max(0f, _goldPulse - Time.unscaledDeltaTime);
            float s = 1f + _goldPulse;
            m_trGold.localScale = new Vector3(s, s, 1f);
        }
        Hud.UpdateLooks();
        Clear.UpdateLooks();
        FailHide.UpdateLooks();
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
