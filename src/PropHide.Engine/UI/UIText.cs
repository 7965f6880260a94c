namespace PropHide.Engine;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A text drawn inside its node's rectangle.</summary>
public sealed class UIText : Component
{
    private string _text = "";
    private char[] _chars;
    private int _charCount;
    private bool _charsNewer;

    /// <summary>The text. One set with <see cref="SetText"/> becomes a string only when it is read.</summary>
    public string text
    {
        get
        {
            if (_charsNewer)
            {
                _text = new string(_chars, 0, _charCount);
                _charsNewer = false;
            }
            return _text;
        }
        set
        {
            _text = value;
            _charsNewer = false;
        }
    }

    /// <summary>
    /// Sets the text from characters copied into a buffer the text keeps: a number that changes in
    /// play (the gold counter) builds nothing until something reads the text to draw it.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (_charsNewer ? chars.SequenceEqual(_chars.AsSpan(0, _charCount)) : _text != null && chars.SequenceEqual(_text)) return;
        if (_chars == null || _chars.Length < chars.Length) _chars = new char[Math.Max(16, chars.Length)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _charsNewer = true;
    }

    /// <summary>
    /// Makes the buffer <see cref="SetText"/> writes into now (while a screen is built), with room
    /// for <paramref name="chars"/> characters, so the first number set later builds nothing either.
    /// </summary>
    public UIText KeepRoom(int chars)
    {
        if (_chars == null || _chars.Length < chars) _chars = new char[Math.Max(16, chars)];
        return this;
    }

    public float fontSize = 48f;
    public Color color = Color.white;
    public TextAlign alignment = TextAlign.Center;
    public bool bold;
    /// <summary>A dark rim around the letters keeps numbers readable over the 3D scene.</summary>
    public Color outlineColor = new(0, 0, 0, 0.6f);
    public float outlineWidth = 2f;
    /// <summary>Shrink the text to fit the rectangle instead of overflowing it.</summary>
    public bool shrinkToFit = true;
}
