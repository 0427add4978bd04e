/*
 * Turns raw latencies into percentiles and a one-line summary, dropping NaN entries and sorting
 * the rest before Pct indexes them.
 */
namespace Qorv.Bench.Server;

/// <summary>Percentiles of latencies in milliseconds.</summary>
internal static class Figures
{
    /// <summary>
    /// Needs ascending input. For 5 values q 0.5 takes index 2; Min keeps q 1 on the last one.
    /// </summary>
    public static double Pct(IReadOnlyList<double> sorted, double q) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];

    public static string Summary(IEnumerable<double> latencies)
    {
        var s = latencies.Where(x => !double.IsNaN(x)).Order().ToList();
        return s.Count == 0 ? "none" : $"n {s.Count,6}  p50 {Pct(s, 0.5),7:F1}  p99 {Pct(s, 0.99),7:F1}  max {s[^1],7:F1} ms";
    }

    public static double P99(IEnumerable<double> latencies)
    {
        var s = latencies.Where(x => !double.IsNaN(x)).Order().ToList();
        return Pct(s, 0.99);
    }
}
