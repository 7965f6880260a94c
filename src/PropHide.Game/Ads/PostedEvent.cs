using PropHide.Engine;

namespace PropHide.Game.Ads;

/// <summary>
/// One kind of network event on its way through the main-thread queue. Every post goes through
/// one kept callback, which delivers the oldest waiting arguments, so posting an event makes no
/// closure; the queue keeps them in order as it keeps the callbacks.
/// </summary>
internal sealed class PostedEvent<T>
{
    private readonly Queue<T> _waiting = new(4);
    private readonly Action<T> _raise;
    private readonly Action _deliver;

    public PostedEvent(Action<T> raise)
    {
        _raise = raise ?? throw new ArgumentNullException(nameof(raise));
        _deliver = Deliver;
    }

    public void Post(MainThreadQueue queue, T args)
    {
        _waiting.Enqueue(args);
        queue.Post(_deliver);
    }

    private void Deliver()
    {
        if (_waiting.Count > 0) _raise(_waiting.Dequeue());
    }
}
