/*
 * Sets up the headless game for the stage tests and gives them short ways to run it. The
 * constructor fills resources, settings and the stage catalogue first and boots last, because the
 * boot already builds the first stage from them. Templates are factories: their objects are made
 * when the game asks for them, and actors and items then add their name to Built. Tests start play
 * with StartAndPlay, move time with Step, RunFor, RunUntil and TimeUntil, and dispose the world to
 * dispose the game.
 */
using Xunit;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.Ads;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Tests.StagePlay;

/// <summary>
/// The real game, headless, with a small catalogue of fixture stages: plain actors (a Player and
/// nothing else, so the stage flow is tested without the AI), a few props, item spots.
/// </summary>
public sealed class StageWorld : IDisposable
{
    public TestGame Game { get; }
    public const int StageCount = 3;

    public StageManager Stages => StageManager.instance;
    /// <summary>
    /// Looked up again on each read, since a stage change replaces the object. It is null from the
    /// change until the next stage is built, so a test that needs the old stage must keep its own
    /// reference.
    /// </summary>
    public Stage Stage => StageManager.instance.CurrentStage;
    public UIManager UI => UIManager.instance;
    public TimeManager Clock => TimeManager.instance;
    public double Now => Game.Host.GameSeconds;

    /// <summary>Template names that were built, in order (items placed, characters spawned).</summary>
    public List<string> Built { get; } = new();

    /// <summary>
    /// The slots include the seeker, so slots 5 gives 4 hiders. eventStages holds stage numbers
    /// counted from 1, and configure is run on every fixture stage each time it is built.
    /// </summary>
    public StageWorld(int slots = 4, int hideCount = 3, bool turntable = false, int seed = 1, int[] eventStages = null,
        int stageListB = 0, bool variantB = false, Action<Stage> configure = null, int catchMin = 2)
    {
        Game = new TestGame(seed: seed);
        Scene.Current = Game.Scene;
        if (variantB) Game.Scene.Prefs.SetInt("StageType", 1);
        // Already rated: the first clear's rate popup would sit in front of the result screens.
        Game.Scene.Prefs.SetInt("Rate", 1);
        // Quick adverts: they stop the game clock while they show.
        var ads = GameSettings.Current;
        ads.adLoadSeconds = 0.1f;
        ads.adVideoSeconds = 0.3f;
        ads.adInterstitialSeconds = 0.3f;
        ads.adAutoCloseSeconds = 0.1f;
        // Hands the shortened times to the advert network as well as changing the settings object.
        MoPubAdsManager.Instance.Network.Configure(ads);
        var res = Game.Scene.Resources;
        for (int i = 1; i <= 20; i++)
            res.Register($"Prefab/Character/Player_{i:00}", Actor($"Player_{i:00}"));
        foreach (var path in new[] { Stage.SpeedUpItemPath, Stage.HammerItemPath, Stage.KeyItemPath })
            res.Register(path, Plain(path));

        var props = new List<Template> { Actor("Prop_Crate"), Actor("Prop_Barrel"), Actor("Prop_Vase") };
        var sm = StageManager.instance;
        sm.m_stageList = new List<Template>();
        sm.m_stageClearGoldValueList = new List<int>();
        for (int n = 1; n <= StageCount; n++)
        {
            // Comparing with true also covers a null eventStages, which makes no stage an event
            // stage.
            sm.m_stageList.Add(StageTemplate($"Test/Stage_{n}", slots, props, configure, catchMin, isEvent: eventStages?.Contains(n) == true));
            sm.m_stageClearGoldValueList.Add(100 * n);
        }
        sm.m_stageListB = new List<Template>();
        for (int n = 1; n <= stageListB; n++) sm.m_stageListB.Add(StageTemplate($"TestB/Stage_{n}", slots, props, configure, catchMin, false));
        // An event stage is marked twice, in this list of numbers and by the flag on its template;
        // both come from eventStages and have to agree.
        sm.m_eventStageNoList = eventStages?.ToList() ?? new List<int>();
        var gm = GameManager.instance;
        gm.hideCount = hideCount;
        gm.isCameraRotation = turntable;
        Game.BootFully();
        // An event stage skips the start screen, so when stage 1 is one, the boot is accepted on
        // the countdown.
        Assert.True(Game.RunUntil(() => UI.Screen == "start" || UI.Screen == "countdown", 5), "the first stage did not come up");
    }

