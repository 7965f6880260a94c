/*
 * Tests Frustum.Sees on axis-aligned boxes, first with hand-picked positions and then with 4000
 * seeded random boxes. The random test projects box corners through separately built view and
 * projection matrices and demands that any box with a corner on screen is seen. The reverse is not
 * demanded, since a box can show with no corner on screen.
 */
using System.Numerics;
using PropHide.Desktop;
using Xunit;

namespace PropHide.Tests.Stages;

/// <summary>The renderer skips shapes outside the view: it must never skip one that shows.</summary>
public class FrustumTests
{
    [Theory]
    [InlineData(0f, 0f, 10f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, false)]   // behind the eye
    [InlineData(40f, 0f, 10f, false)]   // far off to the side
    [InlineData(0f, 30f, 10f, false)]   // far above
    [InlineData(0f, 0f, 0f, true)]      // around the eye itself
    public void Obvious_cases(float x, float y, float z, bool seen)
    {
        // The last argument is width over height, 0.5625 for 540 by 960.
        var f = new Frustum(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 0.5625f);
        var c = new Vector3(x, y, z);
        Assert.Equal(seen, f.Sees(c - Vector3.One, c + Vector3.One));
    }

    [Fact]
    public void Never_drops_a_box_with_a_corner_on_screen()
    {
        var rng = new Random(7);
        var eye = new Vector3(3f, 12f, -9f);
        var target = new Vector3(0f, 0f, 2f);
        const float fov = 50f, aspect = 540f / 960f;
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, target, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov * MathF.PI / 180f, aspect, 0.05f, 1000f);
        // Frustum takes the field of view in degrees, whereas the projection matrix above needs
        // radians.
        var f = new Frustum(eye, Vector3.Normalize(target - eye), Vector3.UnitY, fov, aspect);
        int culled = 0;
        for (int i = 0; i < 4000; i++)
        {
            var c = new Vector3(rng.NextSingle() * 80 - 40, rng.NextSingle() * 10 - 2, rng.NextSingle() * 80 - 40);
            var h = new Vector3(rng.NextSingle() * 3, rng.NextSingle() * 3, rng.NextSingle() * 3);
            bool onScreen = false;
            for (int k = 0; k < 8 && !onScreen; k++)
            {
                // The three bits of k pick the sign on each axis: k = 5 gives +X, -Y, +Z.
                var p = c + new Vector3((k & 1) == 0 ? -h.X : h.X, (k & 2) == 0 ? -h.Y : h.Y, (k & 4) == 0 ? -h.Z : h.Z);
                var clip = Vector4.Transform(new Vector4(p, 1f), view * proj);
                // W is the depth along the view, so this also rejects corners nearer than the 0.05
                // near plane.
                onScreen = clip.W > 0.05f && MathF.Abs(clip.X) <= clip.W && MathF.Abs(clip.Y) <= clip.W;
            }
            bool seen = f.Sees(c - h, c + h);
            if (onScreen) Assert.True(seen, $"box at {c} size {h * 2} shows but was culled");
            if (!seen) culled++;
        }
        // A Sees that answered true for everything would pass the check above, so enough boxes
        // must be culled.
        Assert.True(culled > 1000, $"only {culled} of 4000 boxes culled: the test proves nothing");
    }
}
