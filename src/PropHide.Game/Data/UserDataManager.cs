using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.Data;

/// <summary>
/// Owns the player's progress and settings: loads them at boot and is their only writer.
/// Progress lives in four encrypted records; settings are plain ints that flush on every write.
/// This file: fields, properties, boot load and the settings. Rules are in UserDataManager.Rules.cs,
/// remote configuration in UserDataManager.Remote.cs.
/// </summary>
public partial class UserDataManager : SceneSingleton<UserDataManager>
{
    public const string GameDataKey = "GameData";
    public const string GameItemDataKey = "GameItemData";
    public const string GameRewardDataKey = "GameRewardData";
    public const string SeekerRvDataKey = "SeekerRvData";

    // The cipher key comes from the settings (or PROPHIDE_SAVE_KEY), never from code, and is never logged.
    string key;
    SavedRecordStore store;

    UserData userData = new();
    UserItemData userItemData = new();
    UserRewardStepData userRewardStepData = new();
    UserSeekerRvData userSeekerRvData = new();

    /// <summary>1-based reward row that <see cref="CheckClearRewardStep"/> realigns from; a scene value.</summary>
    public int RewardIndex;

    bool agreement;
    int cameraMode, stageType = 1, playLevel, seekerTuto, hideTuto, sound, vibrate, rate;

    public Action<int> FetchDataCallback;

    // ---- properties ------------------------------------------------------------------------

    public int PlayStage => userData.playStage;
    public int Gold => userData.gold;
    public int Key => userData.key;
    public int SpeedLevel => userData.speedLevel;
    public int TimeLevel => userData.timeLevel;
    public int StageAllClear => userData.allClear;

    public List<int> ChList => userItemData.chList;
    public List<int> HammerList => userItemData.hammerList;
    public List<int> KeyStageList => userItemData.getKeyStageList;
    public List<int> ChNotiList => userItemData.chNotiList;
    public List<int> HammerNotiList => userItemData.hammerNotiList;
    public int EquipChId => userItemData.equipChId;
    public int EquipHammerId => userItemData.equipHammerId;

    public int RewardCurrentStep => userRewardStepData.currentStep;

    public SeekerRVType SeekerRvType => (SeekerRVType)userSeekerRvData.currentRv;
    public List<int> ChSkipList => userSeekerRvData.chSkipList;
    public List<int> HammerSkipList => userSeekerRvData.hammerSkipList;

    public bool Agreement => agreement;
    public int CameraMode => cameraMode;
    public int StageType => stageType;
    public int PlayLevel => playLevel;
    public int SeekerTuto => seekerTuto;
    public int HideTuto => hideTuto;
    public int Sound => sound;
    public int Vibrate => vibrate;
    public int Rate => rate;

    /// <summary>False when the saved-data key is unusable; progress then lives in memory only.</summary>
    public bool CanSave => Store.CanStore;

    static PrefsStore PrefsStore => Scene.Current.Prefs ??= new PrefsStore(null);

    SavedRecordStore Store => store ??= CreateStore();

    public override void Init()
    {
        base.Init();
        // The cipher library and the record serialisers cost some 30 ms the first time; warming
        // them on a worker while the scene is still being built keeps that off the boot load.
        SavedRecordStore.WarmUp();
    }

    // ---- boot -----------------------------------------------------------------------------

    public static readonly string[] RecordKeys = { GameDataKey, GameItemDataKey, GameRewardDataKey, SeekerRvDataKey };

    /// <summary>Set at boot when the stored records were saved under another key: the game then
    /// keeps first-run values in memory, stores nothing and must not go on.</summary>
    public string KeyMismatch { get; private set; }

    public override void Load(Action done)
    {
        store = CreateStore();
        KeyMismatch = null;
        if (Store.IsKeyMismatch(RecordKeys))
        {
            KeyMismatch = KeyMismatchMessage(Scene.Current.DataDirectory);
            Log.Error(KeyMismatch);
            store = new SavedRecordStore(PrefsStore, null, Scene.Current.DataDirectory); // stores nothing
            ReadSettings();
            done?.Invoke();
            return;
        }

        if (!LoadRecord(GameDataKey, ref userData))
        {
            userData.playStage = 0;
            userData.gold = 100;
            userData.speedLevel = 0;
            userData.timeLevel = 0;
            Save();
        }
        if (!LoadRecord(GameItemDataKey, ref userItemData))
        {
            userItemData.equipChId = 1;
            userItemData.equipHammerId = 1;
            SaveItem();
        }
        if (!LoadRecord(GameRewardDataKey, ref userRewardStepData))
        {
            userRewardStepData.index = 1;
            userRewardStepData.currentStep = 0;
            SaveReward();
        }
        if (!LoadRecord(SeekerRvDataKey, ref userSeekerRvData))
        {
            userSeekerRvData.currentRv = (int)SeekerRVType.SpeedUp;
            SaveSeekerRv();
        }
        ClampToRanges();
        ReadSettings();
        done?.Invoke();
    }

