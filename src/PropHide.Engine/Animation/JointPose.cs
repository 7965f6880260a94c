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

    public void Write(Transform t, in Vector3 restPos, in Quaternion restRot, in Vector3 restScale, in Vector3 pos, in Vector3 euler, in Vector3 scale)
    {
        if (_written && Same(pos, _pos) && Same(euler, _euler) && Same(scale, _scale)
            && Same(t.localPosition, _localPos) && Same(t.localRotation, _localRot) && Same(t.localScale, _localScale)) return;
        _localPos = restPos + pos;
        _localScale = restScale * scale;
        _localRot = t.SetLocalPose(_localPos, euler == Vector3.Zero ? restRot : restRot * MathUtil.Euler(euler), _localScale);
        _pos = pos; _euler = euler; _scale = scale;
        _written = true;
    }

    // Bit for bit: 0 and -0 are different writes, and a NaN is the same as itself.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    private static bool Same(in Vector3 a, in Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);
    private static bool Same(in Quaternion a, in Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);
}
