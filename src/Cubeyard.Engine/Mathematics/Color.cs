/*
 * Holds a colour as four floats and gives it componentwise arithmetic, blending, parsing from text
 * and hex output. The arithmetic does not clamp, so sums and products may leave the 0 to 1 range;
 * ToHex clamps when it writes bytes. There are two kinds of equality: the operators allow a small
 * difference, while Equals is exact and agrees with GetHashCode.
 */
using System.Globalization;

namespace Cubeyard.Engine.Mathematics;

/// <summary>A linear RGBA colour with components 0 to 1. Two colours compare equal when the sum of the squares of their component differences is below 1e-10.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color red => new(1f, 0f, 0f);
    public static Color green => new(0f, 1f, 0f);
    public static Color blue => new(0f, 0f, 1f);
    public static Color white => new(1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f);
    /// <summary>
    /// The components are the bytes 255, 235 and 4 divided by 255, so this differs from the
    /// "yellow" that TryParse returns.
    /// </summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f);
    public static Color cyan => new(0f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color grey => gray;
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>A colour from 0 to 255 byte components.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Clamping t keeps the result between x and y; alpha is blended like the other components.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color c, float d) => new(c.r * d, c.g * d, c.b * d, c.a * d);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);

    public static bool operator ==(Color x, Color y)
    {
        Color d = x - y;
        // Alpha counts too. One component may differ by just under 1e-5, far less than a byte step
        // (1/255, about 0.0039), so colours from different bytes stay unequal.
        return d.r * d.r + d.g * d.g + d.b * d.b + d.a * d.a < 1e-10f;
    }
    public static bool operator !=(Color x, Color y) => !(x == y);

    /// <summary>Parses "#rrggbb", "#rrggbbaa" or one of the colour names that rich text accepts.</summary>
    public static bool TryParse(string text, out Color color)
    {
        // Set before any check, so a failed parse leaves the caller with white.
        color = white;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] == '#')
        {
            var hex = text.AsSpan(1);
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
            // Six digits carry no alpha, so an opaque one is appended: "#FF8000" becomes
            // 0xFF8000FF, and the shifts below read 255, 128, 0 and 255 from it.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        // Invariant lowering makes names case-insensitive in the same way under every culture.
        // Several names differ from the static properties: "green" is (0, 128, 0), and "lime" is
        // the full green of the property.
        switch (text.ToLowerInvariant())
        {
            case "red": color = red; return true;
            case "green": color = FromBytes(0, 128, 0); return true;
            case "lime": color = green; return true;
            case "blue": color = blue; return true;
            case "white": color = white; return true;
            case "black": color = black; return true;
            case "yellow": color = FromBytes(255, 255, 0); return true;
            case "cyan": case "aqua": color = cyan; return true;
            case "magenta": case "fuchsia": color = magenta; return true;
            case "grey": case "gray": color = FromBytes(128, 128, 128); return true;
            case "orange": color = FromBytes(255, 165, 0); return true;
            case "purple": color = FromBytes(128, 0, 128); return true;
            case "brown": color = FromBytes(165, 42, 42); return true;
            case "silver": color = FromBytes(192, 192, 192); return true;
            case "navy": color = FromBytes(0, 0, 128); return true;
            case "teal": color = FromBytes(0, 128, 128); return true;
            case "maroon": color = FromBytes(128, 0, 0); return true;
            case "olive": color = FromBytes(128, 128, 0); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Drops alpha. Clamping comes before the byte cast so that values out of range end at 00 or
    /// FF. Ties round to even: 0.5 gives 127.5, then 128, so gray prints as "#808080".
    /// </summary>
    public readonly string ToHex() => string.Create(CultureInfo.InvariantCulture,
        $"#{(byte)MathF.Round(Mathf.Clamp01(r) * 255):X2}{(byte)MathF.Round(Mathf.Clamp01(g) * 255):X2}{(byte)MathF.Round(Mathf.Clamp01(b) * 255):X2}");

    /// <summary>
    /// Exact, unlike the == operator, because colours that are equal here must share a hash code,
    /// which a tolerance could not ensure.
    /// </summary>
    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");
}
