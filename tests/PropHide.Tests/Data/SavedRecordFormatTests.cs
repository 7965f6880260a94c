/*
 * Fixes the exact text of saved records, so that data already on a player's disk stays readable.
 * The tests go from the JSON form, through the encryption and Base64, to SavedRecordStore writing
 * into a PrefsStore and reading back. AES_encrypt serves as the reference: the path with reused
 * buffers must give the same characters. That path must also make no garbage once its buffers have
 * grown. The last test sets out which keys are accepted.
 */
using System.Security.Cryptography;
using System.Text;
using Xunit;
using PropHide.Engine;
using PropHide.Game.Data;

namespace PropHide.Tests.Data;

public class SavedRecordFormatTests
{
    const string TestKey = "0123456789abcdefghijklmnopqrstuv"; // 32 printable ASCII characters

    [Fact]
    public void FirstRunRecordsSerialiseInFieldOrderWithoutWhitespace()
    {
        // Compared as whole strings, so renaming, reordering or adding a field, or changing a
        // default, fails here before it changes what players have on disk.
        Assert.Equal("{\"playStage\":0,\"gold\":100,\"key\":0,\"allClear\":0,\"speedLevel\":0,\"timeLevel\":0}",
            SavedRecordStore.ToJson(new UserData()));
        Assert.Equal("{\"equipChId\":1,\"equipHammerId\":1,\"chList\":[],\"hammerList\":[],\"getKeyStageList\":[],\"chNotiList\":[],\"hammerNotiList\":[]}",
            SavedRecordStore.ToJson(new UserItemData()));
        Assert.Equal("{\"index\":1,\"currentStep\":0,\"chMaxStepList\":[],\"hammerMaxStepList\":[]}",
            SavedRecordStore.ToJson(new UserRewardStepData()));
        Assert.Equal("{\"currentRv\":1,\"chSkipList\":[],\"hammerSkipList\":[]}",
            SavedRecordStore.ToJson(new UserSeekerRvData()));
    }

    [Fact]
    public void CipherMatchesStandardAesCbcWithZeroVector()
    {
        const string json = "{\"currentRv\":2,\"chSkipList\":[9,9],\"hammerSkipList\":[]}";
        string stored = AES256Cipher.AES_encrypt(json, TestKey);

        // Independent decryption with the framework's AES object, as any other tool would do it.
        using var aes = Aes.Create();
        // Key bytes, vector, mode and padding are spelled out here so that the check does not lean
        // on the class it tests.
        aes.Key = Encoding.UTF8.GetBytes(TestKey);
        aes.IV = new byte[16];
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        using var dec = aes.CreateDecryptor();
        byte[] cipher = Convert.FromBase64String(stored);
        string plain = Encoding.UTF8.GetString(dec.TransformFinalBlock(cipher, 0, cipher.Length));

        Assert.Equal(json, plain);
        // PKCS7 padding fills the last block, so the length is a multiple of 16.
        Assert.Equal(0, cipher.Length % 16);
        Assert.DoesNotContain("\n", stored);
        Assert.Equal(stored, AES256Cipher.AES_encrypt(json, TestKey)); // constant vector: same text every save
        Assert.Equal(json, AES256Cipher.AES_decrypt(stored, TestKey));

        // The kept encryptor a store saves through writes the same text, save after save, whatever the length.
        using var kept = AES256Cipher.KeptEncryptor(TestKey);
        // The buffers start empty and are passed by ref, so EncryptInto can replace them with
        // larger ones and the loop carries them on to the next text.
        byte[] chain = new byte[16], work = Array.Empty<byte>(), sealedBytes = Array.Empty<byte>();
        char[] base64 = Array.Empty<char>();
        // The lengths are chosen for the edges: an empty text still gives one block, 15 bytes fit
        // one block with a single byte of padding, and 16 bytes need a second block for padding
        // alone. The texts after the 5000 characters run in oversized buffers, and the repeated
        // json shows that nothing carries over between calls.
        foreach (var text in new[] { json, "", "é한", new string('x', 5000), new string('y', 15), new string('z', 16), json })
        {
            int n = AES256Cipher.EncryptInto(Encoding.UTF8.GetBytes(text), kept, chain, ref work, ref sealedBytes, ref base64);
            // Only the first n characters belong to this text; the buffer may be longer than that.
            Assert.Equal(AES256Cipher.AES_encrypt(text, TestKey), new string(base64, 0, n));
        }
    }

