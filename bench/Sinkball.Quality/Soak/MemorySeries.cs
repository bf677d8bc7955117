using System.Globalization;

namespace Sinkball.Quality.Soak;

/// <summary>
/// Memory in use at the start of each level of a long run, and whether it stays flat. Boards
/// differ in size, and so does the memory they hold, so each sample is compared with the other
/// samples of the same board (the catalogue entry that level plays): the growth is the slope
/// within boards, fitted over all of them at once. Flat means the fitted rise over the run is no
/// more than the samples scatter about the fit (three standard deviations), or the slope is
/// below a small floor per level.
/// </summary>
internal sealed class MemorySeries
{
    private readonly List<(int Level, int Board, double Bytes)> m_samples;

    /// <param name="name">What is measured, for the report.</param>
    /// <param name="floorBytesPerLevel">See <see cref="FloorBytesPerLevel"/>.</param>
    /// <param name="levels">The samples to come: room for all is made at once, so that a run measured
    /// in this process does not see its own list of samples grow.</param>
    public MemorySeries(string name, double floorBytesPerLevel, int levels)
    {
        Name = name;
        FloorBytesPerLevel = floorBytesPerLevel;
        m_samples = new List<(int, int, double)>(levels + 2);
    }

    public string Name { get; }

    /// <summary>A rise per level below this is flat however quiet the samples are.</summary>
    public double FloorBytesPerLevel { get; }

    /// <summary>Levels from the first sample that are left out: caches fill in the first pass through the catalogue.</summary>
    public int WarmUp { get; set; }

    public int Count => m_samples.Count;

    public void Add(int level, int board, double bytes) => m_samples.Add((level, board, bytes));

    /// <summary>The first and last samples, without a verdict.</summary>
    public string Describe() =>
        m_samples.Count == 0
            ? $"{Name}: no samples"
            : string.Create(CultureInfo.InvariantCulture, $"{Name}: {m_samples.Count} levels, {m_samples[0].Bytes / 1024:F0} KB -> {m_samples[^1].Bytes / 1024:F0} KB");

    public bool IsFlat(out string report)
    {
        var used = m_samples.Skip(WarmUp).ToList();
        var groups = used.GroupBy(s => s.Board).Where(g => g.Count() >= 2).ToList();
        double sxy = 0;
        double sxx = 0;
        int points = 0;
        foreach (var g in groups)
        {
            double mx = g.Average(s => (double)s.Level);
            double my = g.Average(s => s.Bytes);
            foreach (var s in g)
            {
                sxy += (s.Level - mx) * (s.Bytes - my);
                sxx += (s.Level - mx) * (s.Level - mx);
                points++;
            }
        }

        double slope = sxx == 0 ? 0 : sxy / sxx;
        double residuals = 0;
        foreach (var g in groups)
        {
            double mx = g.Average(s => (double)s.Level);
            double my = g.Average(s => s.Bytes);
            residuals += g.Sum(s => Math.Pow(s.Bytes - my - (slope * (s.Level - mx)), 2));
        }

        int freedom = points - groups.Count - 1;
        double scatter = freedom > 0 ? Math.Sqrt(residuals / freedom) : 0;
        double span = used.Count < 2 ? 0 : used[^1].Level - used[0].Level;
        double rise = slope * span;
        bool flat = freedom > 0 && (slope <= FloorBytesPerLevel || rise <= 3 * scatter);
        report = string.Create(
            CultureInfo.InvariantCulture,
            $"{Name}: {used.Count} levels after {WarmUp} of warm-up, {(used.Count == 0 ? 0 : used[0].Bytes / 1024):F0} KB -> {(used.Count == 0 ? 0 : used[^1].Bytes / 1024):F0} KB; " +
            $"{slope:F1} bytes per level within boards ({rise / 1024:F1} KB over the run), scatter {scatter / 1024:F1} KB: {(flat ? "flat" : "GROWS")}");
        return flat;
    }
}
