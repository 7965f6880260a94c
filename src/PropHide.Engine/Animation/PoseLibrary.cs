namespace PropHide.Engine;

/// <summary>
/// A set of pose states for one kind of rig: immutable data, shared by every model that names it.
/// The game registers its libraries in a scene's resources (<see cref="ResourceLibrary.RegisterPoses"/>).
/// </summary>
public sealed class PoseLibrary
{
    private readonly Dictionary<string, PoseState> _states = new(StringComparer.Ordinal);

    public string name { get; }
    public IReadOnlyList<string> joints { get; }
    public IEnumerable<string> StateNames => _states.Keys;

    public PoseLibrary(string name, IEnumerable<string> joints, IEnumerable<PoseState> states)
    {
        this.name = name;
        this.joints = joints.ToArray();
        foreach (var s in states)
        {
            if (!_states.TryAdd(s.name, s)) throw new ArgumentException($"pose library '{name}' has state '{s.name}' twice");
            foreach (var c in s.channels)
                if (c.joint.Length > 0 && !this.joints.Contains(c.joint))
                    throw new ArgumentException($"state '{s.name}' moves joint '{c.joint}', which rig '{name}' does not have");
        }
        foreach (var s in _states.Values)
            if (s.next != null && !_states.ContainsKey(s.next))
                throw new ArgumentException($"state '{s.name}' hands over to unknown state '{s.next}'");
    }

    public PoseState Get(string state) => state != null && _states.TryGetValue(state, out var s) ? s : null;

    public bool Has(string state) => Get(state) != null;
}
