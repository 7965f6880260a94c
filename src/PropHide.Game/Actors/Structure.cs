using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.Actors;

/// <summary>A decoy prop of the stage: looks like a disguise, lights up in hammer reach and breaks when hit.</summary>
public class Structure : Behaviour
{
    public Outline outline;
    public bool possibleCaught;

    public bool PossibleCaught => possibleCaught;

    protected internal override void Start()
    {
        outline = GetComponent<Outline>() ?? GetComponentInChildren<Outline>(true);
        if (outline != null) outline.enabled = false;
    }

    /// <summary>Lit for the player's seeker while its hammer would reach this prop.</summary>
    public void SeeOutline(bool enable)
    {
        var stage = Player.CurrentStage;
        if (stage?.Player != null && stage.Player.PlayerType == PlayerType.Seek && outline != null) outline.enabled = enable;
        possibleCaught = enable;
    }
}
