using System.Collections;

namespace PropHide.Engine;

/// <summary>Handle of a running timed routine; yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, GameTime, RealTime, EndOfFrame, Until, Routine }

    // The running body and, only when it yields nested bodies, the ones under it: most routines
    // never nest, so starting one makes no list.
    private IEnumerator _top;
    private List<IEnumerator> _below;
    internal int depth;
    internal Behaviour owner;
    internal WaitKind kind;
    internal double wakeTime;
    internal Func<bool> until;
    internal Routine waitFor;
    internal long yieldFrame;
    internal bool running;
    // In the scheduler's list (until the end-of-frame compaction drops it once it stopped), and where.
    internal bool listed;
    internal int slot;
    // True while one of the bodies is inside MoveNext: an iterator cannot be disposed from within
    // itself, so a stop issued then is finished by the scheduler once MoveNext returns.
    internal bool stepping;

    public bool IsRunning => running;
    public Behaviour Owner => owner;

    /// <summary>Stops the routine; every body on its stack runs its finally blocks, innermost first.</summary>
    public void Stop()
    {
        running = false;
        until = null;
        waitFor = null;
        if (!stepping) Unwind();
    }

    internal IEnumerator Top => _top;

    internal void Push(IEnumerator e)
    {
        if (_top != null) (_below ??= new List<IEnumerator>(2)).Add(_top);
        _top = e;
        depth++;
    }

    internal void Pop()
    {
        if (depth == 0) return;
        depth--;
        if (_below != null && _below.Count > 0) { _top = _below[^1]; _below.RemoveAt(_below.Count - 1); }
        else _top = null;
    }

    /// <summary>Disposes the bodies still on the stack (innermost first) and empties it.</summary>
    internal void Unwind()
    {
        while (depth > 0)
        {
            var body = _top;
            Pop();
            try { (body as IDisposable)?.Dispose(); }
            catch (Exception e) { Log.Error($"Routine on '{owner?.gameObject?.name}' failed while stopping: {e.GetType().Name}: {e.Message}"); }
        }
        _top = null;
        _below?.Clear();
    }
}
