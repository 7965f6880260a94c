/*
 * Drives a booted game with simulated key presses to check which debug shortcuts act in which
 * state, and checks how a saved-data record loads from an absent entry and from one that holds no
 * object. The key test reads its results from the UIManager, GameManager and InputManager
 * singletons, so the game must be fully booted first. The record test needs only a current Scene.
 */
using PropHide.Engine;
using Xunit;
using PropHide.Game.Core;
using PropHide.Game.UI;

namespace PropHide.Tests.Core;

public class DebugKeyTests
{
    /// <summary>
    /// Steps once with the key down and once with it up, so a second Press of the same key counts
    /// as a new press, not as a key still held.
    /// </summary>
    private static void Press(TestGame game, KeyCode key)
    {
        game.Scene.Input.SetKey(key, true);
        game.Step();
        game.Scene.Input.SetKey(key, false);
        game.Step();
    }

    [Fact]
    public void DebugKeysWorkOnlyInDebugModeWithAStage()
    {
        using var game = new TestGame();
        game.BootFully();
        var ui = UIManager.instance;
        var canvas = ui.m_canvas.GetComponent<UICanvas>();
        Press(game, KeyCode.U);
        Assert.True(ui.IsUIOn && canvas.IsDrawn); // not in debug mode: nothing happens
        GameManager.instance.IsDebugMode = true;
        Press(game, KeyCode.U);
        Assert.False(canvas.IsDrawn);
        Assert.True(canvas.gameObject.activeSelf); // only drawing stops: the screens keep running
        Press(game, KeyCode.U);
        Assert.True(canvas.IsDrawn);
        // Camera keys only act during seeker play, so they do nothing on the start screen.
        bool tps = GameManager.instance.CameraTPS;
        Press(game, KeyCode.Alpha1);
        Assert.Equal(tps, GameManager.instance.CameraTPS);
        Press(game, KeyCode.H);
        Assert.True(InputManager.instance.isManualHide);
        Press(game, KeyCode.S);
        Assert.False(InputManager.instance.isManualHide);
    }

    public sealed class Record : LocalSaveData<Record> { public int level = 3; }

    [Fact]
    public void LocalSaveDataStoresDefaultsOnFirstLoadAndRejectsAnEmptyRecord()
    {
        var scene = new Scene(logger: new Logger());
        Scene.Current = scene;
        Assert.Equal(3, Record.Load().level);
        Assert.Contains("\"level\":3", Prefs.GetString(Record.StorageKey));
        // The text "null" is valid JSON for no object, so Load returns null and logs an error
        // naming the key instead of handing back the defaults.
        Prefs.SetString(Record.StorageKey, "null");
        Assert.Null(Record.Load());
        Assert.Contains(scene.Logger.Errors, e => e.Contains(Record.StorageKey));
    }
}
