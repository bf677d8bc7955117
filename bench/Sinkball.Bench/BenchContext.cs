namespace Sinkball.Bench;

/// <summary>What the benchmarks of one run share: the assets, the display (started on first use) and the figures so far.</summary>
internal sealed class BenchContext : IDisposable
{
    private readonly Lazy<BenchAssets> m_assets = new(BenchAssets.Open);
    private readonly Lazy<XvfbDisplay> m_display = new(XvfbDisplay.Open);

    public BenchAssets Assets => m_assets.Value;

    public XvfbDisplay Display => m_display.Value;

    public List<Measure> Measures { get; } = new();

    /// <summary>Prints a figure beside its goal and keeps it for the summary.</summary>
    public void Report(string benchmark, string name, string value, string goal, bool met, string? detail = null)
    {
        Measures.Add(new Measure(benchmark, name, value, goal, met));
        string line = $"  {name,-34} {value,-30} goal {goal,-14} {Verdict(met)}";
        Console.WriteLine(detail == null ? line : line + "\n      " + detail);
    }

    public static string Verdict(bool met) => met ? "met" : "NOT MET";

    public void Dispose()
    {
        if (m_display.IsValueCreated)
        {
            m_display.Value.Dispose();
        }
    }
}
