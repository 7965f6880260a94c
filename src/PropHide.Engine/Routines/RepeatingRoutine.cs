namespace PropHide.Engine;

/// <summary>
/// A check its owner starts again and again (every interval, until the check says stop): each
/// start reuses one routine body and handle once the last run has ended, so restarting it makes
/// no garbage; a start while a run is still going gets a run of its own, as a fresh routine would.
/// </summary>
public sealed class RepeatingRoutine
{
    private readonly Behaviour _owner;
    private readonly Func<bool> _tick;
    private readonly float _interval;
    private readonly RepeatingCall _call;
    private Routine _routine;

    public RepeatingRoutine(Behaviour owner, Func<bool> tick, float interval)
    {
        _owner = owner ?? throw new ArgumentNullException(nameof(owner));
        _tick = tick ?? throw new ArgumentNullException(nameof(tick));
        _interval = interval;
        // Made with the owner, so not even the first start during play builds anything.
        _call = new RepeatingCall(tick);
        _routine = new Routine { owner = owner };
    }

    public Routine Start()
    {
        if (_routine.IsRunning || _routine.stepping) return _owner.StartRoutine(new RepeatingCall(_tick).Arm(_interval));
        return _routine = _owner.StartRoutine(_call.Arm(_interval), _routine);
    }
}
