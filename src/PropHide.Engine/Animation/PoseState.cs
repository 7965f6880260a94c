namespace PropHide.Engine;

/// <summary>
/// A named pose over time. A looping state repeats every <see cref="length"/> seconds; a
/// one-shot state holds its last pose at the end and then, when <see cref="next"/> is set,
/// hands over to that state.
/// </summary>
public sealed class PoseState
{
    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    public string next { get; }
    public IReadOnlyList<PoseChannel> channels { get; }

    public PoseState(string name, float length, bool loop, IEnumerable<PoseChannel> channels, string next = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a state needs a name");
        if (!(length > 0f)) throw new ArgumentException($"state '{name}' needs a positive length");
        this.name = name;
        this.length = length;
        this.loop = loop;
        this.next = next;
        this.channels = channels.ToArray();
    }

    /// <summary>The local time at which the curves are read for a state time t.</summary>
    public float LocalTime(float t) => loop ? t % length : MathF.Min(t, length);
}
