using System.Globalization;

namespace Sinkball.Quality;

/// <summary>
/// Memory in use at the start of each level of a long run, and whether it stays flat: the
/// straight line through the samples after the warm-up may rise no more over the run than the
/// samples scatter about it (three standard deviations), nor more than a small floor per level.
/// </summary>
internal sealed class MemorySeries
{
    private readonly List<(int Level, double Bytes)> m_samples = new();

    public MemorySeries(string name, double floorBytesPerLevel)
    {
        Name = name;
        FloorBytesPerLevel = floorBytesPerLevel;
    }

    public string Name { get; }

    /// <summary>A rise per level below this is flat however quiet the samples are.</summary>
    public double FloorBytesPerLevel { get; }

    public int Count => m_samples.Count;

    public void Add(int level, double bytes) => m_samples.Add((level, bytes));

    /// <summary>Levels from the first sample that are left out: caches fill in the first pass through the catalogue.</summary>
    public int WarmUp { get; set; }

    public (double Slope, double Scatter, double First, double Last, int Used) Fit()
    {
        var used = m_samples.Skip(WarmUp).ToList();
        if (used.Count < 3)
        {
            return (0, 0, 0, 0, used.Count);
        }

        double mx = used.Average(s => (double)s.Level);
        double my = used.Average(s => s.Bytes);
        double sxy = used.Sum(s => (s.Level - mx) * (s.Bytes - my));
        double sxx = used.Sum(s => (s.Level - mx) * (s.Level - mx));
        double slope = sxx == 0 ? 0 : sxy / sxx;
        double scatter = Math.Sqrt(used.Sum(s => Math.Pow(s.Bytes - (my + (slope * (s.Level - mx))), 2)) / (used.Count - 2));
        return (slope, scatter, used[0].Bytes, used[^1].Bytes, used.Count);
    }

    public bool IsFlat(out string report)
    {
        var (slope, scatter, first, last, used) = Fit();
        double span = used < 2 ? 0 : m_samples[^1].Level - m_samples[WarmUp].Level;
        double rise = slope * span;
        bool flat = used >= 3 && (slope <= FloorBytesPerLevel || rise <= 3 * scatter);
        report = string.Create(
            CultureInfo.InvariantCulture,
            $"{Name}: {used} levels after {WarmUp} of warm-up, {first / 1024:F0} KB -> {last / 1024:F0} KB; " +
            $"{slope:F1} bytes per level ({rise / 1024:F1} KB over the run), scatter {scatter / 1024:F1} KB: {(flat ? "flat" : "GROWS")}");
        return flat;
    }
}
