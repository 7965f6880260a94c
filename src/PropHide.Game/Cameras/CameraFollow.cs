using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;

namespace PropHide.Game.Cameras;

/// <summary>
/// The camera rig on the main camera: keeps the camera on its target with an offset, angle and
/// field of view per phase of the stage, eased every frame. The player's seeker can ride over
/// the shoulder instead (the camera parented to the actor), and a presentation mode flies the
/// camera along a curve.
/// </summary>
public sealed class CameraFollow : Behaviour
{
    public CameraType cameraType = CameraType.None;
    public Transform target;
    // Easing factors are per frame (not per second), as the game has always felt at 60 fps.
    public float smoothSpeed;
    public float smoothRotSpeed;
    public float fovBase;
    public float fovTPS;
    public float fovSeek;
    public float fovHide;
    public float fovCPI;
    public Vector3 offsetStart;
    public Vector3 offsetHide;
    public Vector3 offsetMove;
    public Vector3 offsetMoveTPS;
    public Vector3 offsetSeekEndClear;
    public Vector3 offsetEndClear;
    public Vector3 offsetEndFail;
    public Vector3 offsetMoveCPI;
    public Vector3 rotStart;
    public Vector3 rotHide;
    public Vector3 rotMove;
    public Vector3 rotMoveTPS;
    public Vector3 rotEndSeekClear;
    public Vector3 rotEndClear;
    public Vector3 rotEndFail;
    public Vector3 rotMoveCPI;
    public Curve animationCurveCPI;
    public float cpiTime;
    public float curTime;
    public float curTimeFov;
    public Vector3 offset;
    public Camera mainCamera;
    public Quaternion targetEndQuatToEuler = MathUtil.Euler(0f, 180f, 0f);
    public int index;
    /// <summary>The last mode asked of <see cref="ChangeMode"/> (0 over-the-shoulder, 1 default, 2 presentation).</summary>
    public int mode = 1;
    /// <summary>
    /// How far past the stage's floor regions the view's lower edge and sides may reach (walls and
    /// a strip beyond them). The start, countdown and play views stop following there, so the
    /// screen shows the stage rather than the empty background around it.
    /// </summary>
    public float viewMargin;

    public Camera Camera => mainCamera ?? GetComponent<Camera>();

    protected internal override void Start()
    {
        mainCamera = Camera.main ?? GetComponent<Camera>();
        SceneValues.ApplyFile(this, gameObject.scene.Resources, nameof(CameraFollow));
    }

    private static GameManager Gm => GameManager.instance;
    private static Stage CurrentStage => StageManager.IsInstance() ? StageManager.instance.CurrentStage : null;

    /// <summary>Old form used by the first catalogue: phase and target together.</summary>
    public void SetCameraType(CameraType type, Transform lookTarget)
    {
        target = lookTarget;
        SetType(type);
    }

    public void SetType(CameraType type)
    {
        cameraType = type;
        var stage = CurrentStage;
        var actor = stage?.Player;
        bool seeks = stage != null && stage.PlayerType == PlayerType.Seek;
        float fov;
        if (Gm.CameraTPS)
        {
            if (type == CameraType.Move && seeks && target != null)
            {
                RideOverShoulder();
                return;
            }
            fov = type == CameraType.Move && actor != null && !seeks ? fovHide : fovBase;
        }
        else if (type != CameraType.Move) fov = fovBase;
        else if (Gm.IsDebugMode) fov = fovHide;
        else if (actor != null) fov = seeks ? fovSeek : fovHide;
        else fov = fovSeek;
        SetFov(fov);
        Detach();
        enabled = true;
    }

