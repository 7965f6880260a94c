/*
 * Paints a scene's UI each frame: Draw gathers the outermost canvases, then Walk goes down each
 * tree, drawing a node before its children and clipping the children of masks. The current
 * canvas's scale and the screen height are kept in fields that ToScreen and the drawing methods
 * read, so both must be set before a tree is walked. CoversScreen makes the same gathering on its
 * own to tell whether the 3D world would be hidden. Text layouts are kept between frames and
 * rebuilt only when their inputs change.
 */
using System.Numerics;
using Raylib_cs;
using PropHide.Engine;
using Transform = PropHide.Engine.Transform;
using RColor = Raylib_cs.Color;
using static PropHide.Desktop.RaylibConv;

namespace PropHide.Desktop;

/// <summary>
/// Draws the UI model: canvases by sort order, each tree depth-first in sibling order (later
/// siblings on top), on the 1080 x 1920 reference canvas scaled to the window.
/// </summary>
internal sealed class UIRenderer : IDisposable
{
    private readonly FontCache _fonts;
    private readonly PortraitCache _portraits;
    private readonly TextureCache _textures = new();
    private readonly PixelTextures _pixels = new();
    private readonly List<UICanvas> _canvases = new();
    private readonly SceneContents _contents = new();
    /// <summary>
    /// Keyed by identity, so each text component owns one layout however its equality is defined.
    /// Entries stay until PurgeLayouts finds their text destroyed.
    /// </summary>
    private readonly Dictionary<UIText, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<UIText> _staleLayouts = new();
    /// <summary>
    /// Raised when the glyph object changes; a layout built under another number is rebuilt in
    /// DrawText.
    /// </summary>
    private int _fontVersion;
    private FontGlyphs _lastGlyphs;
    /// <summary>
    /// Scale of the canvas being walked, and the window height used to turn y upside down.
    /// </summary>
    private float _scale, _screenH;
    private int _frames;
    /// <summary>
    /// Each entry is already cut to the ones below it, so the top alone is the area in force.
    /// </summary>
    private readonly Stack<Rectangle> _clips = new();
    /// <summary>
    /// Scratch positions, refilled by each DrawText; they hold good only until the next one.
    /// </summary>
    private readonly List<Vector2> _lineAt = new();
    private readonly TextImages _textImages = new();

    /// <summary>Kinds of drawing left out (the render benchmark's timing); null draws all.</summary>
    internal DrawFilter Filter { get; set; }

    /// <summary>Live 3D views drawn into their rectangles (none in tools that draw only widgets).</summary>
    public ModelViewDrawer ModelViews { get; set; }

    /// <summary>
    /// Both caches are borrowed and outlive this object's Dispose. The portraits may be null:
    /// DrawImage then draws the simple head and shoulders.
    /// </summary>
    public UIRenderer(FontCache fonts, PortraitCache portraits)
    {
        _fonts = fonts;
        _portraits = portraits;
    }

    public void Draw(Scene scene)
    {
        // Every atlas comes with glyphs of its own (its texture may reuse the old one's id).
        if (_fonts.Glyphs != _lastGlyphs) { _lastGlyphs = _fonts.Glyphs; _fontVersion++; }
        Collect(scene);
        foreach (var c in _canvases)
        {
            _scale = c.ScaleFactor;
            Walk(c.transform);
        }
        // Looking through every layout is kept to one frame in 300, about every five seconds at 60
        // frames a second.
        if (++_frames % 300 == 0) PurgeLayouts();
        _textImages.EndFrame();
        _pixels.EndFrame();
    }

    /// <summary>
    /// Refills the canvas list and the screen height. A canvas found under another is left out,
    /// because Walk reaches it through the outer tree and would otherwise draw it twice; its own
    /// sort order then has no effect here.
    /// </summary>
    private void Collect(Scene scene)
    {
        _screenH = scene.ScreenSize.Y;
        _canvases.Clear();
        foreach (var c in _contents.Of(scene).canvases)
        {
            var go = c.gameObject;
            if (!go.IsDestroyed && c.isActiveAndEnabled && c.IsDrawn && (go.transform.parent == null || go.transform.parent.gameObject.GetComponentInParent<UICanvas>() == null))
                _canvases.Add(c);
        }
        // Stable by sort order: equal orders keep creation order.
        for (int i = 1; i < _canvases.Count; i++)
            for (int j = i; j > 0 && _canvases[j - 1].sortOrder > _canvases[j].sortOrder; j--)
                (_canvases[j - 1], _canvases[j]) = (_canvases[j], _canvases[j - 1]);
    }

