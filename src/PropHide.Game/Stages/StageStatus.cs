using System.Text.Json;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.UI;

namespace PropHide.Game.Stages;

/// <summary>The stage members of the --status line: role, result, hiders, caught and the run's tallies.</summary>
public static class StageStatus
{
    public static string Role(Stage stage) => stage?.PlayerType switch
    {
        PlayerType.Hide => "hide",
        PlayerType.Seek => "seek",
        _ => "none",
    };

    /// <summary>"clear", "perfect" (nobody left free), "fail" (also a seeker's time-out screen) or "none".</summary>
    public static string Result(Stage stage, string screen)
    {
        if (stage == null) return "none";
        if (stage.IsStagePlayEnd) return stage.IsStageClear ? (stage.CatchCount == 0 ? "perfect" : "clear") : "fail";
        if (screen == "seekerExtraTime" && UIManager.IsInstance() && UIManager.instance.UiSeekerExtraTimePopup != null)
            return UIManager.instance.UiSeekerExtraTimePopup.isStageFail ? "fail" : "clear";
        return screen == "failSeek" ? "fail" : "none";
    }

    /// <summary>Writes role, result, hiders, caught, stagesCleared and stagesFailed of the scene.</summary>
    public static void Write(Utf8JsonWriter w, Scene scene)
    {
        if (scene != null) Scene.Current = scene;
        var sm = scene != null && StageManager.IsInstance() ? StageManager.instance : null;
        var stage = sm?.CurrentStage;
        if (stage != null && stage.IsDestroyed) stage = null;
        string screen = scene != null && UIManager.IsInstance() ? UIManager.instance.Screen : "loading";
        w.WriteString("role", Role(stage));
        w.WriteString("result", Result(stage, screen));
        w.WriteNumber("hiders", stage != null && stage.PlayerType != PlayerType.None ? Math.Max(0, stage.PlayerCount - 1) : 0);
        w.WriteNumber("caught", stage != null && stage.IsSetupDone ? stage.CaughtCount : 0);
        w.WriteNumber("stagesCleared", sm?.stagesCleared ?? 0);
        w.WriteNumber("stagesFailed", sm?.stagesFailed ?? 0);
    }
}
