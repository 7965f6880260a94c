using PropHide.Engine;
using static PropHide.Engine.PoseProperty;

namespace PropHide.Game.Actors;

/// <summary>
/// Poses of the chunky humanoid rig. Joints: "Pivot" (whole body, at the feet), "Hips"
/// (torso, carries head and arms), "Head", "ArmL"/"ArmR" (shoulders, arms hang down -Y),
/// "LegL"/"LegR" (hips, legs hang down). Left is -X, forward +Z. Angles in degrees:
/// +rotX swings a hanging limb backwards and tips the body forwards; +rotZ swings a hanging
/// limb towards +X. Looping states use wave periods that divide their length.
/// </summary>
public static class HumanoidPoses
{
    public const string Name = "Humanoid";
    public static readonly string[] Joints = { "Pivot", "Hips", "Head", "ArmL", "ArmR", "LegL", "LegR" };

    // Pose data never changes once built, so every scene shares one copy.
    private static readonly Lazy<PoseLibrary> s_library = new(Build);

    public static PoseLibrary Library => s_library.Value;

    /// <summary>Makes the poses loadable by the name the character models give ("Humanoid").</summary>
    public static void Register(ResourceLibrary resources)
    {
        if (resources.FindPoses(Name) == null) resources.RegisterPoses(Library);
    }

    // The model is never scaled to exactly zero: a zero scale has no inverse for lighting.
    private const float Tiny = 0.001f;

    private static PoseChannel C(string joint, PoseProperty p, Curve c) => new(joint, p, c);
    private static PoseChannel C(string joint, PoseProperty p, float v) => new(joint, p, Curve.Const(v));

    private static PoseLibrary Build() => new(Name, Joints, new[]
    {
        Idle(), Run(), MoveBack(), Catch(), CountPose(),
        Die1(), Die2(), Die3(), Die4(), Die5(),
        Dance1(), Dance2(), Dance3(), Fail(), IdleStand(), Appear(), Disappear(),
    });

    private static PoseState Idle() => new("Idle", 2f, true, new[]
    {
        C("Hips", PosY, Curve.Sine(0.03f, 2f)),
        C("Head", RotX, Curve.Sine(3f, 2f, 0.25f)),
        C("Head", RotZ, Curve.Sine(2f, 2f)),
        C("ArmL", RotZ, Curve.Sine(3f, 2f, 0f, -7f)),
        C("ArmR", RotZ, Curve.Sine(-3f, 2f, 0f, 7f)),
        // The hammer hand rests a little forward so the hammer points ahead, not into the floor.
        C("ArmR", RotX, -25f),
    });

    private static PoseState Run() => new("Run", 0.5f, true, new[]
    {
        C("LegL", RotX, Curve.Sine(40f, 0.5f)),
        C("LegR", RotX, Curve.Sine(40f, 0.5f, 0.5f)),
        C("ArmL", RotX, Curve.Sine(45f, 0.5f, 0.5f)),
        C("ArmR", RotX, Curve.Sine(45f, 0.5f)),
        C("ArmL", RotZ, -12f),
        C("ArmR", RotZ, 12f),
        C("Hips", RotX, 12f),
        C("Hips", RotY, Curve.Sine(6f, 0.5f)),
        C("Head", RotX, -8f),
        C("Pivot", PosY, Curve.Bounce(0.14f, 0.25f)),
    });

    private static PoseState MoveBack() => new("MoveBack", 0.7f, true, new[]
    {
        C("LegL", RotX, Curve.Sine(-28f, 0.7f)),
        C("LegR", RotX, Curve.Sine(-28f, 0.7f, 0.5f)),
        C("ArmL", RotX, Curve.Sine(-20f, 0.7f, 0.5f)),
        C("ArmR", RotX, Curve.Sine(-20f, 0.7f)),
        C("ArmL", RotZ, -10f),
        C("ArmR", RotZ, 10f),
        C("Hips", RotX, -8f),
        C("Pivot", PosY, Curve.Bounce(0.06f, 0.35f)),
    });

    // 0.75 s like the swing: wind up behind the head, smash over the top in front just before
    // 0.3 s, so the hammer is down when its hit window opens; hold, recover.
    private static PoseState Catch() => new("Catch", 0.75f, false, new[]
    {
        C("ArmR", RotX, new KeyCurve(new Key[] { new(0, 0), new(0.2f, 160, Ease.Out), new(0.29f, 300, Ease.In), new(0.5f, 300), new(0.75f, 360) })),
        C("ArmL", RotX, Curve.Keys(0, 0, 0.2f, -30, 0.29f, 20, 0.75f, 0)),
        C("Hips", RotX, new KeyCurve(new Key[] { new(0, 0), new(0.2f, -12, Ease.Out), new(0.29f, 20, Ease.In), new(0.5f, 20), new(0.75f, 0) })),
        C("Hips", RotY, Curve.Keys(0, 0, 0.2f, -20, 0.29f, 10, 0.75f, 0)),
        C("Head", RotX, Curve.Keys(0, 0, 0.2f, -10, 0.29f, 15, 0.75f, 0)),
        C("Pivot", PosY, Curve.Keys(0, 0, 0.2f, 0.2f, 0.29f, 0, 0.75f, 0)),
    });

