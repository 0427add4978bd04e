/*
 * Stores a colour as four floats and converts it to and from bytes, Skia colours and hex text.
 * Parsing runs from TryParseHtml through TryParseHex to FromBytes; formatting runs from ToHtml
 * through ToSKColor to ToByte. Channels are not range-checked when set, and values outside 0..1
 * are clamped only on conversion to bytes.
 */
using System.Globalization;
using SkiaSharp;

namespace Qorv.Engine;

/// <summary>An RGBA colour with float channels in 0..1 (not premultiplied).</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    /// <summary>
    /// Alpha defaults to opaque here, whereas default(Color) is fully transparent.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// Clamps t, so results never overshoot the end colours. Each channel moves on its own: Red to
    /// Clear at 0.5 gives (0.5, 0, 0, 0.5), darker as well as fainter.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public SKColor ToSKColor() => ToSKColor(1f);

    /// <summary>The colour as a Skia colour with its alpha multiplied by <paramref name="alphaScale"/>.</summary>
    public SKColor ToSKColor(float alphaScale)
    {
        return new SKColor(ToByte(R), ToByte(G), ToByte(B), ToByte(A * alphaScale));
    }

    public static Color FromSKColor(SKColor c) => FromBytes(c.Red, c.Green, c.Blue, c.Alpha);

    /// <summary>
    /// Rounds to nearest: 0.5 becomes 127.5 + 0.5 = 128. The negated comparison also sends NaN to
    /// 0, which v &lt;= 0 would let through.
    /// </summary>
    static byte ToByte(float v)
    {
        if (!(v > 0f)) return 0;
        if (v >= 1f) return 255;
        return (byte)(v * 255f + 0.5f);
    }

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length is 3 or 4)
        {
            Span<char> wide = stackalloc char[s.Length * 2];
            // Doubles each digit, so "F80" becomes "FF8800" and "F808" becomes "FF880088".
            for (int i = 0; i < s.Length; i++) { wide[2 * i] = s[i]; wide[2 * i + 1] = s[i]; }
            return TryParseHex(wide, out color);
        }
        return TryParseHex(s, out color);
    }

    static bool TryParseHex(ReadOnlySpan<char> s, out Color color)
    {
        color = default;
        if (s.Length != 6 && s.Length != 8) return false;
        // AllowHexSpecifier alone rejects signs and inner spaces, and eight digits fit a uint
        // exactly.
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Appends an opaque alpha byte so both lengths unpack alike: FF8000 becomes FF8000FF,
        // giving 255, 128, 0, 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Throws for null or blank text too, since TryParseHtml returns false for them.
    /// </summary>
    public static Color ParseHtml(string text) =>
        TryParseHtml(text, out var c) ? c : throw new FormatException($"Not a colour: '{text}'");

    /// <summary>
    /// Always writes eight digits, so Red gives "#FF0000FF". Channels are rounded to bytes, so
    /// parsing the text back may not restore the exact floats.
    /// </summary>
    public string ToHtml()
    {
        var c = ToSKColor();
        return $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}{c.Alpha:X2}";
    }

    /// <summary>
    /// Exact float comparison: two colours with the same hex text can still be unequal.
    /// </summary>
    public bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    /// <summary>
    /// Tints channel by channel, alpha included: White leaves a colour unchanged, and the result is
    /// not clamped.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public override string ToString() => ToHtml();
}
