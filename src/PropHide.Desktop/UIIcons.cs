/*
 * Draws UI symbols straight from Raylib circles, rings, lines and triangles, sized as fractions of
 * half the box's shorter side so they scale with it. Draw picks the shapes by name and answers
 * false when it has none, which lets a caller fall back to something else. Shapes are painted back
 * to front, so their order inside a case matters. Nearly every colour goes through Mul, which
 * applies the caller's tint and its alpha.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace PropHide.Desktop;

/// <summary>Small icons drawn from shapes, so the UI needs no picture files for its symbols.</summary>
internal static class UIIcons
{
    private static readonly RColor Gold = new(255, 200, 40, 255), GoldDark = new(205, 140, 20, 255);
    private static readonly RColor Dark = new(60, 50, 70, 255), White = new(255, 255, 255, 255);

    /// <summary>Draws the named icon inside the square centred in the rectangle; false when unknown.</summary>
    public static bool Draw(string name, Rectangle r, RColor tint)
    {
        // The shorter side sets the square: a 100 x 60 rectangle gives s = 60 and h = 30, and c
        // stays the centre of the whole rectangle.
        float s = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float h = s / 2;
        // A null name becomes an empty one, matches no case and ends in the false below. Case
        // labels must be lower case, because the name is lowered first.
        switch ((name ?? "").ToLowerInvariant())
        {
            case "coin":
            case "gold":
                Raylib.DrawCircleV(c, h, Mul(GoldDark, tint));
                // The smaller disc leaves a darker rim 0.18 h wide from the one beneath.
                Raylib.DrawCircleV(c, h * 0.82f, Mul(Gold, tint));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.12f, c.Y - h * 0.45f, h * 0.24f, h * 0.9f), 0.5f, 6, Mul(GoldDark, tint));
                return true;
            case "key":
                Raylib.DrawRing(new Vector2(c.X - h * 0.35f, c.Y), h * 0.22f, h * 0.42f, 0, 360, 24, Mul(Gold, tint));
                // The shaft starts at -0.05 h, inside the ring's right edge at 0.07 h, so bow and
                // shaft join without a gap. Both teeth hang down from the centre line.
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.05f, c.Y - h * 0.1f, h * 0.85f, h * 0.2f), Mul(Gold, tint));
                Raylib.DrawRectangleRec(new Rectangle(c.X + h * 0.45f, c.Y, h * 0.16f, h * 0.35f), Mul(Gold, tint));
                Raylib.DrawRectangleRec(new Rectangle(c.X + h * 0.7f, c.Y, h * 0.16f, h * 0.28f), Mul(Gold, tint));
                return true;
            case "lock":
                // With y pointing down, 180 to 360 degrees is the upper half of the ring. Its ends
                // stop at -0.1 h, just under the body's top edge at -0.15 h, so the body has to be
                // drawn after it.
                Raylib.DrawRing(new Vector2(c.X, c.Y - h * 0.1f), h * 0.32f, h * 0.48f, 180, 360, 24, Mul(Dark, tint));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.65f, c.Y - h * 0.15f, h * 1.3f, h * 1.0f), 0.25f, 8, Mul(Gold, tint));
                Raylib.DrawCircleV(new Vector2(c.X, c.Y + h * 0.3f), h * 0.14f, Mul(Dark, tint));
                return true;
            case "star":
                Star(c, h, Mul(Gold, tint));
                return true;
            case "heart":
                Raylib.DrawCircleV(new Vector2(c.X - h * 0.38f, c.Y - h * 0.2f), h * 0.45f, Mul(new RColor(240, 70, 90, 255), tint));
                Raylib.DrawCircleV(new Vector2(c.X + h * 0.38f, c.Y - h * 0.2f), h * 0.45f, Mul(new RColor(240, 70, 90, 255), tint));
                // Corners go left, bottom, right, which is counter-clockwise on screen; Raylib
                // culls triangles wound the other way. The flat top lies across the lower part of
                // both circles.
                Raylib.DrawTriangle(new Vector2(c.X - h * 0.8f, c.Y), new Vector2(c.X, c.Y + h * 0.85f), new Vector2(c.X + h * 0.8f, c.Y), Mul(new RColor(240, 70, 90, 255), tint));
                return true;
            case "box":
            case "gift":
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.8f, c.Y - h * 0.35f, h * 1.6f, h * 1.1f), 0.15f, 6, Mul(new RColor(190, 110, 60, 255), tint));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.9f, c.Y - h * 0.6f, h * 1.8f, h * 0.4f), 0.3f, 6, Mul(new RColor(220, 140, 80, 255), tint));
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.12f, c.Y - h * 0.6f, h * 0.24f, h * 1.35f), Mul(Gold, tint));
                return true;
            case "check":
                Raylib.DrawLineEx(new Vector2(c.X - h * 0.6f, c.Y), new Vector2(c.X - h * 0.15f, c.Y + h * 0.45f), h * 0.25f, Mul(White, tint));
                Raylib.DrawLineEx(new Vector2(c.X - h * 0.15f, c.Y + h * 0.45f), new Vector2(c.X + h * 0.65f, c.Y - h * 0.5f), h * 0.25f, Mul(White, tint));
                return true;
            case "close":
            case "x":
                Raylib.DrawLineEx(new Vector2(c.X - h * 0.55f, c.Y - h * 0.55f), new Vector2(c.X + h * 0.55f, c.Y + h * 0.55f), h * 0.25f, Mul(White, tint));
                Raylib.DrawLineEx(new Vector2(c.X + h * 0.55f, c.Y - h * 0.55f), new Vector2(c.X - h * 0.55f, c.Y + h * 0.55f), h * 0.25f, Mul(White, tint));
                return true;
            case "play":
            case "ad":
            case "video":
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.9f, c.Y - h * 0.65f, h * 1.8f, h * 1.3f), 0.3f, 8, Mul(new RColor(90, 200, 90, 255), tint));
                // Top, bottom, right is again the counter-clockwise order DrawTriangle needs.
                Raylib.DrawTriangle(new Vector2(c.X - h * 0.25f, c.Y - h * 0.4f), new Vector2(c.X - h * 0.25f, c.Y + h * 0.4f), new Vector2(c.X + h * 0.45f, c.Y), Mul(White, tint));
                return true;
            case "gear":
            case "settings":
                for (int i = 0; i < 8; i++)
                {
                    // Eight teeth stand 45 degrees apart. Each runs from 0.45 h to 0.9 h, and the
                    // 0.62 h disc drawn afterwards hides the inner ends.
                    float a = i * MathF.PI / 4;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    Raylib.DrawLineEx(c + d * h * 0.45f, c + d * h * 0.9f, h * 0.3f, Mul(new RColor(150, 150, 170, 255), tint));
                }
                Raylib.DrawCircleV(c, h * 0.62f, Mul(new RColor(150, 150, 170, 255), tint));
                Raylib.DrawCircleV(c, h * 0.25f, Mul(White, tint));
                return true;
            case "hammer":
                Raylib.DrawLineEx(new Vector2(c.X - h * 0.6f, c.Y + h * 0.7f), new Vector2(c.X + h * 0.2f, c.Y - h * 0.1f), h * 0.2f, Mul(new RColor(150, 100, 60, 255), tint));
                // DrawRectanglePro puts the origin point at the rectangle's X and Y. With half the
                // size as origin, the head is centred on the handle's upper end and turns about
                // its own middle.
                Raylib.DrawRectanglePro(new Rectangle(c.X + h * 0.2f, c.Y - h * 0.1f, h * 1.1f, h * 0.5f), new Vector2(h * 0.55f, h * 0.25f), -45f, Mul(new RColor(230, 70, 70, 255), tint));
                return true;
            case "clock":
            case "time":
                Raylib.DrawCircleV(c, h, Mul(White, tint));
                Raylib.DrawRing(c, h * 0.8f, h, 0, 360, 32, Mul(Dark, tint));
                Raylib.DrawLineEx(c, new Vector2(c.X, c.Y - h * 0.6f), h * 0.12f, Mul(Dark, tint));
                Raylib.DrawLineEx(c, new Vector2(c.X + h * 0.4f, c.Y), h * 0.12f, Mul(Dark, tint));
                return true;
            case "portrait":
                Portrait(c, h, tint);
                return true;
        }
        return false;
    }

    /// <summary>A character's head and shoulders in its colour (stands in for a rendered portrait).</summary>
    public static void Portrait(Vector2 c, float h, RColor tint)
    {
        // The shoulders' circle starts 0.15 h below c and the head's ends 0.2 h below it, so the
        // two overlap into one figure.
        Raylib.DrawCircleV(new Vector2(c.X, c.Y + h * 0.95f), h * 0.8f, tint);
        Raylib.DrawCircleV(new Vector2(c.X, c.Y - h * 0.25f), h * 0.45f, tint);
        // The eyes take Dark as it is, not multiplied by the tint, so they stand out from a head
        // of one flat colour.
        Raylib.DrawCircleV(new Vector2(c.X - h * 0.15f, c.Y - h * 0.3f), h * 0.07f, Dark);
        Raylib.DrawCircleV(new Vector2(c.X + h * 0.15f, c.Y - h * 0.3f), h * 0.07f, Dark);
    }

    /// <summary>
    /// Builds ten points 36 degrees apart, starting at the top, with even ones on radius h and odd
    /// ones on 0.45 h, then fills them as a fan of triangles around the centre.
    /// </summary>
    private static void Star(Vector2 c, float h, RColor col)
    {
        Span<Vector2> p = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? h : h * 0.45f;
            p[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        // Angles grow clockwise on screen, so the next point is passed before the current one to
        // wind each triangle counter-clockwise. The remainder joins point 9 back to point 0.
        for (int i = 0; i < 10; i++) Raylib.DrawTriangle(c, p[(i + 1) % 10], p[i], col);
    }

    /// <summary>
    /// Multiplies channel by channel, with 255 as one: 200 by 128 gives 25600 / 255 = 100. The
    /// products are computed as int, so they do not overflow a byte, and the result stays within 0
    /// to 255.
    /// </summary>
    public static RColor Mul(RColor a, RColor b) => new(a.R * b.R / 255, a.G * b.G / 255, a.B * b.B / 255, a.A * b.A / 255);
}
