using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Effects;
using PropHide.Game.Stages;

namespace PropHide.Game.Actors;

/// <summary>
/// A hider's speed-up: its effects, and for the computer's hider a faster agent for the item's
/// time, then back to the speed the hider started the stage with (<c>maxSpeed</c>). Hiding or
/// being caught ends it early.
/// </summary>
public sealed class HiderSpeedBoost
{
    private readonly AIHide _hider;
    private readonly DelayedStep _run;
    private Routine _boost;

    public HiderSpeedBoost(AIHide hider)
    {
        _hider = hider;
        _run = new DelayedStep(hider, Begin, End);
    }

    public void Start()
    {
        var h = _hider;
        EffectManager.instance.CreateEffect(h.transform, EffectType.GetSpeedUp, Vector3.Zero, true, false, 0f);
        h.speedUpEffect = EffectManager.instance.CreateEffect(h.transform, EffectType.SpeedUp, Vector3.Zero, true, true, StageManager.instance.ItemSpeedUpMaintainTime);
        h.StopRoutine(_boost);
        _boost = _run.StartAfter(StageManager.instance.ItemSpeedUpMaintainTime);
    }

    private void Begin()
    {
        var h = _hider;
        h.isSpeedUp = true;
        if (h.ai && h.aiPath != null) h.aiPath.maxSpeed += StageManager.instance.HideSpeedUpAddValue;
    }

    private void End()
    {
        var h = _hider;
        ReleaseEffect();
        h.isSpeedUp = false;
        if (h.aiPath != null) h.aiPath.maxSpeed = h.maxSpeed;
        _boost = null;
    }

    /// <summary>The boost ends now (its effect is left to run out or is released by the caller).</summary>
    public void Stop()
    {
        var h = _hider;
        h.StopRoutine(_boost); _boost = null;
        h.speedUpEffect = null;
        h.isSpeedUp = false;
        if (h.aiPath != null && h.isHideStart) h.aiPath.maxSpeed = h.maxSpeed;
    }

    /// <summary>The running speed-up effect goes back to its pool.</summary>
    public void ReleaseEffect()
    {
        var h = _hider;
        if (h.speedUpEffect != null) EffectManager.instance.ReleaseEffect(h.speedUpEffect);
        h.speedUpEffect = null;
    }
}
