using PropHide.Engine;

namespace PropHide.Game;

/// <summary>The camera rig on the main camera: which view it takes and what it points at.</summary>
public sealed class CameraFollow : Behaviour
{
    public CameraType cameraType = CameraType.None;
    public Transform target;
    public int mode;

    public Camera Camera => GetComponent<Camera>();

    public void SetCameraType(CameraType type, Transform lookTarget)
    {
        cameraType = type;
        target = lookTarget;
    }

    public void ChangeMode(int newMode) => mode = newMode;
}