    // Hands over the eyes, head down, counting to the beat.
    private static PoseState CountPose() => new("CountPose", 1f, true, new[]
    {
        C("ArmL", RotX, -140f), C("ArmR", RotX, -140f),
        C("ArmL", RotZ, 28f), C("ArmR", RotZ, -28f),
        C("Head", RotX, Curve.Sine(4f, 1f, 0f, 18f)),
        C("Hips", RotX, Curve.Sine(3f, 1f, 0f, 8f)),
        C("Pivot", PosY, Curve.Bounce(0.04f, 0.5f)),
    });

    // Knocked onto its back, legs in the air.
    private static PoseState Die1() => new("Die1", 0.9f, false, new[]
    {
        C("Pivot", PosY, new KeyCurve(new Key[] { new(0, 0), new(0.2f, 0.8f, Ease.Out), new(0.55f, 0.6f, Ease.In), new(0.7f, 0.8f), new(0.9f, 0.6f) })),
        C("Pivot", RotX, new KeyCurve(new Key[] { new(0, 0), new(0.55f, -90, Ease.In), new(0.7f, -80), new(0.9f, -90) })),
        C("ArmL", RotZ, Curve.Keys(0, 0, 0.3f, -150, 0.9f, -120)),
        C("ArmR", RotZ, Curve.Keys(0, 0, 0.3f, 150, 0.9f, 120)),
        C("LegL", RotX, Curve.Keys(0, 0, 0.5f, -45, 0.9f, -30)),
        C("LegR", RotX, Curve.Keys(0, 0, 0.5f, -20, 0.9f, -38)),
        C("Head", RotX, Curve.Keys(0, 0, 0.5f, -20)),
    });

    // A face-plant, arms flung ahead.
    private static PoseState Die2() => new("Die2", 0.8f, false, new[]
    {
        C("Pivot", RotX, new KeyCurve(new Key[] { new(0, 0), new(0.15f, -10), new(0.5f, 90, Ease.In), new(0.62f, 80), new(0.8f, 90) })),
        C("Pivot", PosY, Curve.Keys(0, 0, 0.15f, 0.3f, 0.5f, 0.6f, 0.8f, 0.6f)),
        C("ArmL", RotX, Curve.Keys(0, 0, 0.5f, -170)),
        C("ArmR", RotX, Curve.Keys(0, 0, 0.5f, -170)),
        C("LegL", RotX, Curve.Keys(0, 0, 0.5f, 30, 0.8f, 20)),
        C("LegR", RotX, Curve.Keys(0, 0, 0.5f, 10, 0.8f, 25)),
        C("Head", RotX, Curve.Keys(0, 0, 0.5f, -30)),
    });

    // Spun round and squashed flat like a pancake.
    private static PoseState Die3() => new("Die3", 0.9f, false, new[]
    {
        C("Pivot", RotY, Curve.KeysEased(Ease.Linear, 0, 0, 0.6f, 720)),
        C("Pivot", ScaleY, new KeyCurve(new Key[] { new(0, 1), new(0.45f, 1.15f), new(0.7f, 0.18f, Ease.In), new(0.8f, 0.25f), new(0.9f, 0.2f) })),
        C("Pivot", ScaleX, Curve.Keys(0, 1, 0.45f, 0.9f, 0.7f, 1.5f, 0.9f, 1.45f)),
        C("Pivot", ScaleZ, Curve.Keys(0, 1, 0.45f, 0.9f, 0.7f, 1.5f, 0.9f, 1.45f)),
        C("ArmL", RotZ, Curve.Keys(0, 0, 0.3f, -80)),
        C("ArmR", RotZ, Curve.Keys(0, 0, 0.3f, 80)),
    });

    // Launched into the air, cartwheels and lands on its side.
    private static PoseState Die4() => new("Die4", 1.1f, false, new[]
    {
        C("Pivot", PosY, new KeyCurve(new Key[] { new(0, 0), new(0.45f, 3f, Ease.Out), new(0.9f, 0.6f, Ease.In), new(1.0f, 0.8f), new(1.1f, 0.6f) })),
        C("Pivot", RotZ, Curve.KeysEased(Ease.Linear, 0, 0, 0.9f, 450, 1.1f, 450)),
        C("Pivot", RotY, Curve.KeysEased(Ease.Linear, 0, 0, 0.9f, 180)),
        C("ArmL", RotZ, Curve.Keys(0, 0, 0.2f, -120)),
        C("ArmR", RotZ, Curve.Keys(0, 0, 0.2f, 120)),
        C("LegL", RotZ, Curve.Keys(0, 0, 0.2f, -30)),
        C("LegR", RotZ, Curve.Keys(0, 0, 0.2f, 30)),
    });

