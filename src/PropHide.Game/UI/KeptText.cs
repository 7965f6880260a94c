using System.Globalization;

namespace PropHide.Game.UI;

/// <summary>
/// A line of text put together in a buffer kept from use to use (a log line with numbers in it),
/// so writing it builds no string. The text is lent: valid until the next <see cref="Clear"/>.
/// </summary>
public sealed class KeptText
{
    private char[] _chars = new char[128];
    private int _length;

    public ReadOnlySpan<char> Text => _chars.AsSpan(0, _length);

    public KeptText Clear()
    {
        _length = 0;
        return this;
    }

    public KeptText Append(string text)
    {
        text ??= "";
        Room(text.Length);
        text.CopyTo(_chars.AsSpan(_length));
        _length += text.Length;
        return this;
    }

    /// <summary>A whole number as the invariant culture writes it.</summary>
    public KeptText Append(int value)
    {
        Room(16);
        value.TryFormat(_chars.AsSpan(_length), out int n, default, CultureInfo.InvariantCulture);
        _length += n;
        return this;
    }

    /// <summary>A number as float.ToString(CultureInfo.InvariantCulture) writes it.</summary>
    public KeptText Append(float value)
    {
        Room(48);
        value.TryFormat(_chars.AsSpan(_length), out int n, default, CultureInfo.InvariantCulture);
        _length += n;
        return this;
    }

    private void Room(int more)
    {
        if (_length + more <= _chars.Length) return;
        Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _length + more));
    }
}
