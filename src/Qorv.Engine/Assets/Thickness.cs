/*
 * Carries four edge widths as an immutable value, which sprites use for nine-slice drawing, and
 * converts them to and from comma-separated text.
 */
using System.Globalization;

namespace Qorv.Engine.Assets;

/// <summary>Four edge widths (left, top, right, bottom): nine-slice borders, paddings.</summary>
public readonly record struct Thickness(float Left, float Top, float Right, float Bottom)
{
    public static readonly Thickness Zero = default;
    public Thickness(float all) : this(all, all, all, all) { }
    public bool IsZero => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;

    /// <summary>"8" (all), "8,16" (horizontal, vertical) or "l,t,r,b".</summary>
    public static bool TryParse(string text, out Thickness value)
    {
        // Set first, so each false return leaves zero widths.
        value = default;
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        var n = new float[parts.Length];
        // An empty piece fails here, so "" and "8,,8,8" both return false.
        for (var i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out n[i])) return false;
        switch (n.Length)
        {
            case 1: value = new Thickness(n[0]); return true;
            // "8,16" gives left 8, top 16, right 8, bottom 16.
            case 2: value = new Thickness(n[0], n[1], n[0], n[1]); return true;
            case 4: value = new Thickness(n[0], n[1], n[2], n[3]); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Invariant culture keeps a decimal comma from clashing with the separators, so TryParse can
    /// read the result.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Left},{Top},{Right},{Bottom}");
}
