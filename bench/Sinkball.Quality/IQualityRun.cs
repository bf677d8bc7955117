namespace Sinkball.Quality;

/// <summary>One quality run (crash trials, fuzzing, monkey, soak), a subcommand of the quality program.</summary>
internal interface IQualityRun
{
    string Name { get; }

    string Summary { get; }

    /// <summary>Runs in full, or for a short while with <paramref name="quick"/> (what CI runs); returns the exit code, 0 when nothing was found.</summary>
    int Run(bool quick, string[] args);
}
