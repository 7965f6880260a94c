namespace PropHide.Engine;

/// <summary>One property of one node over a clip ("" is the clip player's own node).</summary>
public sealed record ClipTrack(string path, PoseProperty property, KeyCurve curve);

/// <summary>A named key fired when a clip passes <see cref="time"/> (the animation events of content).</summary>
public sealed record ClipEvent(float time, string key, int value = 0);

/// <summary>
/// A named clip for <see cref="ClipPlayer"/>: keyframed offsets of an object and its parts from
/// their rest pose, a length, and optional event keys.
/// </summary>
public sealed class AnimationClip
{
    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    /// <summary>Runs on real time, so it keeps playing while the game is paused (screens).</summary>
    public bool unscaledTime { get; }
    public IReadOnlyList<ClipTrack> tracks { get; }
    public IReadOnlyList<ClipEvent> events { get; }

    public AnimationClip(string name, float length, bool loop, IEnumerable<ClipTrack> tracks,
        IEnumerable<ClipEvent> events = null, bool unscaledTime = false)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a clip needs a name");
        if (!(length > 0f)) throw new ArgumentException($"clip '{name}' needs a positive length");
        this.name = name;
        this.length = length;
        this.loop = loop;
        this.unscaledTime = unscaledTime;
        this.tracks = tracks.ToArray();
        this.events = (events ?? Array.Empty<ClipEvent>()).OrderBy(e => e.time).ToArray();
    }
}

/// <summary>Implemented by behaviours that want the event keys of clips played on their object.</summary>
public interface IClipEventReceiver
{
    void OnClipEvent(string clip, string key, int value);
}
