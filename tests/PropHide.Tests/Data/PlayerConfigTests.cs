/*
 * Checks how a player's StageType and PlayLevel variants are drawn, stored and reported, and what
 * the analytics file holds as a result. Each test opens a DataTestWorld, and the variant tests
 * call Boot and then SetPlayerConfig, which draws a variant only when none is stored. Results are
 * read from the user manager, the prefs store and the analytics lines, which pile up in one file
 * for as long as the data folder is the same.
 */
using System.Text.Json;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Core;
using PropHide.Game.Services;

namespace PropHide.Tests.Data;

public class PlayerConfigTests
{
    /// <summary>
    /// A file not yet written counts as no lines, so callers can check for absent events without a
    /// special case.
    /// </summary>
    static string[] AnalyticsLines(DataTestWorld w)
    {
        string path = Path.Combine(w.DataDir, Analytics.FileName);
        return File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();
    }

    [Fact]
    public void NormalBuildDrawsVariantAOnceStoresItAndReportsIt()
    {
        using var w = new DataTestWorld();
        var user = w.Boot();
        user.SetPlayerConfig();

        Assert.Equal((0, 0), (user.StageType, user.PlayLevel));
        Assert.Contains("\"StageType\": 0", File.ReadAllText(w.PrefsPath)); // flushed
        Assert.Contains("\"PlayLevel\": 0", File.ReadAllText(w.PrefsPath));
        // Each variant is reported to both sinks, gameAnalytics first, so two variants give four
        // lines.
        Assert.Equal(new[]
        {
            "{\"time\":0,\"sink\":\"gameAnalytics\",\"event\":\"StageType_A\",\"params\":{\"StageType\":\"0\"}}",
            "{\"time\":0,\"sink\":\"analytics\",\"event\":\"StageType_A\",\"params\":{\"StageType\":\"0\"}}",
            "{\"time\":0,\"sink\":\"gameAnalytics\",\"event\":\"PlayLevel_A\",\"params\":{\"PlayLevel\":\"0\"}}",
            "{\"time\":0,\"sink\":\"analytics\",\"event\":\"PlayLevel_A\",\"params\":{\"PlayLevel\":\"0\"}}",
        }, AnalyticsLines(w));
        Assert.True(w.Scene.Logger.Contains("PlayerConfig stageTypeBProb : 0"));
        Assert.True(w.Scene.Logger.Contains("HasKey StageType false"));

        w.Reopen();
        user = w.Boot();
        // The store holds 0, yet the property still shows 1 after Boot; only SetPlayerConfig
        // brings the stored value in.
        Assert.Equal(1, user.StageType); // not read at boot
        user.SetPlayerConfig();
        Assert.Equal((0, 0), (user.StageType, user.PlayLevel));
        Assert.Equal(4, AnalyticsLines(w).Length); // the second run reports nothing
        Assert.True(w.Scene.Logger.Contains("HasKey StageType"));
    }

    [Fact]
    public void DebugBuildWithTheBTypeSwitchDrawsStageTypeB()
    {
        using var w = new DataTestWorld();
        var gm = GameManager.instance;
        // Both switches are set before SetPlayerConfig, where the draw takes place.
        gm.isDebugMode = true;
        gm.isBTypeTest = true;
        var user = w.Boot();
        user.SetPlayerConfig();

        Assert.Equal((1, 0), (user.StageType, user.PlayLevel));
        Assert.Equal(1, w.Prefs.GetInt("StageType", -1));
        // Index 1 is the analytics sink's line; index 0 holds the same event for gameAnalytics.
        Assert.Contains("\"event\":\"StageType_B\",\"params\":{\"StageType\":\"1\"}", AnalyticsLines(w)[1]);
        Assert.True(w.Scene.Logger.Contains("HasKey false 1"));
    }

    [Fact]
    public void StoredVariantIsKeptEvenWhenTheSwitchesChange()
    {
        using var w = new DataTestWorld();
        w.Prefs.SetInt("StageType", 1);
        var user = w.Boot();
        user.SetPlayerConfig();
        Assert.Equal(1, user.StageType);
        // The underscore makes this match either variant's event. PlayLevel has no stored value
        // here, so its own lines may still appear.
        Assert.DoesNotContain(AnalyticsLines(w), l => l.Contains("StageType_"));
    }

    [Fact]
    public void AnalyticsLinesKeepNumbersAsNumbersAndSkipEmptyEvents()
    {
        using var w = new DataTestWorld();
        var analytics = Analytics.instance;
        analytics.LogEvent("");
        analytics.LogEvent("UpgadeSpeedUp", ("Level", (object)3), ("", "dropped by the analytics service"), ("ratio", 0.5f));
        analytics.GameAnalyticsProgression("Complete", "12");
        var lines = AnalyticsLines(w);

        // The empty event writes nothing, the named event one line per sink and the progression
        // one line: 0 + 2 + 1 = 3. The parameter with an empty name is missing from the analytics
        // line below.
        Assert.Equal(3, lines.Length);
        using var design = JsonDocument.Parse(lines[0]);
        Assert.Equal(3, design.RootElement.GetProperty("params").GetProperty("Level").GetInt32());
        Assert.Equal("{\"time\":0,\"sink\":\"analytics\",\"event\":\"UpgadeSpeedUp\",\"params\":{\"Level\":3,\"ratio\":0.5}}", lines[1]);
        Assert.Equal("{\"time\":0,\"sink\":\"gameAnalytics\",\"event\":\"progression\",\"params\":{\"status\":\"Complete\",\"stage\":\"12\"}}", lines[2]);
    }
}
