namespace PropHide.Game.Data;

/// <summary>The two interstitial pacing values the game-analytics remote configs may overwrite
/// (kept by the play clock's owner, read by the advert pacing).</summary>
public interface IInterstitialPacing
{
    float InterstitialStartTime { get; set; }
    float MinimumInterstitialInterval { get; set; }
}
