namespace PropHide.Engine;

/// <summary>A list of handlers invoked together (button clicks and the like).</summary>
public sealed class UIEvent
{
    private readonly List<Action> _handlers = new();

    public int Count => _handlers.Count;
    public void AddListener(Action a) { if (a != null) _handlers.Add(a); }
    public void RemoveListener(Action a) => _handlers.Remove(a);
    public void RemoveAllListeners() => _handlers.Clear();

    public void Invoke()
    {
        foreach (var h in _handlers.ToArray())
        {
            try { h(); }
            catch (Exception e) { Log.Error($"UI handler failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
