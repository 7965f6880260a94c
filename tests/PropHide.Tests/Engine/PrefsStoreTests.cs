/*
 * Checks PrefsStore against real files on disk: what a save writes, what a later open reads back,
 * and what happens when the file is damaged, unreadable or blocked. The usual path is to set
 * values, call Save, and open a second store on the same path, so the assertions see the file's
 * content and not the first store's memory. Tests that look at logged errors set Scene.Current to
 * a scene with their own Logger before opening the store, because the store reports through the
 * current scene. The tests work in a temporary folder that Dispose removes.
 */
using PropHide.Engine;
using Xunit;

namespace PropHide.Tests.Engine;

public class PrefsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets an empty
    /// folder and the fixed name prefs.json never collides.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void ValuesKeepTheirKindAcrossASave()
    {
        var file = Path.Combine(_dir, "prefs.json");
        var a = new PrefsStore(file);
        a.SetInt("Sound", 1);
        a.SetFloat("Volume", 1f);
        a.SetFloat("Half", 0.5f);
        a.SetString("GameData", "abc=");
        Assert.True(a.Save());
        // The save goes through a .tmp file beside the target, and a successful save must not
        // leave it behind.
        Assert.False(File.Exists(file + ".tmp"));
        var b = new PrefsStore(file);
        Assert.Equal(1, b.GetInt("Sound"));
        Assert.Equal(1f, b.GetFloat("Volume"));
        Assert.Equal(0.5f, b.GetFloat("Half"));
        Assert.Equal("abc=", b.GetString("GameData"));
        // A whole float is written with a fraction, so 1f becomes 1.0 in the text and stays
        // distinct from the int 1 stored under Sound.
        Assert.Contains("\"Volume\": 1.0", File.ReadAllText(file));
        Assert.Equal(7, b.GetInt("Missing", 7));
    }

    [Fact]
    public void SavingAgainDuringPlayWritesTheNewTextWithoutBuildingIt()
    {
        var file = Path.Combine(_dir, "prefs.json");
        var store = new PrefsStore(file);
        store.SetInt("Sound", 1);
        store.SetFloat("Volume", 2f);
        for (int i = 0; i < 20; i++) store.SetString("Record" + i, new string('x', 200));
        Assert.True(store.Save());
        int gold = 0;
        string[] records = { new string('a', 200), new string('b', 200) };

        // A pickup during play: one record changes (its text is made by the caller), the store is written.
        void PickUpAndSave()
        {
            // The value alternates between 0 and 1. The increment happens here, so the next line
            // already uses the new count: the first call stores Gold 0 and records[1]. After any
            // call, records[gold % 2] is therefore the text last stored, which the check on the
            // reopened store relies on.
            store.SetInt("Gold", gold++ % 2);
            store.SetString("Record3", records[gold % 2]);
            Assert.True(store.Save());
        }

        // One unmeasured run first, so that adding the Gold key and any first growth of the buffer
        // are not counted below.
        PickUpAndSave();
        // What is left is the file handle of each write: the text itself is written into a kept buffer.
        Assert.InRange(Allocations.BestOfRounds(PickUpAndSave), 0, 400);
        var back = new PrefsStore(file);
        Assert.Equal(records[gold % 2], back.GetString("Record3"));
        Assert.Equal(2f, back.GetFloat("Volume"));
        Assert.Contains("\"Volume\": 2.0", File.ReadAllText(file));

        store.DeleteKey("Record5"); // the kept key order follows a removed key
        Assert.True(store.Save());
        Assert.False(new PrefsStore(file).HasKey("Record5"));
    }

    // content, what survives ("Sound,Vibrate" as read back; -1 = absent), whether it counts as damaged
    [Theory]
    [InlineData("{\"Sound\": 0, \"Vibrate\": 0,", "0,0", true)]                  // cut short after two members
    [InlineData("{\"Sound\": 0, \"Vibrate\": 0, \"GameData\": \"abc", "0,0", true)] // cut inside a text
    [InlineData("{\"GameData\": null, \"Sound\": 0, \"Vibrate\": 0}", "0,0", true)]   // one bad member
    [InlineData("{\"Sound\": {\"x\": 1}, \"Vibrate\": 0}", "-1,0", true)]
    [InlineData("{\"Sound\": 0, \"Vibrate\": 1e999}", "0,-1", true)]
    [InlineData("\uFEFF{\"Sound\": 0, \"Vibrate\": 0}", "0,0", false)]         // an editor's byte-order mark
    [InlineData("{\"Sound\": 99999999999, \"Vibrate\": -99999999999999999999999}", "2147483647,-2147483648", false)]
    [InlineData("[1, 2]", "-1,-1", true)]
    [InlineData("\u0000\u0001garbage", "-1,-1", true)]
    public void DamagedFileKeepsWhatCanBeReadAndACopyOfItself(string content, string survives, bool damaged)
    {
        var file = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(file, content);
        var logger = new Logger();
        var scene = new Scene(logger: logger);
        Scene.Current = scene;
        var store = new PrefsStore(file);

        // The default of -1 marks a member that was lost, so one string shows both survivors and
        // losses. Whole numbers outside the int range come back as the nearest int limit and do
        // not count as damage, while 1e999 is dropped and does.
        Assert.Equal(survives, $"{store.GetInt("Sound", -1)},{store.GetInt("Vibrate", -1)}");
        Assert.Null(store.Unusable);
        Assert.True(File.Exists(file)); // the original stays until the next save replaces it
        var copies = Directory.GetFiles(_dir, "prefs.json.damaged-*");
        if (!damaged) { Assert.Empty(copies); Assert.Empty(logger.Errors); return; }
        // Exactly one copy is made, and it holds the damaged text unchanged, including the parts
        // that could not be read.
        Assert.Equal(content, File.ReadAllText(Assert.Single(copies)));
        Assert.NotEmpty(logger.Errors);
        Assert.All(logger.Errors, e => Assert.Contains(Path.GetFileName(copies[0]), e));
    }

    [Fact]
    public void DamagedCopiesNeverReplaceAnEarlierCopy()
    {
        var file = Path.Combine(_dir, "prefs.json");
        var scene = new Scene(logger: new Logger());
        Scene.Current = scene;
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(file, "{\"Run\": " + i + ",");
            _ = new PrefsStore(file);
        }
        // Directory.GetFiles promises no order, so the texts are sorted before they are compared.
        var kept = Directory.GetFiles(_dir, "prefs.json.damaged-*").Select(File.ReadAllText).OrderBy(t => t);
        Assert.Equal(new[] { "{\"Run\": 0,", "{\"Run\": 1,", "{\"Run\": 2," }, kept);
    }

    [Fact]
    public void AStoreThatCannotBeReadNeverWrites()
    {
        var scene = new Scene(logger: new Logger());
        Scene.Current = scene;
        // A folder where the file should be, and a file whose reading fails even for root.
        var folder = Path.Combine(_dir, "a", "prefs.json");
        Directory.CreateDirectory(folder);
        var unreadable = Path.Combine(_dir, "b", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(unreadable)!);
        // This needs Linux: the link opens like a file, but reading from its start touches memory
        // address zero, which is not mapped, so the read fails whatever the user's rights.
        File.CreateSymbolicLink(unreadable, "/proc/self/mem");

        foreach (var path in new[] { folder, unreadable })
        {
            var store = new PrefsStore(path);
            Assert.NotNull(store.Unusable);
            Assert.Contains(path, store.Unusable);
            store.SetInt("Sound", 0);
            Assert.False(store.Save());
            Assert.NotNull(store.CheckWritable());
        }
        Assert.True(Directory.Exists(folder));
        // A save that moved a new file over this path would have replaced the link with a regular
        // file, so an unchanged target shows that nothing was written there.
        Assert.Equal("/proc/self/mem", new FileInfo(unreadable).LinkTarget);
    }

    [Fact]
    public void FailingSavesAreLoggedOncePerKindKeepTheChangesAndRecover()
    {
        var file = Path.Combine(_dir, "prefs.json");
        var logger = new Logger();
        var scene = new Scene(logger: logger);
        Scene.Current = scene;
        var store = new PrefsStore(file);
        Assert.Null(store.CheckWritable());
        store.SetInt("Sound", 1);
        Assert.True(store.Save());

        File.Delete(file);
        Directory.CreateDirectory(file); // something took the file's place
        store.SetInt("Sound", 0);
        // Five failures of the same kind must add up to one logged error, while each call still
        // returns false.
        for (int i = 0; i < 5; i++) Assert.False(store.Save());
        Assert.Single(logger.Errors);
        Assert.Contains("not being saved", store.SaveProblem);
        // The store stays dirty after a failure, which lets the later Save write Sound 0 without
        // the value being set again.
        Assert.True(store.IsDirty);
        Assert.False(File.Exists(store.TempPath));

        Directory.Delete(file);
        Assert.True(store.Save());
        Assert.Null(store.SaveProblem);
        Assert.Equal(0, new PrefsStore(file).GetInt("Sound", -1));
    }

    [Fact]
    public void AStaleTemporaryFileIsRemovedAtOpen()
    {
        var file = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(file, "{\"Sound\": 0}");
        // The leftover holds Sound 1 and the real file Sound 0, so reading 0 below proves that the
        // leftover was discarded and not adopted.
        File.WriteAllText(file + ".tmp", "{\"Sound\": 1, \"Vib");
        var scene = new Scene(logger: new Logger());
        Scene.Current = scene;
        var store = new PrefsStore(file);
        Assert.False(File.Exists(file + ".tmp"));
        Assert.Equal(0, store.GetInt("Sound", -1));
    }

    [Fact]
    public void CheckWritableChangesNothingAndSeesAFolderThatCannotHoldTheFile()
    {
        var file = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(file, "{\"Sound\": 0}");
        var before = File.GetLastWriteTimeUtc(file);
        Assert.Null(new PrefsStore(file).CheckWritable());
        Assert.Equal("{\"Sound\": 0}", File.ReadAllText(file));
        Assert.Equal(before, File.GetLastWriteTimeUtc(file));
        // The check may not leave a probe file behind: prefs.json is still the only file in the
        // folder.
        Assert.Single(Directory.GetFiles(_dir));

        var underAFile = Path.Combine(file, "prefs.json"); // its "folder" is a regular file
        Assert.NotNull(new PrefsStore(underAFile).CheckWritable());
    }
}
