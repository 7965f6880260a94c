/*
 * Places a seeker around the camera's view and checks that its screen-edge badge appears only when
 * it is out of sight, stays within the canvas and points the right way. The booted game supplies
 * the camera, and SetTarget must run before the indicator is read.
 */
using System.Numerics;
using PropHide.Engine;
using Xunit;
using PropHide.Game.UI.Markers;

namespace PropHide.Tests.Actors;

public class OffScreenIndicatorTests
{
    [Fact]
    public void BadgeShowsOnlyWhileTheSeekerIsOutOfViewAndStaysInsideTheScreenPointingAtIt()
    {
        using var game = new TestGame();
        game.BootFully();
        var seeker = new GameObject("Seeker").AddComponent<AddTargetInticatorCanvas>();
        seeker.SetTarget();
        var ind = seeker.indicator;
        Assert.NotNull(ind);
        var cam = Camera.main.transform;

        // Places the seeker 10 units ahead of the camera and shifts it along the camera's own
        // axes, then runs a frame so the indicator updates. A shift of 60 puts it about 80 degrees
        // off the view's centre line.
        void PutSeeker(float right, float up)
        {
            seeker.transform.position = cam.position + cam.forward * 10f + cam.right * right + cam.up * up;
            game.Step();
        }

        PutSeeker(0, 0);
        Assert.False(ind.IsOffScreen);
        Assert.False(ind.arrow.gameObject.activeSelf);

        var size = ind.canvas.Size;
        foreach (var (right, up) in new[] { (60f, 0f), (-60f, 0f), (0f, 60f), (0f, -60f), (50f, 50f) })
        {
            PutSeeker(right, up);
            Assert.True(ind.IsOffScreen, $"seeker at ({right}, {up}) should be off screen");
            Assert.True(ind.arrow.gameObject.activeInHierarchy);
            var badge = ind.arrow.CanvasRect;
            // Readable: a badge, not a dot.
            Assert.True(badge.width >= 100f, $"badge is only {badge.width} wide");
            foreach (var r in new[] { badge, ind.tip.CanvasRect })
                Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.width <= size.X && r.y + r.height <= size.Y, $"({right}, {up}) leaves the screen");
            // Both the badge and its nub lie on the seeker's side.
            var centre = new Vector2(badge.x + badge.width / 2, badge.y + badge.height / 2);
            var tip = new Vector2(ind.tip.CanvasRect.x + ind.tip.CanvasRect.width / 2, ind.tip.CanvasRect.y + ind.tip.CanvasRect.height / 2);
            // Sign gives 0 for an axis without a shift, so only the seeker's side counts: (60, 0)
            // becomes (1, 0), and the vertical position is ignored.
            var dir = new Vector2(MathF.Sign(right), MathF.Sign(up));
            Assert.True(Vector2.Dot(centre - size / 2, dir) > 0, $"badge on the wrong side for ({right}, {up})");
            Assert.True(Vector2.Dot(tip - centre, dir) > 0, $"nub points away from ({right}, {up})");
        }

        // Back in view after being outside, to show that the badge is switched off again and not
        // merely off at the start.
        PutSeeker(0, 0);
        Assert.False(ind.arrow.gameObject.activeSelf);
    }
}
