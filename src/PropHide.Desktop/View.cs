using System.Numerics;
using Raylib_cs;
using static PropHide.Desktop.RaylibConv;

namespace PropHide.Desktop;

/// <summary>Where a camera looks from, in the game's frame: its raylib camera and its view volume.</summary>
internal readonly record struct View(Vector3 eye, Vector3 forward, Vector3 up, float fieldOfView)
{
    public Camera3D Camera() => new(M(eye), M(eye + forward), M(up), fieldOfView, CameraProjection.Perspective);

    /// <summary>The view volume of the bound target, a little wider so nothing at the edges pops.</summary>
    public Frustum Frustum()
    {
        float aspect = Rlgl.GetFramebufferHeight() > 0 ? Rlgl.GetFramebufferWidth() / (float)Rlgl.GetFramebufferHeight() : 1f;
        return new Frustum(eye, forward, up, fieldOfView, aspect * 1.02f);
    }
}
