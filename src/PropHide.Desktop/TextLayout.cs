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
        foreach (var para in (text ?? "").Replace("\r", "").Split('\n'))
        {
            var w = Measure(font, para, size).X;
            if (w <= maxWidth || !para.Contains(' ')) { Add(para, w); continue; }
            var words = para.Split(' ');
            var line = "";
            foreach (var word in words)
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                var cw = Measure(font, candidate, size).X;
                if (cw > maxWidth && line.Length > 0) { Add(line, Measure(font, line, size).X); line = word; }
                else line = candidate;
            }
            Add(line, Measure(font, line, size).X);
        }
    }

    private void Add(string l, float w) { lines.Add(l); widths.Add(w); }
}
