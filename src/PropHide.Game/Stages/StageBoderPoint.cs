using System.Numerics;

namespace PropHide.Game.Stages;

/// <summary>
/// One floor region of a stage: opposite corners of an axis-aligned rectangle, point 01 holding
/// the minimum x and z, point 02 the maximum. Their y values are not used.
/// </summary>
[Serializable]
public struct StageBoderPoint
{
    public Vector3 m_boderPoint01;
    public Vector3 m_boderPoint02;

    public StageBoderPoint(Vector3 min, Vector3 max)
    {
        m_boderPoint01 = min;
        m_boderPoint02 = max;
    }
}