    /// <summary>One line for the player: where the data is and which setting holds the key.</summary>
    public static string KeyMismatchMessage(string dataDirectory) =>
        $"{Path.Combine(dataDirectory ?? "", "prefs.json")}: the saved progress does not decrypt with this build's saved-data key " +
        $"(setting savedDataKey in content/settings.json, or {GameSettings.SaveKeyVariable}); nothing was changed. " +
        "Start the game with the key the progress was saved with, or use another --data-dir.";

    void ReadSettings()
    {
        agreement = Prefs.GetInt("Agreement", 0) == 1;
        seekerTuto = Prefs.GetInt("SeekerTuto", 0);
        hideTuto = Prefs.GetInt("HideTuto", 0);
        sound = Prefs.GetInt("Sound", 1);
        vibrate = Prefs.GetInt("Vibrate", 1);
        rate = Prefs.GetInt("Rate", 0);
        cameraMode = Prefs.GetInt("CameraMode", 1);

        // Hand edits aside, these are switches: anything but 0 or 1 reads as the default.
        sound = Switch("Sound", sound, 1);
        vibrate = Switch("Vibrate", vibrate, 1);
        cameraMode = Switch("CameraMode", cameraMode, 1);
        seekerTuto = Switch("SeekerTuto", seekerTuto, 0);
        hideTuto = Switch("HideTuto", hideTuto, 0);

        var gm = GameManager.instance;
        if (gm != null) gm.CameraTPS = cameraMode == 0;
    }

    static int Switch(string name, int value, int fallback)
    {
        if (value is 0 or 1) return value;
        Log.Warning($"Saved setting {name} {value} is neither 0 nor 1; it reads as {fallback}.");
        return fallback;
    }

    /// <summary>True when a stored record was read. False means first-run values are due: the
    /// key was absent, or the text was damaged (then set aside and replaced by a fresh record).</summary>
    bool LoadRecord<T>(string storeKey, ref T record) where T : class, new()
    {
        switch (Store.Read(storeKey, out T loaded))
        {
            case SavedRecordStore.ReadResult.Loaded:
                record = loaded;
                return true;
            case SavedRecordStore.ReadResult.Repaired:
                // Store the mended record now (its old text is kept aside), so the next boot reads it clean.
                record = loaded;
                Store.Store(storeKey, record);
                return true;
            case SavedRecordStore.ReadResult.Damaged:
                record = new T();
                // Without a key, or when the text could not be kept aside, keep it in the store.
                return !Store.CanStore || (!Store.LastSetAsideSucceeded && !string.IsNullOrEmpty(Scene.Current.DataDirectory));
            default:
                return false;
        }
    }

    SavedRecordStore CreateStore()
    {
        key = ResolveKey();
        var s = new SavedRecordStore(PrefsStore, key, Scene.Current.DataDirectory);
        if (!s.CanStore)
            Log.Error("The saved-data key (setting savedDataKey or PROPHIDE_SAVE_KEY) must be 32 printable ASCII characters; progress will not be saved this run.");
        return s;
    }

    // The settings already carry the PROPHIDE_SAVE_KEY override; without settings the variable alone counts.
    static string ResolveKey() =>
        GameSettings.Current?.savedDataKey ?? Environment.GetEnvironmentVariable(GameSettings.SaveKeyVariable);

    // ---- settings (each write flushes) ------------------------------------------------------

    public void SaveAgreement()
    {
        agreement = true;
        Prefs.SetInt("Agreement", 1);
        Prefs.Save();
    }

    public void SaveCameraMode(int mode)
    {
        cameraMode = mode;
        Prefs.SetInt("CameraMode", mode);
        Prefs.Save();
    }

    public void SaveTuto(PlayerType type)
    {
        if (type == PlayerType.Hide && hideTuto == 0)
        {
            hideTuto = 1;
            Prefs.SetInt("HideTuto", 1);
            Prefs.Save();
        }
        else if (type == PlayerType.Seek && seekerTuto == 0)
        {
            seekerTuto = 1;
            Prefs.SetInt("SeekerTuto", 1);
            Prefs.Save();
        }
    }

    public void SaveSound(bool on)
    {
        sound = on ? 1 : 0;
        Prefs.SetInt("Sound", sound);
        Prefs.Save();
    }

    public void SaveVibrate(bool on)
    {
        vibrate = on ? 1 : 0;
        Prefs.SetInt("Vibrate", vibrate);
        Prefs.Save();
    }

    public void SaveRate(int value)
    {
        rate = value;
        Prefs.SetInt("Rate", value);
        Prefs.Save();
    }

    public void ResetTutoData()
    {
        seekerTuto = 0;
        hideTuto = 0;
        Prefs.SetInt("SeekerTuto", 0);
        Prefs.SetInt("HideTuto", 0);
        Prefs.Save();
    }

    /// <summary>Deletes every key of the store, other owners' keys too. Values in memory stay until the next boot.</summary>
    public void ResetAllData()
    {
        PrefsStore.DeleteAll();
        Prefs.Save();
    }
}
