namespace Sinkball.Engine.Maths;

/// <summary>
/// Uniform whole numbers for game code. A scene has one (<see cref="Scenes.Scene.Random"/>);
/// tests seed it, or replace it with a source that answers what the test needs.
/// </summary>
public interface IRandomSource
{
    /// <summary>A whole number from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; the lower bound when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);
}
