/*
 * Holds an immutable colour with blending, tinting and conversion to and from hex text. Channels
 * are not clamped when constructed or multiplied; Lerp limits only its weight, and ToHex limits
 * each channel as it writes.
 */
using System.Globalization;

namespace PropHide.Engine;

/// <summary>An RGBA colour with 0..1 channels.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Alpha is scaled too, so dimming a colour this way also makes it more transparent.
    /// </summary>
    public static Color operator *(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a * f);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var h = (hex ?? "").TrimStart('#');
        if (h.Length is not (6 or 8) || !uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"'{hex}' is not a colour like #RRGGBB or #RRGGBBAA");
        // Six digits are moved up and given full alpha, so FF8000 becomes FF8000FF and both
        // lengths unpack alike.
        if (h.Length == 6) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    /// <summary>
    /// Alpha is written even when opaque, so six-digit input comes back as eight digits.
    /// </summary>
    public string ToHex() => $"#{B(r):X2}{B(g):X2}{B(b):X2}{B(a):X2}";
    /// <summary>
    /// Clamping keeps each channel to two digits: 0.5 gives 127.5, rounded to 128, or 80 in hex.
    /// </summary>
    private static int B(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}
