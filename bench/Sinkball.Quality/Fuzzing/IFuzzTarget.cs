namespace Sinkball.Quality.Fuzzing;

/// <summary>
/// One kind of input the game reads: where its seeds come from, how the game reads one, and what
/// a good error about it says. A new format for the fuzzing run is one more of these, listed in
/// <see cref="FuzzTargets"/>.
/// </summary>
internal interface IFuzzTarget
{
    string Name { get; }

    /// <summary>The name the game's messages give the input, e.g. "assets/Levels/Level_7.json".</summary>
    string FileName { get; }

    /// <summary>Whether messages about it must name a line as well (file:line: what).</summary>
    bool HasLines { get; }

    /// <summary>Good inputs to mutate: the shipped files and a few written for the purpose.</summary>
    IReadOnlyList<byte[]> Seeds { get; }

    /// <summary>
    /// Has the game read one input the way it reads the real one, and play it where it could be
    /// played; returns every message the game gave about it (none when it was taken). Anything
    /// thrown from here is a fault the run reports.
    /// </summary>
    IReadOnlyList<string> Run(byte[] input);

    /// <summary>A damaged input to try; by default a mutant of a seed.</summary>
    byte[] Mutate(Random random) => Mutator.Mutate(random, Seeds);

    /// <summary>Null when a message about an input is a good one, else what is wrong with it.</summary>
    string? Judge(string message, byte[] input) => FuzzChecks.NamesFileAndLine(message, FileName, HasLines, input);

    /// <summary>Work after every case has run (fonts are loaded natively then, away from this process); returns the faults it found.</summary>
    int Finish(bool quick, TextWriter report) => 0;
}
