/*
 * Converts a CSS font-size value to pixels, taking keywords first and then a number with a unit;
 * null means the value gave no usable size, so the caller must choose one.
 */
using System.Globalization;

namespace com.qorv.game
{
    /// <summary>CSS font sizes in pixels.</summary>
    internal static class CssLength
    {
        public static float? FontSize(string value, float parent)
        {
            value = value.Trim().ToLowerInvariant();
            switch (value)
            {
                case "xx-small": return 9;
                case "x-small": return 10;
                case "small": return 13;
                case "medium": return 16;
                case "large": return 18;
                case "x-large": return 24;
                case "xx-large": return 32;
                case "xxx-large": return 48;
                // Relative to the parent's size in pixels: a parent of 24 gives 20.
                case "smaller": return parent / 1.2f;
                case "larger": return parent * 1.2f;
            }
            int i = 0;
            while (i < value.Length && (char.IsDigit(value[i]) || value[i] == '.')) i++;
            // A leading sign or letter stops the scan at once, so "-2px" gives null; "1.2.3" fails
            // to parse.
            if (i == 0 || !float.TryParse(value.AsSpan(0, i), NumberStyles.Float, CultureInfo.InvariantCulture, out var n)) return null;
            var unit = value[i..].Trim();
            // 12pt gives 16, and 1.5em under a parent of 20 gives 30.
            float? px = unit switch
            {
                "" or "px" => n,
                "pt" => n * 4f / 3f,
                "em" => n * parent,
                "rem" => n * HtmlPageParser.BaseFontSize,
                "%" => n * parent / 100f,
                "vw" or "vh" => null,
                _ => null,
            };
            // Zero and sizes above 400 pixels are refused; a null from the switch skips this test.
            if (px is float p && (p <= 0 || p > 400)) return null;
            return px;
        }
    }
}
