namespace Sinkball.Game.Tools;

/// <summary>Plays one shot for <see cref="LevelSearch"/>: on the level's data, or in the game itself.</summary>
public interface ILevelShot
{
    /// <summary>
    /// Fires <paramref name="shooter"/> on the board reached by firing <paramref name="order"/>
    /// (each once the balls before had settled), whose filled holes are <paramref name="filled"/>,
    /// and waits for its balls. False when a ball leaves the board; otherwise
    /// <paramref name="after"/> holds the filled holes once every ball has settled.
    /// </summary>
    bool Fire(IReadOnlyList<int> order, UInt128 filled, int shooter, out UInt128 after);
}
