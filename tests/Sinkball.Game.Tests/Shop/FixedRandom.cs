using Sinkball.Engine.Maths;

namespace Sinkball.Game.Tests.Shop;

/// <summary>A random source that always answers the same number, and remembers what it was asked.</summary>
internal sealed class FixedRandom : IRandomSource
{
    private readonly int m_value;

    public FixedRandom(int value) => m_value = value;

    public List<(int Min, int Max)> Asked { get; } = new();

    public int Range(int minInclusive, int maxExclusive)
    {
        Asked.Add((minInclusive, maxExclusive));
        return m_value;
    }
}
