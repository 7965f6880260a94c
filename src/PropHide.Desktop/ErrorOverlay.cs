using System.Numerics;
using Raylib_cs;

namespace PropHide.Desktop;

/// <summary>A panel that tells the player why the game cannot go on (bad content, failed boot).</summary>
internal sealed class ErrorOverlay
{
    private readonly FontCache _fonts;
    private readonly TextLayout _layout = new();
    private int _w, _h;

    public ErrorOverlay(FontCache fonts) => _fonts = fonts;

    public void Draw(string message)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var font = _fonts.Font;
        float pad = w * 0.06f;
        var panel = new Rectangle(pad, h * 0.25f, w - 2 * pad, h * 0.5f);
        Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(0, 0, 0, 120));
        Raylib.DrawRectangleRounded(panel, 0.08f, 12, new Raylib_cs.Color(250, 245, 240, 255));
        Raylib.DrawRectangleRounded(panel with { Height = h * 0.07f }, 0.5f, 12, new Raylib_cs.Color(225, 70, 70, 255));
        float title = h * 0.03f;
        Raylib.DrawTextEx(font, "Error", new Vector2(panel.X + pad * 0.5f, panel.Y + (h * 0.07f - title) / 2), title, 1, Raylib_cs.Color.White);
        if (_layout.text != message || _w != w || _h != h)
        {
            _w = w; _h = h;
            _layout.text = message; _layout.requestedSize = h * 0.024f; _layout.fit = true;
            _layout.boxWidth = panel.Width - pad; _layout.boxHeight = panel.Height - h * 0.1f;
            _layout.Build(font);
        }
        float y = panel.Y + h * 0.09f;
        foreach (var line in _layout.lines)
        {
            Raylib.DrawTextEx(font, line, new Vector2(panel.X + pad * 0.5f, y), _layout.size, TextLayout.Spacing(_layout.size), new Raylib_cs.Color(50, 40, 60, 255));
            y += _layout.size * TextLayout.LineHeight;
        }
    }
}