    /// <summary>How deep under a canvas a screen-filling backdrop is looked for.</summary>
    private const int CoverDepth = 3;

    /// <summary>
    /// True when this frame's screens will paint an opaque plain panel over the whole window (a
    /// full-screen advert, a popup's solid backdrop): nothing of the 3D world would show, so it
    /// need not be drawn.
    /// </summary>
    public bool CoversScreen(Scene scene)
    {
        Collect(scene);
        var screen = scene.ScreenSize;
        // Cleared first, so the property also reads false after a search that finds nothing.
        ScreenCovered = false;
        foreach (var c in _canvases)
        {
            _scale = c.ScaleFactor;
            if (Covers(c.transform, screen, CoverDepth)) return ScreenCovered = true;
        }
        return false;
    }

    /// <summary>What <see cref="CoversScreen"/> last found (benchmarks leave such frames out).</summary>
    internal bool ScreenCovered { get; private set; }

    /// <summary>
    /// Looks at this node before testing the depth, so a start of 3 examines the canvas, its
    /// children, grandchildren and great-grandchildren. One covering panel is enough, since
    /// whatever is drawn above it only adds to it.
    /// </summary>
    private bool Covers(Transform t, Vector2 screen, int depth)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return false;
        var node = go.GetComponent<UINode>();
        if (node != null && go.GetComponent<UIImage>() is UIImage img && IsSolidPlain(go, img))
        {
            var r = ToScreen(node.CanvasRect);
            // There is no tolerance: a panel that misses an edge by a fraction of a pixel does not
            // count, which errs toward drawing the world.
            if (r.X <= 0f && r.Y <= 0f && r.X + r.Width >= screen.X && r.Y + r.Height >= screen.Y) return true;
        }
        // Whatever a mask holds is cut to it: look no further in.
        if (depth == 0 || (node != null && go.GetComponent<UIMask>() != null)) return false;
        for (int i = 0; i < t.childCount; i++)
            if (Covers(t.GetChild(i), screen, depth - 1)) return true;
        return false;
    }

    /// <summary>An image drawn as one opaque rectangle of colour (what <see cref="DrawImage"/> does with it).</summary>
    private static bool IsSolidPlain(GameObject go, UIImage img)
    {
        // A sprite may have see-through parts and round corners leave gaps, so neither counts as
        // solid. Keep these tests in step with DrawImage; its button shading changes only the
        // colour, not the alpha, and needs no test here.
        if (img.sprite != null || img.cornerRadius > 0f) return false;
        if (img.fillMethod != FillMethod.None && img.fillAmount < 1f) return false;
        return C(img.color).A == 255;
    }

    /// <summary>
    /// Draws a node's own parts, then its children over them. An inactive, destroyed or filtered
    /// node takes its whole subtree with it.
    /// </summary>
    private void Walk(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        var filter = Filter;
        if (filter != null && filter.Skip != 0 && filter.Skips(filter.UIPartOf?.Invoke(go) ?? DrawPart.None)) return;
        var node = go.GetComponent<UINode>();
        if (node != null)
        {
            var rect = node.CanvasRect;
            var layout = node.LayoutRect;
            // Ratio of the drawn width to the laid-out width, for sizes that the rectangle does
            // not carry, such as font size and corner radius. A node laid out 200 wide and drawn
            // 240 wide gives 1.2; a width near zero gives 1.
            float k = layout.width > 1e-3f ? rect.width / layout.width : 1f;
            // A node with next to no area draws nothing in its box, yet its joystick and children
            // are still handled below.
            if (rect.width > 0.01f && rect.height > 0.01f)
            {
                var img = go.GetComponent<UIImage>();
                bool panels = filter?.Skips(DrawPart.Panels) != true;
                if (img != null && panels) DrawImage(go, img, ToScreen(rect), k);
                var wheel = go.GetComponent<UIWheel>();
                if (wheel != null && panels) UIWheelDrawer.Draw(wheel, ToScreen(rect), _scale * k, _fonts);
                var text = go.GetComponent<UIText>();
                if (text != null && filter?.Skips(DrawPart.Text) != true) DrawText(text, ToScreen(rect), k);
                var view = ModelViews != null ? go.GetComponent<UIModelView>() : null;
                if (view != null && panels && ModelViews.Get(view) is Texture2D pic)
                {
                    // Render textures are stored upside down.
                    Raylib.DrawTexturePro(pic, new Rectangle(0, 0, pic.Width, -pic.Height), ToScreen(rect), Vector2.Zero, 0f, RColor.White);
                }
            }
            var stick = go.GetComponent<UIJoystick>();
            if (stick != null && stick.isActiveAndEnabled && filter?.Skips(DrawPart.Panels) != true) DrawStick(stick, k);
        }
        bool clip = node != null && go.GetComponent<UIMask>() != null;
        // Pushed after the node's own drawing, so the mask cuts its children but not its own
        // image. The flag taken above keeps push and pop paired.
        if (clip) PushClip(ToScreen(node.CanvasRect));
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
        if (clip) PopClip();
    }

    /// <summary>Children of a mask draw only inside it (and inside any mask around it).</summary>
    private void PushClip(Rectangle r)
    {
        // Raylib holds a single scissor area, so nesting has to be worked out here.
        if (_clips.Count > 0) r = Intersect(r, _clips.Peek());
        _clips.Push(r);
        Scissor(r);
    }

    private void PopClip()
    {
        _clips.Pop();
        // Beginning an inner area replaced the outer one, so the outer is set again; only the last
        // pop turns clipping off.
        if (_clips.Count > 0) Scissor(_clips.Peek());
        else Raylib.EndScissorMode();
    }

    internal static void Scissor(Rectangle r)
    {
        // Corners round down and sizes round up to whole pixels: X 10.6 and width 20.2 become 10
        // and 21.
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that do not meet would give a negative size: spans 0 to 100 and 150 to 200
        // give 100 - 150, held at 0, so nothing inside shows.
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>
    /// UI rectangles are measured from the bottom with y up, the screen from the top with y down,
    /// so the upper edge becomes Y. At scale 0.5 on a 960 high window, y 100 and height 200 give Y
    /// = 960 - 150 = 810 and height 100.
    /// </summary>
    private Rectangle ToScreen(UIRect r) => new(r.x * _scale, _screenH - (r.y + r.height) * _scale, r.width * _scale, r.height * _scale);

    /// <summary>
    /// Settles the colour first, then takes the first source that yields something: made pixels,
    /// file, portrait, icon, and last a rounded or plain rectangle. A file that fails to load or an
    /// unknown icon therefore still shows as a coloured shape.
    /// </summary>
    private void DrawImage(GameObject go, UIImage img, Rectangle r, float k)
    {
        var col = img.color;
        var sprite = img.sprite;
        if (sprite != null) col *= sprite.tint;
        var button = go.GetComponent<UIButton>();
        if (button != null)
        {
            // Pressed wins over disabled. Disabled takes the mean of the channels and pulls it
            // toward the middle: pure red has mean 0.33 and becomes a grey of about 0.37.
            if (button.IsPressed) col = new PropHide.Engine.Color(col.r * 0.82f, col.g * 0.82f, col.b * 0.82f, col.a);
            else if (!button.interactable) { float g = (col.r + col.g + col.b) / 3f; col = new PropHide.Engine.Color(g * 0.8f + 0.1f, g * 0.8f + 0.1f, g * 0.8f + 0.1f, col.a); }
        }
        // Leaves before the border too, so an invisible image has no frame.
        if (col.a <= 0.003f) return;
        var rc = C(col);
        float radius = MathF.Max(0f, img.cornerRadius) * _scale * k;
        float fill = img.fillMethod == FillMethod.None ? 1f : img.fillAmount;
        if (fill <= 0f) return;

        if (img.fillMethod == FillMethod.Radial360 && fill < 1f)
        {
            var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            float rad = MathF.Min(r.Width, r.Height) / 2;
            // Starts at the top, which is -90 degrees. A clockwise fill of 0.25 sweeps 90 degrees
            // and ends at the right, drawn with 16 segments. This path returns with a flat sector,
            // without sprite or border.
            float sweep = 360f * fill * (img.fillClockwise ? 1f : -1f);
            Raylib.DrawCircleSector(c, rad, -90f, -90f + sweep, Math.Max(8, (int)(64 * fill)), rc);
            return;
        }
        // The full box r is kept beside the revealed part, so a texture can be cropped instead of
        // squeezed.
        var shown = Cut(r, img, fill);
        if (sprite?.pixels != null && _pixels.Get(sprite.pixels) is Texture2D made)
            DrawTexture(made, r, shown, img.preserveAspect, rc);
        else if (sprite?.file != null && _textures.Get(go.scene, sprite.file) is Texture2D tex)
            DrawTexture(tex, r, shown, img.preserveAspect, rc);
        else if (sprite?.portraitOf != null)
        {
            if (_portraits?.Get(sprite.portraitOf) is Texture2D pic)
            {
                // Render textures are stored upside down.
                float side = MathF.Min(r.Width, r.Height);
                var dst = new Rectangle(r.X + (r.Width - side) / 2, r.Y + (r.Height - side) / 2, side, side);
                // A black silhouette is laid on three times so see-through parts come out solid too.
                int passes = rc.R == 0 && rc.G == 0 && rc.B == 0 ? 3 : 1;
                for (int i = 0; i < passes; i++)
                    Raylib.DrawTexturePro(pic, new Rectangle(0, 0, pic.Width, -pic.Height), dst, Vector2.Zero, 0f, rc);
            }
            else UIIcons.Portrait(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), MathF.Min(r.Width, r.Height) * 0.42f, rc);
        }
        else if (sprite?.icon != null && UIIcons.Draw(sprite.icon, shown, rc)) { }
        else if (radius > 0.5f) Raylib.DrawRectangleRounded(shown, Round(shown, radius), 12, rc);
        else Raylib.DrawRectangleRec(shown, rc);

        if (img.borderWidth > 0f && img.borderColor.a > 0.003f)
        {
            // At least one pixel, so a thin border does not vanish in a small window.
            float bw = MathF.Max(1f, img.borderWidth * _scale * k);
            if (radius > 0.5f) Raylib.DrawRectangleRoundedLinesEx(shown, Round(shown, radius), 12, bw, C(img.borderColor));
            else Raylib.DrawRectangleLinesEx(shown, bw, C(img.borderColor));
        }
    }

    /// <summary>
    /// Raylib wants roundness from 0 to 1, where 1 rounds the shorter side fully. A radius of 20 on
    /// a 200 x 80 box gives 40 / 80 = 0.5.
    /// </summary>
    private static float Round(Rectangle r, float radius) => Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    /// <summary>The part of the rectangle a horizontal or vertical fill reveals.</summary>
    private static Rectangle Cut(Rectangle r, UIImage img, float fill)
    {
        // A horizontal fill grows from the left when clockwise, otherwise from the right. A
        // vertical one rises from the bottom: 0.3 of a box 100 high at Y 0 leaves Y 70 and height
        // 30.
        if (fill >= 1f) return r;
        return img.fillMethod switch
        {
            FillMethod.Horizontal => img.fillClockwise ? r with { Width = r.Width * fill } : new Rectangle(r.X + r.Width * (1 - fill), r.Y, r.Width * fill, r.Height),
            FillMethod.Vertical => new Rectangle(r.X, r.Y + r.Height * (1 - fill), r.Width, r.Height * fill),
            _ => r,
        };
    }

    private static void DrawTexture(Texture2D tex, Rectangle full, Rectangle shown, bool keepAspect, RColor tint)
    {
        var dst = full;
        if (keepAspect)
        {
            // The smaller ratio makes the whole picture fit: 100 x 50 in a 200 x 200 box gives s =
            // 2, so 200 x 100 placed 50 down.
            float s = MathF.Min(full.Width / tex.Width, full.Height / tex.Height);
            dst = new Rectangle(full.X + (full.Width - tex.Width * s) / 2, full.Y + (full.Height - tex.Height * s) / 2, tex.Width * s, tex.Height * s);
        }
        // Crop the source to the revealed part (for fills).
        float u0 = Math.Clamp((shown.X - dst.X) / dst.Width, 0, 1), u1 = Math.Clamp((shown.X + shown.Width - dst.X) / dst.Width, 0, 1);
        float v0 = Math.Clamp((shown.Y - dst.Y) / dst.Height, 0, 1), v1 = Math.Clamp((shown.Y + shown.Height - dst.Y) / dst.Height, 0, 1);
        // Source and target use the same fractions, so nothing is stretched. The fill is measured
        // on the box, not the picture: in that example a vertical fill of 0.5 shows the picture's
        // lower half, while 0.25 only reaches the empty margin.
        var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
        var d = new Rectangle(dst.X + u0 * dst.Width, dst.Y + v0 * dst.Height, (u1 - u0) * dst.Width, (v1 - v0) * dst.Height);
        Raylib.DrawTexturePro(tex, src, d, Vector2.Zero, 0f, tint);
    }

    private void DrawText(UIText t, Rectangle r, float k)
    {
        if (string.IsNullOrEmpty(t.text) || t.color.a <= 0.003f) return;
        var font = _fonts.Glyphs;
        float size = MathF.Max(1f, t.fontSize * _scale * k);
        if (!_layouts.TryGetValue(t, out var lay)) _layouts[t] = lay = new TextLayout();
        // Small tolerances keep rounding noise from forcing a new layout each frame. An input that
        // affects Build must be compared here and copied below, or stale lines stay on screen.
        if (lay.text != t.text || MathF.Abs(lay.requestedSize - size) > 0.01f || MathF.Abs(lay.boxWidth - r.Width) > 0.5f
            || MathF.Abs(lay.boxHeight - r.Height) > 0.5f || lay.fit != t.shrinkToFit || lay.fontVersion != _fontVersion)
        {
            lay.text = t.text; lay.requestedSize = size; lay.boxWidth = r.Width; lay.boxHeight = r.Height;
            lay.fit = t.shrinkToFit; lay.fontVersion = _fontVersion;
            // A new text is where a letter the atlas lacks can appear; the atlas made with it lays every text out again.
            _fonts.Require(t.text);
            lay.Build(font);
        }
        // Uses the size Build settled on, which may be smaller than the one asked for.
        float lh = lay.size * TextLayout.LineHeight;
        float total = lay.lines.Count * lh;
        // Alignment counts along rows of three, from top left: 5 gives column 2 and row 1, right
        // and middle.
        int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float y = row == 0 ? r.Y : row == 1 ? r.Y + (r.Height - total) / 2 : r.Y + r.Height - total;
        // Shares the extra line height equally above and below the letters, 0.09 of the size on
        // each side.
        y += (lh - lay.size) / 2;
        _lineAt.Clear();
        for (int i = 0; i < lay.lines.Count; i++)
        {
            float w = lay.widths[i];
            float x = col == 0 ? r.X : col == 1 ? r.X + (r.Width - w) / 2 : r.X + r.Width - w;
            _lineAt.Add(new Vector2(MathF.Round(x), MathF.Round(y + i * lh)));
        }
        var look = new TextLook(C(t.color),
            t.outlineWidth > 0 && t.outlineColor.a > 0.003f ? MathF.Max(1f, t.outlineWidth * _scale * k) : 0f,
            C(t.outlineColor, t.color.a), t.bold);
        // An outlined text is nine or ten copies of itself: a still one is drawn once into a picture and reused.
        if (look.rim > 0 && _textImages.TryDraw(t, font, lay, _lineAt, look, _clips.Count > 0 ? _clips.Peek() : null)) return;
        // Reached by text without an outline, and by outlined text that TryDraw declined.
        TextImages.DrawLines(font, lay, _lineAt, look);
    }

    private void DrawStick(UIJoystick s, float k)
    {
        // A base at exactly zero is treated as not yet placed.
        if (!s.IsHeld || s.BasePosition == Vector2.Zero) return;
        var b = new Vector2(s.BasePosition.X * _scale, _screenH - s.BasePosition.Y * _scale);
        var h = new Vector2(s.HandlePosition.X * _scale, _screenH - s.HandlePosition.Y * _scale);
        // The range follows the node's scale k, while the two positions above take only the canvas
        // scale.
        float range = s.handleRange * _scale * k;
        Raylib.DrawCircleV(b, range * 1.15f, new RColor(255, 255, 255, 55));
        Raylib.DrawRing(b, range * 1.08f, range * 1.15f, 0, 360, 48, new RColor(255, 255, 255, 140));
        Raylib.DrawCircleV(h, range * 0.5f, new RColor(255, 255, 255, 200));
        Raylib.DrawRing(h, range * 0.44f, range * 0.5f, 0, 360, 40, new RColor(90, 90, 110, 160));
    }

    private void PurgeLayouts()
    {
        _staleLayouts.Clear();
        // Only destroyed texts lose their layout; a hidden one keeps it for when it shows again.
        foreach (var t in _layouts.Keys) if (t.IsDestroyed) _staleLayouts.Add(t);
        foreach (var t in _staleLayouts) _layouts.Remove(t);
    }

    /// <summary>
    /// Frees only the caches made here. It must run while the Raylib window is open, since
    /// unloading textures needs its graphics context.
    /// </summary>
    public void Dispose()
    {
        _textImages.Dispose();
        _textures.Dispose();
        _pixels.Dispose();
    }
}
