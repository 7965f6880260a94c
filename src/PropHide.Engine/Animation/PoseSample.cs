/*
 * Collects joint offsets in three parallel arrays that share the rig's joint indices, for
 * PoseRig.Apply to write on top of the rest pose. Add accumulates onto what is already there, so a
 * fresh pose needs Clear first.
 */
using System.Numerics;

namespace PropHide.Engine;

/// <summary>Offsets from the rest pose for every joint of a rig; reused frame after frame.</summary>
public sealed class PoseSample
{
    public readonly Vector3[] euler;
    public readonly Vector3[] position;
    public readonly Vector3[] scale;

    public int Count => euler.Length;

    public PoseSample(int joints)
    {
        euler = new Vector3[joints];
        position = new Vector3[joints];
        scale = new Vector3[joints];
        Clear();
    }

    public void Clear()
    {
        Array.Clear(euler);
        Array.Clear(position);
        // Scale is a factor, so neutral is one; zero would collapse the joint.
        Array.Fill(scale, Vector3.One);
    }

    /// <summary>
    /// Channels on the same property combine: rotations of 10 and 5 give 15, scales of 2 and 0.5
    /// give 1.
    /// </summary>
    public void Add(int joint, PoseProperty p, float v)
    {
        switch (p)
        {
            case PoseProperty.RotX: euler[joint].X += v; break;
            case PoseProperty.RotY: euler[joint].Y += v; break;
            case PoseProperty.RotZ: euler[joint].Z += v; break;
            case PoseProperty.PosX: position[joint].X += v; break;
            case PoseProperty.PosY: position[joint].Y += v; break;
            case PoseProperty.PosZ: position[joint].Z += v; break;
            case PoseProperty.ScaleX: scale[joint].X *= v; break;
            case PoseProperty.ScaleY: scale[joint].Y *= v; break;
            case PoseProperty.ScaleZ: scale[joint].Z *= v; break;
            case PoseProperty.Scale: scale[joint] *= v; break;
        }
    }

    public void CopyFrom(PoseSample other)
    {
        // Lengths come from this sample, so the other needs at least as many joints or the copy
        // throws.
        Array.Copy(other.euler, euler, euler.Length);
        Array.Copy(other.position, position, position.Length);
        Array.Copy(other.scale, scale, scale.Length);
    }

    // Blends turn the short way round, so a swing ending at 360 fades into a rest of 0 without a spin.
    private static float LerpAngle(float a, float b, float w)
    {
        // From 350 to 10, d is -340, wrapped to 20; at w = 0.25 the result is 10 - 15 = -5, the
        // same angle as 355. At w = 1 it is exactly b.
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f; else if (d < -180f) d += 360f;
        return b - d * (1f - w);
    }

    /// <summary>this = lerp(from, this, w), component by component (used for cross-fades).</summary>
    public void BlendFrom(PoseSample from, float w)
    {
        for (int i = 0; i < euler.Length; i++)
        {
            euler[i] = new Vector3(LerpAngle(from.euler[i].X, euler[i].X, w), LerpAngle(from.euler[i].Y, euler[i].Y, w),
                LerpAngle(from.euler[i].Z, euler[i].Z, w));
            position[i] = Vector3.Lerp(from.position[i], position[i], w);
            scale[i] = Vector3.Lerp(from.scale[i], scale[i], w);
        }
    }
}
