/*
 * Draws two messages over the window with raylib shapes and the shared font: a dimmed full-screen
 * error panel, and a warning strip along the top. Both scale their measures from the current
 * screen size, so they follow a resize. Each wraps its text through its own TextLayout, which is
 * rebuilt only when the message or the screen size changes, then draws the finished lines
 * downwards.
 */
using System.Numerics;
using Raylib_cs;

namespace PropHide.Desktop;

/// <summary>A panel that tells the player why the game cannot go on (bad content, failed boot),
/// and a strip that warns while it plays on with a problem (progress not being saved).</summary>
internal sealed class ErrorOverlay
{
    private readonly FontCache _fonts;
    private readonly TextLayout _layout = new();
    private readonly TextLayout _warning = new();
    /// <summary>
    /// Screen size each layout was last built for: _w and _h for the panel, _ww and _wh for the
    /// strip.
    /// </summary>
    private int _w, _h, _ww, _wh;

    public ErrorOverlay(FontCache fonts) => _fonts = fonts;

    public void Draw(string message)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // Read afresh on each draw, because FontCache replaces Glyphs whenever it rebuilds its
        // atlas.
        var font = _fonts.Glyphs;
        float pad = w * 0.06f;
        var panel = new Rectangle(pad, h * 0.25f, w - 2 * pad, h * 0.5f);
        Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(0, 0, 0, 120));
        Raylib.DrawRectangleRounded(panel, 0.08f, 12, new Raylib_cs.Color(250, 245, 240, 255));
        Raylib.DrawRectangleRounded(panel with { Height = h * 0.07f }, 0.5f, 12, new Raylib_cs.Color(225, 70, 70, 255));
        float title = h * 0.03f;
        font.Draw("Error", new Vector2(panel.X + pad * 0.5f, panel.Y + (h * 0.07f - title) / 2), title, 1, Raylib_cs.Color.White);
        if (_layout.text != message || _w != w || _h != h)
        {
            _w = w; _h = h;
            _layout.text = message; _layout.requestedSize = h * 0.024f; _layout.fit = true;
            // At 1000x800 the panel is 880x400 and the box 820x320; starting 72 px down, below the
            // 56 px header, the text box ends 8 px above the panel's bottom.
            _layout.boxWidth = panel.Width - pad; _layout.boxHeight = panel.Height - h * 0.1f;
            _layout.Build(font);
        }
        float y = panel.Y + h * 0.09f;
        foreach (var line in _layout.lines)
        {
            font.Draw(line, new Vector2(panel.X + pad * 0.5f, y), _layout.size, TextLayout.Spacing(_layout.size), new Raylib_cs.Color(50, 40, 60, 255));
            y += _layout.size * TextLayout.LineHeight;
        }
    }

    /// <summary>A strip across the top, over the game, that stays while the problem lasts.</summary>
    public void DrawWarning(string message)
    {
        const string Title = "Progress is not being saved";
        // The title says it already; the line under it gives the reason.
        if (message.StartsWith(Title + ": ", StringComparison.Ordinal)) message = message[(Title.Length + 2)..];
        // "Progress is not being saved: disk full" is now "disk full" and becomes "Disk full"; an
        // empty message has no first letter to raise. Both changes come before the cache check
        // below, which compares the final text.
        if (message.Length > 0) message = char.ToUpperInvariant(message[0]) + message[1..];
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var font = _fonts.Glyphs;
        float pad = w * 0.03f;
        float title = h * 0.026f;
        var strip = new Rectangle(pad, h * 0.012f, w - 2 * pad, h * 0.105f);
        Raylib.DrawRectangleRounded(strip, 0.25f, 10, new Raylib_cs.Color(200, 40, 40, 235));
        Raylib.DrawRectangleRoundedLinesEx(strip, 0.25f, 10, 2f, new Raylib_cs.Color(255, 235, 235, 255));
        font.Draw(Title + "!", new Vector2(strip.X + pad, strip.Y + h * 0.01f), title, TextLayout.Spacing(title), Raylib_cs.Color.White);
        if (_warning.text != message || _ww != w || _wh != h)
        {
            _ww = w; _wh = h;
            _warning.text = message; _warning.requestedSize = h * 0.016f; _warning.fit = true;
            // At a height of 1000 the strip is 105 px, the title 26 and this box 57; text starting
            // 42 px down stays within 99.
            _warning.boxWidth = strip.Width - 2 * pad; _warning.boxHeight = strip.Height - title - h * 0.022f;
            _warning.Build(font);
        }
        float y = strip.Y + title + h * 0.016f;
        foreach (var line in _warning.lines)
        {
            font.Draw(line, new Vector2(strip.X + pad, y), _warning.size, TextLayout.Spacing(_warning.size), new Raylib_cs.Color(255, 240, 240, 255));
            y += _warning.size * TextLayout.LineHeight;
        }
    }
}
