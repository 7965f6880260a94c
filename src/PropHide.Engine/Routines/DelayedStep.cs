namespace PropHide.Engine;

/// <summary>
/// A kept routine body that does its beginning, waits some game seconds and then calls back:
/// made with its owner, so that neither its first start nor any later one during play builds
/// anything. As in an iterator, the beginning runs only when the routine really starts (not on
/// an inactive owner), and a start while a wait is still going gets a run of its own.
/// </summary>
public sealed class DelayedStep : StepRoutine
{
    private readonly Action _begin, _done;
    private float _seconds;

    public DelayedStep(Behaviour owner, Action done) : this(owner, null, done) { }

    public DelayedStep(Behaviour owner, Action begin, Action done) : base(owner)
    {
        _begin = begin;
        _done = done ?? throw new ArgumentNullException(nameof(done));
    }

    /// <summary>Starts a wait of <paramref name="seconds"/> game seconds, then the callback.</summary>
    public Routine StartAfter(float seconds) => StartAfter(seconds, false);

    /// <summary>Starts a wait of <paramref name="seconds"/> real seconds (which go on while the game's clock is held), then the callback.</summary>
    public Routine StartAfterRealtime(float seconds) => StartAfter(seconds, true);

    private Routine StartAfter(float seconds, bool realtime)
    {
        var body = (DelayedStep)FreeBody();
        body._seconds = seconds;
        body._realtime = realtime;
        return body.Start();
    }

    private bool _realtime;

    /// <summary>Makes the body's real-time wait now, for a delay that will run in play.</summary>
    public DelayedStep KeepRealtimeWait()
    {
        RealSeconds(0f);
        return this;
    }

    protected override StepRoutine Spare() => new DelayedStep(Owner, _begin, _done) { _seconds = _seconds, _realtime = _realtime };

    protected override object Step(int step)
    {
        if (step == 0)
        {
            _begin?.Invoke();
            return Then(1, _realtime ? RealSeconds(_seconds) : Seconds(_seconds));
        }
        _done();
        return Done;
    }
}
