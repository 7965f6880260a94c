using System.Collections;

namespace PropHide.Engine;

/// <summary>
/// A routine body written as numbered steps rather than an iterator method, so its owner keeps
/// one and starts it again and again without making garbage (every call of an iterator method
/// builds a new object). Each step does its work and returns what to wait for, having named the
/// step that follows with <see cref="Then"/>, or returns <see cref="Done"/>.
/// </summary>
public abstract class StepRoutine : IEnumerator, IDisposable
{
    /// <summary>Returned by a step to end the routine.</summary>
    protected static readonly object Done = new();

    // One wait of game seconds per body, set again at each use: durations drawn at random would
    // otherwise each need a wait of their own.
    private readonly Wait.SecondsWait _seconds = new(0f);
    private Wait.RealtimeWait _realSeconds;
    private readonly Behaviour _owner;
    private object _current;
    private int _next;
    private bool _finished = true;
    // Made with the body (when its owner is built), so no start during play makes one.
    private Routine _handle;

    protected StepRoutine(Behaviour owner)
    {
        _owner = owner ?? throw new ArgumentNullException(nameof(owner));
        _handle = new Routine { owner = owner };
    }

    /// <summary>
    /// Starts the body on its owner from its first step, reusing its handle once the last run has
    /// ended. A start while a run is still going gets a spare body, so both run as two iterator
    /// routines would.
    /// </summary>
    public Routine Start()
    {
        if (IsBusy) return FreeBody().Start();
        _next = 0;
        _current = null;
        _finished = false;
        return _handle = _owner.StartRoutine(this, _handle);
    }

    /// <summary>The behaviour the body runs on.</summary>
    protected Behaviour Owner => _owner;

    /// <summary>A run of this body is under way (or being stopped from within itself): a start now needs another body.</summary>
    public bool IsBusy => !_finished && (_handle.running || _handle.stepping);

    /// <summary>Does step <paramref name="step"/> and returns what to wait for before the next one, or <see cref="Done"/>.</summary>
    protected abstract object Step(int step);

    /// <summary>A second body of the same kind, for a start while this one still runs.</summary>
    protected abstract StepRoutine Spare();

    // Spare bodies are kept in a chain once made, so runs that overlap again and again (a swing
    // started from the last one's recovery, a splash while the last still waits) reuse them.
    private StepRoutine _spareBody;

    /// <summary>
    /// Makes <paramref name="count"/> spare bodies now (with the owner), for a routine whose runs
    /// are known to overlap (one started from the last one's end), so no start in play makes one.
    /// </summary>
    public void KeepSpares(int count)
    {
        var body = this;
        for (int i = 0; i < count; i++) body = body._spareBody ??= body.Spare();
    }

    /// <summary>The first body of this kind free to start: this one, or a kept spare (made the first time runs overlap that far).</summary>
    protected StepRoutine FreeBody()
    {
        var body = this;
        while (body.IsBusy) body = body._spareBody ??= body.Spare();
        return body;
    }

    /// <summary>The run was stopped before its end (as an iterator's finally blocks would run then).</summary>
    protected virtual void Stopped() { }

    /// <summary>Names the step that follows and passes on what to wait for until then.</summary>
    protected object Then(int next, object wait)
    {
        _next = next;
        return wait;
    }

    /// <summary>A wait of game seconds (this body's own, set to <paramref name="seconds"/>).</summary>
    protected Wait.SecondsWait Seconds(float seconds)
    {
        _seconds.seconds = seconds;
        return _seconds;
    }

    /// <summary>A wait of real seconds (this body's own, made at its first use and set to <paramref name="seconds"/>).</summary>
    protected Wait.RealtimeWait RealSeconds(float seconds)
    {
        _realSeconds ??= new Wait.RealtimeWait(seconds);
        _realSeconds.seconds = seconds;
        return _realSeconds;
    }

    /// <summary>Waits for the next frame (what yielding null does).</summary>
    protected static object NextFrame => null;

    public object Current => _current;

    public bool MoveNext()
    {
        if (_finished) return false;
        var wait = Step(_next);
        if (ReferenceEquals(wait, Done))
        {
            _finished = true;
            _current = null;
            return false;
        }
        _current = wait;
        return true;
    }

    public void Reset() => throw new NotSupportedException("Start the body again instead.");

    void IDisposable.Dispose()
    {
        if (_finished) return;
        _finished = true;
        _current = null;
        Stopped();
    }
}
