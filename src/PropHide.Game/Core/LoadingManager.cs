using PropHide.Engine;
using PropHide.Game.Audio;
using PropHide.Game.Data;
using PropHide.Game.Effects;
using PropHide.Game.Stages;
using PropHide.Game.Tables;
using PropHide.Game.UI;

namespace PropHide.Game.Core;

/// <summary>
/// Runs the boot: the tables first, then every manager's loading step in a fixed order, then
/// hands over to GameManager.InitLoadGame once the last step has reported back.
/// </summary>
public sealed class LoadingManager : SceneSingleton<LoadingManager>
{
    public int loadCount;
    public readonly List<Action<Action>> loadList = new();

    /// <summary>Which phase is running: 0 not started, 1 tables, 2 managers, 3 done.</summary>
    public int Phase { get; private set; }

    protected internal override void Start()
    {
        Scene.Current.Platform.KeepScreenAwake();
        Phase = 1;
        loadList.Clear();
        loadList.Add(TableManager.instance.LoadGameTable);
        loadCount = loadList.Count;
        foreach (var step in loadList.ToArray()) step(LoadTable);
    }

    private void LoadTable()
    {
        if (!CountDown()) return;
        loadList.Clear();
        StartManagerPhase();
    }

    private void StartManagerPhase()
    {
        Phase = 2;
        loadList.Add(UserDataManager.instance.Load);
        loadList.Add(GameManager.instance.Load);
        loadList.Add(StageManager.instance.Load);
        loadList.Add(UIManager.instance.Load);
        loadList.Add(TimeManager.instance.Load);
        loadList.Add(EffectManager.instance.Load);
        loadList.Add(SoundManager.instance.Load);
        // Set before any step runs: steps may report back synchronously.
        loadCount = loadList.Count;
        foreach (var step in loadList.ToArray()) step(LoadComplete);
    }

    private void LoadComplete()
    {
        if (!CountDown()) return;
        Phase = 3;
        GameManager.instance.InitLoadGame();
    }

    /// <summary>
    /// One step has reported back; true when it was the last. A step that reports a second time
    /// would otherwise start the next phase (or the start-up routine) again, so it is ignored.
    /// </summary>
    private bool CountDown()
    {
        if (loadCount <= 0)
        {
            Log.Warning("LoadingManager: a loading step reported back more than once; ignored");
            return false;
        }
        return --loadCount == 0;
    }
}
