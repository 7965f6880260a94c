using PropHide.Engine;
using Xunit;

namespace PropHide.Tests.Engine;

/// <summary>Saves handed to the writer thread: the same file as a save in the frame, failures reported and retried, order kept.</summary>
public class BackgroundSaveTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-bg").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void ABackgroundSaveLandsTheFileAForegroundSaveWouldWriteAndHandsOverWithoutGarbage()
    {
        var scene = new Scene(logger: new Logger());
        Scene.Current = scene;
        var file = Path.Combine(_dir, "prefs.json");
        var store = new PrefsStore(file);
        store.SetInt("Gold", 10);
        store.SetString("user", "abc=");
        Assert.True(store.SaveInBackground());
        Assert.False(store.IsDirty); // handed over
        store.WaitForSaves();
        Assert.Equal(1, store.SaveCount);
        var plain = new PrefsStore(Path.Combine(_dir, "plain.json"));
        plain.SetInt("Gold", 10);
        plain.SetString("user", "abc=");
        Assert.True(plain.Save());
        Assert.Equal(File.ReadAllBytes(Path.Combine(_dir, "plain.json")), File.ReadAllBytes(file));
        Assert.False(File.Exists(store.TempPath));

        // Handing over again and again, as the frame does once a second: nothing is built for it.
        int gold = 10;
        Assert.Equal(0, Allocations.BestOfRounds(() => { store.SetInt("Gold", ++gold); store.SaveInBackground(); store.WaitForSaves(); }));
        Assert.Equal(gold, new PrefsStore(file).GetInt("Gold"));

        // A save in the frame after one handed over: the newer one is what stays.
        store.SetInt("Gold", 500);
        store.SaveInBackground();
        store.SetInt("Gold", 600);
        Assert.True(store.Save());
        store.CloseWriter();
        Assert.Equal(600, new PrefsStore(file).GetInt("Gold"));
        Assert.Empty(scene.Logger.Errors);
    }

    [Fact]
    public void AFailedBackgroundWriteIsReportedOnceKeepsTheChangesAndRecovers()
    {
        var logger = new Logger();
        var scene = new Scene(logger: logger);
        Scene.Current = scene;
        var file = Path.Combine(_dir, "prefs.json");
        var store = new PrefsStore(file);
        store.SetInt("Sound", 1);
        Assert.True(store.Save());

        File.Delete(file);
        Directory.CreateDirectory(file); // something took the file's place
        for (int i = 0; i < 3; i++)
        {
            store.SetInt("Sound", i);
            store.SaveInBackground();
            store.WaitForSaves();
            Assert.True(store.IsDirty); // still to be written
        }
        Assert.Single(logger.Errors);
        Assert.Contains("not being saved", store.SaveProblem);
        Assert.False(File.Exists(store.TempPath));

        Directory.Delete(file);
        store.SaveInBackground();
        store.WaitForSaves();
        Assert.Null(store.SaveProblem);
        Assert.False(store.IsDirty);
        Assert.Contains(logger.Recent, l => l.Contains("works again"));
        store.CloseWriter();
        Assert.Equal(2, new PrefsStore(file).GetInt("Sound", -1));
    }
}
