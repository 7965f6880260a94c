using System.Diagnostics;
using System.Numerics;
using PropHide.Desktop;
using PropHide.Engine;
using PropHide.Game.Core;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace PropHide.Bench;

/// <summary>
/// The window's text costs, in a hidden window with the game's font (every character of the
/// text tables, 64 px glyphs as at 540 x 960): measuring one line, fitting it into a box (wrap
/// and shrink), drawing it with its rim the plain way (nine copies), and painting its picture.
/// One typical line in English and one in Korean; each figure is min / median / max of several runs.
/// The plain drawing is the main thread's share (the copies queued, the batch sent when full); a
/// picture is timed to the end of its painting, the software renderer's work included.
/// </summary>
public static class TextBench
{
    private const string English = "Stand still to look like a prop, but not too long: the bell rings and calls the seeker!";
    private const string Korean = "멈추면 물건인 척할 수 있어요. 너무 오래 멈추면 종이 울려 술래가 와요!";
    private const float Size = 22f;
    private const int Runs = 7;

    public static void Run()
    {
        if (!DesktopRunner.DisplayAvailable(out var why)) { Console.WriteLine("text: skipped, " + why); return; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "text bench");
        try
        {
            using var fonts = new FontCache(GameHost.DefaultContentDir(), 64);
            using var images = new TextImages();
            var target = Raylib.LoadRenderTexture(540, 200);
            Console.WriteLine($"text: font of {fonts.GlyphCount} glyphs, lines at {Size} px; {Compare(fonts)}");
            // A letter no table holds grows the atlas, and the glyph map with it.
            var old = fonts.Glyphs;
            fonts.Require("漢字");
            fonts.EndFrame(Raylib.GetTime());
            Console.WriteLine($"text: after meeting two new letters, {fonts.GlyphCount} glyphs, {(old != fonts.Glyphs ? "a new glyph map" : "THE OLD GLYPH MAP")}; {Compare(fonts)}");
            foreach (var (name, line) in new[] { ("English", English), ("Korean", Korean) })
            {
                var measure = new List<double>();
                var measureRaylib = new List<double>();
                var drawRaylib = new List<double>();
                var fit = new List<double>();
                var draw = new List<double>();
                var picture = new List<double>();
                for (int run = 0; run < Runs; run++)
                {
                    measure.Add(Time(2000, () => Measure(fonts, line)));
                    measureRaylib.Add(Time(2000, () => Raylib.MeasureTextEx(fonts.Font, line, Size, TextLayout.Spacing(Size)).X));
                    fit.Add(Time(200, () => Fit(fonts, line)));
                    Raylib.BeginTextureMode(target);
                    draw.Add(Time(200, () => DrawPlain(fonts, line)));
                    Rlgl.DrawRenderBatchActive();
                    drawRaylib.Add(Time(200, () => DrawPlainRaylib(fonts, line)));
                    Rlgl.DrawRenderBatchActive();
                    Raylib.EndTextureMode();
                    picture.Add(Time(100, PictureMaker(fonts, images, line)));
                }
                Console.WriteLine($"text: {name} line ({line.Length} characters), µs (min / median / max of {Runs} runs): " +
                                  $"measure {MacroBench.Spread(measure, "F2")}; fit into a box {MacroBench.Spread(fit, "F1")} " +
                                  $"({Bytes(() => Fit(fonts, line))} bytes, {FitLayouts[line].lines.Count} lines); " +
                                  $"draw with rim {MacroBench.Spread(draw, "F1")}; paint its picture {MacroBench.Spread(picture, "F1")}; " +
                                  $"through raylib's own lookup: measure {MacroBench.Spread(measureRaylib, "F2")}, draw with rim {MacroBench.Spread(drawRaylib, "F1")}");
            }
            Raylib.UnloadRenderTexture(target);
        }
        finally { Raylib.CloseWindow(); }
    }

    private static float Measure(FontCache fonts, string line) => TextLayout.Measure(fonts.Glyphs, line, Size).X;

    private static TextLayout Layout(FontCache fonts, string line)
    {
        var lay = new TextLayout { text = line, requestedSize = Size * 1.4f, boxWidth = 440f, boxHeight = 70f, fit = true };
        lay.Build(fonts.Glyphs);
        return lay;
    }