    [Fact]
    public void StoredRecordsAreTheTextEarlierBuildsWroteAndAWarmSaveMakesNothing()
    {
        string dir = Directory.CreateTempSubdirectory("prophide-records").FullName;
        // The folder is deleted in the finally block, so a failed assertion leaves nothing behind.
        try
        {
            var prefs = new PrefsStore(Path.Combine(dir, "prefs.json"));
            var store = new SavedRecordStore(prefs, TestKey, dir);
            var items = new UserItemData();
            for (int i = 0; i < 40; i++) items.chList.Add(i * 1000);
            var user = new UserData { gold = 123456 };

            // A long record, then a shorter one under the same key: the kept buffers hold no tail of the first.
            store.Store("items", items);
            Assert.Equal(AES256Cipher.AES_encrypt(SavedRecordStore.ToJson(items), TestKey), prefs.GetString("items"));
            // Forty ids shrink to the first two, 0 and 1000.
            items.chList.RemoveRange(2, 38);
            store.Store("items", items);
            store.Store("user", user);
            Assert.Equal(AES256Cipher.AES_encrypt(SavedRecordStore.ToJson(items), TestKey), prefs.GetString("items"));
            Assert.Equal(AES256Cipher.AES_encrypt(SavedRecordStore.ToJson(user), TestKey), prefs.GetString("user"));
            Assert.Equal(SavedRecordStore.ReadResult.Loaded, store.Read<UserItemData>("items", out var back));
            Assert.Equal(new[] { 0, 1000 }, back.chList);

            // The file is the one the same texts set as strings make.
            Assert.True(prefs.Save());
            // The second store receives the same keys in the same order, as strings, so the two
            // files can be compared byte for byte.
            var plain = new PrefsStore(Path.Combine(dir, "plain.json"));
            plain.SetString("items", AES256Cipher.AES_encrypt(SavedRecordStore.ToJson(items), TestKey));
            plain.SetString("user", AES256Cipher.AES_encrypt(SavedRecordStore.ToJson(user), TestKey));
            Assert.True(plain.Save());
            Assert.Equal(File.ReadAllBytes(Path.Combine(dir, "plain.json")), File.ReadAllBytes(Path.Combine(dir, "prefs.json")));

            // A pickup's save, once the buffers have grown: no garbage at all.
            Assert.Equal(0, Allocations.BestOfRounds(() => { user.gold++; store.Store("user", user); }));
            // And its write to the disk (the folder checked, the file written, flushed and moved into place).
            Assert.Equal(0, Allocations.BestOfRounds(() => { user.gold++; store.Store("user", user); Assert.True(prefs.Save()); }));
            // Gold rose in every measured round, so reading the last value through a new store
            // shows that the reused buffers wrote the current text to disk, not an earlier one.
            Assert.Equal(SavedRecordStore.ReadResult.Loaded, new SavedRecordStore(new PrefsStore(Path.Combine(dir, "prefs.json")), TestKey, dir).Read<UserData>("user", out var saved));
            Assert.Equal(user.gold, saved.gold);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The length has to be 32 both in characters and in UTF-8 bytes, which is why é fails: it is
    /// one character but two bytes. A tab is ASCII but not printable, and null gives false instead
    /// of throwing.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdefghijklmnopqrstuv", true)]
    [InlineData("0123456789abcdefghijklmnopqrstu", false)]   // 31
    [InlineData("0123456789abcdefghijklmnopqrstuvw", false)] // 33
    [InlineData("0123456789abcdefghijklmnopqrstu\u00e9", false)] // 32 chars, 33 UTF-8 bytes
    [InlineData("0123456789abcdefghijklmnopqrstu\t", false)]
    [InlineData(null, false)]
    public void KeyMustBe32PrintableAsciiCharacters(string key, bool valid) =>
        Assert.Equal(valid, AES256Cipher.IsValidKey(key));
}
