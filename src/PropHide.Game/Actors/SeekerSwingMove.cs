using PropHide.Engine;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.UI;

namespace PropHide.Game.Actors;

/// <summary>One swing: 0.3 s wind-up, a 0.1 s hit window, 0.35 s recovery.</summary>
internal sealed class SeekerSwingMove : StepRoutine
{
    private const int Open = 1, Strike = 2, Recover = 3;
    private readonly AISeek _seeker;
    private Transform _target;
    private float _close;

    public SeekerSwingMove(AISeek seeker) : base(seeker) => _seeker = seeker;

    /// <summary>Starts a swing at <paramref name="target"/> (null: what the player's seeker sees highlighted).</summary>
    public void StartAt(Transform target)
    {
        var body = (SeekerSwingMove)FreeBody();
        body._target = target;
        body.Start();
    }

    protected override StepRoutine Spare() => new SeekerSwingMove(_seeker);

    protected override object Step(int step)
    {
        var s = _seeker;
        switch (step)
        {
            case 0:
                if (s.hammer == null) return End();
                return Then(Open, AISeek.OpenWait);
            case Open:
                s.hammer.BeginSwing();
                s.SetHammerCollider(true);
                // While the window is open the hammer strikes what is within reach (besides what its own
                // trigger touches): all the player's seeker sees highlighted, or the computer's target.
                _close = Time.time + AISeek.SwingWindowSeconds;
                goto case Strike;
            case Strike:
            {
                s.StrikeInReach(_target);
                if (Time.time < _close - 1e-4f) return Then(Strike, NextFrame);
                s.SetHammerCollider(false);
                var stage = AISeek.CurrentStage;
                SoundManager.instance.Play(s.hammer.CatchType switch
                {
                    CatchType.Player => stage != null && stage.IsEventStage ? SoundType.XmasAttack : SoundType.Attack_Human,
                    CatchType.Structure => SoundType.Attack_Fail,
                    _ => SoundType.Attack_Success,
                });
                return Then(Recover, AISeek.RecoverWait);
            }
            case Recover:
                if (!s.ai)
                {
                    if (UserDataManager.instance.SeekerTuto == 0) UIManager.instance.TutoSeekerMove?.SetActive(true);
                    UIManager.instance.TutoSeekerAttack?.SetActive(false);
                }
                s.hammer.CatchType = CatchType.None;
                s.SetState();
                return End();
            default:
                return End();
        }
    }

    private object End()
    {
        _target = null;
        return Done;
    }

    protected override void Stopped() => _target = null;
}
