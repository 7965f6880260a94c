using System.Text;

namespace PropHide.Engine;

/// <summary>A content file's bytes, with its text read as UTF-8 (the byte-order mark dropped).</summary>
public sealed class TextAsset
{
    public string name { get; }
    public byte[] bytes { get; }
    public string text => _text ??= DecodeUtf8(bytes);
    private string _text;

    public TextAsset(string name, byte[] bytes) { this.name = name; this.bytes = bytes; }

    private static string DecodeUtf8(byte[] b)
    {
        int start = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(b, start, b.Length - start);
    }
}
