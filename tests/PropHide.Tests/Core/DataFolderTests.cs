/*
 * Runs the headless program in-process on a temporary data folder and judges it by its exit code,
 * its two output streams and what it leaves on disk. Run parses real command-line arguments and
 * starts the game or one of the tools, while Snapshot records the folder before and after so that
 * the two can be compared. The tests about recovering and resuming use a TestGame on the same
 * folder instead, because they need the live managers. Data is not created in advance: a test
 * creates it when files must be there before the program starts.
 */
using System.Text.Json;
using PropHide.Desktop;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Tests.Core;

/// <summary>The executable and the player's data folder: a store it cannot use, saving that fails
/// during play, the log file, and tools that must leave the folder alone.</summary>
public class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder and Dispose removes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("prophide-datafolder").FullName;
    private string Data => Path.Combine(_dir, "data");
    private string Prefs => Path.Combine(Data, "prefs.json");
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Records written by a test must be encrypted with the key the game will read them with, so it
    /// is taken from the shipped settings instead of being repeated here.
    /// </summary>
    private static string ShippedKey => GameSettings.Load(new ResourceLibrary(TestGame.ShippedContent)).savedDataKey;

    /// <summary>
    /// Returns the exit code with the captured text of both streams. The afterFrame callback
    /// reaches the game run alone; the two tools are started without it.
    /// </summary>
    private (int code, string stdout, string stderr) Run(Action<GameHost> afterFrame, params string[] more)
    {
        var args = new[] { "--headless", "--data-dir", Data, "--content", TestGame.ShippedContent }.Concat(more).ToArray();
        var options = GameOptions.Parse(args, out var error);
        Assert.Null(error);
        var o = new StringWriter();
        var e = new StringWriter();
        int code = options.DumpTables ? HeadlessRunner.DumpTables(options, o, e)
            : options.CheckContent ? HeadlessRunner.CheckContent(options, o, e)
            : HeadlessRunner.Run(options, o, e, afterFrame);
        return (code, o.ToString(), e.ToString());
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Maps each path to a text that changes if the entry does. Links are described by their target
    /// before anything is read, since the unreadable case links to a file that fails on reading.
    /// Files carry their write time as well, so rewriting the same content still shows as a
    /// difference.
    /// </summary>
    private Dictionary<string, string> Snapshot() => Directory.GetFileSystemEntries(Data, "*", SearchOption.AllDirectories)
        .ToDictionary(p => p, p => new FileInfo(p).LinkTarget is string link ? "link to " + link
            : File.Exists(p) ? File.ReadAllText(p) + "@" + File.GetLastWriteTimeUtc(p).Ticks : "folder");

    [Theory]
    [InlineData("folder")]      // a folder where prefs.json should be
    [InlineData("unreadable")]  // reading fails (a link to a file that errors on read, which holds for root too)
    [InlineData("otherKey")]    // progress saved under another key
    public void AStoreTheGameCannotUseStopsBootWithOneLineAndLeavesItAlone(string kind)
    {
        Directory.CreateDirectory(Data);
        if (kind == "folder") Directory.CreateDirectory(Prefs);
        if (kind == "unreadable") File.CreateSymbolicLink(Prefs, "/proc/self/mem");
        if (kind == "otherKey")
        {
            var store = new PrefsStore(Prefs);
            foreach (var k in UserDataManager.RecordKeys)
                store.SetString(k, AES256Cipher.AES_encrypt("{\"gold\":5000}", "Other-Key_0123456789abcdefghijkl"));
            // A plain setting next to the encrypted records: the store itself can be read, and
            // just the records do not fit the key.
            store.SetInt("Sound", 0);
            store.Save();
        }
        var before = Snapshot();

        var (code, stdout, stderr) = Run(null, "--seconds", "2", "--status");

        Assert.Equal(2, code);
        var line = Assert.Single(Lines(stderr));
        Assert.StartsWith("prophide: " + Data, line);
        // The word " at " would betray a stack trace in a message meant for the player.
        Assert.DoesNotContain(" at ", line);
        if (kind == "otherKey") Assert.Contains("savedDataKey", line);
        using var status = JsonDocument.Parse(stdout);
        // The status output has to carry the same message as stderr, which puts its own prefix in
        // front; hence the comparison by line ending.
        Assert.Contains(status.RootElement.GetProperty("errors").EnumerateArray(), e => line.EndsWith(e.GetString()!));
        // Only the log may be new: the store and everything in it are as they were.
        var after = Snapshot();
        // The log did not exist when the first snapshot was taken, so it is removed before the two
        // are compared.
        foreach (var log in new[] { GameHost.LogFileName }) after.Remove(Path.Combine(Data, log));
        Assert.Equal(before, after);
    }

    [Fact]
    public void SavingThatFailsDuringPlayIsReportedOnceAndTheRunExitsNonZero()
    {
        bool broken = false;
        var (code, stdout, stderr) = Run(host =>
        {
            // Once boot has stored the first records, something takes the file's place.
            if (broken || host.GameSeconds < 2) return;
            // The callback runs after each frame, so the flag limits the damage to one occasion.
            // It also proves below that the run got this far.
            broken = true;
            File.Delete(Prefs);
            Directory.CreateDirectory(Prefs);
            // Changing a value leaves something to save; without a pending change the blocked path
            // would not have to be written.
            host.Scene.Prefs.SetInt("Sound", 0);
        }, "--seconds", "8", "--status");

        Assert.True(broken);
        Assert.Equal(2, code);
        using var status = JsonDocument.Parse(stdout);
        var errors = status.RootElement.GetProperty("errors").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Single(errors, e => e!.Contains("not being saved"));
        Assert.Single(Lines(stderr), l => l.Contains("not being saved")); // six failed flushes, one line
        Assert.Contains(Lines(stderr), l => l.StartsWith("prophide: the progress of this run could not all be saved"));
    }

    [Fact]
    public void TheGameWarnsWhileSavingFailsAndRecoversWhenItWorksAgain()
    {
        using var game = new TestGame(Data);
        game.BootFully();
        game.RunFor(1.5);
        Assert.Null(game.Host.SaveProblem);

        File.Delete(Prefs);
        // A folder in the file's place makes writing fail without relying on access rights.
        Directory.CreateDirectory(Prefs);
        UserDataManager.instance.AddGoldDrop(7);
        game.RunFor(2.5);
        Assert.Contains("not being saved", game.Host.SaveProblem);
        Assert.True(game.Host.ProgressUnsaved);
        Assert.True(game.Scene.Prefs.IsDirty); // still pending: the next flush tries again

        Directory.Delete(Prefs);
        // No new change is made here: the gold still pending from the failed saves must be written
        // once the path is free, and the warning must then clear by itself.
        game.RunFor(1.5);
        Assert.Null(game.Host.SaveProblem);
        Assert.False(game.Host.ProgressUnsaved);
        int gold = UserDataManager.instance.Gold;
        // The first game shuts down before another opens its folder. The gold is read beforehand,
        // because UserDataManager.instance is used for both games.
        game.Host.Shutdown();

        using var next = new TestGame(Data);
        next.BootFully();
        Assert.Equal(gold, UserDataManager.instance.Gold);
    }

    [Theory]
    [InlineData("--dump-tables")]
    [InlineData("--check-content")]
    public void ToolsLeaveTheDataFolderAlone(string tool)
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Prefs, "{\"Sound\": 0, \"GameData\": nul");   // damaged: a game run would keep a copy
        File.WriteAllText(Prefs + ".tmp", "{");                         // stale: a game run would remove it
        var before = Snapshot();

        Run(null, tool);

        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void EveryRunLogsToTheDataFolderKeepingThePreviousRunsLog()
    {
        Directory.CreateDirectory(Data);
        // Leftovers of an interrupted run: a half-written store and a file from testing whether
        // the folder can be written. The next run has to remove both and mention the first in its
        // log.
        File.WriteAllText(Prefs + ".tmp", "{\"half");
        File.WriteAllText(Path.Combine(Data, ".write-test-99999"), "ok");

        var (code, _, stderr) = Run(null, "--seconds", "1");
        Assert.Equal(0, code);
        Assert.DoesNotContain("INFO", stderr);
        Assert.False(File.Exists(Prefs + ".tmp"));
        Assert.False(File.Exists(Path.Combine(Data, ".write-test-99999")));
        var log = Path.Combine(Data, GameHost.LogFileName);
        var first = File.ReadAllText(log);
        Assert.Contains("INFO", first);
        Assert.Contains("prefs.json.tmp", first);

        (code, _, stderr) = Run(null, "--seconds", "1", "--verbose");
        Assert.Equal(0, code);
        Assert.Contains("INFO", stderr);
        // The second run moves the first log aside unchanged before it starts its own. The new log
        // does not mention the .tmp file, because the first run had already removed it.
        Assert.Equal(first, File.ReadAllText(Path.Combine(Data, GameHost.PreviousLogFileName)));
        Assert.DoesNotContain("prefs.json.tmp", File.ReadAllText(log));
        Assert.Contains("PropHide stopped", File.ReadAllText(log));
    }

    [Fact]
    public void AStageNumberBelowTheCatalogueStillReachesTheStartScreen()
    {
        // A complete boot creates the store first, so the lines below replace one record in an
        // otherwise normal folder.
        using (var first = new TestGame(Data)) first.BootFully();
        var store = new PrefsStore(Prefs);
        store.SetString("GameData", AES256Cipher.AES_encrypt("{\"playStage\":-5,\"gold\":-500,\"key\":99}", ShippedKey));
        store.Save();

        using var game = new TestGame(Data);
        game.BootFully();
        Assert.True(game.RunUntil(() => UIManager.instance.Screen == "start", 10), UIManager.instance.Screen);
        Assert.Equal(1, StageManager.instance.CurrentStageNo);
        // Values out of range are pulled back on loading: gold -500 becomes 0 and key 99 becomes
        // 3, just as stage -5 became 1 above.
        Assert.Equal((0, 3), (UserDataManager.instance.Gold, GameManager.instance.Key));
    }
}