    /// <summary>
    /// Built gets the name when the factory runs, not when the template is registered, so it
    /// records what the game really made.
    /// </summary>
    private Template Actor(string name) => new(name, () =>
    {
        Built.Add(name);
        var go = new GameObject(name) { tag = "Player" };
        go.AddComponent<Player>();
        return go;
    });

    private Template Plain(string name) => new(name, () =>
    {
        Built.Add(name);
        return new GameObject(name);
    });

    /// <summary>
    /// Each build makes a new root with its own spots and groups, so nothing a stage did in play
    /// carries over into a replay.
    /// </summary>
    private Template StageTemplate(string path, int slots, List<Template> props, Action<Stage> configure, int catchMin, bool isEvent) => new(path, () =>
    {
        var root = new GameObject(path);
        var stage = root.AddComponent<Stage>();
        stage.m_playerCount = slots;
        stage.m_clearCatchMinCount = catchMin;
        stage.isEventStage = isEvent;
        stage.event_Character = isEvent ? Actor("Event_Ch") : null;
        // A copy of the list, so that a stage changing its props does not change those of the
        // other stages.
        stage.m_loadProps = new List<Template>(props);
        stage.m_stageStartPos = Spot(root, "StartPos", Vector3.Zero);
        for (int i = 0; i < slots; i++) stage.m_playerStartPos.Add(Spot(root, "Spawn" + i, new Vector3(i * 3f, 0, 0)));
        for (int i = 0; i < 3; i++) stage.m_itemSpeedUpPos.Add(Spot(root, "SpeedUp" + i, new Vector3(i, 0, 5)));
        stage.m_itemHammerPos.Add(Spot(root, "Hammer0", new Vector3(0, 0, 8)));
        stage.m_itemKeyPos.Add(Spot(root, "Key0", new Vector3(0, 0, -5)));
        stage.m_itemGroup = new GameObject("Items");
        stage.m_itemGroup.transform.SetParent(root.transform, false);
        stage.m_itemGoldBarGroup = new GameObject("GoldBars");
        stage.m_itemGoldBarGroup.transform.SetParent(root.transform, false);
        // Runs last, when all the fields above are filled, so a test can override or break any of
        // them, for example by removing spawn spots.
        configure?.Invoke(stage);
        return root;
    });

    private static Transform Spot(GameObject root, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        return go.transform;
    }

    public void Step(int frames = 1) => Game.Step(frames);
    public void RunFor(double seconds) => Game.RunFor(seconds);
    public bool RunUntil(Func<bool> condition, double timeout = 30) => Game.RunUntil(condition, timeout);

    /// <summary>Seconds of game time until the condition first holds (fails the test on time-out).</summary>
    public double TimeUntil(Func<bool> condition, double timeout = 30)
    {
        // Taken before the run. The result is accurate to about a frame, as time moves in whole
        // frames.
        double start = Now;
        Assert.True(RunUntil(condition, timeout), "condition never held");
        return Now - start;
    }

    /// <summary>Starts the current stage in a role (a hider takes prop 0) and runs to the start of play.</summary>
    public void StartAndPlay(PlayerType role)
    {
        UI.HideStartScreen();
        // Set before StageStart, so the choice of prop is already there when the set-up begins.
        Stages.HideSelectIndex = 0;
        Stage.StageStart(role);
        Assert.True(RunUntil(() => Stage.StagePlay, 20), "play never started");
    }

    /// <summary>
    /// A copy made at the time of the call; errors logged later are not in it.
    /// </summary>
    public List<string> Errors => Game.Host.Logger.Errors.ToList();

    public void Dispose() => Game.Dispose();
}
