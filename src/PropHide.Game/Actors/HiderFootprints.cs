using PropHide.Engine;

namespace PropHide.Game.Actors;

/// <summary>
/// While the player's hider leaves wet footprints, the computer's seeker is told every step
/// where they lead; when the trail ends it is told to stop following.
/// </summary>
public sealed class HiderFootprints
{
    public const float StepSeconds = 0.3f;
    private static readonly Wait.SecondsWait StepWait = Wait.Seconds(StepSeconds);

    private readonly AIHide _hider;
    private readonly FootprintRun _run;
    private Routine _footprint;

    public HiderFootprints(AIHide hider)
    {
        _hider = hider;
        _run = new FootprintRun(this);
    }

    /// <summary>The computer's seeker of the current stage (when the player hides).</summary>
    private static AISeek Seeker => AIHide.CurrentStage?.PlayerAI?.AISeek;

    public void Set(bool enable)
    {
        _hider.isStep = enable;
        if (_footprint != null)
        {
            Seeker?.SetStepTarget(_hider.player, false);
            _hider.StopRoutine(_footprint);
            _footprint = null;
        }
        if (enable) _footprint = _run.Start();
    }

    /// <summary>The trail's check stops (a pause or the end of the stage); the seeker is not told.</summary>
    public void Stop()
    {
        _hider.StopRoutine(_footprint);
        _footprint = null;
    }

    private sealed class FootprintRun : StepRoutine
    {
        private readonly HiderFootprints _trail;

        public FootprintRun(HiderFootprints trail) : base(trail._hider) => _trail = trail;

        protected override StepRoutine Spare() => new FootprintRun(_trail);

        protected override object Step(int step)
        {
            var h = _trail._hider;
            if (step == 1)
            {
                var stage = AIHide.CurrentStage;
                if (!h.isStep || h.player == null || h.player.IsCatch || stage == null || stage.IsStagePlayEnd)
                {
                    Seeker?.SetStepTarget(h.player, false);
                    _trail._footprint = null;
                    return Done;
                }
                Seeker?.SetStepTarget(h.player, true);
            }
            return h.isStep ? Then(1, StepWait) : Done;
        }
    }
}
