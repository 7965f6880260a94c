using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Effects;
using PropHide.Game.Stages;

namespace PropHide.Game.Actors;

/// <summary>
/// The items' effect on a seeker: the speed-up (a faster agent, or for the player's seeker the
/// speed-up flag, for the item's time), hammer time (the swing charges faster) and the big hammer.
/// </summary>
public sealed class SeekerBoosts
{
    private readonly AISeek _seeker;
    private readonly SpeedBoost _speedBoost;
    private readonly DelayedStep _hammerTime;

    public SeekerBoosts(AISeek seeker)
    {
        _seeker = seeker;
        _speedBoost = new SpeedBoost(seeker);
        _hammerTime = new DelayedStep(seeker, () => seeker.isHammerTime = true, () => seeker.isHammerTime = false);
    }

    public void SpeedUp()
    {
        var s = _seeker;
        var sm = StageManager.instance;
        EffectManager.instance.CreateEffect(s.transform, EffectType.GetSpeedUp, Vector3.Zero, true, false, 0f);
        s.speedUpEffect = EffectManager.instance.CreateEffect(s.transform, EffectType.SpeedUp, Vector3.Zero, true, true, sm.ItemSpeedUpMaintainTime);
        _speedBoost.Start();
    }

    public void HammerTime()
    {
        var s = _seeker;
        var sm = StageManager.instance;
        EffectManager.instance.CreateEffect(s.transform, EffectType.GetHammerUp, Vector3.Zero, true, false, 0f);
        EffectManager.instance.CreateEffect(s.transform, EffectType.HammerUp, Vector3.Zero, true, true, sm.ItemHammerMaintainTime);
        _hammerTime.StartAfter(sm.ItemHammerMaintainTime);
    }

    public void BigHammer()
    {
        var hammer = _seeker.hammer;
        if (hammer != null) hammer.transform.localScale = new Vector3(2f, 2f, 2f);
    }

    /// <summary>A speed-up: faster for its time, then back to the speed it found (each run keeps its own).</summary>
    private sealed class SpeedBoost : StepRoutine
    {
        private readonly AISeek _seeker;
        private float _remembered;

        public SpeedBoost(AISeek seeker) : base(seeker) => _seeker = seeker;

        protected override StepRoutine Spare() => new SpeedBoost(_seeker);

        protected override object Step(int step)
        {
            var s = _seeker;
            var sm = StageManager.instance;
            if (step == 0)
            {
                _remembered = s.aiPath != null ? s.aiPath.maxSpeed : 0f;
                if (s.ai) { if (s.aiPath != null) s.aiPath.maxSpeed += sm.SeekSpeedUpAddValue; }
                else s.isSpeedUp = true;
                return Then(1, Seconds(sm.ItemSpeedUpMaintainTime));
            }
            s.isSpeedUp = false;
            if (s.aiPath != null) s.aiPath.maxSpeed = _remembered;
            s.speedUpEffect = null;
            return Done;
        }
    }
}
