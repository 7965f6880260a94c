using System.Numerics;

namespace PropHide.Engine;

/// <summary>
/// The named joints of a model (found anywhere below its root by name) with their rest poses.
/// Poses are written as offsets from the rest pose, so a model may place its joints freely.
/// Joints a model does not have are simply not moved.
/// </summary>
public sealed class PoseRig
{
    private readonly string[] _names;
    private readonly Transform[] _joints;
    private readonly Vector3[] _restPos, _restScale;
    private readonly Quaternion[] _restRot;
    private readonly JointPose[] _poses;
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    public Transform root { get; }
    public int Count => _names.Length;
    public IReadOnlyList<string> JointNames => _names;

    /// <param name="root">the node the rig belongs to; the joint name "" is this node itself</param>
    public PoseRig(Transform root, IEnumerable<string> jointNames)
    {
        this.root = root ?? throw new ArgumentNullException(nameof(root));
        _names = jointNames.Distinct().ToArray();
        _joints = new Transform[_names.Length];
        _restPos = new Vector3[_names.Length];
        _restScale = new Vector3[_names.Length];
        _restRot = new Quaternion[_names.Length];
        _poses = new JointPose[_names.Length];
        for (int i = 0; i < _names.Length; i++)
        {
            _index[_names[i]] = i;
            var t = _names[i].Length == 0 ? root : root.FindDeep(_names[i]);
            _joints[i] = t;
            if (t == null) continue;
            _restPos[i] = t.localPosition;
            _restRot[i] = t.localRotation;
            _restScale[i] = t.localScale;
        }
    }

    /// <summary>Index of a joint, or -1 when the rig does not know the name.</summary>
    public int IndexOf(string joint) => joint != null && _index.TryGetValue(joint, out var i) ? i : -1;

    public Transform GetJoint(string joint) { int i = IndexOf(joint); return i < 0 ? null : _joints[i]; }

    public bool HasJoint(string joint) => GetJoint(joint) != null;

    public Vector3 RestPosition(int i) => _restPos[i];
    public Quaternion RestRotation(int i) => _restRot[i];
    public Vector3 RestScale(int i) => _restScale[i];

    /// <summary>Writes rest pose plus offsets to every joint that exists.</summary>
    public void Apply(PoseSample s)
    {
        for (int i = 0; i < _joints.Length; i++)
        {
            var t = _joints[i];
            if (t == null || t.IsDestroyed) continue;
            _poses[i].Write(t, _restPos[i], _restRot[i], _restScale[i], s.position[i], s.euler[i], s.scale[i]);
        }
    }

    public void ResetToRest()
    {
        for (int i = 0; i < _joints.Length; i++)
        {
            var t = _joints[i];
            if (t == null || t.IsDestroyed) continue;
            t.localPosition = _restPos[i];
            t.localRotation = _restRot[i];
            t.localScale = _restScale[i];
        }
    }
}
