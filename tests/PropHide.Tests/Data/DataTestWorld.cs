using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Services;

namespace PropHide.Tests.Data;

/// <summary>A scene with a prefs store in a temporary data folder and the saved-data key set,
/// for the saved-data and remote-config tests. Reopen() simulates the next run of the game.</summary>
public sealed class DataTestWorld : IDisposable
{
    public const string Key = "Test-Key_0123456789abcdefghijklm"; // 32 printable ASCII characters

    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "prophide-data-" + Guid.NewGuid().ToString("N"));
    public Scene Scene { get; private set; }
    public string PrefsPath => Path.Combine(DataDir, "prefs.json");

    public DataTestWorld(int seed = 1) { Directory.CreateDirectory(DataDir); Open(seed); }

    void Open(int seed)
    {
        Scene = new Scene(seed);
        Scene.Current = Scene;
        Scene.DataDirectory = DataDir;
        Scene.Prefs = new PrefsStore(PrefsPath);
        GameSettings.Current = new GameSettings { savedDataKey = Key };
        Analytics.instance.StartAllServicesNow(); // no advert start-up here to start them
    }

    public PrefsStore Prefs => Scene.Prefs;

    public UserDataManager User => UserDataManager.instance;

    /// <summary>Runs the boot step of the saved data and returns the manager.</summary>
    public UserDataManager Boot()
    {
        int calls = 0;
        User.Load(() => calls++);
        if (calls != 1) throw new InvalidOperationException($"Load called done {calls} times");
        return User;
    }

    /// <summary>Flushes the store and starts a fresh scene on the same data folder.</summary>
    public void Reopen(int seed = 1)
    {
        Scene.Prefs.Save();
        Open(seed);
    }

    public string Decrypt(string storeKey) => AES256Cipher.AES_decrypt(Prefs.GetString(storeKey), Key);

    public void StoreJson(string storeKey, string json) => Prefs.SetString(storeKey, AES256Cipher.AES_encrypt(json, Key));

    /// <summary>Runs one frame so posted main-thread work runs.</summary>
    public void Frame() => Scene.Frame(1 / 60.0);

    public void Dispose()
    {
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
