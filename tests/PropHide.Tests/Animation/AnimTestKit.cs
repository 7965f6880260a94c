/*
 * Builds a throwaway scene and a bare humanoid rig for the animation tests, and measures how far
 * apart two poses are. The constructor makes its scene the current one, so the newest kit replaces
 * the one before. A test takes an Animator from Humanoid, moves time on with Run, and compares
 * snapshots from Pose through Distance.
 */
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Actors;

namespace PropHide.Tests.Animation;

/// <summary>A scene with a small humanoid rig (only the joints, one mesh each) for pose tests.</summary>
public sealed class AnimTestKit
{
    public const float Step = 1 / 60f;
    public Scene Scene { get; }

    public AnimTestKit(string contentRoot = null)
    {
        Scene = new Scene(5, contentRoot);
        Scene.Current = Scene;
        HumanoidPoses.Register(Scene.Resources);
    }

    public void Run(float seconds)
    {
        // Time is rounded to whole frames: Run(0.12f) gives 7.2 and runs 7, and less than half a
        // step runs none.
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++) Scene.Frame(Step);
    }

    /// <summary>Model > Pivot > Hips > (Head, ArmL, ArmR > Hand), Pivot > LegL, LegR, with an Animator on Model.</summary>
    public Animator Humanoid(string defaultState = "Idle", float fade = 0f)
    {
        // The animator's fields are set before EndConstruction, so its default state is already
        // current when a test gets it back. The finally closes the bracket even if building
        // throws.
        Scene.BeginConstruction();
        try
        {
            var model = new GameObject("Model");
            var pivot = Child(model.transform, "Pivot", Vector3.Zero);
            var hips = Child(pivot, "Hips", new Vector3(0, 1.25f, 0));
            Child(hips, "Head", new Vector3(0, 1.3f, 0));
            Child(hips, "ArmL", new Vector3(-0.72f, 1f, 0));
            var armR = Child(hips, "ArmR", new Vector3(0.72f, 1f, 0));
            Child(armR, "HandR", new Vector3(0, -0.95f, 0));
            Child(pivot, "LegL", new Vector3(-0.33f, 1.2f, 0));
            Child(pivot, "LegR", new Vector3(0.33f, 1.2f, 0));
            var a = model.AddComponent<Animator>();
            a.poseLibrary = HumanoidPoses.Name;
            a.defaultState = defaultState;
            a.crossFadeDuration = fade;
            return a;
        }
        finally { Scene.EndConstruction(); }
    }

    public static Transform Child(Transform parent, string name, Vector3 pos)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        return go.transform;
    }

    /// <summary>Every joint's local pose, to compare one moment with another.</summary>
    public static (Vector3 p, Quaternion r, Vector3 s)[] Pose(Animator a)
        => a.Rig.JointNames.Select(n => a.Rig.GetJoint(n)).Select(t => (t.localPosition, t.localRotation, t.localScale)).ToArray();

    public static float Distance((Vector3 p, Quaternion r, Vector3 s)[] x, (Vector3 p, Quaternion r, Vector3 s)[] y)
    {
        // Adds unlike units into one number: a joint turned by 45 adds 0.5, as much as one moved
        // by half a unit. Both arrays must list the same joints in the same order.
        float d = 0;
        for (int i = 0; i < x.Length; i++)
            d += (x[i].p - y[i].p).Length() + MathUtil.Angle(x[i].r, y[i].r) / 90f + (x[i].s - y[i].s).Length();
        return d;
    }
}
