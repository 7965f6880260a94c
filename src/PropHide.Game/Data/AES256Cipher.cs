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
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(text ?? ""), ZeroIV, PaddingMode.PKCS7));
    }

    /// <summary>A CBC encryptor for the key without padding, for a store to keep for <see cref="EncryptInto"/>.</summary>
    public static ICryptoTransform KeptEncryptor(string key)
    {
        using var aes = Create(key);
        aes.Padding = PaddingMode.None;
        return aes.CreateEncryptor(aes.Key, ZeroIV);
    }

    /// <summary>
    /// The text of <see cref="AES_encrypt"/> for UTF-8 bytes, written into buffers the caller keeps
    /// (grown when too small); returns the length of the Base64 text in <paramref name="base64"/>.
    /// The kept encryptor is never reset (a reset makes garbage), so it chains on from the last block
    /// it wrote; <paramref name="chain"/> keeps that block and is mixed into the first one, which
    /// makes every record start from the zero vector all the same.
    /// </summary>
    public static int EncryptInto(ReadOnlySpan<byte> plain, ICryptoTransform encryptor, byte[] chain, ref byte[] work, ref byte[] sealedBytes, ref char[] base64)
    {
        int padded = (plain.Length / 16 + 1) * 16; // PKCS#7: always 1 to 16 bytes of padding
        if (work.Length < padded) { work = new byte[Math.Max(padded, work.Length * 2)]; sealedBytes = new byte[work.Length]; }
        plain.CopyTo(work);
        work.AsSpan(plain.Length, padded - plain.Length).Fill((byte)(padded - plain.Length));
        for (int i = 0; i < 16; i++) work[i] ^= chain[i];
        int written = encryptor.TransformBlock(work, 0, padded, sealedBytes, 0);
        Array.Clear(work, 0, padded); // the plain record does not stay in memory
        sealedBytes.AsSpan(written - 16, 16).CopyTo(chain);
        int chars = (written + 2) / 3 * 4;
        if (base64.Length < chars) base64 = new char[Math.Max(chars, base64.Length * 2)];
        Convert.TryToBase64Chars(sealedBytes.AsSpan(0, written), base64, out int n);
        return n;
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
