/*
 * Turns timings into one printable line, picking from a sorted copy so that the caller's list
 * keeps its order.
 */
namespace Qorv.Bench.Courses;

/// <summary>Median and spread of a list of timings.</summary>
public static class Figures
{
    public static string Describe(List<double> ms)
    {
        if (ms.Count == 0) return "no runs";
        var sorted = ms.OrderBy(x => x).ToList();
        // With 20 runs, q 0.5 picks index 10 and 0.9 index 18.
        double At(double q) => sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
        return $"median {At(0.5):F1} ms, p90 {At(0.9):F1} ms, min {sorted[0]:F1} ms, max {sorted[^1]:F1} ms ({sorted.Count} runs)";
    }
}
