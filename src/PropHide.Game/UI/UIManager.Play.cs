using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.UI.Markers;

namespace PropHide.Game.UI;

/// <summary>The play HUD's entry points (the HUD itself is UIPlayHud) and the markers over the actors (UIMarkers).</summary>
public sealed partial class UIManager
{
    /// <summary>The last clip the clock panel was asked to play (its pulse under ten seconds).</summary>
    public string PlayTimeClip => Hud.PlayTimeClip;

    public void StageSeekStart() => ResetJoystick(true);
    internal void ResetJoystick(bool show) => Hud?.ResetStick(show);
    public void PlayTimeStart() => Hud.PlayTimeStart();
    /// <summary>The clock display, every frame while it runs; at 0 it ends play.</summary>
    public void PlayTime(float time, float ratio) => Hud.PlayTime(time, ratio);
    public void PlayTimeEnd() => Hud.PlayTimeEnd();
    public void ExtraTime_OnClick() => Hud.ExtraTime_OnClick();
    public void PlayExtraTimeStart() => Hud.PlayExtraTimeStart();
    /// <summary>Hider icons for N actors (seeker included): the last icon is always used.</summary>
    public void SetPlayers(int playerCount) => Hud.SetPlayers(playerCount);
    public void SetPlayerCatch() => Hud.SetPlayerCatch();
    public void SetPlayerRevive() => Hud.SetPlayerRevive();
    public void SetLastOne(bool seek) => Hud.SetLastOne(seek);
    /// <summary>Whether the key-box popup exists; without it, full key slots offer no box button.</summary>
    public bool HasKeyBoxPopup => Popups?.Rewards.KeyBox != null;
    public void SetKeys() => Hud.SetKeys();
    /// <summary>Camera buttons: the one that switches to the other view is shown.</summary>
    public void SetSeekerCameraMode(bool on) => Hud.SetSeekerCameraMode(on);
    /// <summary>Camera mode 0 is over-the-shoulder for the seeker, 1 the top view.</summary>
    public void CameraMode(int mode) => Hud.CameraMode(mode);

    // ---- markers over the actors ------------------------------------------------------------

    public Item_MoveAlertBell item_MoveAlertBell => Markers.Bell;
    /// <summary>The bell's warning marker while the alarm is coming, or null.</summary>
    public Item_MoveAlertWarning MoveAlertWarning => Markers.Warning;
    public Item_MoveAlertWarning item_MoveAlertWarning => Markers.WarningMarker;
    public Item_HammerSwing item_HammerSwing => Markers.HammerSwing;
    public OffScreenIndicator item_seekIndicator => Markers.SeekIndicator;
    public IReadOnlyList<Item_PlayerInfo> item_PlayerInfos => Markers.PlayerInfos;

    /// <summary>The actors make no live move alert, so these show nothing.</summary>
    public void SetMoveAlert(float time, float ratio) { }
    public void MoveAlertOnOff(bool on) { }
    public void SetHammerSwingNoti(Player p, float time, float ratio) => Markers.SetHammerSwingNoti(p, time, ratio);
    public void SetMoveAlertBell(Player p) => Markers.SetMoveAlertBell(p);
    public void SetMoveAlertWarning(Player p, float secondsLeft) => Markers.SetMoveAlertWarning(p, secondsLeft);
    public void ResetMoveAlertWarning() => Markers.ResetMoveAlertWarning();
    public void ResetMoveAlertBell() => Markers.ResetMoveAlertBell();
    public void SetPlayerInfoAlert(Player p) => Markers.SetPlayerInfoAlert(p);
    public void SetSeekIndicator(OffScreenIndicator indicator) => Markers.SetSeekIndicator(indicator);
    public void SetItemOff() => Markers.SetItemOff();
    /// <summary>Whether a canvas rectangle overlaps a HUD panel that is shown now.</summary>
    public bool CoversHud(UIRect r) => Markers.CoversHud(r);
}
