using System.Collections.Concurrent;

namespace PropHide.Engine;

/// <summary>Completions from worker threads are posted here and run on the game thread each frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) { if (action != null) _queue.Enqueue(action); }

    public int Pending => _queue.Count;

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
