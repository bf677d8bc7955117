namespace Sinkball.Engine.Maths;

/// <summary>The default random source: uniform, and repeatable when it is given a seed.</summary>
public sealed class SeededRandom : IRandomSource
{
    private readonly Random m_random;

    /// <summary>A source seeded from the system, different on every run.</summary>
    public SeededRandom() => m_random = new Random();

    /// <summary>A source that gives the same numbers for the same seed.</summary>
    public SeededRandom(int seed) => m_random = new Random(seed);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : m_random.Next(minInclusive, maxExclusive);
}
