using System.Numerics;

namespace PropHide.Engine;

/// <summary>
/// Writes one joint's pose (its rest pose plus offsets) and remembers what it wrote. When the
/// same offsets come again and nothing else has touched the joint since, writing would change
/// nothing, so it is skipped, and with it the refresh of every part under the joint: a held
/// pose (an idle prop, a finished one-shot, joints a state does not move) costs a comparison.
/// </summary>
internal struct JointPose
{
    private Vector3 _pos, _euler, _scale;
    private Vector3 _localPos, _localScale;
    private Quaternion _localRot;
    private bool _written;

    public void Write(Transform t, Vector3 restPos, Quaternion restRot, Vector3 restScale, Vector3 pos, Vector3 euler, Vector3 scale)
    {
        if (_written && Same(pos, _pos) && Same(euler, _euler) && Same(scale, _scale)
            && Same(t.localPosition, _localPos) && Same(t.localRotation, _localRot) && Same(t.localScale, _localScale)) return;
        t.localPosition = restPos + pos;
        t.localRotation = euler == Vector3.Zero ? restRot : restRot * MathUtil.Euler(euler);
        t.localScale = restScale * scale;
        _pos = pos; _euler = euler; _scale = scale;
        _localPos = t.localPosition; _localRot = t.localRotation; _localScale = t.localScale;
        _written = true;
    }

    // Bit for bit: 0 and -0 are different writes, and a NaN is the same as itself.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);
    private static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);
}
