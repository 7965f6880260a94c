/*
 * Checks the easing functions by value and then RotateTween on a real object, advancing the scene
 * one sixtieth of a second at a time. RotateTo takes its target as a total angle in degrees, so
 * whole turns count, and the tween's Angle shows progress that the object's rotation alone cannot.
 */
using System.Numerics;
using PropHide.Engine;
using Xunit;

namespace PropHide.Tests.Engine;

public class TweenTests
{
    [Fact]
    public void EveryEaseStartsAtZeroAndEndsAtOne()
    {
        foreach (TweenEase e in Enum.GetValues<TweenEase>())
        {
            Assert.Equal(0f, TweenEasing.Evaluate(e, 0f), 4);
            Assert.Equal(1f, TweenEasing.Evaluate(e, 1f), 4);
            // Progress beyond 1 is held at the end value, so a late frame cannot overshoot.
            Assert.Equal(1f, TweenEasing.Evaluate(e, 7f), 4);
        }
        // Ease-out kinds are past the middle at half time; ease-in kinds short of it.
        Assert.True(TweenEasing.Evaluate(TweenEase.OutQuart, 0.5f) > 0.9f);
        // A cubic ease-in gives 0.5 cubed, 0.125, at half time.
        Assert.True(TweenEasing.Evaluate(TweenEase.InCubic, 0.5f) < 0.2f);
    }

    [Fact]
    public void RotateToTurnsWholeTurnsOverItsTimeAndStopsExactlyOnTheTarget()
    {
        var scene = new Scene();
        Scene.Current = scene;
        var wheel = new GameObject("wheel");
        scene.Frame(1 / 60.0);
        bool done = false;
        // The target is -1020 degrees: three turns backwards plus 60, which leaves the wheel
        // looking as if turned by 60.
        var tween = RotateTween.RotateTo(wheel, -3 * 360f + 60f, 2f, TweenEase.OutCubic, () => done = true);
        float lowest = 0f;
        int frames = 0;
        // The frame limit makes a tween that never ends fail the test and not hang it.
        while (tween.IsRunning && frames < 1000)
        {
            scene.Frame(1 / 60.0);
            lowest = MathF.Min(lowest, tween.Angle);
            frames++;
        }
        Assert.True(done);
        Assert.InRange(frames, 119, 121);
        Assert.Equal(-1020f, tween.Angle, 3);
        Assert.True(lowest <= -1020f + 1e-3f); // it went through the turns, never the short way
        Assert.Equal(60f, RotateTween.ZAngle(wheel.transform.localRotation), 2);
    }

    [Fact]
    public void ANewTurnStartsFromWhereTheObjectIsAndSwitchingOffStopsIt()
    {
        var scene = new Scene();
        Scene.Current = scene;
        var wheel = new GameObject("wheel");
        wheel.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        scene.Frame(1 / 60.0);
        var tween = RotateTween.RotateTo(wheel, 90f + 720f, 1f, TweenEase.Linear);
        Assert.Equal(90f, tween.from, 3);
        for (int i = 0; i < 30; i++) scene.Frame(1 / 60.0);
        // Half of the 720 degree turn is done after 30 frames.
        Assert.Equal(90f + 360f, tween.Angle, 1);
        bool done = false;
        RotateTween.RotateTo(wheel, 0f, 1f, TweenEase.Linear, () => done = true);
        wheel.SetActive(false);
        Assert.False(tween.IsRunning);
        wheel.SetActive(true);
        for (int i = 0; i < 120; i++) scene.Frame(1 / 60.0);
        // 120 frames are twice the tween's length, so a stopped turn never reports completion.
        Assert.False(done);
    }
}
