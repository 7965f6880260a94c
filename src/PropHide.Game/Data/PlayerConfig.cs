namespace PropHide.Game.Data;

/// <summary>Variant probabilities for the A/B draw, in percent (0..100). Made anew for each draw.</summary>
public class PlayerConfig
{
    public int cameraModeTopViewProb = 50;
    public int stageSequenceBProb = 100;
    public int playLevelBProb;
    public int stageTypeBProb;
}
