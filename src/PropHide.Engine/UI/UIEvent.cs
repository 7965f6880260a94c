namespace PropHide.Engine;

/// <summary>A list of handlers invoked together (button clicks and the like).</summary>
public sealed class UIEvent
{
    private readonly List<Action> _handlers = new();
    // The handlers as they stood at the last change: a click runs those (even if one of them
    // changes the list). The copy is made at the change (while the screen is built), so not
    // even a button's first click makes one.
    private Action[] _snapshot = Array.Empty<Action>();

    public int Count => _handlers.Count;
    public void AddListener(Action a) { if (a != null) { _handlers.Add(a); _snapshot = _handlers.ToArray(); } }
    public void RemoveListener(Action a) { if (_handlers.Remove(a)) _snapshot = _handlers.ToArray(); }
    public void RemoveAllListeners() { _handlers.Clear(); _snapshot = Array.Empty<Action>(); }

    public void Invoke()
    {
        var handlers = _snapshot;
        foreach (var h in handlers)
        {
            try { h(); }
            catch (Exception e) { Log.Error($"UI handler failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
