using System.Numerics;
using Raylib_cs;
using PropHide.Engine;
using RColor = Raylib_cs.Color;
using static PropHide.Desktop.RaylibConv;

namespace PropHide.Desktop;

/// <summary>
/// Draws a <see cref="UIWheel"/>: its slices turned by the board's rotation, each labelled along
/// its middle, a rim with studs, a hub and a fixed pointer at the top.
/// </summary>
internal static class UIWheelDrawer
{
    public static void Draw(UIWheel wheel, Rectangle r, float unitScale, FontCache fonts)
    {
        int n = wheel.slices.Count;
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float radius = MathF.Min(r.Width, r.Height) / 2;
        if (radius < 2f) return;
        float rim = radius * 0.06f;
        float inner = radius - rim;
        Raylib.DrawCircleV(c + new Vector2(0, radius * 0.04f), radius, new RColor(0, 0, 0, 60));
        Raylib.DrawCircleV(c, radius, C(wheel.rimColor));
        if (n > 0)
        {
            float w = 360f / n;
            // Screen angles run clockwise from +x (y points down); the top is -90. A positive turn
            // is counter-clockwise on screen, so it is subtracted.
            float turn = wheel.Turn;
            for (int i = 0; i < n; i++)
            {
                float a0 = -90f + i * w - turn;
                Raylib.DrawCircleSector(c, inner, a0, a0 + w, Math.Max(6, (int)w / 3), C(wheel.slices[i].color));
                var edge = Dir(a0);
                Raylib.DrawLineEx(c, c + edge * inner, MathF.Max(1f, radius * 0.012f), new RColor(255, 255, 255, 200));
            }
            var font = fonts.Glyphs;
            float size = MathF.Max(8f, wheel.labelSize * unitScale);
            for (int i = 0; i < n; i++)
            {
                string label = wheel.slices[i].label;
                if (string.IsNullOrEmpty(label)) continue;
                fonts.Require(label);
                float mid = -90f + (i + 0.5f) * w - turn;
                var at = c + Dir(mid) * inner * 0.66f;
                float spacing = TextLayout.Spacing(size);
                var measure = font.Measure(label, size, spacing);
                // Letters stand along the radius, their tops toward the rim.
                float rotation = mid + 90f;
                var shadow = at + new Vector2(size * 0.05f, size * 0.05f);
                font.DrawPro(label, shadow, measure / 2, rotation, size, spacing, new RColor(0, 0, 0, 110));
                font.DrawPro(label, at, measure / 2, rotation, size, spacing, C(wheel.labelColor));
            }
        }
        // Studs on the rim, fixed to the board.
        int studs = Math.Max(8, n * 2);
        for (int i = 0; i < studs; i++)
        {
            var p = c + Dir(-90f + i * 360f / studs - wheel.Turn) * (radius - rim / 2);
            Raylib.DrawCircleV(p, rim * 0.32f, new RColor(255, 236, 160, 255));
        }
        Raylib.DrawCircleV(c, radius * 0.16f, new RColor(0, 0, 0, 50));
        Raylib.DrawCircleV(c, radius * 0.14f, C(wheel.hubColor));
        Raylib.DrawCircleV(c, radius * 0.07f, new RColor(255, 250, 230, 255));
        if (wheel.showPointer)
        {
            // A downward arrow over the top of the rim.
            float pw = radius * 0.13f, ph = radius * 0.2f;
            var tip = new Vector2(c.X, r.Y + r.Height / 2 - radius + ph * 0.55f);
            var left = new Vector2(c.X - pw, tip.Y - ph);
            var right = new Vector2(c.X + pw, tip.Y - ph);
            var off = new Vector2(0, radius * 0.02f);
            Raylib.DrawTriangle(left + off, tip + off, right + off, new RColor(0, 0, 0, 80));
            Raylib.DrawTriangle(left, tip, right, C(wheel.pointerColor));
            Raylib.DrawCircleV(new Vector2(c.X, tip.Y - ph), pw * 0.55f, C(wheel.pointerColor));
            Raylib.DrawCircleV(new Vector2(c.X, tip.Y - ph), pw * 0.25f, new RColor(255, 255, 255, 230));
        }
    }

    private static Vector2 Dir(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }
}
