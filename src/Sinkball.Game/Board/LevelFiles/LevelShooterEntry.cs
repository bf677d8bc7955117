namespace Sinkball.Game.Board.LevelFiles;

/// <summary>A shooter entry as read from a level file, before its path is checked.</summary>
internal sealed class LevelShooterEntry
{
    public LevelShooterEntry(char id, int line, int? balls, List<(int Column, int Row, int Line)>? waypoints)
    {
        Id = id;
        Line = line;
        Balls = balls;
        Waypoints = waypoints;
    }

    public char Id { get; }

    public int Line { get; }

    /// <summary>The ball count, or null when it was missing or wrong.</summary>
    public int? Balls { get; }

    /// <summary>The waypoints as written, or null when the list was missing or wrong.</summary>
    public List<(int Column, int Row, int Line)>? Waypoints { get; }

    /// <summary>The expanded control points in file positions, once the path has been checked.</summary>
    public List<(int Column, int Row)>? Path { get; set; }
}
