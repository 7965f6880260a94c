using System.Numerics;
using Raylib_cs;

namespace PropHide.Desktop;

/// <summary>
/// A font's glyphs with a codepoint-to-glyph map made once, so measuring and drawing a letter
/// is a lookup instead of raylib's walk along the whole glyph list (hundreds of Hangul glyphs,
/// walked twice for every letter drawn). Measuring follows raylib's MeasureTextEx to the bit
/// (advances summed per line, spacing once per letter of the longest line, lines 2 px apart),
/// and a letter the font lacks becomes its '?' glyph, or the first glyph without one, as there.
/// </summary>
internal sealed class FontGlyphs
{
    /// <summary>raylib's gap between lines of one text, in pixels (its default; the game never changes it).</summary>
    public const int LineSpacing = 2;
    private const int Fallback = '?';

    public readonly Font Font;
    public readonly int BaseSize, Padding;
    private readonly int[] _offsetX, _offsetY, _advanceX;
    private readonly Rectangle[] _recs;
    /// <summary>Glyph index + 1 by codepoint for the basic plane (0: not in the font); rarer letters in a dictionary.</summary>
    private readonly int[] _plane;
    private readonly Dictionary<int, int> _beyond = new();
    private readonly int _fallback;

    /// <summary>A table of glyphs as raylib keeps them: codepoint, offsets and advance in pixels at <paramref name="baseSize"/>, atlas rectangles.</summary>
    public FontGlyphs(int baseSize, int padding, int[] values, int[] offsetX, int[] offsetY, int[] advanceX, Rectangle[] recs, Font font = default)
    {
        int n = values.Length;
        if (n == 0 || offsetX.Length != n || offsetY.Length != n || advanceX.Length != n || recs.Length != n)
            throw new ArgumentException("a font needs at least one glyph and the same count of every glyph field");
        if (baseSize <= 0) throw new ArgumentOutOfRangeException(nameof(baseSize), "a font's base size must be positive");
        Font = font;
        BaseSize = baseSize;
        Padding = padding;
        _offsetX = offsetX; _offsetY = offsetY; _advanceX = advanceX; _recs = recs;
        int top = 0;
        foreach (var v in values) if (v >= 0 && v < 0x10000) top = Math.Max(top, v);
        _plane = new int[top + 1];
        // The first glyph of a codepoint wins (raylib stops at the first match); the fallback is the last '?'.
        for (int i = 0; i < n; i++)
        {
            int v = values[i];
            if (v == Fallback) _fallback = i;
            if (v >= 0 && v < 0x10000) { if (_plane[v] == 0) _plane[v] = i + 1; }
            else _beyond.TryAdd(v, i);
        }
    }

    /// <summary>The glyphs of a loaded raylib font.</summary>
    public static unsafe FontGlyphs Of(Font font)
    {
        int n = Math.Max(0, font.GlyphCount);
        if (n == 0 || font.Glyphs == null || font.Recs == null) throw new ArgumentException("the font holds no glyphs");
        var values = new int[n];
        var offsetX = new int[n];
        var offsetY = new int[n];
        var advanceX = new int[n];
        var recs = new Rectangle[n];
        for (int i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            values[i] = g.Value;
            offsetX[i] = g.OffsetX;
            offsetY[i] = g.OffsetY;
            advanceX[i] = g.AdvanceX;
            recs[i] = font.Recs[i];
        }
        return new FontGlyphs(font.BaseSize, font.GlyphPadding, values, offsetX, offsetY, advanceX, recs, font);
    }

    /// <summary>The glyph that draws <paramref name="codepoint"/>: its own, else the fallback.</summary>
    public int Index(int codepoint)
    {
        if ((uint)codepoint < (uint)_plane.Length)
        {
            int i = _plane[codepoint];
            return i != 0 ? i - 1 : _fallback;
        }
        if (codepoint < 0x10000 && codepoint >= 0) return _fallback;
        return _beyond.TryGetValue(codepoint, out var j) ? j : _fallback;
    }

