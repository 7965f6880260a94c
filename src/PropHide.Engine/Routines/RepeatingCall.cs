using System.Collections;

namespace PropHide.Engine;

/// <summary>
/// A routine body that waits an interval of game time and calls back, again and again until the
/// callback returns false: the same as a loop yielding Wait.Seconds, but armed again for every
/// use, so a pooled object restarting it makes no garbage.
/// </summary>
public sealed class RepeatingCall : IEnumerator
{
    private readonly Func<bool> _tick;
    private readonly Wait.SecondsWait _wait = new(0f);
    private bool _done;

    public RepeatingCall(Func<bool> tick) => _tick = tick ?? throw new ArgumentNullException(nameof(tick));

    public RepeatingCall Arm(float interval)
    {
        _wait.seconds = interval;
        _done = false;
        _armed = true;
        return this;
    }

    private bool _armed;

    public object Current => _done ? null : _wait;

    public bool MoveNext()
    {
        if (_done) return false;
        if (_armed) { _armed = false; return true; }
        if (_tick()) return true;
        _done = true;
        return false;
    }

    public void Reset() { _done = false; _armed = true; }
}
