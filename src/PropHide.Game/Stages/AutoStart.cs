using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.UI;
using PropHide.Game.UI.Screens;

namespace PropHide.Game.Stages;

/// <summary>
/// --autostart hide|seek: once a stage's start screen is up, start that stage in the given role
/// at once (a hider takes the stage's free prop). Every stage built later is started the same way.
/// </summary>
public sealed class AutoStart : Behaviour
{
    public PlayerType role = PlayerType.Hide;
    private Stage _started;

    /// <summary>Maps the option's text ("hide" or "seek") to a role; None for anything else.</summary>
    public static PlayerType ParseRole(string option) => option switch
    {
        "hide" => PlayerType.Hide,
        "seek" => PlayerType.Seek,
        _ => PlayerType.None,
    };

    /// <summary>Adds the autostarter to the current scene.</summary>
    public static AutoStart Create(PlayerType role)
    {
        var go = new GameObject("AutoStart");
        var a = go.AddComponent<AutoStart>();
        a.role = role;
        return a;
    }

    protected internal override void Update()
    {
        if (role == PlayerType.None || !StageManager.IsInstance() || !UIManager.IsInstance()) return;
        var stage = StageManager.instance.CurrentStage;
        var ui = UIManager.instance;
        if (stage == null || stage.IsDestroyed || stage == _started || ui.Screen != "start") return;
        if (stage.PlayerType != PlayerType.None) return;
        _started = stage;
        ui.HideStartScreen();
        if (role == PlayerType.Hide)
        {
            var sm = StageManager.instance;
            sm.HideSelectIndex = UIStartScreen.FreePropIndex(stage);
            sm.StopMaxTime = sm.StopMaxTimeNoAds;
        }
        stage.StageStart(role);
    }
}
