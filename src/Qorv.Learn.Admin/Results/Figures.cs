using System.Globalization;

namespace Qorv.Learn.Admin.PaperResults;

/// <summary>How the results pages write their figures: scores to one decimal, shares as percentages to one decimal
/// ("50%", "66.7%"), a missing figure as "—".</summary>
public static class Figures
{
    public static string Score(double? value) => value is { } v ? v.ToString("0.#", CultureInfo.InvariantCulture) : "—";

    public static string Percent(double? share) => share is { } s ? (s * 100).ToString("0.#", CultureInfo.InvariantCulture) + "%" : "—";

    public static string Index(double? value) => value is { } v ? v.ToString("0.00", CultureInfo.InvariantCulture) : "—";

    /// <summary>The unrounded value for a data- attribute (empty when missing).</summary>
    public static string Raw(double? value) => value is { } v ? v.ToString("R", CultureInfo.InvariantCulture) : "";
}
