using System.Collections.Concurrent;

namespace PropHide.Engine;

/// <summary>Completions from worker threads are posted here and run on the game thread each frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    // Set by every post; only a waiter (a test host standing in for the frame loop) ever blocks on it.
    private readonly ManualResetEventSlim _posted = new(false);

    public void Post(Action action)
    {
        if (action == null) return;
        _queue.Enqueue(action);
        _posted.Set();
    }

    public int Pending => _queue.Count;

    /// <summary>
    /// Blocks until something is waiting to run here (true at once when something already is),
    /// or the timeout passes (false).
    /// </summary>
    public bool WaitForPost(TimeSpan timeout)
    {
        _posted.Reset();
        if (!_queue.IsEmpty) return true;
        return _posted.Wait(timeout);
    }

    internal void Drain()
    {
        int n = _queue.Count; // what arrives while draining waits for the next frame
        while (n-- > 0 && _queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Log.Error($"Main-thread callback failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
