namespace Sinkball.Bench;

/// <summary>One benchmark, run as a subcommand of the bench program.</summary>
internal interface IBenchmark
{
    string Name { get; }

    string Summary { get; }

    /// <summary>The build of the game it measures (published or not).</summary>
    string Build => BenchBuild.Built;

    /// <summary>Runs the benchmark with its own arguments, prints and reports its figures; returns the exit code.</summary>
    int Run(BenchContext context, string[] args);
}
