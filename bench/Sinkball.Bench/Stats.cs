/*
 * Takes medians and percentiles from a sorted copy, so the caller's samples keep their run order
 * for Join to print.
 */
namespace Sinkball.Bench;

internal static class Stats
{
    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0)
        {
            // NaN fails a <= comparison, so a goal with no samples is not met.
            return double.NaN;
        }

        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        // An even count averages the middle two: 1, 2, 4, 9 gives 3.
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>The value below which the given share of the values lie (nearest rank).</summary>
    public static double Percentile(IReadOnlyList<double> values, double share)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = values.Order().ToList();
        // Ranks count from one: share 0.5 of 5 values gives index 2; share 0 gives -1, hence the
        // clamp.
        int rank = (int)Math.Ceiling(share * sorted.Count) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Count - 1)];
    }

    public static string Join(IEnumerable<double> values, string format) =>
        string.Join(" ", values.Select(v => v.ToString(format, System.Globalization.CultureInfo.InvariantCulture)));
}