    // Dizzy: wobbles with a spinning head, then topples over sideways.
    private static PoseState Die5() => new("Die5", 1.6f, false, new[]
    {
        C("Head", RotY, Curve.KeysEased(Ease.Linear, 0, 0, 1.0f, 720, 1.6f, 720)),
        C("Pivot", RotZ, new KeyCurve(new Key[] { new(0, 0), new(0.3f, 12), new(0.6f, -14), new(0.9f, 16), new(1.3f, -90, Ease.In), new(1.45f, -82), new(1.6f, -90) })),
        C("Pivot", PosY, Curve.Keys(0, 0, 0.9f, 0, 1.3f, 0.6f)),
        C("ArmL", RotZ, Curve.Keys(0, -5, 1.0f, -60, 1.6f, -40)),
        C("ArmR", RotZ, Curve.Keys(0, 5, 1.0f, 60, 1.6f, 40)),
        C("Hips", RotX, Curve.Keys(0, 0, 0.9f, 15, 1.6f, 5)),
    });

    // Arms up, waving side to side.
    private static PoseState Dance1() => new("Dance1", 1f, true, new[]
    {
        C("ArmL", RotX, -165f), C("ArmR", RotX, -165f),
        C("ArmL", RotZ, Curve.Sine(25f, 1f, 0f, -15f)),
        C("ArmR", RotZ, Curve.Sine(25f, 1f, 0f, 15f)),
        C("Hips", RotZ, Curve.Sine(10f, 1f)),
        C("Head", RotZ, Curve.Sine(-8f, 1f)),
        C("LegL", RotZ, Curve.Sine(6f, 1f)),
        C("LegR", RotZ, Curve.Sine(6f, 1f)),
        C("Pivot", PosY, Curve.Bounce(0.25f, 0.5f)),
    });

    // Jumping jacks.
    private static PoseState Dance2() => new("Dance2", 0.8f, true, new[]
    {
        C("Pivot", PosY, Curve.Bounce(0.5f, 0.4f)),
        C("ArmL", RotZ, Curve.Keys(0, -10, 0.2f, -160, 0.4f, -10, 0.6f, -160, 0.8f, -10)),
        C("ArmR", RotZ, Curve.Keys(0, 10, 0.2f, 160, 0.4f, 10, 0.6f, 160, 0.8f, 10)),
        C("LegL", RotZ, Curve.Keys(0, 0, 0.2f, -22, 0.4f, 0, 0.6f, -22, 0.8f, 0)),
        C("LegR", RotZ, Curve.Keys(0, 0, 0.2f, 22, 0.4f, 0, 0.6f, 22, 0.8f, 0)),
        C("Head", RotX, Curve.Sine(6f, 0.4f)),
    });

    // Disco spin: one arm points up and down while the body turns.
    private static PoseState Dance3() => new("Dance3", 1.2f, true, new[]
    {
        C("Pivot", RotY, Curve.Ramp(300f)),
        C("Pivot", PosY, Curve.Bounce(0.12f, 0.3f)),
        C("ArmR", RotX, Curve.Keys(0, -170, 0.3f, -40, 0.6f, -170, 0.9f, -40, 1.2f, -170)),
        C("ArmR", RotZ, 20f),
        C("ArmL", RotZ, -70f),
        C("Hips", RotZ, Curve.Sine(8f, 0.6f)),
        C("Head", RotZ, Curve.Sine(-6f, 0.6f)),
    });

    // Slumped and shaking its head.
    private static PoseState Fail() => new("Fail", 2f, true, new[]
    {
        C("Head", RotX, 25f),
        C("Head", RotY, Curve.Sine(18f, 1f)),
        C("Hips", RotX, 18f),
        C("Hips", PosY, Curve.Sine(0.03f, 2f, 0f, -0.08f)),
        C("ArmL", RotZ, 6f), C("ArmR", RotZ, -6f),
        C("ArmL", RotX, -10f), C("ArmR", RotX, -10f),
    });

    // The relaxed presentation pose: arms a little out, looking about.
    private static PoseState IdleStand() => new("IdleStand", 3f, true, new[]
    {
        C("ArmL", RotZ, -25f), C("ArmR", RotZ, 25f),
        C("Hips", RotZ, Curve.Sine(3f, 3f)),
        C("Head", RotY, Curve.Sine(12f, 3f)),
        C("Pivot", PosY, Curve.Bounce(0.04f, 1.5f)),
    });

    // Pops up out of the prop, then runs.
    private static PoseState Appear() => new("Appear", 0.35f, false, new[]
    {
        C("Pivot", Scale, new KeyCurve(new Key[] { new(0, Tiny), new(0.25f, 1.15f, Ease.Out), new(0.35f, 1f) })),
        C("Pivot", PosY, Curve.Keys(0, 0.8f, 0.25f, 0.1f, 0.35f, 0)),
    }, next: "Run");

    // Shrinks into the prop and stays hidden.
    private static PoseState Disappear() => new("Disappear", 0.2f, false, new[]
    {
        C("Pivot", Scale, new KeyCurve(new Key[] { new(0, 1), new(0.2f, Tiny, Ease.In) })),
        C("Pivot", PosY, Curve.Keys(0, 0, 0.2f, 0.5f)),
    });
}
