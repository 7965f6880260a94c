using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Tests.Actors;

/// <summary>
/// A small hand-built stage on the booted game: a 30 x 30 floor in four regions, move targets,
/// and actors made from the shipped templates exactly as the stage set-up makes them (a prop
/// that takes over a character's body for each hider). Nothing is started until the test says.
/// </summary>
public sealed class ActorStage : IDisposable
{
    public const string PropTemplate = "Prefab/Prop/Barrel";
    public const string CharacterTemplate = "Prefab/Character/Player_02";

    public TestGame Game { get; }
    public Stage Stage { get; }
    public Scene Scene => Game.Scene;
    public StageManager Manager => StageManager.instance;

    public ActorStage(int seed = 1)
    {
        Game = new TestGame(seed: seed);
        Game.BootFully();
        var sm = StageManager.instance;
        // Whatever the boot built goes: this test owns the stage.
        Game.RunFor(0.1);
        for (int i = sm.tr_Stage.childCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(sm.tr_Stage.GetChild(i).gameObject);
        sm.StopAllRoutines();
        sm.StopMaxTime = 10f;
        sm.m_aiHideNextMoveTime = 0.5f;
        sm.m_aiSeekerNextFindMoveTime = 1f;

        Scene.BeginConstruction();
        try
        {
            var root = new GameObject("TestStage");
            root.transform.SetParent(sm.tr_Stage, false);
            Stage = root.AddComponent<Stage>();
            Stage.stageNo = 1;
            var nav = root.AddComponent<NavSurface>();
            nav.settings.obstacleMask = ActorTemplates.WalkBlockers;
            nav.floors.Add(new FloorRect(-15, -15, 15, 15));
            Stage.m_stageBoderPoints = new List<StageBoderPoint>
            {
                new(new Vector3(-14, 0, -14), new Vector3(-1, 0, -1)),
                new(new Vector3(1, 0, -14), new Vector3(14, 0, -1)),
                new(new Vector3(-14, 0, 1), new Vector3(-1, 0, 14)),
                new(new Vector3(1, 0, 1), new Vector3(14, 0, 14)),
            };
            Stage.m_startBorderIndexs = new List<int> { 0 };
        }
        finally { Scene.EndConstruction(); }
        sm.CurrentStage = Stage;
        // The stage's first frame places characters in its (here empty) spawn spots.
        Game.Step();
    }

    private Transform MoveTarget(int slot)
    {
        while (Stage.m_moveTargets.Count <= slot)
        {
            var t = new GameObject("MoveTarget_" + Stage.m_moveTargets.Count).transform;
            t.SetParent(Stage.transform, false);
            Stage.m_moveTargets.Add(t);
        }
        return Stage.m_moveTargets[slot];
    }

    /// <summary>A hider actor at a spot facing +z: a prop with a character's body inside.</summary>
    public Player AddHider(Vector3 at, bool ai, float yaw = 0f)
    {
        int slot = Stage.players.Count;
        MoveTarget(slot).position = at;
        var prop = EngineObject.Instantiate(Resources.Load(PropTemplate), at, MathUtil.Euler(0, yaw, 0), Stage.transform);
        var ch = EngineObject.Instantiate(Resources.Load(CharacterTemplate), at, Quaternion.Identity, Stage.transform);
        var p = prop.GetComponent<Player>();
        ch.GetComponent<Player>().SetEmptyPlayer(p);
        EngineObject.DestroyImmediate(ch);
        p.PlayerIndex = slot;
        p.PlayerName = "Hider" + slot;
        p.SetPlayer(PlayerType.Hide, ai);
        Stage.players.Add(p);
        Stage.m_playerCount = Stage.players.Count;
        Stage.catchCount++;
        if (!ai) Own(p, PlayerType.Hide);
        return p;
    }

    /// <summary>A seeker actor at a spot facing +z.</summary>
    public Player AddSeeker(Vector3 at, bool ai, float yaw = 0f)
    {
        int slot = Stage.players.Count;
        MoveTarget(slot).position = at;
        var go = EngineObject.Instantiate(Resources.Load(CharacterTemplate), at, MathUtil.Euler(0, yaw, 0), Stage.transform);
        var p = go.GetComponent<Player>();
        p.PlayerIndex = slot;
        p.SetPlayer(PlayerType.Seek, ai);
        Stage.players.Add(p);
        Stage.m_playerCount = Stage.players.Count;
        if (ai) Stage.playerAI = p;
        else Own(p, PlayerType.Seek);
        return p;
    }

    private void Own(Player p, PlayerType role)
    {
        Stage.player = p;
        Stage.playerType = role;
        p.gameObject.AddComponent<PlayerMovement>();
    }

    /// <summary>A decoy prop tagged "Structure", as the stage content places them.</summary>
    public Structure AddDecoy(Vector3 at)
    {
        var go = new GameObject("Decoy") { tag = "Structure", layer = GameLayers.Structure };
        go.transform.SetParent(Stage.transform, false);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0.95f, 0);
        box.size = new Vector3(1.6f, 1.9f, 1.6f);
        return go.AddComponent<Structure>();
    }

    /// <summary>Hiders hide, then play starts and the seekers set off (the countdown is skipped).</summary>
    public void StartPlay(bool startSeekers = true)
    {
        foreach (var p in Stage.players)
            if (p.PlayerType == PlayerType.Seek) p.AISeek.SeekCount();
            else p.Hide();
        Stage.stagePlay = true;
        TimeManager.instance.playTime = 60f;
        if (startSeekers) foreach (var p in Stage.players) if (p.PlayerType == PlayerType.Seek) p.SeekStart();
    }

    public UIJoystick Stick => UIManager.instance.Joystick;

    /// <summary>Holds the on-screen stick in a direction, as a thumb would.</summary>
    public void HoldStick(Vector2 dir)
    {
        var stick = Stick;
        if (!stick.gameObject.activeInHierarchy) UIManager.instance.StageSeekStart();
        var at = new Vector2(540, 400);
        if (!stick.IsHeld) stick.PointerDown(at);
        stick.Drag(at + dir * stick.handleRange);
    }

    public void ReleaseStick() => Stick.PointerUp();

    public void Step(int frames = 1) => Game.Step(frames);
    public void RunFor(double seconds) => Game.RunFor(seconds);
    public bool RunUntil(Func<bool> c, double timeout = 30) => Game.RunUntil(c, timeout);

    public static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    public void Dispose() => Game.Dispose();
}