    /// <summary>
    /// The next codepoint of <paramref name="s"/> at <paramref name="i"/> and how many chars it
    /// takes, as raylib reads the UTF-8 the text is handed over in: a broken surrogate is U+FFFD.
    /// </summary>
    private static int NextCodepoint(ReadOnlySpan<char> s, int i, out int chars)
    {
        char c = s[i];
        chars = 1;
        if (!char.IsSurrogate(c)) return c;
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            chars = 2;
            return char.ConvertToUtf32(c, s[i + 1]);
        }
        return 0xFFFD;
    }

    /// <summary>
    /// What raylib's MeasureTextEx gives for <paramref name="text"/>: the widest line's advances
    /// scaled, plus the spacing once for every letter but one of the line with the most letters,
    /// and the height of all the lines. The text ends at a NUL, as a C string does.
    /// </summary>
    public Vector2 Measure(string text, float fontSize, float spacing) => Measure(text.AsSpan(), fontSize, spacing);

    /// <summary>The same for a piece of a text, so a line being wrapped is measured without being copied.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, float spacing)
    {
        if (text.IsEmpty || text[0] == '\0') return Vector2.Zero;
        int most = 0, letters = 0;
        float width = 0f, widest = 0f;
        float height = fontSize;
        float scale = fontSize / (float)BaseSize;
        for (int i = 0; i < text.Length;)
        {
            int cp = NextCodepoint(text, i, out int chars);
            if (cp == 0) break;
            i += chars;
            letters++;
            if (cp != '\n')
            {
                int g = Index(cp);
                if (_advanceX[g] > 0) width += _advanceX[g];
                else width += _recs[g].Width + _offsetX[g];
            }
            else
            {
                if (widest < width) widest = width;
                letters = 0;
                width = 0;
                height += fontSize + LineSpacing;
            }
            if (most < letters) most = letters;
        }
        if (widest < width) widest = width;
        return new Vector2(widest * scale + (most - 1) * spacing, height);
    }

    /// <summary>How far the pen moves after a glyph when drawing (raylib's rule, which differs from measuring for a glyph with no advance).</summary>
    private float PenAdvance(int index, float scale, float spacing)
        => _advanceX[index] == 0 ? _recs[index].Width * scale + spacing : _advanceX[index] * scale + spacing;

    /// <summary>
    /// Draws <paramref name="text"/> as raylib's DrawTextEx does, each letter a quad of its atlas
    /// rectangle (padding included) placed by its offsets; spaces and tabs only move the pen.
    /// </summary>
    public void Draw(string text, Vector2 position, float fontSize, float spacing, Color tint)
    {
        if (string.IsNullOrEmpty(text)) return;
        float x = 0f, y = 0f;
        float scale = fontSize / BaseSize;
        for (int i = 0; i < text.Length;)
        {
            int cp = NextCodepoint(text, i, out int chars);
            if (cp == 0) break;
            i += chars;
            int g = Index(cp);
            if (cp == '\n')
            {
                y += fontSize + LineSpacing;
                x = 0f;
                continue;
            }
            if (cp != ' ' && cp != '\t') DrawGlyph(g, new Vector2(position.X + x, position.Y + y), scale, tint);
            x += PenAdvance(g, scale, spacing);
        }
    }

    /// <summary>Draws <paramref name="text"/> turned by <paramref name="rotation"/> degrees about <paramref name="origin"/> (raylib's DrawTextPro).</summary>
    public void DrawPro(string text, Vector2 position, Vector2 origin, float rotation, float fontSize, float spacing, Color tint)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(position.X, position.Y, 0f);
        Rlgl.Rotatef(rotation, 0f, 0f, 1f);
        Rlgl.Translatef(-origin.X, -origin.Y, 0f);
        Draw(text, Vector2.Zero, fontSize, spacing, tint);
        Rlgl.PopMatrix();
    }

    private void DrawGlyph(int g, Vector2 at, float scale, Color tint)
    {
        var rec = _recs[g];
        var dst = new Rectangle(at.X + _offsetX[g] * scale - (float)Padding * scale,
                                at.Y + _offsetY[g] * scale - (float)Padding * scale,
                                (rec.Width + 2.0f * Padding) * scale,
                                (rec.Height + 2.0f * Padding) * scale);
        var src = new Rectangle(rec.X - (float)Padding, rec.Y - (float)Padding, rec.Width + 2.0f * Padding, rec.Height + 2.0f * Padding);
        Raylib.DrawTexturePro(Font.Texture, src, dst, Vector2.Zero, 0f, tint);
    }
}
