/*
 * Checks the engine clock and the transform and rotation maths through their public members. The
 * tests that need game objects first make a Scene and set it as Scene.Current, because a
 * GameObject made from a name alone joins the current scene. Positions and directions go through
 * AssertNear, which allows a small distance, since rotating by floats leaves rounding.
 */
using System.Numerics;
using PropHide.Engine;
using Xunit;

namespace PropHide.Tests.Engine;

public class ClockAndTransformTests
{
    [Fact]
    public void LongFramesAreClampedToTheMaximumStepButRealTimeIsNot()
    {
        var clock = new GameClock { maximumDeltaTime = 0.1f };
        clock.Advance(2.0);
        Assert.Equal(0.1f, clock.deltaTime, 5);
        Assert.Equal(2.0, clock.realtimeSinceStartup, 5);
        // A time scale of 0 stops deltaTime while unscaledDeltaTime still follows the frame. The
        // 0.05 step is below the 0.1 maximum, so clamping plays no part here.
        clock.timeScale = 0f;
        clock.Advance(0.05);
        Assert.Equal(0f, clock.deltaTime);
        Assert.Equal(0.05f, clock.unscaledDeltaTime, 5);
    }

    [Fact]
    public void WorldPlacementFollowsParentsAndSurvivesReparenting()
    {
        var scene = new Scene();
        Scene.Current = scene;
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = MathUtil.Euler(0, 90, 0);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(0, 0, 1);
        // Turning +90 about Y takes forward (+Z) to +X.
        AssertNear(new Vector3(11, 0, 0), child.transform.position);
        AssertNear(Vector3.UnitX, child.transform.forward);
        // Passing true keeps the world placement. The parent's move to zero afterwards shows the
        // link is really cut: a child still attached would end at (1, 0, 0).
        child.transform.SetParent(null, true);
        AssertNear(new Vector3(11, 0, 0), child.transform.position);
        parent.transform.position = Vector3.Zero;
        AssertNear(new Vector3(11, 0, 0), child.transform.position);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, 1)]
    [InlineData(-2, 0.5f, 3)]
    public void LookAtPointsForwardAtTheTarget(float x, float y, float z)
    {
        var scene = new Scene();
        Scene.Current = scene;
        var go = new GameObject("look");
        go.transform.position = new Vector3(1, 2, 3);
        var target = go.transform.position + new Vector3(x, y, z);
        go.transform.LookAt(target);
        AssertNear(Vector3.Normalize(new Vector3(x, y, z)), go.transform.forward);
    }

    [Fact]
    public void EulerAnglesRoundTrip()
    {
        var q = MathUtil.Euler(30, 120, 10);
        var e = MathUtil.ToEuler(q);
        // Rotations are compared, not angles, because different angle triples can describe one
        // rotation.
        Assert.True(MathUtil.Approximately(q, MathUtil.Euler(e)));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