    public void ChangeMode(int newMode)
    {
        switch (newMode)
        {
            case 1:
                mode = 1;
                Gm.CameraTPS = false;
                UserDataManager.instance.SaveCameraMode(1);
                SetFov(fovBase);
                Detach();
                if (target != null) transform.position = KeepViewOnStage(target.position + offset, rotMove.X, fovBase);
                transform.rotation = MathUtil.Euler(rotMove.X, rotMove.Y, 0f);
                enabled = true;
                break;
            case 0:
                mode = 0;
                Gm.CameraTPS = true;
                UserDataManager.instance.SaveCameraMode(0);
                if (target != null) RideOverShoulder();
                else enabled = false;
                break;
            case 2:
                if (!Gm.IsCPICamera) return;
                mode = 2;
                var stage = CurrentStage;
                if (stage != null && stage.Players.Count > 1 && stage.Players[1] != null) target = stage.Players[1].transform;
                stage?.Player?.SetShaderOccluded();
                cameraType = CameraType.CPICamera;
                if (target == null) return;
                var pivot = new GameObject("CameraFollow2");
                pivot.transform.SetParent(target, false);
                pivot.transform.localPosition = Vector3.Zero;
                pivot.AddComponent<CameraFollow2>().rig = this;
                transform.SetParent(pivot.transform, true);
                curTime = curTimeFov = 0f;
                break;
        }
    }

    private void RideOverShoulder()
    {
        var cam = Camera;
        if (cam != null) cam.focus = target;
        SetFov(fovTPS);
        transform.SetParent(target, false);
        transform.localPosition = offsetMoveTPS;
        transform.localRotation = MathUtil.Euler(rotMoveTPS);
        enabled = false;
    }

    private void Detach()
    {
        if (transform.parent != null) transform.SetParent(null, true);
    }

    private void SetFov(float fov)
    {
        var cam = Camera;
        if (cam != null) cam.fieldOfView = fov;
    }

    protected internal override void LateUpdate()
    {
        var view = Camera;
        if (view != null) view.focus = target != null && !target.gameObject.IsDestroyed ? target : null;
        if (target == null || target.gameObject.IsDestroyed || cameraType == CameraType.None) return;
        var rot = StageRotation.OfPivot();
        if (rot != null && rot.StageRotType == StageRotType.Start) return;

        var stage = CurrentStage;
        bool seeks = stage != null && stage.PlayerType == PlayerType.Seek;
        Quaternion goal;
        switch (cameraType)
        {
            case CameraType.Start: goal = MathUtil.Euler(rotStart.X, rotStart.Y, 0f); offset = offsetStart; break;
            case CameraType.Hide: goal = MathUtil.Euler(rotHide.X, rotHide.Y, 0f); offset = offsetHide; break;
            case CameraType.EndClear:
                goal = seeks ? MathUtil.Euler(rotEndSeekClear.X, rotEndSeekClear.Y, 0f) : MathUtil.Euler(rotEndClear.X, rotEndClear.Y, 0f);
                offset = seeks ? offsetSeekEndClear : offsetEndClear;
                TurnTargetToCamera();
                break;
            case CameraType.EndFail:
                goal = MathUtil.Euler(rotEndFail.X, rotEndFail.Y, 0f);
                offset = offsetEndFail;
                if (seeks) TurnTargetToCamera();
                break;
            case CameraType.CPICamera:
                var e = transform.eulerAngles;
                goal = MathUtil.Euler(rotMoveCPI.X, e.Y, e.Z);
                offset = offsetMoveCPI;
                break;
            default: goal = MathUtil.Euler(rotMove.X, rotMove.Y, 0f); offset = offsetMove; break;
        }

        if (Gm.IsCPICamera && cameraType == CameraType.CPICamera)
        {
            float dt = Time.deltaTime;
            curTime += dt * 0.1f;
            curTimeFov += dt * 1.2f;
            float c = Math.Clamp(animationCurveCPI.Evaluate(curTime / cpiTime), 0f, 1f);
            float f = Math.Clamp(animationCurveCPI.Evaluate(curTimeFov / cpiTime), 0f, 1f);
            var l = MathUtil.Lerp(transform.localPosition, target.localPosition + offset, c);
            transform.localPosition = new Vector3(0f, l.Y, l.Z);
            transform.rotation = MathUtil.Lerp(transform.rotation, goal, c);
            SetFov(MathUtil.Lerp(fovBase, fovCPI, f));
            return;
        }
        var wanted = target.position + offset;
        if (cameraType is CameraType.Start or CameraType.Hide or CameraType.Move)
        {
            var cam = Camera;
            wanted = KeepViewOnStage(wanted, MathUtil.ToEuler(goal).X, cam != null ? cam.fieldOfView : fovBase);
        }
        transform.position = MathUtil.Lerp(transform.position, wanted, smoothSpeed);
        transform.rotation = MathUtil.Lerp(transform.rotation, goal, smoothRotSpeed);
    }

