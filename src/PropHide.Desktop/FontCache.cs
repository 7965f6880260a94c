using System.Text;
using Raylib_cs;
using PropHide.Engine;

namespace PropHide.Desktop;

/// <summary>
/// The UI font: NanumGothic from content/Fonts holding only the characters the game can show
/// (ASCII, every character of the text and table files, and any new one met on screen, which
/// rebuilds the atlas). Without the file, raylib's Latin font is used and a note is logged.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private readonly int _atlasSize;
    private const string FontFile = "Fonts/NanumGothic.ttf";

    private readonly byte[] _ttf;
    private readonly HashSet<int> _codepoints = new();
    private readonly HashSet<int> _pending = new();
    private double _lastBuild = double.NegativeInfinity;
    private bool _own;

    public Font Font { get; private set; }
    /// <summary>The font's glyphs by codepoint, made again with every atlas: measure and draw texts through it.</summary>
    public FontGlyphs Glyphs { get; private set; }
    public bool HasHangul => _ttf != null;
    public int GlyphCount => _codepoints.Count;

    /// <summary>Glyphs are rasterised once at <paramref name="atlasSize"/> pixels and scaled when drawn.</summary>
    public FontCache(string contentRoot, int atlasSize = 64)
    {
        _atlasSize = Math.Clamp(atlasSize, 24, 128);
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
        foreach (var c in "·…×←→↑↓★☆♥●○■□▲▼•–—“”‘’") _codepoints.Add(c);
        var path = contentRoot == null ? null : Path.Combine(contentRoot, FontFile);
        if (path != null && File.Exists(path))
        {
            _ttf = File.ReadAllBytes(path);
            AddTextFiles(contentRoot);
        }
        else Log.Warning($"Font '{FontFile}' not found under the content folder: texts use the built-in Latin font (Hangul shows as '?').");
        Build();
    }

    /// <summary>Every character of the content's text tables (texts, nicknames, names).</summary>
    private void AddTextFiles(string root)
    {
        foreach (var dir in new[] { "Text", "Table" })
        {
            var d = Path.Combine(root, dir);
            if (!Directory.Exists(d)) continue;
            foreach (var f in Directory.EnumerateFiles(d, "*", SearchOption.AllDirectories))
            {
                var ext = Path.GetExtension(f).ToLowerInvariant();
                if (ext is not (".tsv" or ".csv" or ".txt" or ".json")) continue;
                try { AddText(File.ReadAllText(f, Encoding.UTF8)); }
                catch (IOException e) { Log.Warning($"Could not read '{f}' for the font: {e.Message}"); }
            }
        }
    }

    private void AddText(string s)
    {
        foreach (var r in s.EnumerateRunes())
            if (r.Value >= 32) _codepoints.Add(r.Value);
    }

    /// <summary>Notes characters of a text about to be drawn that the atlas lacks.</summary>
    public void Require(string s)
    {
        if (_ttf == null || string.IsNullOrEmpty(s)) return;
        foreach (var ch in s)
        {
            if (ch < 127) continue;
            foreach (var r in s.EnumerateRunes())
                if (r.Value >= 32 && !_codepoints.Contains(r.Value)) _pending.Add(r.Value);
            return;
        }
    }

    /// <summary>Rebuilds the atlas when new characters were met (at most twice a second).</summary>
    public void EndFrame(double now)
    {
        if (_pending.Count == 0 || now - _lastBuild < 0.5) return;
        _codepoints.UnionWith(_pending);
        _pending.Clear();
        Build();
        _lastBuild = now;
    }

    private void Build()
    {
        if (_own) Raylib.UnloadFont(Font);
        _own = false;
        if (_ttf == null) { Use(Raylib.GetFontDefault()); return; }
        var cps = _codepoints.ToArray();
        var font = Raylib.LoadFontFromMemory(".ttf", _ttf, _atlasSize, cps, cps.Length);
        if (!Raylib.IsFontValid(font))
        {
            Log.Warning("The UI font could not be built: texts use the built-in Latin font.");
            Use(Raylib.GetFontDefault());
            return;
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Use(font);
        _own = true;
    }

    private void Use(Font font)
    {
        Font = font;
        Glyphs = FontGlyphs.Of(font);
    }

    public void Dispose()
    {
        if (_own) Raylib.UnloadFont(Font);
        _own = false;
    }
}
