using System.Numerics;
using PropHide.Desktop;
using Raylib_cs;
using Xunit;

namespace PropHide.Tests.Screens;

/// <summary>
/// The window's text measuring, on a hand-made glyph table: the lookup must pick the glyph raylib
/// would, and widths must come out as raylib's MeasureTextEx gives them, or wrapped lines and
/// centred labels move.
/// </summary>
public class FontGlyphsTests
{
    // Base size 10, so at 20 px every advance counts twice.
    private static readonly (int value, int advance, float width, int offsetX)[] Glyphs =
    {
        ('a', 5, 4, 0),
        (' ', 3, 0, 0),
        ('?', 6, 5, 0),
        ('W', 9, 9, 0),
        ('i', 0, 2, 1),         // no advance: measured by its box and offset
        ('가', 10, 10, 0),
        (0x1F642, 12, 12, 0),   // beyond the basic plane
        ('a', 7, 7, 0),         // a second 'a': never picked
        ('?', 8, 8, 0),         // the last '?': what missing letters become
    };

    private static FontGlyphs Table(IEnumerable<(int value, int advance, float width, int offsetX)> glyphs)
    {
        var g = glyphs.ToArray();
        return new FontGlyphs(10, 4, g.Select(x => x.value).ToArray(), g.Select(x => x.offsetX).ToArray(), new int[g.Length],
            g.Select(x => x.advance).ToArray(), g.Select((x, i) => new Rectangle(i * 20, 0, x.width, 12)).ToArray());
    }

    [Theory]
    [InlineData('a', 0)]
    [InlineData('?', 2)]        // a codepoint's own glyph, even with another '?' later
    [InlineData('가', 5)]
    [InlineData(0x1F642, 6)]
    [InlineData('z', 8)]        // missing: the last '?'
    [InlineData('힣', 8)]       // missing and above every glyph in the plane
    [InlineData(0x1F600, 8)]    // missing beyond the plane
    public void Each_codepoint_gets_the_glyph_raylib_would_draw(int codepoint, int index)
    {
        Assert.Equal(index, Table(Glyphs).Index(codepoint));
    }

    [Fact]
    public void Without_a_question_mark_missing_letters_take_the_first_glyph()
    {
        var t = Table(Glyphs.Where(g => g.value != '?'));
        Assert.Equal(0, t.Index('z'));
        Assert.Equal(1, t.Index(' '));
    }

    [Theory]
    [InlineData("", 0f, 0f)]
    [InlineData("a", 10f, 20f)]
    [InlineData("aa", 21f, 20f)]                // spacing between letters, not after the last
    [InlineData("a a", 28f, 20f)]
    [InlineData("i", 6f, 20f)]                  // box width 2 + offset 1
    [InlineData("가a", 31f, 20f)]
    [InlineData("🙂", 24f, 20f)]                // one letter, though two chars
    [InlineData("z", 16f, 20f)]                 // the '?' it falls back to
    [InlineData("ab\0aaaa", 27f, 20f)]          // the text ends at a NUL
    [InlineData("WWW\naaaa", 57f, 42f)]         // widest line 54, spacing from the line with most letters
    [InlineData("aaaa\nWW", 43f, 42f)]
    [InlineData("a\n", 10f, 42f)]               // each line break adds the size and 2 px
    [InlineData("\n", -1f, 42f)]                // no letters: spacing counted minus once, as raylib does
    public void Measures_as_raylib_does(string text, float width, float height)
    {
        Assert.Equal(new Vector2(width, height), Table(Glyphs).Measure(text, 20f, 1f));
    }

    [Fact]
    public void A_broken_surrogate_is_a_missing_letter()
    {
        // Kept out of the cases above: the test runner cannot carry a lone surrogate in its data.
        Assert.Equal(new Vector2(27f, 20f), Table(Glyphs).Measure("\ud800a", 20f, 1f));
        Assert.Equal(new Vector2(27f, 20f), Table(Glyphs).Measure("a\udc00", 20f, 1f));
    }

    [Theory]
    [InlineData("aa aa aa", "aa aa|aa")]
    [InlineData(" aa aa aa", "aa aa|aa")]      // a wrapped paragraph's leading space goes
    [InlineData("aa  aa aa", "aa |aa aa")]     // a double space stays with the line it ends
    [InlineData("aa aa\naa", "aa aa|aa")]      // line breaks are kept
    [InlineData("aa\r\n\naa", "aa||aa")]
    [InlineData("aaaa aaaa", "aaaa|aaaa")]
    public void A_fitted_text_wraps_at_spaces(string text, string expected)
    {
        var t = Table(Glyphs);
        var lay = new TextLayout { text = text, requestedSize = 20f, boxWidth = 50f, boxHeight = 200f, fit = true };
        lay.Build(t);
        Assert.Equal(expected.Split('|'), lay.lines);
        Assert.Equal(20f, lay.size);
        Assert.Equal(lay.lines.Select(l => TextLayout.Measure(t, l, 20f).X), lay.widths);
    }

    [Fact]
    public void A_word_too_long_for_its_box_shrinks_until_it_fits()
    {
        var word = new TextLayout { text = "aaaaaaaaaa", requestedSize = 20f, boxWidth = 50f, boxHeight = 200f, fit = true };
        word.Build(Table(Glyphs));
        Assert.Single(word.lines);
        Assert.InRange(word.widths[0], 40f, 50.5f);
        Assert.InRange(word.size, 5f, 10f);
    }
}
