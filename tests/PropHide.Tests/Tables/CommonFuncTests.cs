/*
 * Tests the CommonFunc helpers for random floor positions, index shuffles and mapping world points
 * onto the canvas. They work on Scene.Current, so each test sets a scene of its own or boots a
 * TestGame before calling them. Fixed scene seeds make the random draws repeatable.
 */
using System.Numerics;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Core;
using PropHide.Game.Stages;

namespace PropHide.Tests.Tables;

public class CommonFuncTests
{
    [Fact]
    public void RandomPositionsStayOnTheFloorOfTheirRegion()
    {
        Scene.Current = new Scene(3);
        var regions = new[]
        {
            new StageBoderPoint(new Vector3(-2, 5, 1), new Vector3(3, 9, 4)),
            new StageBoderPoint(new Vector3(7, 1, -3), new Vector3(7, 2, -3)), // a single point
        };

        // The region's heights run from 5 to 9, yet Y must come back as 0: only X and Z are drawn
        // from the region.
        for (int i = 0; i < 200; i++)
        {
            var p = CommonFunc.GetRandomPosition(regions, 0);
            Assert.InRange(p.X, -2f, 3f);
            Assert.InRange(p.Z, 1f, 4f);
            Assert.Equal(0f, p.Y);
        }
        Assert.Equal(new Vector3(7, 0, -3), CommonFunc.GetRandomPosition(regions, 1));
    }

    [Fact]
    public void WithoutRegionsTheCurrentStageIsUsed()
    {
        // Needs a full boot, since the overloads without regions read the current stage from
        // StageManager.
        using var game = new TestGame();
        game.BootFully();
        var regions = StageManager.instance.CurrentStage.StageBoderPoints;
        Assert.NotEmpty(regions);
        Assert.Equal(regions[0].m_boderPoint02.X, CommonFunc.GetBoderMax_X(0));
        var p = CommonFunc.GetRandomPosition(0);
        Assert.InRange(p.X, CommonFunc.GetBoderMin_X(0), CommonFunc.GetBoderMax_X(0));
        Assert.InRange(p.Z, CommonFunc.GetBoderMin_Z(0), CommonFunc.GetBoderMax_Z(0));
    }

    [Fact]
    public void ShuffleIndexIsAPermutationThatRepeatsWithTheSeed()
    {
        Scene.Current = new Scene(11);
        Assert.Empty(CommonFunc.ShuffleIndex(0));
        Assert.Equal(new[] { 0 }, CommonFunc.ShuffleIndex(1));
        var first = CommonFunc.ShuffleIndex(8);
        Assert.Equal(Enumerable.Range(0, 8), first.Order());

        // The calls for 0 and 1 are repeated so that the shuffle of 8 starts from the same point
        // in the random sequence as before.
        Scene.Current = new Scene(11);
        CommonFunc.ShuffleIndex(0);
        CommonFunc.ShuffleIndex(1);
        Assert.Equal(first, CommonFunc.ShuffleIndex(8));

        // Every ordering of three comes up: the draw covers all remaining entries.
        var seen = Enumerable.Range(0, 300).Select(_ => string.Join(",", CommonFunc.ShuffleIndex(3))).ToHashSet();
        // Three entries have 3 x 2 x 1 = 6 orderings.
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void WorldPointsMapOntoTheCanvasWhereTheCameraSeesThem()
    {
        // The screen is half the canvas size each way, so a result left in screen pixels would
        // give 270 by 480 at the centre and fail.
        var scene = new Scene(1) { ScreenSize = new Vector2(540, 960) };
        Scene.Current = scene;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var canvas = new GameObject("Canvas").AddComponent<UICanvas>();

        // Straight ahead of the camera (which looks along +Z) is the middle of the 1080 x 1920 canvas.
        var centre = CommonFunc.WorldToUISpace(canvas, new Vector3(0, -1, 10), 0f, 1f);
        // The last two arguments shift the point right and up in the world: Y of -1 plus 1 is 0,
        // level with the camera. The 2 here is decimal places.
        Assert.Equal(540f, centre.X, 2);
        Assert.Equal(960f, centre.Y, 2);

        // Raised points land higher on the canvas; offsets to the right land further right.
        var raised = CommonFunc.WorldToUIWorldSpace(canvas, new Vector3(0, 0, 10), 2f);
        Assert.True(raised.Y > centre.Y + 1f);
        Assert.Equal(540f, raised.X, 2);
        Assert.True(CommonFunc.WorldToUISpace(canvas, new Vector3(0, 0, 10), 1f, 0f).X > 541f);
    }
}
