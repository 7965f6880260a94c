using System.Security.Cryptography;
using System.Text;

namespace PropHide.Game.Data;

/// <summary>
/// The saved-record cipher: AES-256-CBC, PKCS#7 padding, a zero vector, Base64 text.
/// The constant vector means equal records always store as equal text; that is the save format
/// every earlier build wrote, so it stays.
/// </summary>
public static class AES256Cipher
{
    public const int KeyLength = 32;
    static readonly byte[] ZeroIV = new byte[16];

    /// <summary>True when the key text is exactly 32 printable ASCII characters.</summary>
    public static bool IsValidKey(string key)
    {
        if (key == null || key.Length != KeyLength) return false;
        foreach (char c in key)
            if (c < 0x20 || c > 0x7E) return false;
        return true;
    }

    public static string AES_encrypt(string text, string key)
    {
        using var aes = Create(key);
        byte[] plain = Encoding.UTF8.GetBytes(text ?? "");
        byte[] cipher = aes.EncryptCbc(plain, ZeroIV, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>Reverses <see cref="AES_encrypt"/>. Throws FormatException (bad Base64) or
    /// CryptographicException (wrong key, damaged text); the caller decides what a damaged record means.</summary>
    public static string AES_decrypt(string text, string key)
    {
        using var aes = Create(key);
        byte[] cipher = Convert.FromBase64String(text);
        byte[] plain = aes.DecryptCbc(cipher, ZeroIV, PaddingMode.PKCS7);
        // Strict decoding: bytes that are not UTF-8 mean the text was not ours.
        return new UTF8Encoding(false, true).GetString(plain);
    }

    static Aes Create(string key)
    {
        if (!IsValidKey(key))
            throw new CryptographicException("the saved-data key must be 32 printable ASCII characters");
        var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return aes;
    }
}
