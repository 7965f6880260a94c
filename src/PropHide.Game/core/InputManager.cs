using PropHide.Engine;

namespace PropHide.Game;

/// <summary>Keyboard shortcuts that exist only in debug mode, while a stage exists.</summary>
public sealed class InputManager : SceneSingleton<InputManager>
{
    public bool isManualHide;

    protected internal override void Update()
    {
        if (!GameManager.instance.IsDebugMode || StageManager.instance.CurrentStage == null) return;
        var ui = UIManager.instance;
        // H, S (manual hide/show of the computer's hiders) and Z (seeker swing) join the actors.
        if (Input.GetKeyDown(KeyCode.U)) ui.UIOnOff();
        if (Input.GetKeyDown(KeyCode.Alpha1)) ui.CameraMode(0);
        if (Input.GetKeyDown(KeyCode.Alpha2)) ui.CameraMode(1);
        if (Input.GetKeyDown(KeyCode.Alpha3)) GameManager.instance.CameraFollow?.ChangeMode(2);
    }
}