    /// <summary>The line fitted again into a layout kept from before, as the renderer does when a text changes.</summary>
    private static void Fit(FontCache fonts, string line)
    {
        if (FitLayouts.TryGetValue(line, out var lay)) lay.Build(fonts.Glyphs);
        else FitLayouts[line] = Layout(fonts, line);
    }

    private static readonly Dictionary<string, TextLayout> FitLayouts = new();

    private static long Bytes(Action a)
    {
        a();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) a();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
    }

    private static readonly TextLook Look = new(RColor.White, 2f, new RColor(0, 0, 0, 150), false);

    private static List<Vector2> Places(TextLayout lay)
    {
        var at = new List<Vector2>();
        for (int i = 0; i < lay.lines.Count; i++) at.Add(new Vector2(20, 20 + i * lay.size * TextLayout.LineHeight));
        return at;
    }

    private static void DrawPlain(FontCache fonts, string line)
    {
        var lay = PlainLayouts.GetValueOrDefault(line) ?? (PlainLayouts[line] = Layout(fonts, line));
        TextImages.DrawLines(fonts.Glyphs, lay, Places(lay), Look);
    }

    private static readonly Dictionary<string, TextLayout> PlainLayouts = new();

    /// <summary>Each call repaints the picture: the rim's colour alternates, so the look changes every time.</summary>
    private static Action PictureMaker(FontCache fonts, TextImages images, string line)
    {
        var lay = Layout(fonts, line);
        var at = Places(lay);
        var text = new UIText();
        int n = 0;
        return () =>
        {
            var look = Look with { rimColor = new RColor(0, 0, (n++ & 1) * 40, 150) };
            images.TryDraw(text, fonts.Glyphs, lay, at, look, null);
            if (!images.TryDraw(text, fonts.Glyphs, lay, at, look, null)) throw new InvalidOperationException("the picture was not painted");
            Rlgl.DrawRenderBatchActive();
        };
    }

    /// <summary>Every text of the content's tables, and texts with line breaks, missing letters and broken surrogates, measured both ways.</summary>
    private static string Compare(FontCache fonts)
    {
        var texts = new List<string> { "a\nbb\n", "\n", "two\nlines and more", "漢字 ?", "漢", "🙂 x", "bad \ud800 half", "end\0hidden", " ", "\t\t" };
        foreach (var f in Directory.EnumerateFiles(Path.Combine(GameHost.DefaultContentDir(), "Text"), "*", SearchOption.AllDirectories))
            foreach (var line in File.ReadAllLines(f))
                texts.AddRange(line.Split('\t'));
        int differ = 0;
        string first = null;
        foreach (var t in texts)
            foreach (var size in new[] { 13.7f, 22f, 64f })
            {
                var ours = fonts.Glyphs.Measure(t, size, TextLayout.Spacing(size));
                var theirs = Raylib.MeasureTextEx(fonts.Font, t, size, TextLayout.Spacing(size));
                if (ours == theirs) continue;
                differ++;
                first ??= $" (first: '{t}' at {size} px, {ours} against {theirs})";
            }
        return $"{texts.Count * 3 - differ} of {texts.Count * 3} measures equal to raylib's{first}";
    }

    private static void DrawPlainRaylib(FontCache fonts, string line)
    {
        var lay = PlainLayouts.GetValueOrDefault(line) ?? (PlainLayouts[line] = Layout(fonts, line));
        var at = Places(lay);
        float spacing = TextLayout.Spacing(lay.size);
        for (int i = 0; i < lay.lines.Count; i++)
        {
            for (int d = 0; d < 8; d++)
            {
                float a = d * MathF.PI / 4;
                Raylib.DrawTextEx(fonts.Font, lay.lines[i], at[i] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * Look.rim, lay.size, spacing, Look.rimColor);
            }
            Raylib.DrawTextEx(fonts.Font, lay.lines[i], at[i], lay.size, spacing, Look.main);
        }
    }

    private static double Time(int n, Action a)
    {
        for (int i = 0; i < n / 10 + 1; i++) a();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) a();
        return sw.Elapsed.TotalMilliseconds * 1000.0 / n;
    }

    private static double Time(int n, Func<float> f) => Time(n, () => { f(); });
}
