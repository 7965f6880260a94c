using System.Numerics;

namespace PropHide.Desktop;

/// <summary>Lines of a text fitted to a box: wrapped at spaces, then shrunk until it fits.</summary>
internal sealed class TextLayout
{
    public const float LineHeight = 1.18f;
    public string text;
    public float requestedSize, boxWidth, boxHeight;
    public bool fit;
    public int fontVersion;
    public float size;
    /// <summary>Counts the builds, so a picture made of these lines knows when they changed.</summary>
    public int version;
    public readonly List<string> lines = new();
    public readonly List<float> widths = new();

    public static float Spacing(float size) => size * 0.02f;

    public static Vector2 Measure(FontGlyphs font, string s, float size) => font.Measure(s, size, Spacing(size));

    public void Build(FontGlyphs font)
    {
        version++;
        size = requestedSize;
        Split(font, fit ? boxWidth : float.MaxValue);
        if (!fit || lines.Count == 0) return;
        for (int guard = 0; guard < 12; guard++)
        {
            float widest = 0;
            foreach (var w in widths) widest = MathF.Max(widest, w);
            float height = lines.Count * size * LineHeight;
            if (widest <= boxWidth + 0.5f && height <= boxHeight + 0.5f) return;
            float k = MathF.Min(boxWidth / MathF.Max(widest, 1f), boxHeight / MathF.Max(height, 1f));
            size = MathF.Max(requestedSize * 0.25f, size * Math.Clamp(k, 0.5f, 0.95f));
            Split(font, boxWidth);
            if (size <= requestedSize * 0.25f) return;
        }
    }

    private void Split(FontGlyphs font, float maxWidth)
    {
        lines.Clear(); widths.Clear();
        var all = (text ?? "").Replace("\r", "");
        for (int start = 0; ;)
        {
            int nl = all.IndexOf('\n', start);
            int end = nl < 0 ? all.Length : nl;
            Wrap(font, all, start, end, maxWidth);
            if (nl < 0) return;
            start = nl + 1;
        }
    }

    /// <summary>
    /// One paragraph (<paramref name="all"/> from <paramref name="start"/> to <paramref name="end"/>)
    /// into lines: words are added while the line fits, a word that overflows starts the next line.
    /// Lines are measured where they stand in the text and copied out only once kept.
    /// </summary>
    private void Wrap(FontGlyphs font, string all, int start, int end, float maxWidth)
    {
        float spacing = Spacing(size);
        var w = font.Measure(all.AsSpan(start, end - start), size, spacing).X;
        if (w <= maxWidth || all.IndexOf(' ', start, end - start) < 0) { Add(all, start, end, w); return; }
        // The line so far: empty while lineStart == lineEnd; its width once measured (NaN: not yet).
        int lineStart = start, lineEnd = start;
        float lineWidth = 0f;
        for (int wordStart = start; wordStart <= end;)
        {
            int space = all.IndexOf(' ', wordStart, end - wordStart);
            int wordEnd = space < 0 ? end : space;
            bool empty = lineEnd == lineStart;
            // A non-empty line grows by the space and the word, which is the text as it stands.
            int from = empty ? wordStart : lineStart;
            var cw = font.Measure(all.AsSpan(from, wordEnd - from), size, spacing).X;
            if (cw > maxWidth && !empty)
            {
                Add(all, lineStart, lineEnd, Width(font, all, lineStart, lineEnd, lineWidth));
                lineStart = wordStart;
                lineWidth = float.NaN;
            }
            else
            {
                lineStart = from;
                lineWidth = cw;
            }
            lineEnd = wordEnd;
            wordStart = wordEnd + 1;
        }
        Add(all, lineStart, lineEnd, Width(font, all, lineStart, lineEnd, lineWidth));
    }

    private float Width(FontGlyphs font, string all, int start, int end, float known)
        => float.IsNaN(known) ? font.Measure(all.AsSpan(start, end - start), size, Spacing(size)).X : known;

    private void Add(string all, int start, int end, float w)
        => Add(start == 0 && end == all.Length ? all : all.Substring(start, end - start), w);

    private void Add(string l, float w) { lines.Add(l); widths.Add(w); }
}
