/*
 * Feeds faulty stage content to the checker, the parser and the boot, and verifies that each names
 * the file and the place of the fault. The checker and boot tests work on a ContentCopy, a
 * temporary folder they can damage without touching the shipped content, and start a TestGame on
 * it. The parser test needs neither, as it passes JSON text straight to StageContentLoader.Parse.
 */
using PropHide.Engine;
using Xunit;
using PropHide.Game.Content;
using PropHide.Game.Stages;

namespace PropHide.Tests;

public class StageFaultTests
{
    // A 12 x 12 room with a walled-in corner; its faults are the ones the check must name.
    private const string Fixture = """
    {
      "colorBg": "#FFFFFF", "m_playerCount": 3, "m_clearCatchMinCount": 1,
      "m_loadProps": [{"prop": "Crate", "ads": false}, {"prop": "Barrel", "ads": true}],
      "floors": [{"min": [-6, -6], "max": [6, 6]}],
      "walls": [{"from": [2, 2], "to": [6, 2]}, {"from": [2, 2], "to": [2, 6]}],
      "pieces": [{"kind": "table", "at": [-3, 3]}],
      "decoys": [{"prop": "Crate", "at": [-4, -4]}, {"prop": "Barrel", "at": [4, -4]}],
      "m_stageBoderPoints": [{"min": [-5, -5], "max": [5, 5]}, {"min": [0, 0], "max": [8, 4]}],
      "m_startBorderIndexs": [0],
      "m_playerStartPos": [[0, 0], [-2, -2], [4, 4]],
      "m_moveTargets": [[-3, 3], [1, -3]],
      "m_itemSpeedUpPos": [[0, -4], [-4, 0]], "m_itemHammerPos": [[3, 0], [0, 3]], "m_itemKeyPos": [[-1, 1]]
    }
    """;

    /// <summary>
    /// Each expected message traces to the fixture. The two walls meet at (2, 2) and run to the
    /// floor edge at 6, shutting in spawn spot 2 at (4, 4). Move target 0 shares (-3, 3) with the
    /// table, region 1 reaches x = 8 on a floor that ends at 6, and Barrel is the only advert prop.
    /// </summary>
    [Fact]
    public void APlantedFaultIsReportedAndTheCheckFails()
    {
        // Declared before the game so that it is disposed after it: the game shuts down before its
        // content folder is deleted.
        using var content = new ContentCopy();
        File.WriteAllText(Path.Combine(content.Dir, "Stages", "Stage_25.json"), Fixture);
        using var game = new TestGame(contentDir: content.Dir);
        var output = new StringWriter();
        int code = ContentCheck.Run(game.Host, output);
        var text = output.ToString();
        Assert.Equal(1, code);
        const string f = "content/Stages/Stage_25.json: ";
        Assert.Contains(f + "spawn spot 2 is not reachable from spawn spot 0", text);
        Assert.Contains(f + "move target 0 (-3, 3) is on blocked ground", text);
        Assert.Contains(f + "floor region 1", text);
        Assert.Contains(f + "m_loadProps has 1 advert prop (the hide choice needs two)", text);
        Assert.Contains(f + "stage 25 is not in the catalogue", text);
        Assert.DoesNotContain("Stage_07.json", text);
        // The number of problems is left open, but the total must be 25, the 24 shipped stages
        // plus this one.
        Assert.Matches(@"content check: \d+ problems \(25 stages\)", text);
    }

    /// <summary>
    /// The cases cover a missing field, unknown values inside lists, a wrong type, an unknown key
    /// and broken syntax. Fields ahead of the fault are filled in where needed, because a missing
    /// one would be reported instead.
    /// </summary>
    [Theory]
    [InlineData("""{"m_playerCount": 4}""", "m_clearCatchMinCount")]
    [InlineData("""{"m_playerCount": 4, "m_clearCatchMinCount": 2, "floors": [{"min": [0, 0], "max": [4, 4], "pattern": "lava"}]}""", "floors[0].pattern")]
    [InlineData("""{"m_playerCount": 4, "m_clearCatchMinCount": 2, "floors": [{"min": [0, 0], "max": [4, 4]}], "walls": [{"from": [0, 0], "to": "east"}]}""", "walls[0].to")]
    [InlineData("""{"m_playerCount": 4, "m_clearCatchMinCount": 2, "floors": [{"min": [0, 0], "max": [4, 4]}], "pieces": [{"kind": "spaceship", "at": [1, 1]}]}""", "pieces[0].kind")]
    [InlineData("""{"m_playerCount": "four"}""", "m_playerCount")]
    [InlineData("""{"m_playerCount": 4, "wallz": []}""", "wallz")]
    [InlineData("{\n  \"m_playerCount\": 4,\n  oops\n}", "line 3")]
    public void ABrokenStageFileNamesTheFileAndThePath(string json, string where)
    {
        // The path is only a label for the error here; the text comes from the first argument.
        var e = Assert.Throws<ContentError>(() => StageContentLoader.Parse(json, 9, "content/Stages/Stage_09.json"));
        Assert.Equal("content/Stages/Stage_09.json", e.File);
        Assert.StartsWith(where, e.Where);
    }

    // The stage files are parsed ahead of their registration: whichever fault is found first,
    // the boot reports the file that comes first in stage order.
    [Theory]
    [InlineData("Stage_05.json", "content/Stages/Stage_03.json: decoys[")]
    [InlineData("Stage_02.json", "content/Stages/Stage_02.json: ")]
    public void ABrokenStageFileStopsTheBootWithOneClearMessage(string cutShort, string expected)
    {
        using var content = new ContentCopy();
        var path = Path.Combine(content.Dir, "Stages", "Stage_03.json");
        // Needs a Mailbox written with exactly this spacing in Stage_03; otherwise nothing is
        // replaced and the first case finds no fault there.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"prop\": \"Mailbox\"", "\"prop\": \"Spaceship\""));
        var other = Path.Combine(content.Dir, "Stages", cutShort);
        // Forty characters leave JSON that breaks off midway. With Stage_05 cut, Stage_03 comes
        // first and its prop is reported; with Stage_02 cut, that file wins.
        File.WriteAllText(other, File.ReadAllText(other)[..40]);
        // TestGame's constructor throws when its own boot fails, so the test boots by hand to read
        // FatalError.
        using var game = new TestGame(contentDir: content.Dir, boot: false);
        Assert.False(game.Host.Boot());
        Assert.StartsWith(expected, game.Host.FatalError);
        Assert.Equal(expected.Contains("Stage_03"), game.Host.FatalError.Contains("Spaceship"));
    }

    /// <summary>A throw-away copy of the shipped content folder.</summary>
    private sealed class ContentCopy : IDisposable
    {
        public string Dir { get; } = Directory.CreateTempSubdirectory("prophide-content").FullName;

        public ContentCopy()
        {
            // Folders are made first because File.Copy does not create a missing target folder.
            var src = TestGame.ShippedContent;
            foreach (var d in Directory.GetDirectories(src, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(Dir, Path.GetRelativePath(src, d)));
            foreach (var f in Directory.GetFiles(src, "*", SearchOption.AllDirectories))
                File.Copy(f, Path.Combine(Dir, Path.GetRelativePath(src, f)));
        }

        public void Dispose()
        {
            // A file still held open must not turn a finished test into a failure.
            try { Directory.Delete(Dir, true); } catch (IOException) { }
        }
    }
}
