using PropHide.Engine;

namespace PropHide.Game;

/// <summary>
/// The root of a built stage: its geometry and spots live below it. The rules of play join it
/// with the stage-play module; the catalogue needs its start view.
/// </summary>
public class Stage : Behaviour
{
    /// <summary>Where the camera looks while the stage is introduced.</summary>
    public Transform stageStartPos;
    public int stageNo;
}
