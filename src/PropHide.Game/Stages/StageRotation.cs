using System.Collections;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.Stages;

/// <summary>
/// The turntable pivot: while the start screen is up it swings the camera rig (its child)
/// slowly around the stage; when a role is chosen it eases back to its start angle and lets
/// the camera go.
/// </summary>
public sealed class StageRotation : Behaviour
{
    public StageRotType StageRotType = StageRotType.None;
    /// <summary>Easing factor per frame towards the target angle (0..1).</summary>
    public float smoothRotSpeed;
    /// <summary>Its y is the angle in degrees added to the target every frame.</summary>
    public Vector3 rotStart;
    public Quaternion quatToEuler = Quaternion.Identity;
    public float y;

    private Routine _turn;

    /// <summary>The turntable on the game's pivot, or none.</summary>
    public static StageRotation OfPivot()
    {
        var pivot = GameManager.IsInstance() ? GameManager.instance.Rotation : null;
        return pivot != null ? pivot.GetComponent<StageRotation>() : null;
    }

    public void StartRot()
    {
        y = 0f;
        quatToEuler = Quaternion.Identity;
        transform.rotation = Quaternion.Identity;
        StageRotType = StageRotType.Start;
        StopRoutine(_turn);
        _turn = StartRoutine(Turning());
    }

    private IEnumerator Turning()
    {
        yield return null;
        while (true)
        {
            // The step is per frame (plus the frame time), so the speed follows the frame rate.
            y += Time.deltaTime + rotStart.Y;
            quatToEuler = MathUtil.Euler(0f, y, 0f);
            transform.rotation = MathUtil.Lerp(transform.rotation, quatToEuler, smoothRotSpeed);
            bool easeBack = StageRotType == StageRotType.RotEnd;
            yield return null;
            if (easeBack || StageRotType == StageRotType.RotEnd) break;
            // Forced to End by the catalogue's 2 s check: nothing more to do.
            if (StageRotType != StageRotType.Start) yield break;
        }
        quatToEuler = Quaternion.Identity;
        while (true)
        {
            if (StageRotType == StageRotType.End) yield break;
            transform.rotation = MathUtil.Lerp(transform.rotation, Quaternion.Identity, smoothRotSpeed);
            if (MathUtil.Approximately(transform.rotation, Quaternion.Identity))
            {
                transform.rotation = Quaternion.Identity;
                yield return Wait.EndOfFrame;
                break;
            }
            yield return null;
        }
        if (StageRotType == StageRotType.End) yield break;
        StageRotType = StageRotType.End;
        var rig = GameManager.instance.CameraFollow;
        if (rig != null && rig.transform.parent == transform) rig.transform.SetParent(null, true);
    }
}
