/*
 * Runs the shipped stage content through a booted headless game. Two tests read the text
 * ContentCheck writes, one for the whole content and one for stage and catalogue lines. The others
 * instantiate templates through Resources and compare the built objects with the loaded stage
 * file, or read the advert flag of display items.
 */
using PropHide.Engine;
using Xunit;
using PropHide.Game.Actors;
using PropHide.Game.Content;
using PropHide.Game.Stages;
using PropHide.Game.UI.Screens;

namespace PropHide.Tests;

public class StageContentTests
{
    /// <summary>
    /// The stage count is part of the expected text, so adding a stage means changing it here and
    /// in the build test below.
    /// </summary>
    [Fact]
    public void ShippedContentPassesTheCheck()
    {
        using var game = new TestGame();
        var output = new StringWriter();
        int code = ContentCheck.Run(game.Host, output);
        Assert.True(code == 0, output.ToString());
        Assert.Contains("content check: no problems (24 stages)", output.ToString());
    }

    [Fact]
    public void ShippedStagesAndCatalogueHaveNoProblems()
    {
        using var game = new TestGame();
        var output = new StringWriter();
        ContentCheck.Run(game.Host, output);
        // The exit code is ignored on purpose: only lines about stage files, the stage manager or
        // failed builds count, so a fault elsewhere in the content does not fail this test.
        var stageLines = output.ToString().Split('\n')
            .Where(l => l.StartsWith("content/Stages/") || l.StartsWith("content/Scene/StageManager") || l.Contains("cannot be built")).ToList();
        Assert.True(stageLines.Count == 0, string.Join("\n", stageLines));
    }

    [Fact]
    public void EveryStageBuildsWithItsContentInPlace()
    {
        using var game = new TestGame();
        var res = game.Scene.Resources;
        var files = StageContentLoader.List(res);
        Assert.Equal(24, files.Count);
        foreach (var (n, path) in files)
        {
            var file = StageContentLoader.Load(path, n, path);
            // Instantiating the template gives the built stage, whose lists and child objects are
            // then held against the file's own counts.
            var go = EngineObject.Instantiate(Resources.Load(StageContent.TemplatePath(n)));
            var stage = go.GetComponent<Stage>();
            Assert.Equal(file.m_playerCount, stage.m_playerCount);
            Assert.Equal(file.m_playerStartPos.Count, stage.m_playerStartPos.Count);
            Assert.Equal(file.m_loadProps.Count, stage.m_loadProps.Count);
            Assert.Equal(file.m_stageBoderPoints.Count, stage.m_stageBoderPoints.Count);
            Assert.NotNull(stage.m_stageStartPos);
            Assert.Equal(file.isEventStage, stage.isEventStage);
            Assert.Equal(file.decoys.Count, stage.m_propGroup.transform.childCount);
            foreach (var d in stage.m_propGroup.GetComponentsInChildren<Structure>()) Assert.Equal("Structure", d.gameObject.tag);
            // Coins are counted by their Gold tag, so a ModelInfo with another tag in the same
            // group does not disturb the number.
            Assert.Equal(file.coins.Count, stage.m_itemGroup.GetComponentsInChildren<ModelInfo>().Count(m => m.gameObject.tag == "Gold"));
            Assert.Equal(file.goldBars.Count, stage.m_itemGoldBarGroup.transform.childCount);
            Assert.NotNull(go.GetComponent<NavSurface>());
            // Removes each stage before the next is built, so they do not pile up in the one
            // scene.
            EngineObject.DestroyImmediate(go);
        }
    }

    /// <summary>
    /// Relies on the shipped Stage_01 offering Sofa as an advert prop and Vase as a free one.
    /// </summary>
    [Fact]
    public void ThePropChoiceSeesFreeAndAdvertPropsFromTheDisplayItems()
    {
        using var game = new TestGame();
        var item = EngineObject.Instantiate(Resources.Load(StageContent.DisplayItemPath("Stage_01", "Sofa")));
        Assert.True(item.GetComponent<Item_ScrollHide>().isUseAds);
        var free = EngineObject.Instantiate(Resources.Load(StageContent.DisplayItemPath("Stage_01", "Vase")));
        Assert.False(free.GetComponent<Item_ScrollHide>().isUseAds);
    }
}
