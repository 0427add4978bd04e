/*
 * Turns CSS colour text into one upper-case hex form, so red, #f00 and rgb(255,0,0) all come out
 * as #FF0000. TryParse looks in the name table first, passes text starting with # to TryHex, and
 * reads the rgb forms itself. Full opacity is written without alpha digits on each path, and the
 * result is an empty string whenever the answer is false.
 */
using System.Globalization;

namespace com.qorv.game
{
    /// <summary>CSS colour values as "#RRGGBB" (or "#RRGGBBAA" when not opaque).</summary>
    public static class CssColor
    {
        /// <summary>
        /// Values are returned as they stand, so a new entry must already be upper-case #RRGGBB.
        /// Lookup ignores case.
        /// </summary>
        private static readonly Dictionary<string, string> Named = new(StringComparer.OrdinalIgnoreCase)
        {
            ["black"] = "#000000", ["white"] = "#FFFFFF", ["red"] = "#FF0000", ["green"] = "#008000",
            ["blue"] = "#0000FF", ["yellow"] = "#FFFF00", ["orange"] = "#FFA500", ["purple"] = "#800080",
            ["gray"] = "#808080", ["grey"] = "#808080", ["silver"] = "#C0C0C0", ["maroon"] = "#800000",
            ["navy"] = "#000080", ["teal"] = "#008080", ["olive"] = "#808000", ["lime"] = "#00FF00",
            ["aqua"] = "#00FFFF", ["cyan"] = "#00FFFF", ["fuchsia"] = "#FF00FF", ["magenta"] = "#FF00FF",
            ["pink"] = "#FFC0CB", ["brown"] = "#A52A2A", ["darkred"] = "#8B0000", ["darkgreen"] = "#006400",
            ["darkblue"] = "#00008B", ["darkgray"] = "#A9A9A9", ["darkgrey"] = "#A9A9A9", ["lightgray"] = "#D3D3D3",
            ["lightgrey"] = "#D3D3D3", ["gold"] = "#FFD700", ["crimson"] = "#DC143C", ["indigo"] = "#4B0082",
            ["violet"] = "#EE82EE", ["tomato"] = "#FF6347", ["coral"] = "#FF7F50", ["steelblue"] = "#4682B4",
            ["royalblue"] = "#4169E1", ["dodgerblue"] = "#1E90FF", ["dimgray"] = "#696969", ["dimgrey"] = "#696969",
        };

        public static bool TryParse(string? value, out string color)
        {
            color = "";
            if (string.IsNullOrWhiteSpace(value)) return false;
            var v = value.Trim();
            if (Named.TryGetValue(v, out var named)) { color = named; return true; }
            if (v.StartsWith('#')) return TryHex(v[1..], out color);
            // The prefix also matches rgba(...), so the number of parts, not the function name,
            // decides whether alpha is read.
            if (v.StartsWith("rgb", StringComparison.OrdinalIgnoreCase))
            {
                var open = v.IndexOf('(');
                var close = v.LastIndexOf(')');
                if (open < 0 || close <= open) return false;
                // Splitting on all three separators and dropping empties lets "1, 2, 3, 0.5" and
                // "1 2 3 / 50%" both give four parts.
                var parts = v[(open + 1)..close].Split(new[] { ',', ' ', '/' }, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 3) return false;
                var rgb = new int[3];
                for (int i = 0; i < 3; i++)
                {
                    var p = parts[i];
                    if (p.EndsWith('%'))
                    {
                        if (!float.TryParse(p[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct)) return false;
                        // Percentages are clamped before scaling: 20% gives 51, and 120% counts as
                        // 100% and gives 255.
                        rgb[i] = (int)Math.Round(Math.Clamp(pct, 0, 100) * 2.55f);
                    }
                    else
                    {
                        if (!float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var n)) return false;
                        // Clamping keeps each channel to two hex digits: 300 becomes 255 and -5
                        // becomes 0.
                        rgb[i] = (int)Math.Clamp(Math.Round(n), 0, 255);
                    }
                }
                color = $"#{rgb[0]:X2}{rgb[1]:X2}{rgb[2]:X2}";
                if (parts.Length >= 4)
                {
                    var a = parts[3];
                    float alpha;
                    // The percent branch divides inside the condition, so 50% reaches the block as
                    // 0.5, the same scale as a plain number. Alpha that does not parse leaves the
                    // colour opaque instead of rejecting it.
                    if (a.EndsWith('%') ? float.TryParse(a[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out alpha) && (alpha /= 100f) >= -1
                                        : float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out alpha))
                    {
                        // For example, 0.5 gives 127.5, which rounds to 128 and is appended as 80;
                        // a result of 255 appends nothing.
                        var ab = (int)Math.Round(Math.Clamp(alpha, 0, 1) * 255);
                        if (ab < 255) color += ab.ToString("X2", CultureInfo.InvariantCulture);
                    }
                }
                return true;
            }
            return false;
        }

        private static bool TryHex(string hex, out string color)
        {
            color = "";
            // A lone # passes this loop with no digits and is refused by the length switch.
            foreach (var c in hex) if (!Uri.IsHexDigit(c)) return false;
            switch (hex.Length)
            {
                case 3:
                    // Each digit is doubled, so f80 becomes #FF8800.
                    color = $"#{hex[0]}{hex[0]}{hex[1]}{hex[1]}{hex[2]}{hex[2]}".ToUpperInvariant();
                    return true;
                case 6:
                    color = "#" + hex.ToUpperInvariant();
                    return true;
                case 8:
                    // A trailing ff means opaque and is cut off, so FF0000FF gives #FF0000,
                    // matching the six-digit form.
                    color = "#" + (hex.EndsWith("ff", StringComparison.OrdinalIgnoreCase) ? hex[..6] : hex).ToUpperInvariant();
                    return true;
                default:
                    return false;
            }
        }
    }
}
