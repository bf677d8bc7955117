namespace Sinkball.Bench;

/// <summary>One figure of a benchmark, with its goal and whether it was met, for the closing summary.</summary>
internal sealed record Measure(string Benchmark, string Name, string Value, string Goal, bool Met);
