namespace PropHide.Engine;

/// <summary>
/// A check its owner starts again and again: it waits an interval of game seconds and runs the
/// check, over and over until the check says stop. Made with its owner, so that neither its
/// first start nor any later one during play builds anything; a start while a run is still going
/// gets a run of its own, as a fresh routine would.
/// </summary>
public sealed class RepeatingRoutine : StepRoutine
{
    private readonly Func<bool> _tick;
    private readonly float _interval;

    public RepeatingRoutine(Behaviour owner, Func<bool> tick, float interval) : base(owner)
    {
        _tick = tick ?? throw new ArgumentNullException(nameof(tick));
        _interval = interval;
    }

    protected override StepRoutine Spare() => new RepeatingRoutine(Owner, _tick, _interval);

    protected override object Step(int step)
    {
        if (step == 0 || _tick()) return Then(1, Seconds(_interval));
        return Done;
    }
}
