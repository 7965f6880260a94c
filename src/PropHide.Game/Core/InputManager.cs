/*
 * Polls the keys in Update and turns presses into calls on UIManager, the camera follow or the
 * stage's player. Nothing is read unless debug mode is on and a stage is loaded.
 */
using PropHide.Engine;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Game.Core;

/// <summary>Keyboard shortcuts that exist only in debug mode, while a stage exists.</summary>
public sealed class InputManager : SceneSingleton<InputManager>
{
    /// <summary>
    /// Set by H and cleared by S; while true, further H presses are ignored, whereas S acts on
    /// every press.
    /// </summary>
    public bool isManualHide;

    protected internal override void Update()
    {
        if (!GameManager.instance.IsDebugMode || StageManager.instance.CurrentStage == null) return;
        var ui = UIManager.instance;
        if (Input.GetKeyDown(KeyCode.H) && !isManualHide)
        {
            isManualHide = true;
            ui.ManualHide_OnClick();
        }
        if (Input.GetKeyDown(KeyCode.S))
        {
            ui.ManualShow_OnClick();
            isManualHide = false;
        }
        if (Input.GetKeyDown(KeyCode.U)) ui.UIOnOff();
        if (Input.GetKeyDown(KeyCode.Alpha1)) ui.CameraMode(0);
        if (Input.GetKeyDown(KeyCode.Alpha2)) ui.CameraMode(1);
        if (Input.GetKeyDown(KeyCode.Alpha3)) GameManager.instance.CameraFollow?.ChangeMode(2);
        if (Input.GetKeyDown(KeyCode.Z))
        {
            var player = StageManager.instance.CurrentStage.Player;
            // Z swings only for a player on the Seek side that has an AISeek.
            if (player != null && player.PlayerType == PlayerType.Seek) player.AISeek?.CatchHammerMotion();
        }
    }
}
