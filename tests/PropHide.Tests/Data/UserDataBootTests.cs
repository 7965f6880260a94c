/*
 * Checks what Boot makes of the stored data: nothing there yet, progress from an earlier run,
 * members missing or unknown, a damaged record, or a key that cannot be used. The tests prepare
 * the preferences of a DataTestWorld, call Boot, and compare the manager's values with the stored
 * text or the files on disk. Reopen followed by Boot stands for the next run of the game. Records
 * wait in the preferences until something saves them, whereas settings are written at once, so
 * some tests call Save before they look at the file.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Core;
using PropHide.Game.Data;

namespace PropHide.Tests.Data;

public class UserDataBootTests
{
    /// <summary>
    /// Compared as text, so member order counts. GameData has to stay the first entry, because the
    /// damaged record test takes it as FirstRun[0].
    /// </summary>
    static readonly (string key, string json)[] FirstRun =
    {
        ("GameData", "{\"playStage\":0,\"gold\":100,\"key\":0,\"allClear\":0,\"speedLevel\":0,\"timeLevel\":0}"),
        ("GameItemData", "{\"equipChId\":1,\"equipHammerId\":1,\"chList\":[],\"hammerList\":[],\"getKeyStageList\":[],\"chNotiList\":[],\"hammerNotiList\":[]}"),
        ("GameRewardData", "{\"index\":1,\"currentStep\":0,\"chMaxStepList\":[],\"hammerMaxStepList\":[]}"),
        ("SeekerRvData", "{\"currentRv\":1,\"chSkipList\":[],\"hammerSkipList\":[]}"),
    };

    // Reads prefs.json from disk and decrypts a record with the framework's AES, as any tool could.
    static string DecryptFromDisk(string prefsPath, string storeKey)
    {
        // Reads the file and not the preferences in memory, so a record shows up here only once it
        // has been saved.
        using var doc = JsonDocument.Parse(File.ReadAllText(prefsPath));
        byte[] cipher = Convert.FromBase64String(doc.RootElement.GetProperty(storeKey).GetString());
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(DataTestWorld.Key);
        return Encoding.UTF8.GetString(aes.DecryptCbc(cipher, new byte[16], PaddingMode.PKCS7));
    }

    [Fact]
    public void FirstBootStoresFirstRunRecordsAndDefaultSettings()
    {
        using var w = new DataTestWorld();
        var gm = GameManager.instance;
        // Set to the opposite of what is expected, so the false below proves that Boot applies the
        // default camera mode 1.
        gm.CameraTPS = true;
        var user = w.Boot();
        w.Prefs.Save();

        foreach (var (key, json) in FirstRun)
            Assert.Equal(json, DecryptFromDisk(w.PrefsPath, key));
        Assert.Equal(100, user.Gold);
        Assert.Equal((1, 1), (user.EquipChId, user.EquipHammerId));
        Assert.Empty(user.ChList);
        Assert.Equal(SeekerRVType.SpeedUp, user.SeekerRvType);
        Assert.Equal((1, 1, 1, 0, 0, 0), (user.Sound, user.Vibrate, user.CameraMode, user.Rate, user.SeekerTuto, user.HideTuto));
        Assert.False(user.Agreement);
        Assert.False(gm.CameraTPS);
        // The variants are not read at boot.
        Assert.Equal((1, 0), (user.StageType, user.PlayLevel));
        // Reading the default must not create the key either.
        Assert.False(w.Prefs.HasKey("StageType"));
    }

    [Fact]
    public void ProgressAndSettingsCarryOverToTheNextRun()
    {
        using var w = new DataTestWorld();
        var user = w.Boot();
        user.AddGoldDrop(250);
        user.SaveKey(2);
        user.AddCharacter(4);
        user.EquipItem(ItemType.Ch, 4);
        user.SetRewardStep(3);
        // Declining character 7 puts it in the skip list and moves the offer on to SpeedUp, which
        // is why both are checked after the restart.
        user.SaveSeekerRvType(SeekerRVType.Character, 7);
        user.SaveCameraMode(0);
        user.SaveAgreement();

        w.Reopen();
        user = w.Boot();
        // The first-run 100 plus the 250 picked up.
        Assert.Equal(350, user.Gold);
        Assert.Equal(2, user.Key);
        Assert.Equal(new[] { 4 }, user.ChList);
        Assert.Equal(4, user.EquipChId);
        Assert.Equal(3, user.RewardCurrentStep);
        Assert.Equal(new[] { 7 }, user.ChSkipList);
        Assert.Equal(SeekerRVType.SpeedUp, user.SeekerRvType);
        Assert.True(user.Agreement);
        Assert.Equal(0, user.CameraMode);
        // Camera mode 0 switches CameraTPS on, the reverse of the first boot.
        Assert.True(GameManager.instance.CameraTPS);
    }

    [Fact]
    public void MissingMembersKeepFirstRunValuesAndUnknownOnesAreIgnored()
    {
        using var w = new DataTestWorld();
        w.StoreJson("GameData", "{\"gold\":7,\"futureField\":[1,2]}");
        w.StoreJson("GameItemData", "{\"chList\":null,\"hammerList\":[3]}");
        var user = w.Boot();
        Assert.Equal(7, user.Gold);
        Assert.Equal(0, user.PlayStage);
        Assert.Empty(user.ChList); // null reads as empty, so the rules can walk it
        Assert.Equal(new[] { 3 }, user.HammerList);
        Assert.Equal(1, user.EquipChId);
        // Missing, null and unknown members are normal when builds differ, so none of them counts
        // as damage.
        Assert.Empty(w.Scene.Logger.Errors);
    }

    public static IEnumerable<object[]> DamagedTexts()
    {
        yield return new object[] { "not base64 at all!" };
        yield return new object[] { Convert.ToBase64String(new byte[32]) };                                    // decrypts to bad padding
        yield return new object[] { AES256Cipher.AES_encrypt("{\"gold\":", DataTestWorld.Key) };             // not JSON
        // Valid JSON in which only one member is unreadable; the others are absent, so the result
        // equals a first-run record.
        yield return new object[] { AES256Cipher.AES_encrypt("{\"gold\":\"lots\"}", DataTestWorld.Key) };     // wrong shape
        // Decrypts and parses, but holds no record.
        yield return new object[] { AES256Cipher.AES_encrypt("null", DataTestWorld.Key) };
        // Counts as damage and not as a key mismatch, because the test also stores GameItemData,
        // which does decrypt under the configured key.
        yield return new object[] { AES256Cipher.AES_encrypt("{\"gold\":5}", "another-key-0123456789abcdefghij") };
    }

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void DamagedRecordStartsOverKeepsItsTextAsideAndLeavesTheRestAlone(string damaged)
    {
        using var w = new DataTestWorld();
        // Set directly, since StoreJson would encrypt the text and make it readable.
        w.Prefs.SetString("GameData", damaged);
        w.StoreJson("GameItemData", "{\"equipChId\":5,\"equipHammerId\":2,\"chList\":[5]}");
        w.Prefs.SetInt("Sound", 0);
        w.Prefs.SetString("ingamebannerTime", "keep me");

        var user = w.Boot();

        Assert.Equal(100, user.Gold);
        // The first-run record has already replaced the damaged one in the preferences.
        Assert.Equal(FirstRun[0].json, w.Decrypt("GameData"));
        var sideFiles = Directory.GetFiles(w.DataDir, "damaged-GameData-*.txt");
        Assert.Single(sideFiles);
        // The side file holds the stored text character for character, so it could still be
        // recovered by hand.
        Assert.Equal(damaged, File.ReadAllText(sideFiles[0]));
        // A reset is an error: it shows in the status, not only in the log.
        Assert.Contains(w.Scene.Logger.Errors, e => e.StartsWith("Saved record GameData") && e.Contains(Path.GetFileName(sideFiles[0])));

        Assert.Equal(5, user.EquipChId);
        Assert.Equal(new[] { 5 }, user.ChList);
        Assert.Equal(0, user.Sound);
        Assert.Equal("keep me", w.Prefs.GetString("ingamebannerTime"));
        // No other record was set aside.
        Assert.Single(Directory.GetFiles(w.DataDir, "damaged-*"));
    }

    [Fact]
    public void UnusableKeyKeepsStoredRecordsUntouchedAndSavesNothing()
    {
        using var w = new DataTestWorld();
        string stored = AES256Cipher.AES_encrypt("{\"gold\":900}", DataTestWorld.Key);
        w.Prefs.SetString("GameData", stored);
        // Changed before Boot, which is when the key is needed.
        GameSettings.Current.savedDataKey = "short";

        var user = w.Boot();
        user.AddGoldDrop(5);

        Assert.False(user.CanSave);
        // Play goes on from the first-run 100 in memory; the stored 900 cannot be read and is not
        // touched.
        Assert.Equal(105, user.Gold);
        Assert.Equal(stored, w.Prefs.GetString("GameData"));
        Assert.False(w.Prefs.HasKey("GameItemData"));
        // One error for the whole session: the pickup after Boot does not log a second one.
        Assert.Single(w.Scene.Logger.Errors);
        Assert.DoesNotContain("short", w.Scene.Logger.Errors[0]); // the key itself is never logged
    }

    [Fact]
    public void RecordsAreHandedToTheStoreWithoutFlushingButSettingsFlush()
    {
        using var w = new DataTestWorld();
        var user = w.Boot();
        // Clears what Boot left unsaved, so the dirty flag below can only come from the pickup.
        w.Prefs.Save();
        int saves = w.Prefs.SaveCount;

        user.AddGoldDrop(1);
        // A pickup happens during play, so it marks the preferences as changed but does not write
        // the file.
        Assert.Equal(saves, w.Prefs.SaveCount);
        Assert.True(w.Prefs.IsDirty);

        user.SaveSound(false);
        Assert.Equal(saves + 1, w.Prefs.SaveCount);
        Assert.Contains("\"Sound\": 0", File.ReadAllText(w.PrefsPath));
    }
}
