/*
 * Turns colour text into SKColor values and back, for theme entries and the color tags of rich
 * text alike. TryParse trims its input and tries the hex notations before the table of names,
 * which ignores case. Bad text gives false rather than an exception, so the caller decides what to
 * report.
 */
using System.Globalization;
using SkiaSharp;

namespace Qorv.Engine.Text;

/// <summary>Colour notations shared by rich text and templates: "#RGB", "#RRGGBB", "#RRGGBBAA" and a few names.</summary>
public static class ColorText
{
    static readonly Dictionary<string, SKColor> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = new SKColor(0x00, 0xFF, 0xFF), ["black"] = SKColors.Black, ["blue"] = new SKColor(0x00, 0x00, 0xFF),
        ["brown"] = new SKColor(0xA5, 0x2A, 0x2A), ["cyan"] = new SKColor(0x00, 0xFF, 0xFF),
        ["darkblue"] = new SKColor(0x00, 0x00, 0xA0), ["fuchsia"] = new SKColor(0xFF, 0x00, 0xFF),
        ["green"] = new SKColor(0x00, 0x80, 0x00), ["grey"] = new SKColor(0x80, 0x80, 0x80),
        ["gray"] = new SKColor(0x80, 0x80, 0x80), ["lightblue"] = new SKColor(0xAD, 0xD8, 0xE6),
        ["lime"] = new SKColor(0x00, 0xFF, 0x00), ["magenta"] = new SKColor(0xFF, 0x00, 0xFF),
        ["maroon"] = new SKColor(0x80, 0x00, 0x00), ["navy"] = new SKColor(0x00, 0x00, 0x80),
        ["olive"] = new SKColor(0x80, 0x80, 0x00), ["orange"] = new SKColor(0xFF, 0xA5, 0x00),
        ["purple"] = new SKColor(0x80, 0x00, 0x80), ["red"] = new SKColor(0xFF, 0x00, 0x00),
        ["silver"] = new SKColor(0xC0, 0xC0, 0xC0), ["teal"] = new SKColor(0x00, 0x80, 0x80),
        ["white"] = SKColors.White, ["yellow"] = new SKColor(0xFF, 0xFF, 0x00),
        ["clear"] = SKColors.Transparent, ["transparent"] = SKColors.Transparent,
    };

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (alpha last).</summary>
    public static bool TryParseHex(string text, out SKColor color)
    {
        // Set first so that each failing return leaves the default colour, whose four channels are
        // zero.
        color = default;
        var s = text.Trim();
        if (s.Length < 4 || s[0] != '#') return false;
        var hex = s.AsSpan(1);
        // Checking every digit here is what keeps the conversions below from throwing on text such
        // as "#12G".
        foreach (var c in hex) if (!Uri.IsHexDigit(c)) return false;
        // Multiplying by 17 doubles the digit: 8 gives 136, which is 0x88, so "#F80" equals
        // "#FF8800".
        static byte Nib(char c) => (byte)(Convert.ToInt32(c.ToString(), 16) * 17);
        static byte Byte(ReadOnlySpan<char> h, int i) => byte.Parse(h.Slice(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        switch (hex.Length)
        {
            case 3: color = new SKColor(Nib(hex[0]), Nib(hex[1]), Nib(hex[2])); return true;
            case 4: color = new SKColor(Nib(hex[0]), Nib(hex[1]), Nib(hex[2]), Nib(hex[3])); return true;
            case 6: color = new SKColor(Byte(hex, 0), Byte(hex, 2), Byte(hex, 4)); return true;
            case 8: color = new SKColor(Byte(hex, 0), Byte(hex, 2), Byte(hex, 4), Byte(hex, 6)); return true;
            // Five, seven or more than eight digits match no notation.
            default: return false;
        }
    }

    /// <summary>A hex colour or one of the common colour names (red, green, yellow, white, ...).</summary>
    public static bool TryParse(string text, out SKColor color)
    {
        if (TryParseHex(text, out color)) return true;
        return s_named.TryGetValue(text.Trim(), out color);
    }

    /// <summary>
    /// Alpha is written last, and only when it is not 255, so TryParseHex reads the result back to
    /// the same colour: red at alpha 128 gives "#FF000080".
    /// </summary>
    public static string ToHex(SKColor c) =>
        c.Alpha == 255 ? $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}" : $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}{c.Alpha:X2}";
}