    /// <summary>
    /// Moves a camera position (looking north, pitched down) so that the lower edge of the view
    /// and its sides stay within the stage's floor regions plus <see cref="viewMargin"/>. A stage
    /// narrower than the view is centred. Without a stage or regions the position is kept.
    /// </summary>
    public Vector3 KeepViewOnStage(Vector3 position, float pitchDegrees, float fovDegrees)
    {
        var stage = CurrentStage;
        if (stage == null || stage.StageBoderPoints == null || stage.StageBoderPoints.Count == 0) return position;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue;
        foreach (var r in stage.StageBoderPoints)
        {
            minX = MathF.Min(minX, MathF.Min(r.m_boderPoint01.X, r.m_boderPoint02.X));
            maxX = MathF.Max(maxX, MathF.Max(r.m_boderPoint01.X, r.m_boderPoint02.X));
            minZ = MathF.Min(minZ, MathF.Min(r.m_boderPoint01.Z, r.m_boderPoint02.Z));
        }
        minX -= viewMargin; maxX += viewMargin; minZ -= viewMargin;
        float height = position.Y - stage.transform.position.Y;
        float pitch = pitchDegrees * MathUtil.Deg2Rad, half = fovDegrees * 0.5f * MathUtil.Deg2Rad;
        if (height <= 0.1f || pitch <= 0.05f) return position;
        var cam = Camera;
        float aspect = cam != null ? cam.aspect : 0.5625f;
        // Lower edge: the ray at pitch + half the field of view meets the floor this far ahead.
        float low = pitch + half;
        if (low < MathF.PI / 2f - 0.01f)
            position.Z = MathF.Max(position.Z, minZ - height / MathF.Tan(low));
        // Sides: half the width of the floor seen across the middle of the view.
        float halfWidth = height / MathF.Sin(pitch) * aspect * MathF.Tan(half);
        if (maxX - minX <= 2f * halfWidth) position.X = (minX + maxX) * 0.5f;
        else position.X = Math.Clamp(position.X, minX + halfWidth, maxX - halfWidth);
        return position;
    }

    /// <summary>At the end the character turns round to face the camera.</summary>
    private void TurnTargetToCamera()
    {
        target.rotation = MathUtil.Lerp(target.rotation, targetEndQuatToEuler, smoothRotSpeed);
    }

    /// <summary>How far the presentation flight is, 0..1 and beyond.</summary>
    public float CpiProgress => cpiTime <= 0f ? 1f : curTime / cpiTime;
}

/// <summary>The presentation pivot: turns the riding camera towards the player's actor.</summary>
public sealed class CameraFollow2 : Behaviour
{
    public CameraFollow rig;

    protected internal override void LateUpdate()
    {
        var stage = StageManager.IsInstance() ? StageManager.instance.CurrentStage : null;
        var actor = stage?.Player;
        if (rig == null || actor == null) return;
        var to = actor.transform.position - transform.position;
        if (to.LengthSquared() < 1e-8f) return;
        var look = MathUtil.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        float p = rig.CpiProgress;
        transform.rotation = p >= 1f ? look : MathUtil.Slerp(transform.rotation, look, rig.animationCurveCPI.Evaluate(p));
    }
}
