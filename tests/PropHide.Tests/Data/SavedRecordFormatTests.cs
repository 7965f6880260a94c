using System.Security.Cryptography;
using System.Text;
using Xunit;
using PropHide.Game.Data;

namespace PropHide.Tests.Data;

public class SavedRecordFormatTests
{
    const string TestKey = "0123456789abcdefghijklmnopqrstuv"; // 32 printable ASCII characters

    [Fact]
    public void FirstRunRecordsSerialiseInFieldOrderWithoutWhitespace()
    {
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
        aes.Key = Encoding.UTF8.GetBytes(TestKey);
        aes.IV = new byte[16];
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        using var dec = aes.CreateDecryptor();
        byte[] cipher = Convert.FromBase64String(stored);
        string plain = Encoding.UTF8.GetString(dec.TransformFinalBlock(cipher, 0, cipher.Length));

        Assert.Equal(json, plain);
        Assert.Equal(0, cipher.Length % 16);
        Assert.DoesNotContain("\n", stored);
        Assert.Equal(stored, AES256Cipher.AES_encrypt(json, TestKey)); // constant vector: same text every save
        Assert.Equal(json, AES256Cipher.AES_decrypt(stored, TestKey));

        // The kept cipher a store saves through writes the same text, save after save, whatever the length.
        using var kept = AES256Cipher.CipherFor(TestKey);
        foreach (var text in new[] { json, "", "é한", new string('x', 5000), json })
            Assert.Equal(AES256Cipher.AES_encrypt(text, TestKey), AES256Cipher.Encrypt(text, kept));
    }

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
