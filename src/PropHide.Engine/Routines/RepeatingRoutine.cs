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
    private RepeatingCall _call;
    private Routine _routine;

    public RepeatingRoutine(Behaviour owner, Func<bool> tick, float interval)
    {
        _owner = owner ?? throw new ArgumentNullException(nameof(owner));
        _tick = tick ?? throw new ArgumentNullException(nameof(tick));
        _interval = interval;
    }

    public Routine Start()
    {
        if (_routine != null && _routine.IsRunning) return _owner.StartRoutine(new RepeatingCall(_tick).Arm(_interval));
        _call ??= new RepeatingCall(_tick);
        return _routine = _owner.StartRoutine(_call.Arm(_interval), _routine);
    }
}
