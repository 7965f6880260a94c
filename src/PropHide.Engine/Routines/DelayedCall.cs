using System.Collections;

namespace PropHide.Engine;

/// <summary>
/// A routine body that waits some game time and then calls back, the same as an iterator that
/// yields Wait.Seconds once; but one instance is armed again for every use, so pooled objects
/// that restart a timer each time they are handed out make no garbage.
/// </summary>
public sealed class DelayedCall : IEnumerator
{
    private readonly Action _done;
    private readonly Wait.SecondsWait _wait = new(0f);
    private int _step;

    public DelayedCall(Action done) => _done = done ?? throw new ArgumentNullException(nameof(done));

    /// <summary>Resets the body to wait <paramref name="seconds"/> from the moment it is started.</summary>
    public DelayedCall Arm(float seconds)
    {
        _wait.seconds = seconds;
        _step = 0;
        return this;
    }

    public object Current => _step == 1 ? _wait : null;

    public bool MoveNext()
    {
        if (_step == 0) { _step = 1; return true; }
        if (_step == 1) { _step = 2; _done(); }
        return false;
    }

    public void Reset() => _step = 0;
}
