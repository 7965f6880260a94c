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
    private const int KeyStageRoom = 64;
    UserRewardStepData userRewardStepData = new();
    UserSeekerRvData userSeekerRvData = new();

    /// <summary>1-based reward row that <see cref="CheckClearRewardStep"/> realigns from; a scene value.</summary>
    public int RewardIndex;

    readonly PlayerSettings settings = new();
    int stageType = 1, playLevel;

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

    public bool Agreement => settings.Agreement;
    public int CameraMode => settings.CameraMode;
    public int StageType => stageType;
    public int PlayLevel => playLevel;
    public int SeekerTuto => settings.SeekerTuto;
    public int HideTuto => settings.HideTuto;
    public int Sound => settings.Sound;
    public int Vibrate => settings.Vibrate;
    public int Rate => settings.Rate;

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
        // Room for a key from every stage, so recording one as a match is cleared grows no list then.
        userItemData.getKeyStageList?.EnsureCapacity(KeyStageRoom);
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
        settings.Read();
        var gm = GameManager.instance;
        if (gm != null) gm.CameraTPS = settings.CameraMode == 0;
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

    // ---- settings (PlayerSettings; each write flushes) --------------------------------------

    public void SaveAgreement() => settings.SaveAgreement();
    public void SaveCameraMode(int mode) => settings.SaveCameraMode(mode);
    public void SaveTuto(PlayerType type) => settings.SaveTuto(type);
    public void SaveSound(bool on) => settings.SaveSound(on);
    public void SaveVibrate(bool on) => settings.SaveVibrate(on);
    public void SaveRate(int value) => settings.SaveRate(value);
    public void ResetTutoData() => settings.ResetTutoData();

    /// <summary>Deletes every key of the store, other owners' keys too. Values in memory stay until the next boot.</summary>
    public void ResetAllData()
    {
        PrefsStore.DeleteAll();
        Prefs.Save();
    }
}
