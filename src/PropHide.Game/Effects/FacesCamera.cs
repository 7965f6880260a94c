using System.Numerics;
using PropHide.Engine;
using PropHide.Game.UI.Markers;

namespace PropHide.Game.Effects;

/// <summary>
/// Turns a marker over an actor to face the camera (kept upright), so the face drawn on its front
/// is what the player sees whichever way the actor runs: a runner usually runs away from the
/// camera, which showed only the marker's blank back.
/// </summary>
public sealed class FacesCamera : Behaviour
{
    protected internal override void LateUpdate()
    {
        var cam = ScreenMarker.MainCamera;
        if (cam == null) return;
        var toCamera = cam.transform.position - transform.position;
        if (toCamera.X * toCamera.X + toCamera.Z * toCamera.Z < 1e-6f) return; // straight overhead: keep the last turn
        transform.rotation = MathUtil.LookRotation(toCamera, Vector3.UnitY);
    }
}
