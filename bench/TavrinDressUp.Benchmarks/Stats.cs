/*
 * Picks a measured value by nearest rank from a sorted copy, never averaging two.
 */
namespace TavrinDressUp.Benchmarks;

/// <summary>Order statistics of measured values (nearest rank).</summary>
public static class Stats
{
    public static double Median(IEnumerable<double> values) => Percentile(values, 50);

    public static double Percentile(IEnumerable<double> values, double percent)
    {
        double[] sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0)
        {
            // No values give NaN rather than an exception.
            return double.NaN;
        }
        // Four values at 50 percent give rank 2, the lower middle one; the clamp turns rank 0,
        // from 0 percent, into the smallest.
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
