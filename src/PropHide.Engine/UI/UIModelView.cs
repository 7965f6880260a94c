using System.Numerics;

namespace PropHide.Engine;

/// <summary>
/// A window onto 3D objects kept under this UI node: the renderer draws the meshes below it (and
/// only those) through a camera of its own, into the node's rectangle, so a popup can show a live
/// model. The camera sits at <see cref="eye"/> relative to the node and looks at <see cref="lookAt"/>.
/// </summary>
public sealed class UIModelView : Component
{
    public Vector3 eye = new(0f, 1.3f, 4.6f);
    public Vector3 lookAt = new(0f, 0.85f, 0f);
    public float fieldOfView = 30f;
}
