namespace PropHide.Game.UI;

/// <summary>The names of every screen and popup shown at least once in the run, in first-shown order.</summary>
public sealed class ShownNames
{
    // Room for every screen and popup the game has, so the first showing of one in play grows nothing.
    private const int Room = 64;
    private readonly List<string> _order = new(Room);
    private readonly HashSet<string> _set = new(Room, StringComparer.Ordinal);

    public void Add(string name)
    {
        if (!string.IsNullOrEmpty(name) && _set.Add(name)) _order.Add(name);
    }

    public bool Contains(string name) => _set.Contains(name);
    public IReadOnlyList<string> All => _order;
}
