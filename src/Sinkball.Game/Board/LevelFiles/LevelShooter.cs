namespace Sinkball.Game.Board.LevelFiles;

/// <summary>A shooter of a level file, with its path expanded to one control point per cell.</summary>
public sealed class LevelShooter
{
    public LevelShooter(char id, LevelPoint cell, int balls, IReadOnlyList<LevelPoint> path, int line)
    {
        Id = id;
        Cell = cell;
        Balls = balls;
        Path = path;
        Line = line;
    }

    /// <summary>The shooter's letter in the file.</summary>
    public char Id { get; }

    public LevelPoint Cell { get; }

    public int Balls { get; }

    /// <summary>
    /// The control points, one per cell: first the shooter's own cell, last the point just off
    /// the board where a ball that found no hole leaves it.
    /// </summary>
    public IReadOnlyList<LevelPoint> Path { get; }

    /// <summary>The line of the shooter's entry in the file.</summary>
    public int Line { get; }

    public override string ToString() => $"{Id} at {Cell}, {Balls} balls";
}
