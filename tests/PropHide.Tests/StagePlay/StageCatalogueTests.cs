/*
 * Covers how StageManager picks, builds and replaces stages. A stage operation settles the new
 * number at once, while the stage itself appears later, so the tests start an operation and then
 * run the game until CurrentStage is no longer null. The fixture catalogue holds three A stages,
 * and tests add B stages, event stages, a test-stage override or a broken template to steer the
 * choice. The name of the built root object shows which template was used.
 */
using Xunit;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;

namespace PropHide.Tests.StagePlay;

public class StageCatalogueTests
{
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void Build_takes_point_two_then_one_then_point_one_seconds()
    {
        using var w = new StageWorld();
        int builds = w.Stages.BuildCount;
        w.Stages.NextStage();
        Assert.Null(w.Stage);
        Assert.True(w.UI.m_stageLoading.activeSelf);
        double created = w.TimeUntil(() => w.Stage != null);
        double start = created + w.TimeUntil(() => w.UI.Screen == "start");
        double done = start + w.TimeUntil(() => w.Stages.BuildCount > builds);
        // The bounds add up the three waits: 0.2, then 0.2 + 1 = 1.2, then 1.2 + 0.1 = 1.3
        // seconds. A wait can end up to a frame late, so the upper bound gains one frame per wait.
        Assert.InRange(created, 0.2 - 1e-6, 0.2 + Frame + 1e-6);
        Assert.InRange(start, 1.2 - 1e-6, 1.2 + 2 * Frame + 1e-6);
        Assert.InRange(done, 1.3 - 1e-6, 1.3 + 3 * Frame + 1e-6);
        Assert.False(w.UI.m_stageLoading.activeSelf);
        // The world comes up on stage 1, so NextStage builds stage 2, whose fixture reward is 100
        // * 2.
        Assert.Equal(200, GameManager.instance.ClearGoldValue);
        Assert.Equal(CameraType.Start, GameManager.instance.CameraFollow.cameraType);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// With three stages, next wraps from 3 to 1, but prev stops at 1 and does not wrap to 3.
    /// Replaying 5, which is past the end, falls back to 1, and a test stage other than 0 wins over
    /// all three operations.
    /// </summary>
    [Theory]
    // operation, stage before, test-stage override, stage built
    [InlineData("next", 3, 0, 1)]
    [InlineData("next", 1, 0, 2)]
    [InlineData("prev", 1, 0, 1)]
    [InlineData("prev", 3, 0, 2)]
    [InlineData("replay", 2, 0, 2)]
    [InlineData("replay", 5, 0, 1)]
    [InlineData("next", 1, 3, 3)]
    [InlineData("prev", 1, 3, 3)]
    [InlineData("replay", 1, 3, 3)]
    public void Stage_changes_wrap_and_obey_the_test_stage(string op, int before, int testStage, int expected)
    {
        using var w = new StageWorld();
        var sm = w.Stages;
        sm.CurrentStageNo = before;
        sm.m_testPlayStageNo = testStage;
        switch (op)
        {
            case "next": sm.NextStage(); break;
            case "prev": sm.PrevStage(); break;
            default: sm.ReplayStage(); break;
        }
        // The number is already final here, before any frame has run; the stage object needs the
        // wait below.
        Assert.Equal(expected, sm.CurrentStageNo);
        Assert.True(w.RunUntil(() => w.Stage != null, 2));
        Assert.Equal($"Test/Stage_{expected}", w.Stage.gameObject.name);
    }

    [Theory]
    [InlineData("a template that breaks", "stage 2 cannot be built: content/Stages/Stage_02.json")]
    [InlineData("no template", "there is no stage 2 in the catalogue")]
    public void A_stage_that_cannot_be_built_stops_the_game_instead_of_leaving_the_loading_cover_up(string fault, string expected)
    {
        using var w = new StageWorld();
        var sm = w.Stages;
        // The list counts from 0 and stages from 1, so index 1 is stage 2, the one NextStage
        // reaches from stage 1.
        sm.m_stageList[1] = fault == "no template" ? null
            : new Template("Test/Broken", () => throw new ContentError("content/Stages/Stage_02.json", "floors[0]", "no floor"));
        sm.CurrentStageNo = 1;
        sm.NextStage();
        w.RunFor(2);
        Assert.Contains(expected, w.Game.Host.FatalError);
        Assert.Null(w.Stage);
    }

    [Fact]
    public void B_list_serves_only_the_numbers_it_holds_more_than()
    {
        using var w = new StageWorld(stageListB: 2, variantB: true);
        Assert.Equal(1, UserDataManager.instance.StageType);
        // Stage 1 comes from the B list because its two entries are more than 1.
        Assert.Equal("TestB/Stage_1", w.Stage.gameObject.name);
        w.Stages.NextStage();
        Assert.True(w.RunUntil(() => w.Stage != null, 2));
        // Two B entries and stage 2: "strictly more than" is not met, so the A list serves it.
        Assert.Equal("Test/Stage_2", w.Stage.gameObject.name);
    }

    [Fact]
    public void Event_stage_skips_the_start_screen_and_plays_as_seeker()
    {
        using var w = new StageWorld(eventStages: new[] { 2 });
        w.Stages.NextStage();
        Assert.True(w.RunUntil(() => w.Stage != null, 2));
        Assert.Equal(CameraType.Move, GameManager.instance.CameraFollow.cameraType);
        Assert.True(w.RunUntil(() => w.Stage.StagePlay, 5));
        Assert.NotEqual("start", w.UI.Screen);
        Assert.Equal(PlayerType.Seek, w.Stage.PlayerType);
        Assert.Equal(w.Stage.PlayerCount - 1, w.Stage.CatchCount);
        Assert.All(w.Stage.Players.Skip(1), p => Assert.Equal("", p.PlayerName));
        // No pickups are placed on an event stage.
        w.RunFor(StageManager.instance.ItemKeyWaitTime + StageManager.instance.ItemSpeedUpWaitTime + 1);
        Assert.Null(w.Stage.keyItem);
        Assert.Null(w.Stage.speedUpItem);
    }

    [Fact]
    public void Turntable_lets_the_set_up_go_once_back_home_or_after_two_seconds()
    {
        using var w = new StageWorld(turntable: true);
        var rot = StageRotation.OfPivot();
        Assert.NotNull(rot);
        Assert.Equal(StageRotType.Start, rot.StageRotType);
        var rig = GameManager.instance.CameraFollow;
        Assert.Same(GameManager.instance.Rotation, rig.transform.parent);
        w.RunFor(1.0);
        w.UI.HideStartScreen();
        w.Stage.StageStart(PlayerType.Seek);
        Assert.Equal(StageRotType.RotEnd, rot.StageRotType);
        // The first player in the list shows that set-up got past its wait for the turntable,
        // whether that ended by reaching home or by the two-second limit. The camera rig must have
        // been taken off the pivot by then, or it would go on turning with it.
        double t = w.TimeUntil(() => w.Stage.Players.Count > 0, 5);
        Assert.True(t <= 2.0 + 3 * Frame, $"set-up waited {t:f2} s for the turntable");
        Assert.Null(rig.transform.parent);
        Assert.Equal(StageRotType.None, rot.StageRotType);
    }
}
