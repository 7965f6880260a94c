using System.Numerics;
using Raylib_cs;
using PropHide.Engine;
using RColor = Raylib_cs.Color;

namespace PropHide.Desktop;

/// <summary>How a text is painted: its colour, the rim drawn around it (0: none) and whether it is bold.</summary>
internal readonly record struct TextLook(RColor main, float rim, RColor rimColor, bool bold)
{
    // Compared field by field: the colour type has no equality of its own, and the default one boxes.
    public bool Equals(TextLook o) => Same(main, o.main) && rim == o.rim && Same(rimColor, o.rimColor) && bold == o.bold;
    public override int GetHashCode() => HashCode.Combine(main.R | main.G << 8 | main.B << 16 | main.A << 24, rim, bold);
    private static bool Same(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}

/// <summary>
/// Outlined texts drawn once into a picture of their own and then laid on the screen in one
/// quad, instead of nine or ten copies of every glyph each frame. The layers are first blended
/// into a scratch picture with their coverage multiplied in (so coverage adds up as it does on
/// the screen), then divided back out into the text's own picture: laid on with the ordinary
/// blending, as everything else on the screen, it gives what drawing the copies one over another
/// gives, and the UI's draws stay in one batch. A text is drawn the plain way while its look or its lines'
/// placement keeps changing (fades, counters), and put into a picture once it stays the same
/// for a frame; a picture only moves in whole pixels, so a text gliding across the screen keeps it.
/// </summary>
internal sealed class TextImages : IDisposable
{
    /// <summary>Frames a picture is kept after its text was last drawn.</summary>
    private const int KeepFrames = 300;
    private const int MaxSide = 2048;
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private sealed class Entry
    {
        public TextLayout layout;
        public int layoutVersion;
        public TextLook look;
        public readonly List<Vector2> lines = new();
        public int width, height;
        public RenderTexture2D target;
        public bool hasTarget, drawn;
        public int lastUsed;
    }

    private RenderTexture2D _scratch;
    private Shader _unpremultiply;
    private bool _hasScratch;

    private const string Unpremultiply = @"#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
out vec4 finalColor;
void main() {
    vec4 t = texture(texture0, fragTexCoord);
    finalColor = t.a > 0.0 ? vec4(min(t.rgb / t.a, vec3(1.0)), t.a) : vec4(0.0);
}";

    private readonly Dictionary<UIText, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<UIText> _stale = new();
    private int _frame;

    /// <summary>
    /// Lays the text's picture on the screen (drawing it first when needed); false when the text
    /// should be drawn the plain way this frame. <paramref name="clip"/> is the mask in force.
    /// </summary>
    public bool TryDraw(UIText text, FontGlyphs font, TextLayout lay, List<Vector2> lineAt, in TextLook look, Rectangle? clip)
    {
        if (lineAt.Count == 0) return false;
        // The picture's corner: whole pixels, with room for the rim, glyph padding and any overhang.
        float margin = look.rim + lay.size * 0.5f + 4f;
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < lineAt.Count; i++)
        {
            minX = MathF.Min(minX, lineAt[i].X);
            maxX = MathF.Max(maxX, lineAt[i].X + lay.widths[i]);
        }
        if (look.bold) maxX += MathF.Max(1f, lay.size / 36f);
        var corner = new Vector2(MathF.Floor(minX - margin), MathF.Floor(lineAt[0].Y - margin));
        int width = (int)MathF.Ceiling(maxX + margin - corner.X);
        int height = (int)MathF.Ceiling(lineAt[^1].Y + lay.size * TextLayout.LineHeight + margin - corner.Y);
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return false;

        if (!_entries.TryGetValue(text, out var e)) _entries[text] = e = new Entry();
        e.lastUsed = _frame;
        if (!Same(e, lay, look, lineAt, corner, width, height))
        {
            e.layout = lay;
            e.layoutVersion = lay.version;
            e.look = look;
            e.lines.Clear();
            foreach (var p in lineAt) e.lines.Add(p - corner);
            e.width = width;
            e.height = height;
            e.drawn = false;
            return false;
        }
        if (!e.drawn) Paint(e, font, lay, clip);
        // Render textures are stored upside down.
        Raylib.DrawTexturePro(e.target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(corner.X, corner.Y, width, height),
            Vector2.Zero, 0f, RColor.White);
        return true;
    }

    private static bool Same(Entry e, TextLayout lay, in TextLook look, List<Vector2> lineAt, Vector2 corner, int width, int height)
    {
        if (!ReferenceEquals(e.layout, lay) || e.layoutVersion != lay.version || e.look != look ||
            e.width != width || e.height != height || e.lines.Count != lineAt.Count) return false;
        for (int i = 0; i < lineAt.Count; i++)
            if (e.lines[i] != lineAt[i] - corner) return false;
        return true;
    }

    private void Paint(Entry e, FontGlyphs font, TextLayout lay, Rectangle? clip)
    {
        if (!_hasScratch || _scratch.Texture.Width < e.width || _scratch.Texture.Height < e.height)
        {
            if (_hasScratch) Raylib.UnloadRenderTexture(_scratch);
            _scratch = Raylib.LoadRenderTexture(Math.Max(e.width, _hasScratch ? _scratch.Texture.Width : 0), Math.Max(e.height, _hasScratch ? _scratch.Texture.Height : 0));
            Raylib.SetTextureFilter(_scratch.Texture, TextureFilter.Point);
            _hasScratch = true;
        }
        if (_unpremultiply.Id == 0) _unpremultiply = Raylib.LoadShaderFromMemory(null, Unpremultiply);
        if (e.hasTarget && (e.target.Texture.Width != e.width || e.target.Texture.Height != e.height))
        {
            Raylib.UnloadRenderTexture(e.target);
            e.hasTarget = false;
        }
        if (!e.hasTarget)
        {
            e.target = Raylib.LoadRenderTexture(e.width, e.height);
            Raylib.SetTextureFilter(e.target.Texture, TextureFilter.Point);
            e.hasTarget = true;
        }
        // The screen's mask would cut the picture too.
        if (clip.HasValue) Raylib.EndScissorMode();
        Raylib.BeginTextureMode(_scratch);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        // Colour blends as on the screen; coverage adds up, so the scratch holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        DrawLines(font, lay, e.lines, e.look);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // Copied into the text's picture with the coverage divided out (no blending: a plain copy).
        Raylib.BeginTextureMode(e.target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_unpremultiply);
        int th = _scratch.Texture.Height;
        Raylib.DrawTexturePro(_scratch.Texture, new Rectangle(0, th - e.height, e.width, -e.height), new Rectangle(0, 0, e.width, e.height),
            Vector2.Zero, 0f, RColor.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        if (clip is Rectangle r) UIRenderer.Scissor(r);
        e.drawn = true;
    }

    /// <summary>The text the plain way: for each line its rim (eight copies around it), the text, and the bold copy.</summary>
    public static void DrawLines(FontGlyphs font, TextLayout lay, List<Vector2> lineAt, in TextLook look)
    {
        float spacing = TextLayout.Spacing(lay.size);
        for (int i = 0; i < lay.lines.Count; i++)
        {
            var line = lay.lines[i];
            var p = lineAt[i];
            if (look.rim > 0)
                for (int d = 0; d < 8; d++)
                {
                    float a = d * MathF.PI / 4;
                    font.Draw(line, p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * look.rim, lay.size, spacing, look.rimColor);
                }
            font.Draw(line, p, lay.size, spacing, look.main);
            if (look.bold) font.Draw(line, p + new Vector2(MathF.Max(1f, lay.size / 36f), 0), lay.size, spacing, look.main);
        }
    }

    /// <summary>Frees the pictures of texts gone or not drawn for a while.</summary>
    public void EndFrame()
    {
        if (++_frame % KeepFrames != 0) return;
        _stale.Clear();
        foreach (var (t, e) in _entries)
            if (t.IsDestroyed || _frame - e.lastUsed > KeepFrames) _stale.Add(t);
        foreach (var t in _stale)
        {
            if (_entries[t].hasTarget) Raylib.UnloadRenderTexture(_entries[t].target);
            _entries.Remove(t);
        }
    }

    public void Dispose()
    {
        if (_hasScratch) Raylib.UnloadRenderTexture(_scratch);
        if (_unpremultiply.Id != 0) Raylib.UnloadShader(_unpremultiply);
        _hasScratch = false;
        foreach (var e in _entries.Values)
            if (e.hasTarget) Raylib.UnloadRenderTexture(e.target);
        _entries.Clear();
    }
}
